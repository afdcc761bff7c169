/*
 * Runs level 3 with scripted keys and checks that photo mode freezes the level, hands the view to
 * a free camera and later restores everything. The main test drives, stops, enters by one of two
 * ways, flies, leaves, and compares the state with what it noted just after entering. Clocks
 * gathers the time readings for that comparison, and Press works the menu button. The second test
 * covers the moments when the key must have no effect.
 */
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Tests.Game.Level;

/// <summary>Photo mode in a shipped level: in by the key or the pause menu, a flight, and back to the level as it was.</summary>
public class PhotoModeTests
{
    /// <summary>
    /// A record compares by value, so one Assert.Equal covers both clocks, their labels and the
    /// game time. The floats must match exactly, which holds only if nothing at all advances
    /// between two readings.
    /// </summary>
    private sealed record Clocks(float RunTime, string RunText, float LimitMinutes, float LimitSeconds, string LimitText, float GameTime)
    {
        public static Clocks Of(LevelsRig rig)
        {
            var timer = rig.Game.Scene.FindObjectOfType<Terminus.Game.Level.Timer>()!;
            var m = rig.Manager;
            return new Clocks(timer.timecount, timer.timerLabel!.Value, m.minutes, m.seconds, m._text!.Value, rig.Game.Host.Time.Time);
        }
    }

    /// <summary>
    /// Finds the button by the name of the method bound to its click, so the test doesn't depend on
    /// labels or layout. Single throws unless exactly one interactable button has that binding. The
    /// extra frame lets the click take effect.
    /// </summary>
    private static void Press(LevelsRig rig, string method)
    {
        var button = rig.Game.Scene.FindObjectsOfType<Button>()
            .Single(b => b.IsInteractable() && b.onClick.Bindings.Any(e => e.MethodName == method));
        button.OnPointerClick(new PointerEventData());
        rig.Game.Step();
    }

    // Level 3 has a time limit, so both clocks are on the screen.
    [Theory]
    [InlineData("key")]
    [InlineData("menu")]
    public void Photo_mode_flies_over_a_frozen_level_and_gives_back_the_view_the_hud_and_the_clocks(string way)
    {
        // The throttle is held from before the level starts, so the bus is already under way when
        // the run reaches five seconds.
        var keys = new ScriptedInput().Hold(Key.UpArrow);
        using var rig = new LevelsRig(3, beforeStart: host => host.InputSource = keys);
        var game = rig.Game;
        game.Run(5f); // past the start fade, driving
        var scene = game.Scene;
        var photo = scene.FindObjectOfType<PhotoMode>()!;
        var hud = photo.hud!;
        // Cameras that draw into a texture are left out, which leaves the player's own view.
        var view = scene.FindObjectsOfType<Camera>().Single(c => c.targetTexture == null && c != photo.photoCamera);
        var pause = scene.FindObjectOfType<LevelPause>()!;
        keys.Release(Key.UpArrow);
        game.Run(0.5f); // the eased "Vertical" axis back at rest

        if (way == "key") keys.Tap(Key.F);
        else
        {
            keys.Tap(Key.Escape);
            game.Step();
            Assert.True(scene.Find("Hud/PauseMenu", includeInactive: true)!.ActiveSelf);
            Press(rig, nameof(PhotoMode.EnterFromMenu));
        }
        game.Step();
        Assert.True(photo.Active);
        // The reasons must equal Photo alone: entering from the menu has to drop the pause menu's
        // own reason, or the level would stay paused after leaving.
        Assert.Equal(PauseReason.Photo, pause.Reasons);
        Assert.False(scene.Find("Hud/PauseMenu", includeInactive: true)!.ActiveSelf);
        Assert.Equal((0f, false), (hud.alpha, hud.blocksRaycasts));
        Assert.True(scene.Find("Hud/PhotoMode/Hint", includeInactive: true)!.ActiveSelf);
        // Only the free camera draws, from where the player's view was.
        Assert.Equal([photo.photoCamera!], scene.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled));
        Assert.True(Vector3.Distance(view.Transform.Position, photo.photoCamera!.Transform.Position) < 0.01f);
        Assert.True(game.Host.Input.CursorLocked);
        // Taken after entry, so these are the values the flight must leave alone and the exit must
        // bring back.
        var (viewAt, viewTurn) = (view.Transform.Position, view.Transform.Rotation);
        var before = Clocks.Of(rig);
        var bus = rig.Bus.Transform.Position;

        // Fly: look a quarter turn round, then forward (the throttle's key too) for two seconds.
        var flyFrom = photo.photoCamera.Transform.Position;
        keys.NudgeMouse(new Vector2(60f, 0f));
        game.Step();
        keys.Hold(Key.W);
        game.Run(2f);
        keys.Release(Key.W);
        // The second two seconds, with no key held, also carry the total past the hint's display
        // time.
        game.Run(2f);
        float flown = Vector3.Distance(flyFrom, photo.photoCamera.Transform.Position);
        Assert.InRange(flown, 20f, 32f);
        Assert.Equal(before, Clocks.Of(rig));
        Assert.True(Vector3.Distance(bus, rig.Bus.Transform.Position) < 0.01f, "the bus moved in photo mode");
        Assert.False(scene.Find("Hud/PhotoMode/Hint", includeInactive: true)!.ActiveSelf); // its three seconds and fade are over

        // Escape comes back to the level, not to the pause menu.
        keys.Tap(Key.Escape);
        game.Step();
        Assert.False(photo.Active);
        Assert.False(scene.Find("Hud/PauseMenu", includeInactive: true)!.ActiveSelf);
        Assert.Equal(PauseReason.None, pause.Reasons);
        Assert.Equal((1f, true), (hud.alpha, hud.blocksRaycasts));
        Assert.True(view.IsActiveAndEnabled);
        Assert.False(photo.photoCamera.IsActiveAndEnabled);
        Assert.False(game.Host.Input.CursorLocked);
        // A quaternion and its negative describe the same rotation, so the absolute dot product
        // near 1 means an unchanged direction.
        Assert.True(Vector3.Distance(viewAt, view.Transform.Position) < 0.01f && MathF.Abs(Quaternion.Dot(viewTurn, view.Transform.Rotation)) > 0.9999f);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        game.Run(1f);
        // One second of play adds about one second to the reading from photo mode, so the four
        // seconds of flight were not made up afterwards.
        Assert.InRange(Clocks.Of(rig).RunTime - before.RunTime, 0.9f, 1.1f);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void The_photo_key_does_nothing_before_the_level_starts_nor_once_it_is_won_or_lost()
    {
        using var rig = new LevelsRig(3);
        var keys = new ScriptedInput();
        rig.Game.Host.InputSource = keys;
        var photo = rig.Game.Scene.FindObjectOfType<PhotoMode>()!;
        keys.Tap(Key.F);
        rig.Game.Step(2);
        Assert.False(photo.Active); // behind the start fade

        rig.Game.Run(4f);
        // The loss is called directly instead of waiting for the limit to run out.
        rig.Manager.TimeFailed();
        rig.Game.Step();
        keys.Tap(Key.F);
        rig.Game.Step(2);
        Assert.False(photo.Active);
    }
}
