using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Terminus.Platform.Physics;

/// <summary>The Jitter shapes our colliders make know the collider they belong to.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A primitive placed in its body's frame (offset, rotation and scale of the collider).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix transform)
        : base(inner, translation, transform) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}
