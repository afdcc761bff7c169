using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Terminus.Platform.Physics;

/// <summary>A capsule around <see cref="Collider.center"/>: <see cref="height"/> is the full length with both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>The long axis: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction = 1;

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(frame.Scale);
        int axis = Math.Clamp(direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis switch
        {
            0 => MathF.Max(s.Y, s.Z),
            1 => MathF.Max(s.X, s.Z),
            _ => MathF.Max(s.X, s.Y),
        };
        float r = MathF.Max(1e-3f, MathF.Abs(radius) * across);
        float length = MathF.Max(0f, MathF.Abs(height) * along - 2f * r);
        // Jitter's capsule runs along Y; turn it onto the chosen axis.
        var turn = axis switch
        {
            0 => JMatrix.CreateRotationZ(MathF.PI / 2f),
            2 => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => JMatrix.Identity,
        };
        into.Add(new ColliderShape(this, new CapsuleShape(r, length), frame.Place(center), frame.RotationMatrix * turn));
    }
}
