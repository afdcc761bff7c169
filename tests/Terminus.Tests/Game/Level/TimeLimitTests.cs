/*
 * Checks the level's countdown, its display and the failure at zero, both for the manager's own
 * limit and for a separate TimeDown clock. StartLimited switches the manager's limit on with a
 * given time, and Watch steps the game and collects the texts shown. Other tests let the limit
 * compete with a parking finish: whichever comes first decides the level, and the later one must
 * change neither the menus nor the profile.
 */
using Terminus.Game.Level;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The level's time limit: its display and the failure when it runs out.</summary>
public class TimeLimitTests
{
    private static OutcomeRig StartLimited(TestGame game, float minutes, float seconds = 59f) =>
        OutcomeRig.Start(game, withBay: false, m =>
        {
            m.timeLimit = true;
            m.minutes = minutes;
            m.seconds = seconds;
        });

    /// <summary>Every distinct text the display showed, in order, over <paramref name="seconds"/>.</summary>
    private static List<string> Watch(TestGame game, OutcomeRig rig, float seconds)
    {
        var shown = new List<string>();
        int frames = (int)MathF.Ceiling(seconds / TestGame.Frame);
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            string t = rig.LimitText.Value;
            if (t.Length > 0 && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
        }
        return shown;
    }

    [Fact]
    public void The_last_minute_counts_down_every_second_to_00_00_and_fails_the_level_once()
    {
        using var game = new TestGame();
        var rig = StartLimited(game, 0f);
        game.Step();
        Assert.True(rig.TimeMenu.ActiveSelf);

        // The extra seconds after 00:00 give a repeated failure time to show in TotalFailed. The
        // list must hold exactly 60 texts, from 00:59 to 00:00.
        var shown = Watch(game, rig, 65f);
        Assert.Equal("00:59", shown[0]);
        Assert.Equal(Enumerable.Range(0, 60).Select(s => $"00:{59 - s:00}"), shown);
        Assert.Equal(1, game.Host.Profile.GetInt("TotalFailed"));
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.False(rig.TimerPanel.ActiveSelf);
        Assert.False(rig.Manager.Enabled);
        // The vehicle stays drivable and the controls stay up after a time failure.
        Assert.False(rig.Body.isKinematic);
        Assert.True(rig.Controller.ActiveSelf);
        Assert.Same(rig.Lost, rig.Manager.As!.clip);
    }

    /// <summary>Limit, seconds into the level, what the display shows then: it starts at the limit and keeps step with the run's time.</summary>
    [Theory]
    [InlineData(7f, 0f, 0.5f, "07:00")]
    [InlineData(7f, 0f, 10.5f, "06:50")]
    [InlineData(6f, 59f, 0.5f, "06:59")]
    [InlineData(6f, 59f, 10.5f, "06:49")]
    [InlineData(2f, 0f, 59.5f, "01:01")]
    [InlineData(2f, 0f, 60.5f, "01:00")]
    [InlineData(2f, 0f, 61.5f, "00:59")]
    public void The_display_starts_at_the_limit_and_counts_every_second(float minutes, float seconds, float after, string shows)
    {
        using var game = new TestGame();
        var rig = StartLimited(game, minutes, seconds);
        // The remaining time is rounded up to a whole second: 7 minutes less 10.5 seconds leaves
        // 409.5, shown as 410 seconds or 06:50. Sampling at half seconds keeps clear of the moment
        // the text changes.
        game.Run(after);
        Assert.Equal(shows, rig.LimitText.Value);
        Assert.Equal(0, game.Host.Profile.GetInt("TotalFailed"));
    }

    [Fact]
    public void A_minute_rolls_over_without_skipping_a_second()
    {
        using var game = new TestGame();
        var rig = StartLimited(game, 2f, 0f);
        var shown = Watch(game, rig, 61f);
        Assert.Equal("02:00", shown[0]);
        int rollover = shown.IndexOf("01:00");
        Assert.True(rollover > 0);
        Assert.Equal("00:59", shown[rollover + 1]);
        // 62 texts from 120 seconds down to 59, so the range crosses the minute and includes the
        // first value after it.
        Assert.Equal(Enumerable.Range(0, 62).Select(s => $"{(120 - s) / 60:00}:{(120 - s) % 60:00}"), shown);
        Assert.Equal(0f, rig.Manager.minutes);
        Assert.Equal(0, game.Host.Profile.GetInt("TotalFailed"));
    }

    [Fact]
    public void Running_out_while_parked_cancels_the_pending_finish()
    {
        using var game = new TestGame();
        // Two seconds are less than parking needs to count as a finish, so the limit runs out
        // first. The 6 seconds below last beyond the moment the finish would have come.
        var rig = StartLimited(game, 0f, 2f);
        game.Step();
        rig.Park();
        game.Run(6f);
        Assert.False(rig.FinishMenu.ActiveSelf);
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.Equal(0, game.Host.Profile.GetInt("TotalPassed"));
        Assert.Equal(0, game.Host.Profile.GetInt("Coins"));
    }

    [Fact]
    public void The_stand_alone_clock_shows_unpadded_time_and_fails_through_its_manager_once()
    {
        using var game = new TestGame();
        // The manager's own limit is off, so the failure can come only from the added clock, which
        // sits on the same object.
        var rig = OutcomeRig.Start(game, withBay: false, m => m.timeLimit = false);
        var clockText = rig.Manager.SceneObject.CreateChild("Clock2").AddComponent<Text>();
        var clock = rig.Manager.SceneObject.AddComponent(new TimeDown { _text = clockText, minutes = 1f, seconds = 2f });

        var shown = new List<string>();
        for (int i = 0; i < 70 * 60; i++)
        {
            game.Step();
            if (shown.Count == 0 || shown[^1] != clockText.Value) shown.Add(clockText.Value);
        }
        // 62 seconds at the start, written without leading zeros, so one minute and two seconds
        // reads 1:2.
        Assert.Equal(new[] { "1:2", "1:1", "1:0", "0:59" }, shown.Take(4));
        Assert.Equal("0:0", shown[^1]);
        Assert.Equal(1, game.Host.Profile.GetInt("TotalFailed"));
        Assert.True(rig.FailedMenu.ActiveSelf);
        // The manager's display goes to 00:00 as well, though its own countdown never ran.
        Assert.Equal("00:00", rig.LimitText.Value);
        Assert.Equal(0f, clock.seconds, 0.1f);
    }

    [Fact]
    public void A_won_level_does_not_turn_into_a_failure_when_a_clock_runs_out_later()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game, withBay: false, m => m.timeLimit = false);
        var clock = rig.Manager.SceneObject.AddComponent(new TimeDown { minutes = 0f, seconds = 6f });
        game.Step();
        rig.Park();
        Assert.NotNull(rig.RunUntilWon(game, 4.5f));
        game.Run(3f);
        // Confirms that the clock really did run out after the win; without this the checks below
        // could pass with time still left.
        Assert.True(clock.seconds <= 0f);
        Assert.False(rig.FailedMenu.ActiveSelf);
        Assert.Equal(0, game.Host.Profile.GetInt("TotalFailed"));
        Assert.Equal(1, game.Host.Profile.GetInt("TotalPassed"));
    }
}
