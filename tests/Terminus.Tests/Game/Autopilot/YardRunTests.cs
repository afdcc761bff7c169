/*
 * Plays the autopilot_yard scene headless and checks how the autopilot behaves on the way, not
 * just that it wins. Each test starts its own AutopilotRun, then calls Drive, whose callback runs
 * after every frame to watch the bus or to interfere with it. Drive returns on a decided level or
 * when its time is used up, and a second call carries on from the same game state. Two tests use
 * that to hold the bus up first and then let it finish.
 */
using System.Numerics;
using Terminus.Game.Autopilot;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Game.Autopilot;

/// <summary>The autopilot in its small city: out of the parking lot, lights, a stop, turns both ways, a bay in the terminal.</summary>
public class YardRunTests
{
    [Theory]
    [InlineData(InputSystem.WheelLayout)]
    [InlineData(InputSystem.ArrowLayout)]
    public void It_drives_the_yard_route_boards_at_the_stop_and_wins_cleanly(int controlType)
    {
        using var run = new AutopilotRun();
        run.Start("autopilot_yard", level: 0, controlType: controlType);
        var stop = run.Scene.FindObjectOfType<yolcual>(includeInactive: true)!;
        var lights = run.Scene.FindObjectOfType<TrafficLightsGenerator>()!;
        // Negative means not boarded yet; the first frame in which the waiting passengers' object
        // is inactive stores the game time, and later frames leave it alone.
        float boardedAt = -1f;
        bool stoodInZone = false, waitedAtRed = false;
        var outcome = run.Drive(360f, () =>
        {
            var bus = run.Scene.FindWithTag("Player");
            if (bus == null) return;
            float mph = bus.GetComponent<VehicleController2017>()!.currentSpeed;
            if (boardedAt < 0f && !stop.yolcular!.ActiveSelf) boardedAt = run.Host.Time.Time;
            // In the stop's own space the zone is a plain box, 2 m to either side and 8 m along,
            // whichever way the stop is turned in the world.
            var local = stop.Transform.InverseTransformPoint(bus.Transform.Position);
            if (MathF.Abs(local.X) < 2f && MathF.Abs(local.Z) < 8f && mph < 0.3f) stoodInZone = true;
            // Standing just short of a stop line whose light does not let it go.
            var nose = bus.Transform.Position + bus.Transform.Forward * 6f;
            // The order of the conditions matters: line is filled in by MayGo, so its distance can
            // only be compared after that call. The nose is taken as 6 m ahead of the bus's
            // position.
            if (mph < 0.3f && !lights.MayGo(nose, bus.Transform.Forward, VehiclesAllow.Forward, out float line) && line < 4f) waitedAtRed = true;
        });

        Assert.True(outcome.Won, outcome.Log);
        Assert.True(boardedAt > 0f, "the passengers boarded");
        Assert.True(stoodInZone, "it stood still inside the stop zone");
        Assert.True(waitedAtRed, "it waited at a red light");
        Assert.Equal(0, outcome.Collisions);
        Assert.True(outcome.GameSeconds < 150f, $"won after {outcome.GameSeconds:0} s");
        Assert.Equal(1, run.Profile.GetInt("TotalPassed"));
        Assert.Equal(3, run.Profile.GetInt("Star0"));
        // The profile starts empty, so the total is exactly what this one win paid.
        Assert.Equal(300, run.Profile.GetInt("Coins"));
        Assert.Equal(1, run.Profile.GetInt("TruckLevelNum"));
        Assert.Equal(0, run.Host.ExceptionCount);
    }

    [Fact]
    public void Without_the_autopilot_setting_it_leaves_the_controls_alone()
    {
        using var run = new AutopilotRun(autopilot: false);
        run.Start("autopilot_yard", level: 0);
        var outcome = run.Drive(10f);
        var bus = run.Scene.FindWithTag("Player")!;
        var input = run.Scene.FindObjectOfType<InputSystem>()!;
        Assert.False(outcome.Won);
        // Ten seconds of frames have run by now, so zero input, a released handbrake and the Idle
        // phase show that the pilot never took over, not that it had no time to.
        Assert.Equal(0f, input.motorInput);
        Assert.False(input.handBrake);
        Assert.True(Vector3.Distance(new Vector3(55f, 0.75f, 1190f), bus.Transform.Position) < 0.5f, "the bus stayed at its start");
        Assert.Equal(AutopilotPhase.Idle, run.Scene.FindObjectOfType<RouteAutopilot>()!.phase);
    }

    [Fact]
    public void It_waits_behind_a_car_standing_in_its_lane_and_goes_on_when_it_has_gone()
    {
        using var run = new AutopilotRun();
        run.Start("autopilot_yard", level: 0);
        // A car stopped in the middle road's northbound lane, between the lights and the stop.
        var car = run.Scene.CreateObject("Stopped car");
        car.Tag = "Car";
        car.Transform.Position = new Vector3(3f, 0.8f, 1275f);
        // The box is 4.4 m long and centred at z = 1275, so its rear face is at 1272.8; the gap
        // below is measured to that face.
        car.AddComponent(new BoxCollider { size = new Vector3(1.9f, 1.5f, 4.4f) });

        var outcome = run.Drive(90f);
        var bus = run.Scene.FindWithTag("Player")!;
        // Rear face of the car minus the nose of the bus. With the bus at z = 1263 the nose is at
        // 1269 and the gap is 3.8 m, inside the accepted 1.5 to 8 m.
        float gap = (1275f - 2.2f) - (bus.Transform.Position.Z + 6f);
        Assert.False(outcome.Won);
        Assert.Equal(0, outcome.Collisions);
        Assert.InRange(gap, 1.5f, 8f);
        Assert.True(run.Scene.FindObjectOfType<RouteAutopilot>()!.blocked);

        // Destroyed between the two drives: the bus is still waiting behind the car, so the second
        // Drive tests that it sets off again by itself.
        run.Scene.Destroy(car);
        Assert.True(run.Drive(240f).Won, "it went on once the car had gone");
    }

    [Fact]
    public void Short_of_the_bay_it_backs_out_and_comes_in_again()
    {
        using var run = new AutopilotRun();
        run.Start("autopilot_yard", level: 0);
        var pilot = run.Scene.FindObjectOfType<RouteAutopilot>()!;
        var bay = run.Scene.Find("Levels/Level0/Bay")!.Transform;
        bool moved = false;
        // As it comes to rest on the bay's centre, the bay turns out to lie 2 m further in.
        var outcome = run.Drive(360f, () =>
        {
            // Acts once, on the first frame of the Parked phase. Without the flag the bay would
            // slide on by 2 m each time the pilot parked, and the level could not be won.
            if (moved || pilot.phase != AutopilotPhase.Parked) return;
            bay.Position += bay.Forward * 2f;
            moved = true;
        });

        Assert.True(moved);
        Assert.True(outcome.Won, outcome.Log);
        // A win alone would not prove the second approach; the recovery count does.
        Assert.True(pilot.recoveries >= 1, "it backed out");
        Assert.Equal(0, outcome.Collisions);
    }

    [Fact]
    public void A_stop_line_hold_stops_it_before_the_line_and_it_drives_on_once_released()
    {
        using var run = new AutopilotRun();
        run.Start("autopilot_yard", level: 0);
        var pilot = run.Scene.FindObjectOfType<RouteAutopilot>()!;
        // A line across the middle road's northbound lane, short of the stop.
        var line = new Vector3(3f, 0f, 1280f);
        // The hold is asked for again after each frame. The later Drive passes no callback, so
        // nothing renews it and the bus is free to go.
        var outcome = run.Drive(75f, () => pilot.HoldAtStopLine(line));
        var bus = run.Scene.FindWithTag("Player")!;
        float nose = bus.Transform.Position.Z + 6f;
        Assert.False(outcome.Won);
        // The lower bound of 0 forbids crossing the line; the upper bound forbids stopping far
        // short. The nose must rest between z = 1276 and 1280.
        Assert.InRange(line.Z - nose, 0f, 4f);
        Assert.True(bus.GetComponent<VehicleController2017>()!.currentSpeed < 0.5f);
        Assert.True(pilot.heldAtSignal);

        Assert.True(run.Drive(240f).Won, "it went on once the hold ended");
    }
}
