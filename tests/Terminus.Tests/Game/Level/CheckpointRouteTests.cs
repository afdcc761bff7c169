/*
 * Builds a route of checkpoints and a bus in a small test scene, then checks which checkpoint is
 * shown and where the bus's turn indicator points and blinks. Start makes the scene and runs it
 * for two frames; the tests then set positions, step the game and read the state. The route test
 * passes checkpoints with DriveThrough, while the lamp tests put their own target into tTarget
 * once Start has returned. Durations are simulated at 60 frames a second.
 */
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The checkpoint route with real trigger volumes, and the vehicle's turn indicator pointing along it.</summary>
public class CheckpointRouteTests
{
    /// <summary>
    /// Lies 70 m in z behind the first checkpoint, so a bus waiting here touches no trigger.
    /// </summary>
    private static readonly Vector3 Parked = new(0f, 1f, -40f);

    private sealed class Rig
    {
        public CheckpointManager Route = null!;
        public SceneObject[] Points = null!;
        public SceneObject Bus = null!;
        public FlashLight Indicator = null!;
    }

    private static Rig Start(TestGame game, int count = 3)
    {
        var rig = new Rig();
        game.Start("city", scene =>
        {
            var route = scene.CreateObject("Route");
            rig.Points = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                // Alternates sides: three points stand at (20, 1, 30), (-20, 1, 60) and (20, 1,
                // 90), too far apart for the bus to touch two at once.
                var p = route.CreateChild($"Checkpoint{i}", new Vector3(20f * (i % 2 == 0 ? 1 : -1), 1f, 30f * (i + 1)));
                p.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(8f, 4f, 1f) });
                p.AddComponent<Checkpoint>();
                rig.Points[i] = p;
            }
            rig.Route = route.AddComponent(new CheckpointManager { checkpoints = rig.Points });

            rig.Bus = scene.CreateObject("Bus");
            rig.Bus.Tag = "Player";
            rig.Bus.Transform.Position = Parked;
            // Without gravity the bus stays at the height it is put, as the scene has no ground.
            rig.Bus.AddComponent(new Rigidbody { useGravity = false });
            rig.Bus.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 6f) });
            var left = rig.Bus.CreateChild("IndicatorLeft", new Vector3(-1f, 0f, 3f)).AddComponent<Light>();
            var right = rig.Bus.CreateChild("IndicatorRight", new Vector3(1f, 0f, 3f)).AddComponent<Light>();
            rig.Indicator = rig.Bus.AddComponent(new FlashLight { flashLights = [left, right] });
        });
        // The components link up only as the scene runs: nothing above sets the indicator's
        // tTarget or the route's fLight, yet the first test expects both.
        game.Step(2);
        return rig;
    }

    /// <summary>
    /// Holds the bus inside the trigger for about six frames, then at Parked for six, so that it
    /// leaves the volume and a later visit is a new entry.
    /// </summary>
    private static void DriveThrough(TestGame game, Rig rig, int index)
    {
        rig.Bus.Transform.Position = rig.Points[index].Transform.Position;
        game.Run(0.1f);
        rig.Bus.Transform.Position = Parked;
        game.Run(0.1f);
    }

    private static bool[] Visible(Rig rig) => rig.Points.Select(p => p.ActiveSelf).ToArray();

    [Fact]
    public void At_level_start_only_the_first_checkpoint_shows_and_the_indicator_points_at_it()
    {
        using var game = new TestGame();
        var rig = Start(game);
        Assert.Equal(new[] { true, false, false }, Visible(rig));
        Assert.Same(rig.Points[0].Transform, rig.Indicator.tTarget);
        Assert.True(rig.Indicator.isActive);
        Assert.Same(rig.Indicator, rig.Route.fLight);
    }

    /// <summary>
    /// Point 2 is visited twice: while point 1 is due it is inactive and the count stays at 1, but
    /// after point 1 the same visit ends the route. The count then equals the number of points, and
    /// the indicator keeps the last one as its target.
    /// </summary>
    [Fact]
    public void Passing_each_checkpoint_in_turn_reveals_the_next_and_the_last_leaves_none()
    {
        using var game = new TestGame();
        var rig = Start(game);
        DriveThrough(game, rig, 0);
        Assert.Equal(new[] { false, true, false }, Visible(rig));
        Assert.Same(rig.Points[1].Transform, rig.Indicator.tTarget);

        // A hidden checkpoint further along does not count.
        DriveThrough(game, rig, 2);
        Assert.Equal(1, rig.Route.currentCheckpoint);

        DriveThrough(game, rig, 1);
        DriveThrough(game, rig, 2);
        Assert.Equal(new[] { false, false, false }, Visible(rig));
        Assert.Equal(3, rig.Route.currentCheckpoint);
        Assert.Same(rig.Points[2].Transform, rig.Indicator.tTarget);
    }

    [Fact]
    public void A_checkpoint_pulses_its_height_towards_4_and_1_4_every_0_3_seconds()
    {
        using var game = new TestGame();
        var rig = Start(game);
        var t = rig.Points[0].Transform;
        var heights = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            heights.Add(t.LocalScale.Y);
        }
        // The first change comes after one wait; then the target swaps every 0.3 s (18 frames).
        int rise = heights.FindIndex(h => h > 1.01f);
        // The samples at rise + 17, + 35 and + 53 are the last frames of three successive 18-frame
        // halves, when the height has come closest to 4, 1.4 and 4 again.
        Assert.InRange(rise, 10, 20);
        Assert.InRange(heights[rise + 17], 3.4f, 4f);
        Assert.InRange(heights[rise + 35], 1.4f, 1.8f);
        Assert.InRange(heights[rise + 53], 3.4f, 4f);
        Assert.Equal(1f, t.LocalScale.X);
        Assert.Equal(1f, t.LocalScale.Z);
    }

    [Fact]
    public void The_lamp_nearer_the_target_blinks_047_off_047_on_and_the_other_stays_dark()
    {
        using var game = new TestGame();
        var rig = Start(game);
        var target = game.Scene.CreateObject("Target").Transform;
        target.Position = rig.Bus.Transform.Position + new Vector3(15f, 0f, 10f);
        rig.Indicator.tTarget = target;

        var left = rig.Indicator.flashLights[0];
        var right = rig.Indicator.flashLights[1];
        var changes = new List<float>();
        float last = -1f;
        for (int i = 0; i < 180; i++)
        {
            game.Step();
            Assert.Equal(0f, left.intensity);
            if (right.intensity != last)
            {
                changes.Add(game.Host.Time.Time);
                last = right.intensity;
            }
        }
        Assert.True(rig.Indicator.fRight);
        Assert.False(rig.Indicator.fLeft);
        // changes[0] is only where the watch began.
        Assert.True(changes.Count >= 6);
        // Starts at 2 because the gap before changes[1] is cut short by the start of the watch.
        // The tolerance of 0.02 s covers one frame, about 0.017 s.
        for (int i = 2; i < changes.Count; i++) Assert.InRange(changes[i] - changes[i - 1], 0.47f - 0.02f, 0.47f + 0.02f);

        target.Position = rig.Bus.Transform.Position + new Vector3(-15f, 0f, 10f);
        game.Run(0.1f);
        Assert.True(rig.Indicator.fLeft);
        Assert.False(rig.Indicator.fRight);
        Assert.Equal(0f, right.intensity);
        // About 0.6 s after the target changed sides, the left lamp is past its first 0.47 s dark
        // and still within the lit 0.47 s that ends at 0.94 s.
        game.Run(0.5f);
        Assert.Equal(1f, left.intensity);
    }

    [Fact]
    public void A_target_dead_ahead_cancels_the_blinking_once_and_a_turn_starts_it_again()
    {
        using var game = new TestGame();
        var rig = Start(game);
        var target = game.Scene.CreateObject("Target").Transform;
        target.Position = rig.Bus.Transform.Position + new Vector3(5f, 0f, 10f);
        rig.Indicator.tTarget = target;
        game.Run(0.2f);
        Assert.True(rig.Indicator.fRight);

        target.Position = rig.Bus.Transform.Position + new Vector3(0f, 0f, 10f);
        game.Run(2f);
        Assert.Single(game.Log.Lines, l => l.Message == "Cancel");
        Assert.True(rig.Indicator.fRight);
        var right = rig.Indicator.flashLights[1];
        // The lamp may stop lit or dark, so the test checks only that it no longer changes.
        float held = right.intensity;
        game.Run(1f);
        Assert.Equal(held, right.intensity);

        target.Position = rig.Bus.Transform.Position + new Vector3(5f, 0f, 10f);
        var seen = new HashSet<float>();
        // 70 frames are about 1.17 s, longer than one full off and on of 0.94 s, so both
        // intensities must turn up.
        for (int i = 0; i < 70; i++)
        {
            game.Step();
            seen.Add(right.intensity);
        }
        Assert.Equal(new HashSet<float> { 0f, 1f }, seen);
    }
}
