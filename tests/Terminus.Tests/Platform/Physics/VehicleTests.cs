/*
 * Drives a simulated bus through parking, accelerating, braking, steering and slopes, and checks
 * the motion that comes out. Start builds a game with a flat or tilted ground and places the bus
 * through Build; the mesh road test sets up its own scene with Grid instead. A test then sets
 * torques and steer with Drive, which stay on the wheels until the next Drive, and advances time
 * with Run or single steps. Positions to compare against are read only after the bus has had time
 * to settle on its springs.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;
using static Terminus.Tests.Platform.Physics.PhysicsScene;

namespace Terminus.Tests.Platform.Physics;

/// <summary>A 12-tonne bus on four wheel colliders: front wheels steer, rear wheels drive, all four brake.</summary>
public class VehicleTests
{
    /// <summary>
    /// The wheel order is fixed by Build: 0 and 1 are front left and right, 2 and 3 rear left and
    /// right. Drive picks the steered and driven wheels by these indices, so reordering the places
    /// array changes which axle does what.
    /// </summary>
    private sealed class Bus
    {
        public Rigidbody Body = null!;
        public WheelCollider[] Wheels = null!;

        public Vector3 Position => Body.Transform.Position;

        /// <summary>
        /// The velocity is projected on the bus's own forward axis, so sideways sliding does not
        /// count and rolling backwards gives a negative speed.
        /// </summary>
        public float ForwardSpeed => Vector3.Dot(Body.velocity, Body.Transform.Forward);

        /// <summary>
        /// DeltaAngle turns the heading into a signed angle around zero, so a left turn to 350
        /// degrees reads as -10 and the steering test can compare signs.
        /// </summary>
        public float Yaw => Mathx.DeltaAngle(0f, Body.Transform.EulerAngles.Y);

        /// <summary>
        /// Motor and brake are torques per wheel, so a motor of 3000 puts 6000 on the rear axle in
        /// total. Leaving out steer sets the front wheels straight again rather than keeping their
        /// last angle.
        /// </summary>
        public void Drive(float motor, float brake, float steer = 0f)
        {
            for (int i = 0; i < 4; i++)
            {
                Wheels[i].brakeTorque = brake;
                Wheels[i].motorTorque = i >= 2 ? motor : 0f;
                if (i < 2) Wheels[i].steerAngle = steer;
            }
        }
    }

    /// <summary>
    /// Places the bus so that its root rests at road height. The wheel mounts sit at 0.65, and half
    /// of the 0.3 suspension travel lowers the wheel centres by 0.15 to 0.5, which is exactly one
    /// radius above the road.
    /// </summary>
    private static Bus Build(Scene scene, Vector3 at, float yaw = 0f, float halfTrack = 1.1f, float halfBase = 3.8f)
    {
        var root = scene.CreateObject("Bus");
        root.Tag = "Player";
        root.Transform.SetPositionAndRotation(at, Mathx.Euler(0f, yaw, 0f));
        var body = root.AddComponent(new Rigidbody { mass = 12000f, angularDrag = 0.05f, interpolation = RigidbodyInterpolation.Interpolate });
        // The centre of mass is well below the middle of the shell at 1.8, which reduces the roll
        // in hard turns.
        body.centerOfMass = new Vector3(0f, 1.0f, 0f);
        var shell = root.CreateChild("Shell", new Vector3(0f, 1.8f, 0f));
        // A box 2.4 high around 1.8 spans 0.6 to 3.0, so its underside clears the road and the
        // wheels alone carry the bus.
        shell.AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.4f, 11f) });
        var wheels = new WheelCollider[4];
        var places = new[]
        {
            new Vector3(-halfTrack, 0.65f, halfBase), new Vector3(halfTrack, 0.65f, halfBase),
            new Vector3(-halfTrack, 0.65f, -halfBase), new Vector3(halfTrack, 0.65f, -halfBase),
        };
        for (int i = 0; i < 4; i++)
        {
            var w = root.CreateChild($"Wheel{i}", places[i]);
            wheels[i] = w.AddComponent(new WheelCollider
            {
                radius = 0.5f,
                mass = 80f,
                suspensionDistance = 0.3f,
                suspensionSpring = new JointSpring(250000f, 27000f, 0.5f),
            });
        }
        return new Bus { Body = body, Wheels = wheels };
    }

    /// <summary>
    /// The scene callback fills in the bus while game.Start runs, so the null placeholder is gone
    /// by the time the pair is returned. The caller owns the game and has to dispose it.
    /// </summary>
    private static (TestGame Game, Bus Bus) Start(float tilt = 0f)
    {
        var game = new TestGame();
        Bus bus = null!;
        game.Start("road", scene =>
        {
            Ground(scene, size: 2000f, tiltDegrees: tilt);
            // The bus starts 2 cm above its rest height and drops onto its springs, which is why
            // the tests let time pass before they measure.
            bus = Build(scene, new Vector3(0f, 0.02f, 0f));
        });
        return (game, bus);
    }

    private static void Run(TestGame game, float seconds) => game.Step(Steps(seconds), Step);

    [Fact]
    public void Parked_with_the_brakes_on_it_settles_at_its_ride_height_and_stands_still()
    {
        var (game, bus) = Start();
        // A deconstructed tuple cannot be declared with using, so this second name makes sure the
        // game is disposed even when an assertion fails.
        using var host = game;
        bus.Drive(0f, 6000f);
        Run(game, 2f);
        var parked = bus.Position;
        var wheel = bus.Wheels[0];
        Run(game, 5f);

        Assert.True(Vector3.Distance(parked, bus.Position) < 0.01f, $"it crept {Vector3.Distance(parked, bus.Position)} m");
        // The springs hold the weight at half travel: the wheel centres sit one radius above the road.
        wheel.GetWorldPose(out var centre, out _);
        Assert.InRange(centre.Y, 0.49f, 0.51f);
        Assert.InRange(bus.Position.Y, -0.01f, 0.01f);
        Assert.True(wheel.isGrounded);
        // The wheels share the 12000 kg of the body between them; their own 80 kg each is not part
        // of the sum.
        Assert.InRange(bus.Wheels.Sum(w => w.sprungMass), 11999f, 12001f);
        Assert.True(bus.Body.velocity.Length() < 0.01f);
    }

    [Fact]
    public void Under_torque_it_accelerates_straight_ahead_with_the_wheels_rolling_forward()
    {
        var (game, bus) = Start();
        using var host = game;
        Run(game, 1f);
        bus.Drive(3000f, 0f);
        Run(game, 6f);

        // Two driven wheels at 3000 with a radius of 0.5 push with 12000 N, about 1 m/s² for 12
        // tonnes. That gives at most some 6 m/s after 6 s, and the bound of 4 leaves room for
        // losses.
        Assert.True(bus.ForwardSpeed > 4f, $"only {bus.ForwardSpeed} m/s after 6 s");
        Assert.True(MathF.Abs(bus.Position.X) < 0.2f);
        Assert.True(MathF.Abs(bus.Yaw) < 1f);
        // At 4 m/s a wheel of radius 0.5 turns at 8 rad/s, about 76 rpm, so 60 fits the speed
        // bound above.
        Assert.True(bus.Wheels[2].rpm > 60f);
        Assert.True(bus.Wheels[2].GetGroundHit(out var hit));
        Assert.True(hit.forwardSlip < 0f, "a driven wheel slips forward (negative)");
        Assert.True(MathF.Abs(hit.sidewaysSlip) < 0.01f, $"driving straight the tyres do not slip sideways ({hit.sidewaysSlip})");
        Assert.Equal("Road", hit.collider!.Tag);
    }

    [Fact]
    public void Braking_brings_it_to_a_stop_that_holds()
    {
        var (game, bus) = Start();
        using var host = game;
        Run(game, 0.5f);
        bus.Drive(6000f, 0f);
        Run(game, 8f);
        float speed = bus.ForwardSpeed;
        Assert.True(speed > 8f, $"only {speed} m/s");

        bus.Drive(0f, 12000f);
        // Minus one means not stopped yet. Only the first slow step is recorded, but the loop
        // brakes on for the full 12 s, so the hold check below starts from a bus long at rest.
        float stopTime = -1f;
        for (int i = 0; i < Steps(12f); i++)
        {
            game.Step(1, Step);
            if (stopTime < 0f && bus.Body.velocity.Length() < 0.05f) stopTime = i * Step;
        }
        Assert.True(stopTime > 0f, "it never stopped");
        Assert.True(stopTime < 8f, $"stopping took {stopTime} s");
        var stopped = bus.Position;
        Run(game, 2f);
        Assert.True(Vector3.Distance(stopped, bus.Position) < 0.02f, "no sliding on after the stop");
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-15f)]
    public void Steering_turns_it_the_way_the_wheels_point(float steer)
    {
        var (game, bus) = Start();
        using var host = game;
        bus.Drive(4000f, 0f);
        Run(game, 4f);
        bus.Drive(1500f, 0f, steer);
        Run(game, 3f);

        // Multiplying by the sign lets one set of bounds serve both directions: a yaw of -30 for a
        // left steer becomes 30.
        float side = MathF.Sign(steer);
        Assert.True(bus.Yaw * side > 20f, $"yaw {bus.Yaw} for steer {steer}");
        Assert.True(bus.Position.X * side > 2f, $"x {bus.Position.X} for steer {steer}");
        bus.Wheels[0].GetWorldPose(out _, out var rotation);
        // Spin turns the wheel about its axle; steer turns the axle: steering right swings it back on the right.
        var axle = Vector3.Transform(Vector3.UnitX, rotation);
        // For 15 degrees the axle's forward part is -sin 15, about -0.26, so -0.2 leaves a small
        // margin.
        Assert.True(Vector3.Dot(axle, bus.Body.Transform.Forward) * side < -0.2f, "the wheel's pose shows the steer");
    }

    [Fact]
    public void A_hard_turn_at_speed_slips_sideways_enough_for_skid_marks_without_jitter()
    {
        var (game, bus) = Start();
        using var host = game;
        bus.Drive(6000f, 0f);
        Run(game, 7f);
        Assert.True(bus.ForwardSpeed > 7f);

        bus.Drive(0f, 0f, 25f);
        float maxSlip = 0f;
        var yawRates = new List<float>();
        for (int i = 0; i < Steps(2f); i++)
        {
            game.Step(1, Step);
            foreach (var w in bus.Wheels)
                if (w.GetGroundHit(out var hit)) maxSlip = MathF.Max(maxSlip, MathF.Abs(hit.sidewaysSlip));
            // Yaw rates are collected in the second half only, because the rate rightly changes
            // while the bus is still entering the turn.
            if (i >= Steps(1f)) yawRates.Add(bus.Body.angularVelocity.Y);
        }
        Assert.True(maxSlip > 0.07f, $"the largest sideways slip was {maxSlip}");
        Assert.True(yawRates.Average() > 0.1f, "it turns right");
        // Steady steering gives a steady turn: no step-to-step shaking of the yaw rate.
        float shake = 0f;
        for (int i = 1; i < yawRates.Count; i++) shake = MathF.Max(shake, MathF.Abs(yawRates[i] - yawRates[i - 1]));
        Assert.True(shake < 0.02f, $"yaw rate jumped by {shake} rad/s between steps");
        Assert.True(bus.Wheels.All(w => w.isGrounded));
    }

    [Fact]
    public void On_a_gentle_slope_the_brakes_hold_it_and_without_them_it_rolls_down()
    {
        var (game, bus) = Start(tilt: -6f);
        using var host = game;
        bus.Drive(0f, 8000f);
        Run(game, 2f);
        // The reference is taken after 2 s, so the first settling on the springs is not counted as
        // creep.
        var parked = bus.Position;
        Run(game, 5f);
        Assert.True(Vector3.Distance(parked, bus.Position) < 0.03f, $"it crept {Vector3.Distance(parked, bus.Position)} m down the slope");

        bus.Drive(0f, 0f);
        Run(game, 3f);
        Assert.True(bus.Body.velocity.Length() > 0.5f, "released, it rolls");
    }

    // A single ray straight down a shared triangle edge misses both triangles; the wheels look again.
    [Theory]
    [InlineData(0f, 0f)]     // every wheel over a grid vertex
    [InlineData(0.5f, 0f)]   // over grid lines
    [InlineData(0.5f, 0.5f)] // over the cells' diagonals
    public void On_a_triangle_mesh_road_no_wheel_falls_through_an_edge(float x, float z)
    {
        using var game = new TestGame();
        Bus bus = null!;
        game.Start("mesh", scene =>
        {
            var road = scene.CreateObject("Road");
            road.Tag = "Road";
            road.AddComponent(Grid(40));
            // Half sizes of 1 and 4 put the wheels on whole metres from the bus's centre, so the x
            // and z offsets alone decide whether they meet vertices, grid lines or diagonals.
            bus = Build(scene, new Vector3(x, 0.02f, z), halfTrack: 1f, halfBase: 4f);
        });
        bus.Drive(0f, 6000f);
        bool allGrounded = true;
        for (int i = 0; i < Steps(3f); i++)
        {
            game.Step(1, Step);
            // The first six steps are left out while the bus lands. After that, one airborne wheel
            // in a single step is enough to fail the test.
            if (i > 5) allGrounded &= bus.Wheels.All(w => w.isGrounded);
        }
        Assert.True(allGrounded, "a wheel lost the road on an edge");
        Assert.InRange(bus.Position.Y, -0.01f, 0.01f);
        Assert.True(Vector3.Distance(new Vector3(x, 0f, z), bus.Position with { Y = 0f }) < 0.01f);
    }

    /// <summary>A flat road of one-metre cells, two triangles each, split along the diagonals.</summary>
    private static MeshCollider Grid(int half)
    {
        int n = half * 2 + 1;
        var vertices = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                vertices[i * n + j] = new Vector3(i - half, 0f, j - half);
        var indices = new List<int>();
        for (int i = 0; i < n - 1; i++)
            for (int j = 0; j < n - 1; j++)
            {
                // The corners go round the cell so that both triangles face up, and they share the
                // diagonal from a to c, which passes through the cell's centre.
                int a = i * n + j, b = i * n + j + 1, c = (i + 1) * n + j + 1, d = (i + 1) * n + j;
                indices.AddRange(new[] { a, b, c, a, c, d });
            }
        return new MeshCollider { vertices = vertices, indices = indices.ToArray() };
    }
}
