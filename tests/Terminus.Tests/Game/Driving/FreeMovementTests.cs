/*
 * Drives the fly camera, the walking character and the two on-screen sticks with scripted input,
 * and checks where they end up and which way they face. The camera and walker tests hand a
 * ScriptedInput to the game's host before the scene starts, while Sticks builds a UI scene that is
 * driven by presses and drags. The order is the same throughout: give the input, step or run the
 * game, then read the transform or the control's state. The tests share no game, and whatever one
 * builds it also disposes.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Physics;
using Terminus.Platform.UI;
using Terminus.Tests.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The free camera, the walking character and its on-screen twin sticks.</summary>
public class FreeMovementTests
{
    [Fact]
    public void The_fly_camera_stops_its_pitch_at_90_lets_its_yaw_run_and_flies_where_it_looks()
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.InputSource = input;
        FlyCamera fly = null!;
        game.Start("test", scene => fly = scene.CreateObject("Free camera").AddComponent(new FlyCamera()));
        game.Step();

        // "Mouse Y" is a tenth of the pixels moved: 100 pixels are 10 units, 150 degrees at the default gain.
        input.NudgeMouse(new Vector2(0f, 100f));
        game.Step();
        Assert.Equal(90f, fly.rotationY);
        // Three turns of 150 degrees add up to 450, past a full circle. A yaw wrapped into 0 to
        // 360 would read 90 here and fail.
        for (int i = 0; i < 3; i++)
        {
            input.NudgeMouse(new Vector2(100f, 0f));
            game.Step();
        }
        Assert.Equal(450f, fly.rotationX, 3);
        Assert.Equal(90f, fly.rotationY);

        // Six units at 15 degrees a unit take 90 off the pitch. It lands on 0 only if the 60
        // degrees beyond the limit were dropped earlier; had they been kept, it would still read
        // 60.
        input.NudgeMouse(new Vector2(0f, -60f));
        game.Step();
        Assert.Equal(0f, fly.rotationY, 3);
        // Yaw 450 looks along +X; full stick forward flies moveSpeed metres a second.
        var before = fly.Transform.Position;
        input.Stick(GamepadAxis.LeftY, 1f);
        game.Run(2f);
        var moved = fly.Transform.Position - before;
        // Two seconds at 15 m/s make 30 m, and a Z that stays at 0 shows that a yaw of 450 steers
        // exactly like one of 90.
        Assert.Equal(30f, moved.X, 1);
        Assert.Equal(0f, moved.Z, 2);

        // Straight down and on: it stops at its lowest height and slides no further.
        input.Stick(GamepadAxis.LeftY, 0f);
        input.NudgeMouse(new Vector2(0f, -60f));
        game.Step();
        input.Stick(GamepadAxis.LeftY, 1f);
        game.Run(1f);
        Assert.Equal(fly.minHeight, fly.Transform.Position.Y, 3);
    }

    /// <summary>Metres flown in two seconds of real time with W held, stepped at <paramref name="dt"/>.</summary>
    private static float Flown(float dt, bool shift, float timeScale)
    {
        using var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.InputSource = input;
        FlyCamera fly = null!;
        game.Start("test", scene => fly = scene.CreateObject("Free camera").AddComponent(new FlyCamera()));
        game.Step();
        // Set after the first step, so the camera is already running when time changes. With a
        // scale of 0 the distance can only come from unscaled frame time.
        game.Host.Time.TimeScale = timeScale;
        input.Hold(Key.W);
        if (shift) input.Hold(Key.LeftShift);
        var start = fly.Transform.Position;
        game.Run(2f, dt);
        return Vector3.Distance(start, fly.Transform.Position);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)] // photo mode: the level's time stands still, the camera flies on
    public void The_fly_camera_flies_as_far_at_30_as_at_120_frames_a_second(bool shift, float timeScale)
    {
        float at30 = Flown(1f / 30f, shift, timeScale), at120 = Flown(1f / 120f, shift, timeScale);
        // 15 m/s (60 with Shift) once the key's ease-in (a third of a second) is over.
        float expected = (shift ? 60f : 15f) * (2f - 1f / 6f);
        // An even ramp over a third of a second costs half of it, 1/6 s, so 1.833 s remain at full
        // speed: 27.5 m, or 110 m with Shift. The 3 percent leaves room for the ramp being cut
        // into frames.
        Assert.Equal(expected, at120, expected * 0.03f);
        Assert.Equal(at120, at30, expected * 0.02f);
    }

    /// <summary>
    /// Builds a walker on a floor and lets it settle. The game is returned running, so the caller
    /// has to dispose of it.
    /// </summary>
    private static (TestGame game, ScriptedInput input, CharacterControl walker) Walker()
    {
        var game = new TestGame();
        var input = new ScriptedInput();
        game.Host.InputSource = input;
        CharacterControl walker = null!;
        game.Start("test", scene =>
        {
            // The box is 1 m thick and centred at -0.5, which puts its top at height 0. The
            // walker, 2 m tall and placed at 1.05, starts just above it and drops the rest during
            // the half second below.
            scene.CreateObject("Floor").AddComponent(new BoxCollider { size = new Vector3(400f, 1f, 400f), center = new Vector3(0f, -0.5f, 0f) });
            var body = scene.CreateObject("Walker");
            body.Transform.Position = new Vector3(0f, 1.05f, 0f);
            body.AddComponent(new CharacterController { radius = 0.4f, height = 2f });
            body.CreateChild("Camera", new Vector3(0f, 0.7f, 0f));
            walker = body.AddComponent(new CharacterControl());
        });
        game.Run(0.5f);
        return (game, input, walker);
    }

    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 8.4f)]
    public void Forward_and_right_together_walk_at_speed_and_shift_runs(bool shift, float expected)
    {
        var (game, input, walker) = Walker();
        using var _ = game;
        Assert.True(game.Host.Input.CursorLocked);
        input.Hold(Key.W).Hold(Key.D);
        if (shift) input.Hold(Key.LeftShift);
        game.Run(1f);
        // Measured after a second of walking, so that getting up to speed does not lower the
        // average.
        var start = walker.Transform.Position;
        game.Run(2f);
        var d = walker.Transform.Position - start;
        // The length of the diagonal is compared, not one axis: two keys that simply added up
        // would give about 8.5 m/s instead of 6. Shift multiplies the speed by 1.4.
        Assert.Equal(expected, new Vector2(d.X, d.Z).Length() / 2f, 1);
        Assert.True(d.X > 0f && d.Z > 0f);
        Assert.InRange(walker.Transform.Position.Y, 0.9f, 1.2f);

        input.ReleaseAll();
        game.Run(1f);
        start = walker.Transform.Position;
        game.Run(0.5f);
        Assert.True(Vector3.Distance(start, walker.Transform.Position) < 0.01f);
    }

    [Fact]
    public void The_walker_looks_at_most_70_degrees_up_and_has_to_come_back_by_the_excess()
    {
        var (game, input, walker) = Walker();
        using var _ = game;
        // A tenth of a unit per pixel: 1000 pixels up are 100 degrees of look.
        input.NudgeMouse(new Vector2(0f, 1000f));
        game.Step();
        // Euler angles may come back as 290 rather than -70; DeltaAngle turns either into the
        // signed angle from 0.
        Assert.Equal(-70f, Mathx.DeltaAngle(0f, walker.cam!.LocalEulerAngles.X), 2);
        // The look is summed up unclamped, and only the view is limited: 100 less 30 is 70, still
        // at the limit, and the next 20 bring it to 50.
        input.NudgeMouse(new Vector2(0f, -300f));
        game.Step();
        Assert.Equal(-70f, Mathx.DeltaAngle(0f, walker.cam.LocalEulerAngles.X), 2);
        input.NudgeMouse(new Vector2(0f, -200f));
        game.Step();
        Assert.Equal(-50f, Mathx.DeltaAngle(0f, walker.cam.LocalEulerAngles.X), 2);

        // Sideways look turns the body, not the camera child: 450 pixels are 45 units and 45
        // degrees.
        input.NudgeMouse(new Vector2(450f, 0f));
        game.Step();
        Assert.Equal(45f, walker.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// A player on a floor with a MobileControl over it, on a UI scene that this class owns and
    /// disposes of.
    /// </summary>
    private sealed class Sticks : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly MobileControl Control;
        public readonly SceneObject Player;

        public Sticks()
        {
            var scene = Ui.Scene;
            scene.CreateObject("Floor").AddComponent(new BoxCollider { size = new Vector3(400f, 1f, 400f), center = new Vector3(0f, -0.5f, 0f) });
            Player = scene.CreateObject("Player");
            Player.Transform.Position = new Vector3(0f, 1.05f, 0f);
            Player.AddComponent(new CharacterController { radius = 0.4f, height = 2f });
            Player.CreateChild("Camera", new Vector3(0f, 0.7f, 0f));

            var area = Ui.Canvas.SceneObject.CreateChild("Sticks");
            area.AddComponent<RectTransform>().Stretch();
            // Fully transparent, yet it is what receives the presses, because the stick and knob
            // pictures are taken out of raycasting below.
            area.AddComponent(new Image { color = new Terminus.Platform.Rendering.Color(0f, 0f, 0f, 0f) });
            foreach (var name in new[] { "AnalogLeft", "LookDirection" })
            {
                var stick = Ui.Picture(name, Vector2.Zero, new Vector2(200f, 200f), area);
                stick.raycastTarget = false;
                Ui.Picture("Knob", Vector2.Zero, new Vector2(60f, 60f), stick.SceneObject).raycastTarget = false;
            }
            // Added last, when the player, its camera and both named pictures exist. Only the
            // player is handed over; imgAnalog, which a test reads, is filled in by the control
            // itself.
            Control = area.AddComponent(new MobileControl { player = Player });
            Ui.Game.Run(0.5f);
        }

        /// <summary>
        /// Runs the game on and returns the straight-line ground speed in metres a second. Height
        /// is ignored, so settling does not count as walking.
        /// </summary>
        public float Speed(float seconds = 1f)
        {
            var start = Player.Transform.Position;
            Ui.Game.Run(seconds);
            var d = Player.Transform.Position - start;
            return new Vector2(d.X, d.Z).Length() / seconds;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(300f)]
    public void A_drag_to_the_rim_of_the_move_stick_or_beyond_walks_at_full_speed_and_release_stops(float reach)
    {
        using var sticks = new Sticks();
        var ui = sticks.Ui;
        var press = new Vector2(300f, 300f);
        ui.Press(press);
        var stickBase = sticks.Control.imgAnalog!.RectTransform!;
        Assert.Equal(press, new Vector2(stickBase.position.X, stickBase.position.Y));
        // The stick is 200 wide, so its rim is 100 from the press. A reach of 100 ends on the rim
        // and one of 300 far outside, and both must give an input of 1.
        ui.Move(press + new Vector2(0f, reach / 2f));
        ui.Move(press + new Vector2(0f, reach));
        Assert.True(sticks.Control.toqueAnalogic);
        Assert.Equal(1f, sticks.Control.inputVectorAnalogic.Z, 2);
        ui.Game.Run(0.2f);
        Assert.Equal(10f, sticks.Speed(), 0);

        ui.Release();
        // Checked before any further step: the release itself clears the input, without waiting
        // for a frame.
        Assert.Equal(Vector3.Zero, sticks.Control.inputVectorAnalogic);
        ui.Game.Step();
        Assert.True(sticks.Speed(0.5f) < 0.05f);
    }

    [Fact]
    public void Releasing_the_look_stick_keeps_the_view_and_the_next_press_starts_from_it()
    {
        using var sticks = new Sticks();
        var ui = sticks.Ui;
        var press = new Vector2(1000f, 300f);
        ui.Press(press);
        Assert.True(sticks.Control.toqueLook);
        // Half way to the right rim: half of 180 degrees of turn.
        ui.Move(press + new Vector2(25f, 0f));
        ui.Move(press + new Vector2(50f, 0f));
        Assert.Equal(90f, sticks.Player.Transform.EulerAngles.Y, 1);
        ui.Release();
        Assert.False(sticks.Control.toqueLook);
        ui.Game.Step(5);
        Assert.Equal(90f, sticks.Player.Transform.EulerAngles.Y, 1);

        ui.Press(new Vector2(900f, 400f));
        // The new press takes the current yaw of 90 as its base, so the same 50 pixel drag adds
        // another 90 and ends at 180. A base of 0 would end at 90 again.
        Assert.Equal(90f, sticks.Control.xyBase.Y, 1);
        ui.Move(new Vector2(925f, 400f));
        ui.Move(new Vector2(950f, 400f));
        Assert.Equal(180f, sticks.Player.Transform.EulerAngles.Y, 1);
    }
}
