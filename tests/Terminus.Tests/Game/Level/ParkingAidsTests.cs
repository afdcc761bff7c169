/*
 * Checks the parking aids from the plain geometry up to the shipped level screen. BayFit is called
 * directly with numbers; the bay marks and the sensors each get a small scene built in code, by
 * Bay and SensorYard, in which the bus is placed by hand and the game stepped; the parking view
 * and the HUD are checked in the preview scene, where the bus already stands in the bay. After
 * every move of the bus a step or a run has to follow before the results are read, since the aids
 * work out their state frame by frame.
 */
using System.Numerics;
using Terminus.Game.Content.Level;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>What helps the player park: the bay's side and corner marks, the parking sensors, the HUD keeping the bay clear, and the views at the bay.</summary>
public class ParkingAidsTests
{
    // The tight bay (3.1 by 13.4 m) and the 12-metre bus (2.55 m wide).
    private const float BayWidth = 3.1f, BayLength = 13.4f, BusWidth = 2.55f, BusLength = 12f;
    private const BayCorners FL = BayCorners.FrontLeft, FR = BayCorners.FrontRight, RR = BayCorners.RearRight, RL = BayCorners.RearLeft;

    /// <summary>
    /// Centred, the bus has (3.1 - 2.55) / 2 = 0.275 m to spare on each side and (13.4 - 12) / 2 =
    /// 0.7 m at each end, so a shift of 0.4 m sideways or 1 m lengthways puts two corners out. A
    /// turn moves the corners sideways by 6 m times its sine: at 2 degrees about 0.21 m, which with
    /// the 0.2 m shift brings the front right corner to 1.68 m, past the line at 1.55, while the
    /// rear right stays at 1.27.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, FL | FR | RR | RL)]          // centred and straight
    [InlineData(0f, 0f, 180f, FL | FR | RR | RL)]        // parked the other way round
    [InlineData(0.4f, 0f, 0f, FL | RL)]                  // too far right: its right side is over the line
    [InlineData(-0.4f, 0f, 0f, FR | RR)]                 // too far left
    [InlineData(0f, 1f, 0f, RL | RR)]                    // nose over the front line
    [InlineData(0f, -1f, 0f, FL | FR)]                   // rear out
    [InlineData(0.2f, 0f, 2f, FL | RR | RL)]             // a little right and turned right: one corner out
    [InlineData(0f, 0f, 4f, FL | RR)]                    // turned: the front right and rear left corners out
    [InlineData(0f, -20f, 0f, BayCorners.None)]          // still behind the bay
    public void A_corner_is_in_while_it_is_within_the_lines(float x, float z, float yaw, BayCorners expected)
    {
        // Footprint writes the bus's four corners into the caller's buffer, in the bay's own frame
        // with the bay's centre at zero, and Inside then tests them against the lines.
        Span<Vector2> footprint = stackalloc Vector2[4];
        BayFit.Footprint(new Vector2(x, z), yaw, BusWidth, BusLength, footprint);
        Assert.Equal(expected, BayFit.Inside(footprint, BayWidth, BayLength));
    }

    /// <summary>
    /// Builds a bay at (10, 20) turned to face +X, with the bus 70 m away so that the marks start
    /// hidden.
    /// </summary>
    private static (MeshRenderer[] pieces, BayMarks marks, SceneObject bus) Bay(TestGame game)
    {
        BayMarks marks = null!;
        SceneObject bus = null!;
        game.Start("city", scene =>
        {
            var marking = scene.CreateObject("Marking");
            marking.Transform.Position = new Vector3(10f, 0f, 20f);
            marking.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
            marking.AddComponent(new BayMarking { width = BayWidth, length = BayLength });
            marks = marking.AddComponent(new BayMarks());
            bus = scene.CreateObject("Bus");
            bus.Tag = "Player";
            // The trigger and the solid box have the same width and length, so the footprint is
            // the same whichever of them is measured.
            bus.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(BusWidth, 2.8f, BusLength) });
            bus.AddComponent(new BoxCollider { center = new Vector3(0f, 1f, 0f), size = new Vector3(BusWidth, 2.8f, BusLength) });
            bus.Transform.Position = new Vector3(-60f, 0.75f, 20f);
        });
        game.Step();
        // The pieces are children of the marking that exist only once the marks have started, so
        // they are gathered after the step; children without a renderer are left out.
        var pieces = marks.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<MeshRenderer>()!).Where(r => r != null).ToArray();
        return (pieces, marks, bus);
    }

    [Fact]
    public void The_marks_show_near_the_bay_and_turn_red_where_the_bus_is_out()
    {
        using var game = new TestGame();
        var (pieces, marks, bus) = Bay(game);
        Assert.Equal(8, pieces.Length);
        Assert.False(marks.Shown);
        Assert.All(pieces, p => Assert.False(p.Enabled));

        // The bay faces +X: its left is +Z. The bus stands in it 0.4 m to the bay's right (world -Z), facing the same way.
        bus.Transform.SetPositionAndRotation(new Vector3(10f, 0.75f, 19.6f), Mathx.Euler(0f, 90f, 0f));
        game.Step();
        Assert.True(marks.Shown);
        Assert.All(pieces, p => Assert.True(p.Enabled));
        Assert.Equal(FL | RL, marks.Corners);
        // Indexes 0 to 3 are the corners and 4 to 7 the sides. With only the left corners in, the
        // left side alone is green; front and rear each have one corner out and stay red.
        bool[] green = Enumerable.Range(0, 8).Select(marks.IsGreen).ToArray();
        // Corners front-left, front-right, rear-right, rear-left; sides front, right, rear, left.
        Assert.Equal(new[] { true, false, false, true, false, false, false, true }, green);

        // Only the position changes; the bus keeps the heading it was given above, so it is now
        // centred and straight.
        bus.Transform.Position = new Vector3(10f, 0.75f, 20f);
        game.Step();
        Assert.All(Enumerable.Range(0, 8), i => Assert.True(marks.IsGreen(i)));

        bus.Transform.Position = new Vector3(60f, 0.75f, 20f);
        game.Step();
        Assert.False(marks.Shown);
        Assert.All(pieces, p => Assert.False(p.Enabled));
    }

    /// <summary>
    /// Sets a 12-metre bus at the origin facing +Z, with a wall at the given distance from its
    /// nose, its tail, both or neither; null leaves that wall out. The sensors have taken their
    /// first readings by the time it returns.
    /// </summary>
    private static (ParkingSensors sensors, SceneObject bus) SensorYard(TestGame game, float? wallAhead, float? wallBehind)
    {
        ParkingSensors sensors = null!;
        SceneObject bus = null!;
        game.Start("city", scene =>
        {
            bus = scene.CreateObject("Bus");
            bus.Tag = "Player";
            bus.Transform.Position = new Vector3(0f, 0.75f, 0f);
            // There is no ground in this scene, so gravity is off to keep the bus at its height in
            // front of the walls.
            bus.AddComponent(new Rigidbody { useGravity = false, mass = 11000f });
            bus.AddComponent(new BoxCollider { center = new Vector3(0f, 0.985f, 0f), size = new Vector3(BusWidth, 2.83f, BusLength) });
            var nose = bus.CreateChild("Front");
            nose.Transform.LocalPosition = new Vector3(0f, 0.2f, 5.9f);
            // This trigger ends at z = 6.05, just beyond the solid body's 6; the sensors must look
            // past the bus's own colliders and report the wall.
            nose.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(2.3f, 1.2f, 0.3f) });
            void Wall(string name, float z)
            {
                var wall = scene.CreateObject(name);
                wall.IsStatic = true;
                wall.Transform.Position = new Vector3(0f, 1.5f, z);
                wall.AddComponent(new BoxCollider { size = new Vector3(8f, 3f, 0.4f) });
            }
            // The body ends 6 m from the centre and the wall is 0.4 m thick, so a gap of 2 puts
            // the wall's centre at 8.2 and its near face at 8, exactly 2 m from the nose.
            if (wallAhead is { } a) Wall("Ahead", 6f + a + 0.2f);
            if (wallBehind is { } b) Wall("Behind", -6f - b - 0.2f);
            var hud = scene.CreateObject("Hud");
            hud.AddComponent(new Terminus.Platform.Audio.AudioSource { playOnAwake = false });
            sensors = hud.AddComponent(new ParkingSensors { beep = Terminus.Game.Content.ParkingSounds.Beep() });
            sensors.beeper = hud.GetComponent<Terminus.Platform.Audio.AudioSource>();
        });
        game.Step(3);
        return (sensors, bus);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(null)]
    public void The_sensors_measure_the_gap_to_a_wall_ahead_and_behind(float? gap)
    {
        using var game = new TestGame();
        // The wall behind stands 0.3 m further off, so readings taken from the wrong end would
        // fall outside the ranges. With no gap given the sum is null too, and neither wall is
        // built.
        var (sensors, _) = SensorYard(game, gap, gap + 0.3f);
        if (gap is { } g)
        {
            Assert.InRange(sensors.Front, g - 0.05f, g + 0.05f);
            Assert.InRange(sensors.Rear, g + 0.25f, g + 0.35f);
        }
        else
        {
            // Nothing in reach reads as infinity and not as zero, which would mean touching.
            Assert.Equal(float.PositiveInfinity, sensors.Front);
            Assert.Equal(float.PositiveInfinity, sensors.Rear);
        }
    }

    [Fact]
    public void The_beep_quickens_as_the_gap_closes_and_is_silent_with_nothing_near()
    {
        // Each gap gets a game of its own, and beeps from the start-up steps are subtracted, so
        // the counts all cover the same 1.5 seconds.
        int BeepsIn(float? gap)
        {
            using var game = new TestGame();
            var (sensors, _) = SensorYard(game, gap, null);
            int before = sensors.Beeps;
            game.Run(1.5f);
            return sensors.Beeps - before;
        }
        int none = BeepsIn(null), far = BeepsIn(2.5f), mid = BeepsIn(1.2f), close = BeepsIn(0.5f);
        Assert.Equal(0, none);
        Assert.True(far >= 1, $"far {far}");
        Assert.True(mid > far, $"mid {mid}, far {far}");
        Assert.True(close > mid, $"close {close}, mid {mid}");
    }

    [Fact]
    public void The_sensors_are_off_at_speed()
    {
        using var game = new TestGame();
        var (sensors, bus) = SensorYard(game, 2f, null);
        // Shows that the wall is in reach while the bus stands still, so the infinity read
        // afterwards comes from the speed and not from an empty yard.
        Assert.True(sensors.Front < 3f);
        bus.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, -8f); // 18 mph, away from the wall
        game.Step(2);
        Assert.Equal(float.PositiveInfinity, sensors.Front);
        // An interval of 0 means no beep at all, not beeps without a pause.
        Assert.Equal(0f, sensors.BeepInterval(float.PositiveInfinity));
    }

    [Fact]
    public void The_parking_view_lines_up_with_the_bay_and_stays_put_as_the_bus_turns()
    {
        using var game = Preview();
        game.Run(1f);
        var view = game.Scene.FindObjectOfType<ParkingViewCamera>()!;
        var bay = game.Scene.FindObjectOfType<ParkingTrigger>()!.Transform.Parent!;
        Assert.True(view.AlongBay);
        Assert.True(view.GetComponent<Camera>()!.Enabled, "the bay's zone opens the parking view");
        // Heading in degrees from +Z towards +X; the vector's height is ignored, so the view's
        // downward tilt does not matter.
        float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;
        // The smaller angle between two headings, from 0 to 180, across the wrap as well: 350 and
        // 10 give 340, then 880 % 360 = 160, and 160 - 180 = -20, so 20.
        float Off(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);
        float bayYaw = Yaw(bay.Forward);
        // The view may look along the bay from either end, so both directions count as lined up.
        Assert.True(Off(Yaw(view.Transform.Forward), bayYaw) < 2f || Off(Yaw(view.Transform.Forward), bayYaw + 180f) < 2f);

        // The bus swings 35 degrees: the bay's lines keep their place on the screen.
        float before = Yaw(view.Transform.Forward);
        var bus = game.Scene.FindWithTag("Player")!;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * MathF.PI / 180f) * bus.Transform.Rotation;
        bus.Transform.Rotation = turned;
        // The body gets the same turn as the transform, so that the two agree on the pose when
        // physics next runs.
        if (bus.GetComponent<Rigidbody>() is { } body) body.rotation = turned;
        game.Run(1f);
        // A view tied to the bus would have swung by about 35 degrees here.
        Assert.True(Off(Yaw(view.Transform.Forward), before) < 1f, $"view yaw {Yaw(view.Transform.Forward)} from {before}");
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    // The shipped level screen in its preview scene: the bus stands in the bay from the start.
    private static TestGame Preview() => HudPreviewSceneTests.Start();

    /// <summary>
    /// Finds hidden objects as well, since some of the HUD parts are switched off when the tests
    /// ask for them, and fails with the path in the message if there is none.
    /// </summary>
    private static SceneObject Find(TestGame game, string path) =>
        game.Scene.Find(path, includeInactive: true) ?? throw new InvalidOperationException($"no '{path}'");

    [Fact]
    public void At_the_bay_the_time_limit_and_hints_step_aside_and_only_the_count_down_shows()
    {
        using var game = Preview();
        // The resting places are read before the first run, while the HUD has not yet moved aside;
        // the shifts below are measured from them.
        var limitHome = Find(game, "Hud/TimeLimit").GetComponent<Terminus.Platform.UI.RectTransform>()!.anchoredPosition;
        float home = limitHome.X;
        float guideHome = Find(game, "Hud/Guidance").GetComponent<Terminus.Platform.UI.RectTransform>()!.anchoredPosition.Y;
        game.Run(2f);
        // The follow camera reloads a freshly entered level once: look the parts up in the scene as it is now.
        var limit = Find(game, "Hud/TimeLimit").GetComponent<Terminus.Platform.UI.RectTransform>()!;
        var hint = Find(game, "Hud/BayHint");
        var park = Find(game, "Hud/Park");
        Assert.True(park.ActiveSelf);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(home - 125f, limit.anchoredPosition.X, 0.5f);
        // The time limit goes up to the top row and the route's panel out of the picture: the bay ahead stays clear.
        Assert.Equal(limitHome.Y + 108f, limit.anchoredPosition.Y, 0.5f);
        var guide = Find(game, "Hud/Guidance");
        Assert.Equal(guideHome + 140f, guide.GetComponent<Terminus.Platform.UI.RectTransform>()!.anchoredPosition.Y, 0.5f);
        Assert.Equal(0f, guide.GetComponent<Terminus.Platform.UI.CanvasGroup>()!.alpha, 3);

        // The bay hint shown again while the count-down runs is put away in the same frame.
        hint.SetActive(true);
        game.Step();
        Assert.False(hint.ActiveSelf);
        Assert.True(park.ActiveSelf);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void In_the_bay_the_parking_view_comes_first_and_C_still_cycles_every_view()
    {
        using var game = Preview();
        var keys = (ScriptedInput)game.Host.InputSource!;
        game.Run(0.5f);
        var manager = Find(game, "Cameras").GetComponent<CameraManager>()!;
        // Index of the first enabled camera in the manager's list, or -1 when none is on; empty
        // slots are skipped.
        int Shown() => Array.FindIndex(manager.Cams, c => c != null && c.Enabled);
        // The parking view is the last of the four, at index 3.
        Assert.Equal(3, Shown());

        var seen = new List<int>();
        // From index 3 the first press wraps round to 0, and the fourth comes back to the parking
        // view, so being in the bay does not hold the player to it.
        for (int i = 0; i < 4; i++)
        {
            keys.Tap(Key.C);
            game.Step(2);
            seen.Add(Shown());
        }
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
        Assert.Equal(0, game.Host.ExceptionCount);
    }
}
