using Jitter2.Collision.Shapes;

namespace Terminus.Platform.Physics;

/// <summary>A ball around <see cref="Collider.center"/>; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        float r = MathF.Max(1e-3f, MathF.Abs(radius) * frame.MaxScale);
        into.Add(new ColliderShape(this, new SphereShape(r), frame.Place(center), frame.RotationMatrix));
    }
}
