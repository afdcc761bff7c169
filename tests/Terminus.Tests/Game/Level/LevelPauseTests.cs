/*
 * Tests what freezes a level and what lets it run again, at two scales. The first test loads level
 * 3 of the shipped content through LevelsRig, takes a Snapshot before, during and after a
 * full-screen card, and compares them. The others use the nested Rig, a small scene with a pause
 * menu, where short signed steps such as "+card" add or remove one reason at a time and the
 * remaining PauseReason flags are checked. Both scales drive the headless host services directly,
 * then step the game so that the level can react.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Services;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>What holds a level still: the pause menu, a full-screen card, a window without focus, photo mode.</summary>
public class LevelPauseTests
{
    /// <summary>What a level shows and where its bus is, to compare before and after a card.</summary>
    private sealed record Snapshot(float RunTime, string RunText, float LimitMinutes, float LimitSeconds, string LimitText, Vector3 Bus)
    {
        /// <summary>
        /// Reads both clocks, each as numbers and as the text on screen: the Timer's running count
        /// and the ParkingManager's time limit. A label that kept changing over a stopped count, or
        /// the reverse, would therefore show up as a difference.
        /// </summary>
        public static Snapshot Of(LevelsRig rig)
        {
            var timer = rig.Game.Scene.FindObjectOfType<Terminus.Game.Level.Timer>()!;
            var m = rig.Manager;
            return new Snapshot(timer.timecount, timer.timerLabel!.Value, m.minutes, m.seconds, m._text!.Value, rig.Bus.Transform.Position);
        }
    }

    private static HeadlessAdService Ads(LevelsRig rig) => (HeadlessAdService)rig.Game.Host.Ads;

    // Level 3 has a time limit, so both clocks are on the screen.
    [Theory]
    [InlineData(true)]   // the garage shows it as the level is chosen: it is up before the level's first frame
    [InlineData(false)]  // it opens while the bus is under way
    public void A_card_open_for_five_seconds_leaves_the_clocks_and_the_bus_where_they_were(bool upAtStart)
    {
        // The throttle stays held for the whole test, so a bus that stands still does so because
        // the level is held, not for lack of input.
        var keys = new ScriptedInput().Hold(Key.UpArrow);
        using var rig = new LevelsRig(3, beforeStart: host =>
        {
            host.InputSource = keys;
            ((HeadlessAdService)host.Ads).FullScreenShowing = upAtStart;
        });
        var game = rig.Game;
        if (!upAtStart)
        {
            // Driving first shows that the bus would move on without the card. The single step
            // after the card opens lets the level notice it before the first snapshot is taken.
            game.Run(5f); // past the start fade, driving
            Assert.True(rig.Bus.GetComponent<VehicleController2017>()!.currentSpeed > 3f);
            Ads(rig).FullScreenShowing = true;
            game.Step();
        }
        var before = Snapshot.Of(rig);

        game.Run(5f);
        var during = Snapshot.Of(rig);
        // Record equality compares every field exactly, so the position is blanked on both sides
        // and checked on its own below, with a tolerance of 1 cm.
        Assert.Equal(before with { Bus = default }, during with { Bus = default });
        Assert.True(Vector3.Distance(before.Bus, during.Bus) < 0.01f, $"the bus moved {Vector3.Distance(before.Bus, during.Bus):0.00} m behind the card");
        Assert.Equal(0f, game.Host.Time.TimeScale);
        Assert.Equal(0f, rig.Bus.GetComponent<VehicleController2017>()!.throttleInput);

        // Closed, with the throttle still held: the clocks run and the bus drives.
        Ads(rig).FullScreenShowing = false;
        game.Run(3f);
        var after = Snapshot.Of(rig);
        // Three seconds were run; the range leaves room for a few frames lost as the card closes.
        Assert.InRange(after.RunTime - during.RunTime, 2.8f, 3.1f);
        Assert.NotEqual(during.LimitText, after.LimitText);
        Assert.True(Vector3.Distance(during.Bus, after.Bus) > 2f, "the bus did not drive once the card closed");
    }

    /// <summary>
    /// The caller creates and disposes the TestGame, so a test can change the host before this
    /// scene starts.
    /// </summary>
    private sealed class Rig
    {
        public readonly TestGame Game;
        public readonly HeadlessAdService Ads;
        public readonly HeadlessReviewService Reviews;
        public readonly ScriptedInput Keys = new();
        public PauseMen Menu = null!;
        public SceneObject Panel = null!;

        public Rig(TestGame game)
        {
            Game = game;
            Ads = (HeadlessAdService)game.Host.Ads;
            Reviews = (HeadlessReviewService)game.Host.Reviews;
            // A launched review stays open until "-rating" completes it; completing by itself, it
            // could not overlap with other reasons.
            Reviews.AutoComplete = false;
            game.Host.InputSource = Keys;
            game.Start("city", s =>
            {
                Panel = s.CreateObject("PauseMenu");
                Panel.SetActive(false);
                var fade = s.CreateObject("StartFade");
                var rig = s.CreateObject("Controls");
                rig.AddComponent(new InputSystem { controllType = InputType.Mobile });
                Menu = rig.AddComponent(new PauseMen { PauseMenu = Panel, mobileControlls = rig, startFade = fade, fadeTime = 0.5f });
            });
            game.Run(1f); // past the start fade
        }

        public LevelPause Pause => Menu.LevelPause;

        /// <summary>
        /// Splits a step into its sign and name: "+card" gives on = true and "card". Any other
        /// first character means off, and "escape" ignores the sign. One frame follows each step,
        /// so the next one meets its effect.
        /// </summary>
        public void Do(string step)
        {
            bool on = step[0] == '+';
            switch (step[1..])
            {
                case "menu" when on: Menu.Pause(); break;
                case "menu": Menu.Resume(); break;
                case "escape": Keys.Tap(Key.Escape); break;
                case "card": Ads.FullScreenShowing = on; break;
                case "rating" when on: Reviews.CreateClient().LaunchReviewFlow(new ReviewTicket()); break;
                // Completes the latest launch, so a "+rating" must come earlier in the steps.
                case "rating": Reviews.Launches[^1].Complete(ReviewError.None); break;
                case "focus": Game.Host.Pause(on); break;
                case "photo": Pause.Set(PauseReason.Photo, on); break;
                default: throw new ArgumentException(step);
            }
            Game.Step();
        }
    }

    /// <summary>
    /// Each row lists steps and the reason left over. In "+card +menu -menu" the menu closes but
    /// the card still holds the level, so Card remains; "+card +escape -card" shows that Escape
    /// behind a card still counts as opening the menu.
    /// </summary>
    [Theory]
    [InlineData("+menu +card -card", "Menu")]
    [InlineData("+menu +card -card -menu", "None")]
    [InlineData("+card +escape -card", "Menu")]
    [InlineData("+card +menu -menu", "Card")]
    [InlineData("+card +menu -menu -card", "None")]
    [InlineData("+rating +menu -rating", "Menu")]
    [InlineData("+rating +card -card", "Card")]
    [InlineData("+rating +card -card -rating", "None")]
    [InlineData("+menu +focus -focus", "Menu")]
    [InlineData("+focus +menu -menu", "Focus")]
    [InlineData("+focus +card -focus -card", "None")]
    [InlineData("+photo +card -card", "Photo")]
    [InlineData("+menu +card +focus +photo -photo -focus -card", "Menu")]
    public void Reasons_stack_and_the_level_runs_only_when_none_is_left(string steps, string left)
    {
        using var game = new TestGame();
        var rig = new Rig(game);
        foreach (var step in steps.Split(' ')) rig.Do(step);

        var expected = Enum.Parse<PauseReason>(left);
        Assert.Equal(expected, rig.Pause.Reasons);
        // Game time must stand exactly still while a reason is left; with none, half a second of
        // running must add more than 0.4 s.
        float t = game.Host.Time.Time;
        game.Run(0.5f);
        if (expected == PauseReason.None) Assert.True(game.Host.Time.Time - t > 0.4f, "the level did not run again");
        else Assert.Equal(t, game.Host.Time.Time);
        // The menu stays up for as long as it is a reason, whatever else closed.
        Assert.Equal(expected.HasFlag(PauseReason.Menu), rig.Panel.ActiveSelf);
    }

    [Fact]
    public void A_scene_that_starts_while_the_window_is_in_the_background_starts_paused_for_focus()
    {
        using var game = new TestGame();
        game.StartEmpty();
        // Focus goes before the Rig loads its scene, so the new level has to pick up the host's
        // present state rather than a later change.
        game.Host.Pause(true);
        var rig = new Rig(game);
        Assert.Equal(PauseReason.Focus, rig.Pause.Reasons);
        rig.Do("-focus");
        Assert.Equal(PauseReason.None, rig.Pause.Reasons);
        Assert.Equal(1f, game.Host.Time.TimeScale);
    }
}
