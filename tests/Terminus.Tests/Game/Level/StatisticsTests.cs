/*
 * Checks the garage's statistics screen, which turns numbers stored in the profile into labels and
 * an experience bar. Each test fills the profile, builds the screen with StartScreen and steps one
 * frame, because the first frame is when the values are read. Later changes to the profile show
 * after LoadState.
 */
using Terminus.Game.Level;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

public class StatisticsTests
{
    private sealed record Screen(Statistics Stats, Text Passed, Text Failed, Text Levels, Text Collisions, Text Scores, Text Xp, Slider XpBar);

    /// <summary>
    /// The screen is assigned inside the scene callback, so this relies on game.Start running it
    /// before returning. The bar's maximum is a parameter because it is also the upper limit for
    /// the experience shown.
    /// </summary>
    private static Screen StartScreen(TestGame game, float sliderMax = 100f)
    {
        Screen screen = null!;
        game.Start("Garage", s =>
        {
            Text T(string name) => s.CreateObject(name).AddComponent(new Text());
            var passed = T("Passed");
            var failed = T("Failed");
            var levels = T("Levels");
            var collisions = T("Collisions");
            var scores = T("Scores");
            var xp = T("Xp");
            var bar = s.CreateObject("XpBar").AddComponent(new Slider { maxValue = sliderMax });
            var stats = s.CreateObject("Statistics").AddComponent(new Statistics
            {
                TotalPassed = passed,
                TotalFailed = failed,
                PassedLevels = levels,
                TotalCollisions = collisions,
                TotalScores = scores,
                levelXpTXT = xp,
                levelXP = bar,
            });
            screen = new Screen(stats, passed, failed, levels, collisions, scores, xp, bar);
        });
        return screen;
    }

    [Fact]
    public void Shows_the_totals_on_its_first_frame()
    {
        using var game = new TestGame();
        var p = game.Host.Profile;
        p.SetInt("TotalPassed", 12);
        p.SetInt("TotalFailed", 3);
        // "Levels unlocked" counts the open levels (0 to the counter), not the wins that opened one.
        p.SetInt("PassedLevels", 4);
        // The counter is the highest open index and level 0 counts as well, so 8 is shown as 9.
        p.SetInt("TruckLevelNum", 8);
        p.SetInt("TotalCollisions", 41);
        p.SetInt("Coins", 1403);
        p.SetInt("LevelXP", 37);
        var screen = StartScreen(game);
        game.Step();

        Assert.Equal(
            new[] { "12", "3", "9", "41", "1403 $", "37" },
            new[] { screen.Passed.text, screen.Failed.text, screen.Levels.text, screen.Collisions.text, screen.Scores.text, screen.Xp.text });
        Assert.Equal(37f, screen.XpBar.value);
    }

    [Theory]
    [InlineData(150, 100f, "100")]
    [InlineData(-20, 100f, "0")]
    [InlineData(0, 100f, "0")]
    [InlineData(7, 5.5f, "5.5")]
    public void The_experience_is_kept_within_the_bar(int stored, float max, string shown)
    {
        // Label and bar both take the limited value, not the stored one: 150 becomes 100, -20
        // becomes 0, and 7 on a bar that ends at 5.5 becomes 5.5.
        using var game = new TestGame();
        game.Host.Profile.SetInt("LevelXP", stored);
        var screen = StartScreen(game, max);
        game.Step();
        // The invariant culture keeps "5.5" readable on machines that use a decimal comma.
        Assert.Equal(float.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), screen.XpBar.value);
        Assert.Equal(shown, screen.Xp.text);
    }

    [Fact]
    public void A_fresh_profile_shows_zeros_and_LoadState_reads_again()
    {
        using var game = new TestGame();
        var screen = StartScreen(game);
        game.Step();
        Assert.Equal("0", screen.Passed.text);
        Assert.Equal("0 $", screen.Scores.text);

        game.Host.Profile.SetInt("TotalPassed", 1);
        game.Host.Profile.SetInt("Coins", 3);
        // No frame is stepped after the call, so the labels must change within LoadState itself.
        screen.Stats.LoadState();
        Assert.Equal("1", screen.Passed.text);
        Assert.Equal("3 $", screen.Scores.text);
    }
}
