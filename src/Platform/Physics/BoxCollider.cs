/*
 * Builds one Jitter box from the scaled size, and can later change that box's size and offset
 * without replacing the shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Terminus.Platform.Physics;

/// <summary>A box of <see cref="size"/> (full edge lengths) around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(size * frame.Scale);
        // Keeps flat boxes from having zero thickness: size (2, 0, 1) at scale 1 becomes (2,
        // 0.001, 1).
        s = Vector3.Max(s, new Vector3(1e-3f));
        var inner = new BoxShape(s.X, s.Y, s.Z);
        into.Add(new ColliderShape(this, inner, frame.Place(center), frame.RotationMatrix));
    }

    /// <summary>
    /// ResizeInPlace indexes and casts without checking, so this must be true before it is called.
    /// </summary>
    internal override bool CanResizeInPlace => shapes.Count == 1 && shapes[0] is ColliderShape { OriginalShape: BoxShape };

    internal override void ResizeInPlace(in ShapeFrame frame)
    {
        var shape = (ColliderShape)shapes[0];
        var s = Vector3.Max(Vector3.Abs(size * frame.Scale), new Vector3(1e-3f));
        ((BoxShape)shape.OriginalShape).Size = s;
        shape.Translation = frame.Place(center);
    }
}
