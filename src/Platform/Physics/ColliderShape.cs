using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Terminus.Platform.Physics;

/// <summary>The Jitter shapes our colliders make know the collider they belong to.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>The collider a broadphase proxy belongs to, or null; tests the two sealed shape types, which is cheaper than an interface cast on hot paths.</summary>
    static Collider? OwnerOf(object? proxy) =>
        proxy is ColliderShape s ? s.Collider : proxy is ColliderTriangle t ? t.Collider : null;
}

/// <summary>A primitive placed in its body's frame (offset, rotation and scale of the collider).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix transform)
        : base(inner, translation, transform) => Collider = collider;

    public Collider Collider { get; }

    /// <summary>
    /// Jitter casts rays at a transformed shape by iterating on its support map; boxes and balls have exact
    /// tests of their own, so the ray is taken into the primitive's frame (where the ray's parameter is the
    /// same) and the normal brought back by the inverse transpose.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var inner = OriginalShape;
        if ((inner is not BoxShape && inner is not SphereShape) || !JMatrix.Inverse(Transformation, out var inverse))
            return base.LocalRayCast(origin, direction, out normal, out lambda);
        var o = JVector.Transform(origin - Translation, inverse);
        var d = JVector.Transform(direction, inverse);
        if (!inner.LocalRayCast(o, d, out var n, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.NormalizeSafe(JVector.TransposedTransform(n, inverse));
        return true;
    }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}
