using System.Numerics;
using Jitter2.LinearMath;

namespace Terminus.Platform.Physics;

/// <summary>A symmetric 3×3 matrix (a world inverse inertia) for the impulse maths of wheels and forces.</summary>
internal readonly struct Sym3(float m11, float m12, float m13, float m22, float m23, float m33)
{
    public readonly float M11 = m11, M12 = m12, M13 = m13, M22 = m22, M23 = m23, M33 = m33;

    public static Sym3 From(in JSymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    public Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M12 * v.X + M22 * v.Y + M23 * v.Z,
        M13 * v.X + M23 * v.Y + M33 * v.Z);
}

/// <summary>The velocities of one body while several impulses are summed into them (wheels, forces).</summary>
internal struct BodyImpulseState
{
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public Vector3 CenterOfMass;
    public float InverseMass;
    public Sym3 InverseInertia;

    public readonly Vector3 PointVelocity(Vector3 point) => Velocity + Vector3.Cross(AngularVelocity, point - CenterOfMass);

    public void ApplyImpulse(Vector3 impulse, Vector3 point)
    {
        Velocity += impulse * InverseMass;
        AngularVelocity += InverseInertia.Transform(Vector3.Cross(point - CenterOfMass, impulse));
    }

    /// <summary>1 / effective mass for an impulse along <paramref name="direction"/> at <paramref name="point"/>.</summary>
    public readonly float InverseEffectiveMass(Vector3 point, Vector3 direction)
    {
        var r = point - CenterOfMass;
        var rxd = Vector3.Cross(r, direction);
        return InverseMass + Vector3.Dot(rxd, InverseInertia.Transform(rxd));
    }
}
