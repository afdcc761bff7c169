using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

// Wheels act before the step, one body at a time: their impulses are summed into the body's velocities
// wheel after wheel (each sees what the others did), then written back once.
public sealed partial class PhysicsWorld
{
    private const int SettlePasses = 6;

    private void StepWheels(float dt)
    {
        foreach (var b in wheeledBodies)
        {
            if (b.Removed || b.Wheels.Count == 0) continue;
            ComputeSprungMasses(b);
            var jb = b.Body;
            bool simulate = b.IsDynamic;
            // Gravity acts inside the coming step; the wheels work on the velocity it will leave, so brakes hold against it.
            var fall = simulate && jb.AffectedByGravity && jb.IsActive ? gravity * dt : Vector3.Zero;
            var state = new BodyImpulseState
            {
                Velocity = (Vector3)jb.Velocity + fall,
                AngularVelocity = jb.AngularVelocity,
                CenterOfMass = jb.Position,
                InverseMass = simulate ? 1f / MathF.Max(jb.Mass, MinMass) : 0f,
                InverseInertia = simulate ? WorldInverseInertia(jb) : default,
            };
            foreach (var w in b.Wheels)
                if (w.IsActiveAndEnabled) w.Simulate(this, b, ref state, fall, dt, simulate);
            if (!simulate) continue;
            for (int pass = 0; pass < SettlePasses; pass++)
                foreach (var w in b.Wheels)
                    if (w.IsActiveAndEnabled) w.Settle(ref state);
            if (Mathx.IsFinite(state.Velocity) && Mathx.IsFinite(state.AngularVelocity))
            {
                jb.Velocity = state.Velocity - fall;
                jb.AngularVelocity = state.AngularVelocity;
            }
        }
    }

    /// <summary>
    /// Shares the body's mass among its wheels so the weights balance about the centre of mass (the
    /// least-squares split for more than three wheels); each wheel's spring carries its share at rest.
    /// </summary>
    private static void ComputeSprungMasses(PhysicsBody b)
    {
        var list = b.Wheels;
        int n = list.Count;
        float mass = b.Component != null ? MathF.Max(b.Component.mass, MinMass) : b.Body.Mass;
        var inverse = Quaternion.Conjugate(b.Body.Orientation);
        Vector3 com = b.Body.Position;
        float sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        Span<Vector2> at = n <= 16 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var w = list[i];
            var local = Vector3.Transform(w.Transform.TransformPoint(w.center) - com, inverse);
            at[i] = new Vector2(local.X, local.Z);
            sx += local.X;
            sz += local.Z;
            sxx += local.X * local.X;
            sxz += local.X * local.Z;
            szz += local.Z * local.Z;
        }
        // Weights w_i = a + b·x_i + c·z_i with Σw = mass and no moment about the centre.
        float det = n * (sxx * szz - sxz * sxz) - sx * (sx * szz - sxz * sz) + sz * (sx * sxz - sxx * sz);
        float scale = MathF.Max(1e-6f, sxx + szz) * n;
        if (MathF.Abs(det) > 1e-6f * scale * scale)
        {
            float a = mass * (sxx * szz - sxz * sxz) / det;
            float bx = mass * -(sx * szz - sxz * sz) / det;
            float cz = mass * (sx * sxz - sxx * sz) / det;
            float sum = 0f;
            for (int i = 0; i < n; i++)
            {
                float wi = MathF.Max(0f, a + bx * at[i].X + cz * at[i].Y);
                list[i].sprung = wi;
                sum += wi;
            }
            if (sum > 0f)
            {
                for (int i = 0; i < n; i++) list[i].sprung *= mass / sum;
                return;
            }
        }
        for (int i = 0; i < n; i++) list[i].sprung = mass / n;
    }
}
