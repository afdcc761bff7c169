/*
 * Checks the pause menu's effect on panels, time scale and scene changes. StartLevel installs
 * scripted keys, registers an empty garage scene and builds the level, returning its objects in a
 * Level record. A level begins behind a start fade, during which pausing is refused, so tests that
 * pause first run 3.1 seconds to outlast the default 3-second fade. Scene changes asked for by
 * Exit and Retry are checked after one more step.
 */
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

public class PauseMenTests
{
    private sealed record Level(PauseMen Pause, SceneObject Panel, SceneObject Controls, SceneObject Fade, Text Loading, ScriptedInput Keys);

    private static Level StartLevel(TestGame game, InputType controlType = InputType.Mobile, float fadeTime = 3f)
    {
        var keys = new ScriptedInput();
        // The scripted source is installed before the scene starts, so the level's components read
        // it from their first frame.
        game.Host.InputSource = keys;
        // An empty scene is enough: Exit needs a registered name to load, and the test looks only
        // at which scene is active.
        game.Host.Scenes.Register("Garage", _ => { });
        Level level = null!;
        game.Start("city", s =>
        {
            var panel = s.CreateObject("PauseMenu");
            panel.SetActive(false);
            var controls = s.CreateObject("MobileControls");
            var fade = s.CreateObject("StartFade");
            // The fade starts hidden, so finding it active right after StartLevel shows that the
            // pause component switched it on.
            fade.SetActive(false);
            var loading = s.CreateObject("Loading").AddComponent(new Text());
            loading.SceneObject.SetActive(false);
            var rig = s.CreateObject("Controls");
            // The input component shares an object with PauseMen and is added first. Its
            // controllType decides whether the on-screen controls are visible at the start.
            rig.AddComponent(new InputSystem { controllType = controlType, sWheel = controls.CreateChild("Wheel"), arrowKeys = controls.CreateChild("Arrows") });
            var pause = rig.AddComponent(new PauseMen
            {
                PauseMenu = panel,
                mobileControlls = controls,
                startFade = fade,
                LoadingText = loading,
                fadeTime = fadeTime,
            });
            level = new Level(pause, panel, controls, fade, loading, keys);
        });
        return level;
    }

    private static void PressEscape(TestGame game, Level level)
    {
        // The tap is queued for the scripted source, and the step after it is the frame in which
        // the level can see it.
        level.Keys.Tap(Key.Escape);
        game.Step();
    }

    [Fact]
    public void Escape_is_ignored_behind_the_start_fade_and_then_pauses()
    {
        using var game = new TestGame();
        var level = StartLevel(game);
        Assert.True(level.Fade.ActiveSelf);

        // Escape lands just short of the 3-second mark. The direct Pause call that follows must be
        // refused as well, so the fade blocks more than the key.
        game.Run(2.9f);
        PressEscape(game, level);
        level.Pause.Pause();
        Assert.False(level.Panel.ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        Assert.True(level.Fade.ActiveSelf);

        // Together with the earlier 2.9 seconds this passes 3, which ends the fade and sets
        // started.
        game.Run(0.2f);
        Assert.False(level.Fade.ActiveSelf);
        Assert.True(level.Pause.started);
        PressEscape(game, level);
        Assert.True(level.Panel.ActiveSelf);
        Assert.Equal(0f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void The_fade_time_is_the_scenes_and_runs_even_if_the_last_scene_left_time_frozen()
    {
        using var game = new TestGame();
        // Set before the level loads, as if the previous scene had been left while paused. If the
        // zero scale held back the fade, started would never become true.
        game.Host.Time.TimeScale = 0f;
        var level = StartLevel(game, fadeTime: 1f);
        game.Run(0.9f);
        Assert.False(level.Pause.started);
        game.Run(0.2f);
        Assert.True(level.Pause.started);
        Assert.False(level.Fade.ActiveSelf);
    }

    [Fact]
    public void A_pause_freezes_game_time_until_resumed()
    {
        using var game = new TestGame();
        var level = StartLevel(game);
        game.Run(3.1f);

        level.Pause.Pause();
        Assert.True(level.Panel.ActiveSelf);
        float frozenAt = game.Host.Time.Time;
        // Frames go on being stepped for 5 seconds, but with a time scale of 0 the game clock must
        // show exactly the same value.
        game.Run(5f);
        Assert.Equal(frozenAt, game.Host.Time.Time);

        level.Pause.Resume();
        Assert.False(level.Panel.ActiveSelf);
        game.Run(1f);
        // The margin of 0.1 below the full second leaves room for frame rounding.
        Assert.True(game.Host.Time.Time > frozenAt + 0.9f);
    }

    [Theory]
    [InlineData(InputType.Keyboard, false)]
    [InlineData(InputType.Mobile, true)]
    public void The_keyboard_type_starts_without_on_screen_controls_and_the_first_resume_shows_them(InputType type, bool shownAtStart)
    {
        using var game = new TestGame();
        var level = StartLevel(game, type);
        Assert.Equal(shownAtStart, level.Controls.ActiveSelf);

        game.Run(3.1f);
        level.Pause.Pause();
        // Pausing leaves the controls as they were. Resume switches them on without regard to the
        // input type, so a keyboard level shows them from then on.
        Assert.Equal(shownAtStart, level.Controls.ActiveSelf);
        level.Pause.Resume();
        Assert.True(level.Controls.ActiveSelf);
    }

    [Fact]
    public void Exit_from_a_paused_level_reaches_the_garage_with_time_running()
    {
        using var game = new TestGame();
        var level = StartLevel(game);
        game.Run(3.1f);
        level.Pause.Pause();

        // Called while the time scale is 0, so Exit has to restore it; otherwise the garage would
        // open frozen.
        level.Pause.Exit();
        Assert.True(level.Loading.SceneObject.ActiveSelf);
        Assert.Equal("Please Wait...", level.Loading.text);
        // The message is visible at once, while the garage becomes the active scene within this
        // next step.
        game.Step();
        Assert.Equal("Garage", game.Host.Scenes.ActiveName);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }

    [Fact]
    public void Retry_reloads_the_level_with_time_running_and_writes_the_message_without_showing_it()
    {
        using var game = new TestGame();
        var level = StartLevel(game);
        game.Run(3.1f);
        level.Pause.Pause();

        level.Pause.Retry();
        Assert.Equal("Please Wait...", level.Loading.text);
        // Unlike Exit, Retry sets the text but leaves its object inactive.
        Assert.False(level.Loading.SceneObject.ActiveSelf);
        Assert.False(level.Panel.ActiveSelf);
        Assert.Equal(1f, game.Host.Time.TimeScale);
        game.Step();
        // Two entries with the same name mean that the level was loaded a second time rather than
        // merely unpaused.
        Assert.Equal(new[] { "city", "city" }, game.Host.Scenes.History.Select(h => h.Name));
    }

    [Fact]
    public void SetTrue_and_SetFalse_switch_objects()
    {
        using var game = new TestGame();
        var level = StartLevel(game);
        level.Pause.SetTrue(level.Panel);
        Assert.True(level.Panel.ActiveSelf);
        level.Pause.SetFalse(level.Panel);
        Assert.False(level.Panel.ActiveSelf);
    }
}
