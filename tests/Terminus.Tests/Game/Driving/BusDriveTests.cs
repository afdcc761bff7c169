/*
 * Drives real bus prefabs through BusYard and checks the motion against broad physical ranges. A
 * test usually settles or speeds up the bus with one Drive call, then measures during the next.
 * Drive's callback serves both as a stop condition and as a sampler that runs after each frame.
 * Drive returns the full time limit when the condition never held, and several checks rely on
 * that. The bus starts at yaw 0, so forward is +Z and right is +X.
 */
using System.Numerics;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.Driving;

/// <summary>The shipped buses on flat ground, driven by their drive model: how they start, stop, turn and stand.</summary>
public class BusDriveTests
{
    public static readonly TheoryData<string> Buses = new() { "vehicles/city_bus", "vehicles/midi_bus" };

    [Theory]
    [MemberData(nameof(Buses))]
    public void Full_throttle_from_rest_reaches_30_mph_in_6_to_10_seconds_and_tops_out_between_45_and_70(string bus)
    {
        using var yard = new BusYard(bus);
        // The bus is spawned above the ground, so a second without input lets it settle before the
        // timing starts.
        yard.Drive(0f, 0f, false, 1f);
        // If 30 mph is never reached this returns 12, which fails the range below.
        float t = yard.Drive(1f, 0f, false, 12f, () => yard.Mph >= 30f);
        Assert.InRange(t, 6f, 10f);
        Assert.True(yard.Position.Z > 20f, "it drove forward");

        float top = 0f;
        // Returning false keeps the run going for the full 50 s while the callback records the
        // peak.
        yard.Drive(1f, 0f, false, 50f, () => { top = MathF.Max(top, yard.Mph); return false; });
        Assert.InRange(top, 45f, 70f);
        Assert.InRange(yard.Model.currentGear, 1, 2);
    }

    [Theory]
    [InlineData("vehicles/city_bus", true)]
    [InlineData("vehicles/city_bus", false)]
    [InlineData("vehicles/midi_bus", true)]
    [InlineData("vehicles/midi_bus", false)]
    public void From_30_mph_a_full_brake_stops_within_25_metres(string bus, bool brakeButton)
    {
        using var yard = new BusYard(bus);
        yard.Drive(1f, 0f, false, 12f, () => yard.Mph >= 30f);
        var from = yard.Position;

        // The brake button holds the handbrake; pressing the throttle backwards brakes on all four wheels.
        float t = brakeButton
            ? yard.Drive(0f, 0f, true, 10f, () => yard.Mph < 0.2f)
            : yard.Drive(-1f, 0f, false, 10f, () => yard.Mph < 0.2f || yard.Model.reversing);
        // Drive returns 10 on a timeout. With the throttle held backwards the model can pass from
        // braking into reverse, so the reversing flag also counts as having stopped.
        Assert.True(t < 10f, "it stopped");
        // 30 mph is about 13.4 m/s, so stopping in 25 m takes a mean deceleration of about 13.4² /
        // 50 = 3.6 m/s². The lower bound rejects an impossibly sudden stop.
        Assert.InRange(Vector3.Distance(from, yard.Position), 5f, 25f);
        Assert.Equal(1f, yard.Model.brakeLights[0]!.intensity);
        Assert.True(MathF.Abs(Mathx.DeltaAngle(0f, yard.Yaw)) < 3f, "it braked in a straight line");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Steering_right_turns_right_and_left_turns_left(float steer)
    {
        using var yard = new BusYard();
        yard.Drive(1f, 0f, false, 12f, () => yard.Mph >= 15f);
        yard.Drive(0.4f, steer, false, 2f);
        float turned = Mathx.DeltaAngle(0f, yard.Yaw);
        // Multiplying by the steer sign folds both cases into one check: a left turn of -35° times
        // -1 gives 35.
        Assert.True(turned * steer > 20f, $"turned {turned}°");
        Assert.True(yard.Position.X * steer > 2f);
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void At_walking_pace_on_full_lock_it_turns_within_12_metres(string bus)
    {
        using var yard = new BusYard(bus);
        var track = new List<Vector2>();
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            // Full throttle below 1.4 m/s and none above it holds a walking pace without a speed
            // controller.
            float speed = yard.Body.velocity.Length();
            yard.Drive(speed < 1.4f ? 1f : 0f, 1f, false, 1f / 60f);
            // The first 10 s are left out while the bus gets up to speed; after that a point is
            // kept three times a second. The vector's Y holds world Z.
            if (frame > 60 * 10 && frame % 20 == 0) track.Add(new Vector2(yard.Position.X, yard.Position.Z));
        }
        // The path's radius, from the circle's extent over more than a full turn.
        float width = track.Max(p => p.X) - track.Min(p => p.X);
        float depth = track.Max(p => p.Y) - track.Min(p => p.Y);
        // Half the extent is the radius, so a 20 m wide track gives 10. The lower bound also fails
        // a bus that never moved.
        Assert.InRange(width * 0.5f, 3f, 12f);
        Assert.InRange(depth * 0.5f, 3f, 12f);
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void Parked_it_settles_on_its_wheels_and_stands_still(string bus)
    {
        using var yard = new BusYard(bus);
        yard.Drive(0f, 0f, false, 2f);
        var parked = yard.Position;
        var tilt = yard.Bus.Transform.Up;
        float fastest = 0f;
        // The peak speed is kept as well as the end position, so rocking that returns to the same
        // spot is noticed.
        yard.Drive(0f, 0f, false, 10f, () => { fastest = MathF.Max(fastest, yard.Body.velocity.Length()); return false; });

        Assert.True(Vector3.Distance(parked, yard.Position) < 0.005f);
        Assert.True(fastest < 0.01f, $"moved at {fastest} m/s");
        // An up vector with Y above 0.999 leans less than about 2.6°.
        Assert.True(tilt.Y > 0.999f);
        Assert.All(yard.Model.Wheel_Colliders, w => Assert.True(w!.isGrounded));
        Assert.Equal(0, yard.Game.Host.ExceptionCount);
    }

    [Fact]
    public void Reversing_lights_the_reversing_lamps_and_sounds_the_beeper()
    {
        using var yard = new BusYard();
        // From rest, backward throttle means reverse and not braking, so the brake lamps must stay
        // dark below.
        yard.Drive(-1f, 0f, false, 3f);
        Assert.True(yard.Model.reversing);
        Assert.True(yard.Position.Z < -1f);
        Assert.Equal(1f, yard.Model.reverseLights[1]!.intensity);
        Assert.Equal(0f, yard.Model.brakeLights[1]!.intensity);
        Assert.True(yard.Bus.Transform.Find("Sounds/BackingUp")!.SceneObject.GetComponent<AudioSource>()!.isPlaying);
    }

    [Theory]
    [MemberData(nameof(Buses))]
    public void It_drives_over_the_test_yards_hump_and_lands_upright(string bus)
    {
        using var yard = new BusYard(bus);
        var hump = yard.Game.Scene.Instantiate(yard.Game.Host.Assets.Prefab("yards/test_yard")!).Transform.Find("Hump")!;
        // Starts 15 m short of the hump and in line with it, at the height BusYard uses for
        // spawning.
        yard.Body.Transform.Position = new Vector3(hump.Position.X, 0.8f, hump.Position.Z - 15f);
        float highest = 0f;
        float t = yard.Drive(1f, 0f, false, 20f, () =>
        {
            highest = MathF.Max(highest, yard.Position.Y);
            return yard.Position.Z > hump.Position.Z + 30f;
        });
        Assert.True(t < 20f, $"stuck at z {yard.Position.Z - hump.Position.Z:0.0} m from the hump");
        // The bus starts at 0.8, so its opening drop can't satisfy this; it has to climb.
        Assert.True(highest > 1.2f, "it went up the hump");
        Assert.True(yard.Bus.Transform.Up.Y > 0.99f);
        Assert.True(MathF.Abs(yard.Position.X - hump.Position.X) < 1f);
    }

    [Fact]
    public void Driving_into_a_wall_plays_the_crash()
    {
        using var yard = new BusYard();
        var wall = yard.Game.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 90f);
        wall.AddComponent(new BoxCollider { size = new Vector3(10f, 3f, 1f) });
        var crash = yard.Bus.Transform.Find("Sounds/Crash")!.SceneObject.GetComponent<AudioSource>()!;
        bool heard = false;
        // The assignment is also the returned value, so the run ends on the first frame in which
        // the crash is heard.
        yard.Drive(1f, 0f, false, 15f, () => heard = crash.isPlaying);
        Assert.True(heard);
        // The wall is centred on z = 90, so a bus that had passed through would be beyond it.
        Assert.True(yard.Position.Z < 90f);
    }
}
