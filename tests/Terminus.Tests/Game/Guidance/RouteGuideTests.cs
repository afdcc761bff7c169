using System.Numerics;
using Terminus.Game.Guidance;
using Terminus.Game.Level;
using Terminus.Game.Presentation;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Game.Autopilot;

namespace Terminus.Tests.Game.Guidance;

/// <summary>
/// The route guidance over the shipped levels, built headless from a fresh profile: the instruction
/// list, the panel's text, the map's markers and the guide line on the road.
/// </summary>
public class RouteGuideTests
{
    /// <summary>Starts level <paramref name="level"/> and plans its route from its first start point.</summary>
    private static (AutopilotRun Run, RouteGuide Guide) FromStartA(int level, Action<AutopilotRun>? before = null)
    {
        var run = new AutopilotRun(autopilot: false);
        before?.Invoke(run);
        run.Start("city", level);
        var guide = run.Scene.FindObjectOfType<RouteGuide>();
        Assert.NotNull(guide);
        Assert.NotNull(guide!.Bus);
        var start = Find(run, $"Levels/Level {level:00}/Starts/Start A")!.Transform;
        var body = guide.Bus!.SceneObject.GetComponent<Terminus.Platform.Physics.Rigidbody>();
        guide.Bus.Position = start.Position;
        guide.Bus.Rotation = start.Rotation;
        if (body != null)
        {
            body.position = start.Position;
            body.rotation = start.Rotation;
            body.velocity = Vector3.Zero;
        }
        guide.Replan();
        return (run, guide);
    }

    public static readonly TheoryData<int, string> Routes = new()
    {
        // Level 1 (index 0): west along the terminal road, the stop 38 m on, then right into the terminal
        // (its bay lies in line with the south entrance, 113 m west of the start).
        { 0, "Stop 38, BayRight 113" },
        // Level 4: west past two stops, right at junction (3,1) (156 m), north past (3,2) (246 m) and right
        // into the car park 45 m further.
        { 3, "Stop 38, Stop 116, TurnRight 156, BayRight 291" },
        // Level 5: south past two stops, left at (1,2) (245 m) to a third stop 50 m on, left at (2,2) (335 m)
        // and north, right into the terminal's west entrance level with its bay.
        { 4, "Stop 37, Stop 115, TurnLeft 245, Stop 295, TurnLeft 335, BayRight 470" },
        // Level 7: east along the northern street past three stops to the kerb-side bay beyond (3,4): no turn.
        { 6, "Stop 36, Stop 116, Stop 226, Bay 296" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_route_lists_the_turns_stops_and_bay_at_their_distances(int level, string expected)
    {
        var (run, guide) = FromStartA(level);
        using var _ = run;
        var want = expected.Split(", ").Select(e => e.Split(' ')).Select(p => (Cue: Enum.Parse<GuideCue>(p[0]), At: float.Parse(p[1]))).ToArray();
        var got = Enumerable.Range(0, guide.InstructionCount).Select(guide.Instruction).ToArray();
        string listed = string.Join(", ", got.Select(i => $"{i.Cue} {i.At:0}"));
        Assert.True(want.Length == got.Length, $"level {level}: {listed}");
        for (int k = 0; k < want.Length; k++)
        {
            Assert.True(want[k].Cue == got[k].Cue, $"level {level}, instruction {k}: {listed}");
            Assert.True(MathF.Abs(want[k].At - got[k].At) <= 6f, $"level {level}, instruction {k} at {got[k].At:0.0} m, not {want[k].At} m: {listed}");
        }
        // Stops are numbered in route order.
        var stops = got.Where(i => i.Cue == GuideCue.Stop).Select(i => i.Stop).ToArray();
        Assert.Equal(Enumerable.Range(0, stops.Length), stops);
        Assert.Equal(0, run.Host.ExceptionCount);
    }

    [Theory]
    [InlineData(GuideCue.TurnLeft, 83f, "Turn left in 85 m")]
    [InlineData(GuideCue.TurnRight, 78.4f, "Turn right in 80 m")]
    [InlineData(GuideCue.TurnRight, 146f, "Turn right in 150 m")]
    [InlineData(GuideCue.TurnLeft, 1.5f, "Turn left now")]
    [InlineData(GuideCue.Stop, 41f, "Bus stop in 40 m")]
    [InlineData(GuideCue.BayRight, 60f, "Bay ahead: turn right")]
    [InlineData(GuideCue.BayLeft, 60f, "Bay ahead: turn left")]
    [InlineData(GuideCue.Bay, 60f, "Bay ahead")]
    [InlineData(GuideCue.BayReverse, 60f, "Bay ahead: reverse in")]
    [InlineData(GuideCue.ReverseIn, 0f, "Stop and reverse into the bay")]
    public void The_panel_says_what_to_do_and_how_far_rounded(GuideCue cue, float metres, string text) =>
        Assert.Equal(text, GuidePanel.TextOf(cue, metres));

    [Fact]
    public void The_panel_counts_down_as_the_bus_drives_and_moves_on_at_the_stop()
    {
        var (run, guide) = FromStartA(0);
        using var _ = run;
        run.Host.Step(AutopilotRun.Frame);
        var text = Find(run, "Hud/Guidance/Text")!.GetComponent<Text>()!;
        Assert.True(Find(run, "Hud/Guidance")!.ActiveInHierarchy);
        Assert.Equal("Bus stop in 40 m", text.Value);

        // 20 m on along the lane: the count is 20 m less, and the plan stays (the bus is on its line).
        int version = guide.Version;
        var bus = guide.Bus!;
        Teleport(guide, bus.Position + bus.Forward * 20f, bus.Rotation);
        run.Host.Step(AutopilotRun.Frame);
        Assert.Equal("Bus stop in 20 m", text.Value);
        Assert.Equal(version, guide.Version);

        // In the stop's zone: wait there; once boarded, the bay is next.
        Teleport(guide, bus.Position + bus.Forward * 18f, bus.Rotation);
        run.Host.Step(AutopilotRun.Frame);
        Assert.Equal("Stop here: passengers boarding", text.Value);
        Find(run, "Levels/Level 00/Stops/Stop 1/Passengers")!.SetActive(false);
        run.Host.Step(AutopilotRun.Frame);
        Assert.Equal("Bay ahead: turn right", text.Value);
        Assert.NotEqual(version, guide.Version);

        // Turned in, on the approach 15 m short of the bay's centre: the bay and what is left to it.
        var bay = Find(run, "Levels/Level 00/Bay")!.Transform;
        Teleport(guide, Find(run, "Levels/Level 00/Bay/Approach/A2").Transform.Position + Vector3.UnitY * 0.8f, bay.Rotation);
        run.Host.Step(AutopilotRun.Frame);
        Assert.Equal("Bay ahead", text.Value);
        Assert.Equal("15 m", Find(run, "Hud/Guidance/Distance").GetComponent<Text>()!.Value);
        Assert.Equal(0, run.Host.ExceptionCount);
    }

    [Fact]
    public void Shuffling_beside_the_bay_keeps_the_plan_while_driving_off_far_from_it_does_not()
    {
        var (run, guide) = FromStartA(0);
        using var _ = run;
        run.Host.Step(AutopilotRun.Frame);
        Find(run, "Levels/Level 00/Stops/Stop 1/Passengers")!.SetActive(false);
        var route = run.Scene.FindObjectOfType<CheckpointManager>()!;
        route.currentCheckpoint = route.checkpoints.Length;
        run.Host.Step(AutopilotRun.Frame);
        int version = guide.Version;

        // 12 m to the bay's side, then reversing past it: a player lining up, not a lost one.
        var bay = Find(run, "Levels/Level 00/Bay")!.Transform;
        Teleport(guide, bay.Position + bay.Right * 12f + Vector3.UnitY * 0.8f, bay.Rotation);
        for (int i = 0; i < 90; i++) run.Host.Step(AutopilotRun.Frame);
        Assert.Equal(version, guide.Version);
        Teleport(guide, bay.Position + bay.Right * 4f + Vector3.UnitY * 0.8f, bay.Rotation);
        var body = guide.Bus!.SceneObject.GetComponent<Terminus.Platform.Physics.Rigidbody>()!;
        for (int i = 0; i < 90; i++)
        {
            body.velocity = -bay.Forward * 3f;
            run.Host.Step(AutopilotRun.Frame);
        }
        Assert.Equal(version, guide.Version);

        // Driven away from it, 90 m back down the road: a new plan back to the bay.
        Teleport(guide, bay.Position - bay.Forward * 90f + Vector3.UnitY * 0.8f, bay.Rotation);
        for (int i = 0; i < 120; i++) run.Host.Step(AutopilotRun.Frame);
        Assert.NotEqual(version, guide.Version);
    }

    [Fact]
    public void Leaving_the_route_plans_it_again_from_where_the_bus_is()
    {
        var (run, guide) = FromStartA(0);
        using var _ = run;
        run.Host.Step(AutopilotRun.Frame);
        int version = guide.Version;
        var bus = guide.Bus!;
        // Taken a road too far south (the next one, 90 m away, the same way): a new route from there.
        Teleport(guide, bus.Position - new Vector3(0f, 0f, 90f), bus.Rotation);
        for (int i = 0; i < 90; i++) run.Host.Step(AutopilotRun.Frame);
        Assert.NotEqual(version, guide.Version);
        Assert.True(guide.Progress < 5f, $"progress {guide.Progress}");
        Assert.True(guide.Instruction(0).IsTurn, $"first instruction {guide.Instruction(0)}");
    }

    [Fact]
    public void The_map_shows_the_route_the_numbered_stops_greyed_once_boarded_the_bay_and_the_bus()
    {
        var (run, guide) = FromStartA(3);
        using var _ = run;
        run.Host.Step(AutopilotRun.Frame);
        var map = Find(run, "Hud/MapView")!;
        map.SetActive(true);
        run.Host.Step(AutopilotRun.Frame);
        run.Host.Step(AutopilotRun.Frame);

        var cam = Find(run, "Hud/MapCamera")!.GetComponent<Camera>()!;
        var route = map.GetComponent<MapRoute>()!;
        // Opens centred on the bus, whose marker sits in the middle pointing its way (west: left).
        Assert.Equal(guide.Bus!.Position.X, cam.Transform.Position.X, 0.5f);
        Assert.Equal(guide.Bus.Position.Z, cam.Transform.Position.Z, 0.5f);
        var you = Find(run, "Hud/MapView/Panel/Picture/View/You")!;
        Assert.True(you.ActiveSelf);
        Assert.True(you.GetComponent<RectTransform>()!.anchoredPosition.Length() < 2f);
        Assert.InRange(Mathx.DeltaAngle(90f, you.Transform.LocalEulerAngles.Z), -2f, 2f);

        Assert.Equal(2, route.StopMarkers.Count);
        for (int k = 0; k < 2; k++)
        {
            var marker = route.StopMarkers[k];
            Assert.True(marker.SceneObject.ActiveSelf, $"stop {k + 1} hidden");
            Assert.Equal((k + 1).ToString(), marker.Transform.Find("Number")!.SceneObject.GetComponent<Text>()!.text);
            Assert.Equal(route.stopColor, marker.SceneObject.GetComponent<Image>()!.color);
            AssertAt(cam, marker, guide.Stop(k).Transform.Position);
        }
        var bay = Find(run, "Hud/MapView/Panel/Picture/View/Bay")!.GetComponent<RectTransform>()!;
        Assert.True(bay.SceneObject.ActiveSelf);
        AssertAt(cam, bay, guide.Bay!.Position);
        Assert.True(route.SegmentsShown > 20, $"{route.SegmentsShown} pieces of route line");

        // The first stop boards: its marker greys, the second keeps its colour.
        Find(run, "Levels/Level 03/Stops/Stop 1/Passengers")!.SetActive(false);
        run.Host.Step(AutopilotRun.Frame);
        Assert.Equal(route.boardedColor, route.StopMarkers[0].SceneObject.GetComponent<Image>()!.color);
        Assert.Equal(route.stopColor, route.StopMarkers[1].SceneObject.GetComponent<Image>()!.color);
        Assert.Equal(0, run.Host.ExceptionCount);
    }

    [Fact]
    public void The_map_pans_from_where_it_is_by_a_step_that_follows_the_zoom()
    {
        var (run, guide) = FromStartA(0);
        using var _ = run;
        var map = Find(run, "Hud/MapView")!;
        map.SetActive(true);
        run.Host.Step(AutopilotRun.Frame);
        var cam = Find(run, "Hud/MapCamera")!.GetComponent<Camera>()!;
        var pan = map.GetComponent<mapsistem>()!;
        var at = cam.Transform.Position;
        float step = cam.orthographicSize * pan.panShare;

        pan.yukari();
        pan.yukari();
        pan.asagi();
        pan.PanNorth();
        Assert.Equal(at + new Vector3(step, 0f, step), cam.Transform.Position);
        // Zoomed in, a step is smaller.
        Find(run, "Hud/MapView/Panel/ZoomIn")!.GetComponent<Button>()!.onClick.Invoke(run.Host.Log);
        Assert.True(pan.PanStepOf() < step);
        var before = cam.Transform.Position;
        pan.PanSouth();
        Assert.Equal(before.Z - pan.PanStepOf(), cam.Transform.Position.Z, 1e-3f);
    }

    [Theory]
    [InlineData(null, true)] // never chosen: on
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void The_guide_line_shows_chevrons_on_the_road_ahead_unless_the_setting_hides_it(int? stored, bool shown)
    {
        var (run, guide) = FromStartA(0, r => { if (stored is int s) r.Profile.SetInt(RouteGuideSetting.Key, s); });
        using var _ = run;
        run.Host.Step(AutopilotRun.Frame);
        var line = run.Scene.FindObjectOfType<RouteGuideLine>()!;
        var renderer = line.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(shown, line.Shown);
        Assert.Equal(shown, renderer.Enabled);
        if (!shown) return;
        // Every 6 m along the next 150 m (the level's route is about that long), just above the road, ahead.
        Assert.InRange(line.ChevronCount, 18, 26);
        var bus = guide.Bus!;
        var first = line.Mesh!.Vertices[0];
        Assert.InRange(first.Y, 0.03f, 0.1f);
        Assert.InRange(Vector3.Dot(first - bus.Position, bus.Forward), 6f, 15f);

        // It is rebuilt when the bus has come a chevron further, not every frame.
        int version = line.Mesh.Version;
        run.Host.Step(AutopilotRun.Frame);
        Assert.Equal(version, line.Mesh.Version);
        Teleport(guide, bus.Position + bus.Forward * 6f, bus.Rotation);
        run.Host.Step(AutopilotRun.Frame);
        Assert.NotEqual(version, line.Mesh.Version);
    }

    [Fact]
    public void The_settings_switch_stores_the_guide_line_choice()
    {
        using var run = new AutopilotRun(autopilot: false);
        Assert.True(run.Host.Start("Menu"));
        run.Host.Step(AutopilotRun.Frame);
        Find(run, "Canvas/Settings/Screen")!.SetActive(true);
        run.Host.Step(AutopilotRun.Frame);
        run.Host.Step(AutopilotRun.Frame);
        var toggle = Find(run, "Canvas/Settings/Screen/Panel/General/GuideLine/Control")!.GetComponent<Toggle>()!;
        Assert.True(toggle.isOn);
        toggle.isOn = false;
        run.Host.Step(AutopilotRun.Frame);
        Assert.Equal(0, run.Profile.GetInt(RouteGuideSetting.Key));
        Assert.False(RouteGuideSetting.IsOn(run.Profile));
        toggle.isOn = true;
        Assert.Equal(3, run.Profile.GetInt(RouteGuideSetting.Key));
    }

    private static SceneObject Find(AutopilotRun run, string path) =>
        run.Scene.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no '{path}'");

    private static void AssertAt(Camera cam, RectTransform marker, Vector3 world)
    {
        var at = cam.WorldToViewportPoint(world);
        var area = cam.SceneObject.Scene!.Find("Hud/MapView/Panel/Picture/View", includeInactive: true)!.GetComponent<RectTransform>()!.rect;
        var want = new Vector2((at.X - 0.5f) * area.width, (at.Y - 0.5f) * area.height);
        Assert.True(Vector2.Distance(want, marker.anchoredPosition) < 1f, $"{marker.SceneObject.Name} at {marker.anchoredPosition}, not {want}");
    }

    private static void Teleport(RouteGuide guide, Vector3 position, Quaternion rotation)
    {
        var bus = guide.Bus!;
        bus.Position = position;
        bus.Rotation = rotation;
        var body = bus.SceneObject.GetComponent<Terminus.Platform.Physics.Rigidbody>();
        if (body != null)
        {
            body.position = position;
            body.rotation = rotation;
            body.velocity = Vector3.Zero;
        }
    }

}
