/*
 * Exercises single rigid bodies end to end: falling, forces, switching between kinematic and
 * simulated, interpolation, teleporting and recovery from broken numbers. The tests build a small
 * scene in the `Start` callback, advance it by steps or seconds, and compare the body's pose and
 * velocity with values worked out by hand. A physics step lasts 0.02 s, so 50 steps make one
 * second. Two private components act from inside the loop: one pushes its body on each physics
 * step, the other compares the transform with the body's own position during steps and frames.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;
using static Terminus.Tests.Platform.Physics.PhysicsScene;

namespace Terminus.Tests.Platform.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_body_falls_under_gravity_and_rests_on_the_ground()
    {
        using var game = new TestGame();
        Rigidbody box = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            box = Box(scene, new Vector3(0f, 5f, 0f));
        });
        // In 25 steps the box drops only about 1.2 m of its 5 m, so it is still in free fall when
        // its speed is read: 9.81 × 0.5 = 4.9 m/s, give or take 5%.
        game.Step(PhysicsScene.Steps(0.5f), Step);
        // Half a second of free fall from rest.
        Assert.InRange(box.velocity.Y, -9.81f * 0.5f * 1.05f, -9.81f * 0.5f * 0.95f);
        game.Run(3f);
        // The centre of a box one metre high rests half a metre above the ground.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 20f, 2f, 10f)]            // 20 N on 2 kg for 1 s: 10 m/s
    [InlineData(ForceMode.Acceleration, 3f, 2f, 3f)]       // 3 m/s² for 1 s whatever the mass
    [InlineData(ForceMode.Impulse, 0.4f, 2f, 10f)]         // 0.4 N·s each of 50 steps on 2 kg
    [InlineData(ForceMode.VelocityChange, 0.1f, 5f, 5f)]   // 0.1 m/s each of 50 steps
    public void Forces_change_velocity_as_their_mode_says(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        using var game = new TestGame();
        Rigidbody ball = null!;
        game.Start("t", scene =>
        {
            ball = Ball(scene, Vector3.Zero, mass: mass);
            // Gravity and drag are switched off so that the pusher alone accounts for the final
            // speed.
            ball.useGravity = false;
            ball.drag = 0f;
            ball.SceneObject.AddComponent(new Pusher { Force = new Vector3(amount, 0f, 0f), Mode = mode });
        });
        game.Step(50, Step);
        Assert.InRange(ball.velocity.X, expectedSpeed * 0.97f, expectedSpeed * 1.03f);
    }

    /// <summary>
    /// Pushes from within the physics step, so the force is applied once per step. The expected
    /// speeds depend on that: an impulse of 0.4 N·s over 50 steps on 2 kg adds up to 20 / 2 = 10
    /// m/s.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force;
        public ForceMode Mode;

        protected override void OnPhysicsStep() => GetComponent<Rigidbody>()!.AddForce(Force, Mode);
    }

    [Fact]
    public void A_force_off_the_centre_also_turns_the_body()
    {
        using var game = new TestGame();
        Rigidbody box = null!;
        game.Start("t", scene =>
        {
            box = Box(scene, Vector3.Zero, new Vector3(1f, 1f, 4f));
            box.useGravity = false;
        });
        // The point is in world space, at the middle of the far end face. Lever (0, 0, 2) crossed
        // with push (10, 0, 0) gives (0, 20, 0), a turn about +Y.
        box.AddForceAtPosition(new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 2f), ForceMode.Impulse);
        game.Step(1, Step);
        Assert.True(box.velocity.X > 9f);
        Assert.True(box.angularVelocity.Y > 1f, "pushing the front to the right turns it right (about +Y)");
    }

    // Contacts between a kinematic body and static things are never looked for; once simulated, the body
    // must meet the ground it already stands on at once, not after sinking out of its broadphase box.
    [Fact]
    public void A_kinematic_body_standing_on_the_ground_made_simulated_stays_on_it()
    {
        using var game = new TestGame();
        Rigidbody box = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            box = Box(scene, new Vector3(0f, 0.5f, 0f), mass: 5f);
            box.isKinematic = true;
        });
        // Sliding along the ground, so it stays awake and keeps its place in the tree.
        for (int i = 0; i < 20; i++)
        {
            box.Transform.Position += new Vector3(0.02f, 0f, 0f);
            game.Step(1, Step);
        }
        box.isKinematic = false;
        // Keeps the lowest height of all the steps, because a box that sinks and is then pushed
        // back out would look right at the end.
        float lowest = float.MaxValue;
        for (int i = 0; i < 50; i++)
        {
            game.Step(1, Step);
            lowest = MathF.Min(lowest, box.Transform.Position.Y);
        }
        // A single step without contact would already drop the box by 2 mm or more, so a margin of
        // 1 mm catches ground contact that comes even one step late.
        Assert.True(lowest > 0.499f, $"the box sank to {lowest:F5} before the ground held it");
    }

    [Fact]
    public void A_body_made_kinematic_stays_where_it_is_and_ignores_forces()
    {
        using var game = new TestGame();
        Rigidbody box = null!;
        // There is no ground here, so only the switch to kinematic can stop the fall.
        game.Start("t", scene => box = Box(scene, new Vector3(0f, 20f, 0f)));
        game.Run(0.5f);
        box.isKinematic = true;
        // The reference pose is read after one step in the new mode, so the switch itself has
        // taken effect before the pose is compared.
        game.Step(1, Step);
        var held = box.Transform.Position;
        box.AddForce(new Vector3(0f, 1000f, 0f));
        game.Run(1f);
        // Compared exactly: a body that keeps any of its falling speed, or takes up the force,
        // would drift and fail.
        Assert.Equal(held, box.Transform.Position);

        box.isKinematic = false;
        game.Run(0.5f);
        // Half a second of fall from rest covers about 1.2 m, well past the 0.5 m asked for.
        Assert.True(box.Transform.Position.Y < held.Y - 0.5f, "simulated again, it falls");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        using var game = new TestGame();
        Rigidbody pusher = null!;
        Rigidbody crate = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            pusher = Box(scene, new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 2f), name: "Pusher");
            pusher.isKinematic = true;
            crate = Box(scene, new Vector3(0f, 0.5f, 0f), name: "Crate", mass: 5f);
        });
        game.Run(0.5f);
        // The pusher travels 100 × 0.04 = 4 m, from -3 to 1. Its front face starts at -2.5 and
        // meets the crate's near face at -0.5 about halfway through, then ends at 1.5.
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f); // 2 m/s
            game.Step(1, Step);
        }
        Assert.InRange(pusher.Transform.Position.X, 0.9f, 1.1f);
        Assert.True(crate.Transform.Position.X > 1.5f, $"the crate was pushed ahead, at {crate.Transform.Position.X}");
    }

    [Fact]
    public void Game_code_sees_the_simulated_pose_while_the_frame_shows_an_interpolated_one()
    {
        using var game = new TestGame();
        Rigidbody ball = null!;
        PoseWatcher watcher = null!;
        game.Start("t", scene =>
        {
            ball = Ball(scene, Vector3.Zero);
            ball.useGravity = false;
            ball.interpolation = RigidbodyInterpolation.Interpolate;
            ball.velocity = new Vector3(10f, 0f, 0f);
            watcher = ball.SceneObject.AddComponent(new PoseWatcher());
        });
        // 50 frames of 0.03 s: the frames fall between steps of 0.02 s.
        for (int i = 0; i < 50; i++)
        {
            // A frame of 0.03 s does not hold a whole number of steps, so some frames end between
            // two steps and must show a blended pose.
            game.Host.Step(0.03f);
            float simulated = ball.position.X;
            float shown = ball.Transform.Position.X;
            // The shown pose trails the simulated one by at most one step, which at 10 m/s is 10 ×
            // 0.02 = 0.2 m, and must not run ahead of it. The small extras absorb rounding.
            Assert.InRange(shown, simulated - 0.2001f, simulated + 1e-4f);
        }
        Assert.True(watcher.Mismatches == 0, $"{watcher.Mismatches} physics steps saw an interpolated pose");
        Assert.True(watcher.InterpolatedFrames > 10, "frames between steps show poses between them");
    }

    /// <summary>
    /// Tells the two poses apart by comparing the transform with `rb.position`. During a physics
    /// step they must agree; during a frame a gap means that the transform holds an interpolated
    /// pose.
    /// </summary>
    private sealed class PoseWatcher : Component
    {
        public int Mismatches;
        public int InterpolatedFrames;

        protected override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            if (Vector3.Distance(Transform.Position, rb.position) > 1e-4f) Mismatches++;
        }

        protected override void OnFrame()
        {
            var rb = GetComponent<Rigidbody>()!;
            if (Vector3.Distance(Transform.Position, rb.position) > 1e-3f) InterpolatedFrames++;
        }
    }

    [Fact]
    public void Moving_a_body_by_its_transform_teleports_it_and_time_scale_zero_freezes_it()
    {
        using var game = new TestGame();
        Rigidbody box = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            box = Box(scene, new Vector3(0f, 0.5f, 0f));
            // Interpolation also writes to the transform, so the moves below must be told apart
            // from it and must not be overwritten by the blended pose.
            box.interpolation = RigidbodyInterpolation.Interpolate;
        });
        game.Run(0.5f);
        box.Transform.Position = new Vector3(30f, 3f, 0f);
        // Falling from 3 m to rest takes about 0.7 s, which leaves time to settle. X staying near
        // 30 shows that the body was placed there and not dragged or thrown.
        game.Run(1.5f);
        Assert.InRange(box.Transform.Position.X, 29.9f, 30.1f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        box.Transform.Position = new Vector3(30f, 5f, 0f);
        game.Host.Time.TimeScale = 0f;
        game.Run(1f);
        // With time stopped the new height must still be shown, without any fall.
        Assert.Equal(5f, box.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_body_that_goes_bad_is_put_back_and_logged_once_and_a_fall_out_is_reported_once()
    {
        using var game = new TestGame();
        Rigidbody bad = null!;
        Rigidbody faller = null!;
        var fallen = new List<string>();
        game.Start("t", scene =>
        {
            Ground(scene, size: 10f);
            bad = Box(scene, new Vector3(0f, 0.5f, 0f), name: "Bad");
            // The ground is only 10 m wide, so nothing lies under x = 50. This body passes the
            // kill height after about 2 s and goes on falling, which is what tests that it is
            // reported once.
            faller = Box(scene, new Vector3(50f, 0f, 0f), name: "Faller");
            scene.Physics.KillHeight = -20f;
            scene.Physics.BodyFellOut += rb => fallen.Add(rb.Name);
        });
        game.Run(0.5f);
        var good = bad.Transform.Position;
        // Speeds no simulation survives: the body flies off to numbers that are no longer finite.
        bad.velocity = new Vector3(3e38f, 0f, 0f);
        game.Run(0.5f);
        // The body is broken a second time, now with spin as well, so the single log line below
        // also proves that a repeat stays quiet.
        bad.angularVelocity = new Vector3(3e38f, 3e38f, 0f);
        bad.velocity = new Vector3(0f, 3e38f, 0f);
        game.Run(0.5f);

        Assert.True(Mathx.IsFinite(bad.Transform.Position));
        // Back near its last resting place, not merely at some finite position.
        Assert.True(Vector3.Distance(good, bad.Transform.Position) < 0.1f);
        Assert.Single(game.Log.Lines, l => l.Message.Contains("'Bad' went unstable"));

        game.Run(3f);
        Assert.Equal(new[] { "Faller" }, fallen);
        Assert.Single(game.Log.Lines, l => l.Message.Contains("'Faller' fell below the kill height"));
    }
}
