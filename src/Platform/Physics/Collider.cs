using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>
/// A shape that collides or, as a trigger, reports what enters it. It belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above it (several colliders make one compound body); without
/// one it is static and follows its transform when moved. The collider's own object carries the tag and
/// layer that events and queries report.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps (enter, stay, exit) and does not push anything.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center;

    /// <summary>Sliding friction (0 ice … 1 rubber); a body made of several colliders takes the first one's.</summary>
    public float friction = 0.5f;

    /// <summary>How much of an impact's speed is returned (0 … 1).</summary>
    public float bounciness;

    internal int id;
    internal PhysicsWorld? world;
    internal PhysicsBody? body;

    // The static body kept while this collider is switched off (see PhysicsWorld.Park).
    internal PhysicsBody? parkedBody;
    internal readonly List<RigidBodyShape> shapes = new();

    // Read by the collision filter on worker threads; written on the main thread between steps.
    internal int layerSnapshot;
    internal bool triggerSnapshot;

    // A static trigger's first entry in the world's grid of static triggers (-1: none).
    internal int triggerEntry = -1;

    // Whether the current shapes were built as a trigger; a change rebuilds them.
    internal bool builtTrigger;

    /// <summary>The rigid body this collider moves with; null while it is static.</summary>
    public Rigidbody? attachedRigidbody => body?.Component;

    /// <summary>The world box around the collider's shapes (empty before its first physics step).</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0 || body == null) return new Bounds(Transform.Position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            var b = Bounds.FromMinMax(box.Min, box.Max);
            for (int i = 1; i < shapes.Count; i++)
            {
                var o = shapes[i].WorldBoundingBox;
                b.Encapsulate(Bounds.FromMinMax(o.Min, o.Max));
            }
            return b;
        }
    }

    /// <summary>Controllers make their own kinematic body instead of joining a rigid body above them.</summary>
    internal virtual bool OwnsBody => false;

    /// <summary>Whether <see cref="ResizeInPlace"/> can give the built shapes a new scale.</summary>
    internal virtual bool CanResizeInPlace => false;

    /// <summary>Gives the shapes already built a new frame scale without making them again.</summary>
    internal virtual void ResizeInPlace(in ShapeFrame frame) { }

    /// <summary>False for shapes that cannot move with a simulated body (triangle meshes).</summary>
    internal virtual bool CanBeDynamic => true;

    protected sealed override void OnEnabled()
    {
        Scene.Physics.Register(this);
        OnColliderEnabled();
    }

    protected sealed override void OnDisabled()
    {
        world?.Unregister(this);
        OnColliderDisabled();
    }

    protected sealed override void OnDestroyed() => world?.Unregister(this);

    internal virtual void OnColliderEnabled()
    {
    }

    internal virtual void OnColliderDisabled()
    {
    }

    /// <summary>Makes the Jitter shapes of this collider in its body's frame.</summary>
    internal abstract void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>A rotation and translation into the body's frame plus the collider object's scale.</summary>
    internal readonly struct ShapeFrame
    {
        public ShapeFrame(Quaternion rotation, Vector3 translation, Vector3 scale)
        {
            Rotation = rotation;
            Translation = translation;
            Scale = scale;
        }

        public Quaternion Rotation { get; }

        public Vector3 Translation { get; }

        public Vector3 Scale { get; }

        public JMatrix RotationMatrix => JMatrix.CreateFromQuaternion(Rotation);

        /// <summary>Where a point of the collider's local space lands in the body's frame.</summary>
        public Vector3 Place(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

        public float MaxScale => MathF.Max(MathF.Abs(Scale.X), MathF.Max(MathF.Abs(Scale.Y), MathF.Abs(Scale.Z)));
    }
}
