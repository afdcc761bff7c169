using System.Numerics;
using Terminus.Game.Autopilot;
using Terminus.Game.Driving;
using Terminus.Game.Guidance;
using Terminus.Game.Level;
using Terminus.Platform.UI;
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

/// <summary>The yard's second level: a bay at the kerb that the bus must back into.</summary>
public class ReverseBayRunTests(ITestOutputHelper output)
{
    private const int Level = 1;

    [Fact]
    public void The_autopilot_drives_past_the_mouth_stops_and_backs_in_to_win_cleanly()
    {
        using var run = new AutopilotRun();
        run.Start("autopilot_yard", Level);
        var pilot = run.Scene.FindObjectOfType<RouteAutopilot>()!;
        var bay = run.Scene.Find("Levels/Level1/Bay")!.Transform;
        var input = run.Scene.FindObjectOfType<InputSystem>()!;
        bool passedMouth = false, reversedIn = false;
        var outcome = run.Drive(300f, () =>
        {
            var bus = run.Scene.FindWithTag("Player");
            if (bus == null) return;
            var local = bay.InverseTransformPoint(bus.Transform.Position);
            // The bus's centre north of the mouth, then moving south into the bay with reverse selected.
            if (local.Z > 7f + 6f && MathF.Abs(local.X) < 4f) passedMouth = true;
            float along = Vector3.Dot(bus.GetComponent<Terminus.Platform.Physics.Rigidbody>()!.velocity, bay.Forward);
            if (passedMouth && input.reversing && along < -0.3f && local.Z < 7f) reversedIn = true;
        });
        output.WriteLine($"won {outcome.Won} at {outcome.GameSeconds:0.0} s, {outcome.Collisions} collisions, {outcome.Recoveries} recoveries");

        Assert.True(outcome.Won, outcome.Log);
        Assert.True(passedMouth, "it drove past the mouth first");
        Assert.True(reversedIn, "it backed into the bay");
        Assert.Equal(0, outcome.Collisions);
        var parked = run.Scene.FindWithTag("Player")!.Transform;
        Assert.True(Vector3.Dot(parked.Forward, bay.Forward) > 0.95f, "it stands facing out of the bay");
        Assert.Equal(3, run.Profile.GetInt("Star1"));
        Assert.Equal(0, run.Host.ExceptionCount);
    }

    /// <summary>The bus put at rest in the bay (its frame: +Z out of the mouth), turned by <paramref name="yaw"/> from facing out.</summary>
    [Theory]
    [InlineData(0f, 0f, true, false)]      // backed in: fully inside, facing out
    [InlineData(0f, 180f, false, true)]    // driven in nose-first: inside, facing in, told to reverse in
    [InlineData(7f, 0f, false, false)]     // facing out but half out of the mouth
    [InlineData(0.3f, 4f, true, false)]    // a little off the centre line and askew: still counts
    public void Only_a_bus_standing_inside_facing_out_finishes(float along, float yaw, bool wins, bool told)
    {
        using var run = new AutopilotRun(autopilot: false);
        run.Start("autopilot_yard", Level);
        var bay = run.Scene.Find("Levels/Level1/Bay")!.Transform;
        var hint = run.Scene.Find("Canvas/ReverseHint", includeInactive: true)!;
        var bus = run.Scene.FindWithTag("Player")!;
        var body = bus.GetComponent<Terminus.Platform.Physics.Rigidbody>()!;
        bus.Transform.SetPositionAndRotation(bay.TransformPoint(new Vector3(0f, 0.8f, along)), bay.Rotation * Terminus.Platform.Core.Mathx.Euler(0f, yaw, 0f));
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        bool hinted = false;
        var outcome = run.Drive(6f, () => hinted |= hint.ActiveSelf);

        Assert.Equal(wins, outcome.Won);
        Assert.Equal(told, hinted);
        Assert.Equal(told, bay.SceneObject.GetComponent<ReverseBay>()!.NoseIn);
        Assert.Equal(0, run.Host.ExceptionCount);
    }

    [Fact]
    public void The_guidance_says_reverse_in_then_to_stop_and_reverse_once_level_with_the_mouth_and_stays_in_sight_till_the_bus_is_in()
    {
        using var run = new AutopilotRun();
        run.Start("autopilot_yard", Level);
        var guide = run.Scene.CreateObject("Guide").AddComponent<RouteGuide>();
        var canvas = run.Scene.CreateObject("Guidance");
        canvas.AddComponent<Canvas>();
        var text = canvas.CreateChild("Text").AddComponent<Text>();
        canvas.AddComponent(new GuidePanel { guide = guide, text = text });
        // The HUD steps the panel aside at the bay, but at a reverse bay only once the bus covers its corners.
        var rect = canvas.GetComponent<RectTransform>() ?? canvas.AddComponent<RectTransform>();
        var home = rect.anchoredPosition;
        run.Scene.CreateObject("ParkingAids").AddComponent(new ParkingHud { shifts = [new HudShift { target = rect, offset = new Vector2(0f, 140f), untilInReverseBay = true }] });
        var bay = run.Scene.Find("Levels/Level1/Bay")!.Transform;
        var said = new List<(string Text, float Along)>();
        bool inSightWhileTold = true;
        var outcome = run.Drive(300f, () =>
        {
            var bus = run.Scene.FindWithTag("Player");
            if (bus == null || !canvas.ActiveSelf) return;
            var m = run.Scene.FindWithTag("Manager")!.GetComponent<ParkingManager>()!;
            bool within = m.t0 && m.t1 && m.t2 && m.t3;
            if (text.Chars.SequenceEqual("Stop and reverse into the bay") && !within && rect.anchoredPosition != home) inSightWhileTold = false;
            if (said.Count > 0 && said[^1].Text == text.Chars.ToString()) return;
            said.Add((text.Chars.ToString(), bay.InverseTransformPoint(bus.Transform.Position).Z));
        });
        Assert.True(outcome.Won, outcome.Log);
        Assert.True(inSightWhileTold, "the panel stayed in place while it told the driver to reverse in");
        // Parked in the bay it had stepped aside.
        Assert.True(rect.anchoredPosition.Y > home.Y + 120f, $"the panel at {rect.anchoredPosition}");

        output.WriteLine(string.Join(" | ", said.Select(s => $"{s.Text} at {s.Along:0.0}")));
        // The route ends at the reverse bay: no turn is read where the line doubles back.
        Assert.True(guide.ReversesIntoBay);
        Assert.Equal(GuideCue.BayReverse, guide.Instruction(guide.InstructionCount - 1).Cue);
        Assert.DoesNotContain(Enumerable.Range(0, guide.InstructionCount), i => guide.Instruction(i).IsTurn);
        var texts = said.Select(s => s.Text).ToList();
        int ahead = texts.IndexOf("Bay ahead: reverse in"), now = texts.IndexOf("Stop and reverse into the bay");
        Assert.True(ahead >= 0 && now > ahead, string.Join(" | ", said));
        // Said as the bus's centre draws level with the mouth (7 m ahead of the bay's centre), not before.
        Assert.InRange(said[now].Along, 5f, 19f);
        Assert.Equal(now, texts.Count - 1);
    }
}
