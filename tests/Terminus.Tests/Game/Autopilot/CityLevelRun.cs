using System.Text.RegularExpressions;
using Terminus.Game.Level;
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

/// <summary>
/// Every level of the city, played from a fresh profile by the autopilot: it wins with a fifth or more
/// of the level's time limit left (6 minutes where there is none), without a counted collision, and the
/// profile shows the clean finish. The levels come from the city scene's level list and are dealt to the
/// few classes below by index, so they run side by side and a new level needs no new class.
/// </summary>
public abstract partial class CityLevelRun(ITestOutputHelper output)
{
    public const string Scene = "city";
    public const float NoLimitSeconds = 360f;
    /// <summary>The classes the levels are dealt to; level i runs in class i mod this.</summary>
    public const int Classes = 5;

    /// <summary>The level indices of class <paramref name="share"/>: every level whose index leaves that remainder.</summary>
    public static TheoryData<int> Levels(int share)
    {
        var data = new TheoryData<int>();
        for (int level = share; level < LevelCount(); level += Classes) data.Add(level);
        return data;
    }

    /// <summary>The length of the city scene's level list (its LevelLoader's references to the Levels children).</summary>
    public static int LevelCount()
    {
        var scene = File.ReadAllText(Path.Combine(AutopilotRun.RepositoryRoot(), "content", "scenes", Scene + ".scene.yaml"));
        return LevelReference().Matches(scene).Count;
    }

    [GeneratedRegex("\"@Levels/[^\"/:]+\"")]
    private static partial Regex LevelReference();

    protected void WinsCleanly(int level)
    {
        using var run = new AutopilotRun();
        run.Start(Scene, level);
        var manager = run.Scene.FindWithTag("Manager")?.GetComponent<ParkingManager>();
        Assert.NotNull(manager);
        // The limit as the level's clock counts it: what is left now plus the frames already run.
        float limit = manager!.timeLimit ? manager.minutes * 60f + manager.seconds + run.Host.Time.Time : NoLimitSeconds;
        int coins = run.Profile.GetInt("Coins");

        var outcome = run.Drive(limit + 10f);
        float left = manager.timeLimit ? manager.minutes * 60f + manager.seconds : limit - outcome.GameSeconds;

        output.WriteLine($"level {level}: {(outcome.Won ? "won" : "not won")} at {outcome.GameSeconds:0.0} s of game time (limit {limit:0} s, " +
            $"{left:0} s = {100f * left / limit:0} % left), {outcome.Collisions} collisions, {outcome.Recoveries} recoveries, {outcome.RealSeconds:0.0} s real");
        Assert.True(outcome.Won, $"level {level} not won in {outcome.GameSeconds:0} s (limit {limit:0} s), {outcome.Collisions} collisions\n{outcome.Log}");
        Assert.Equal(0, outcome.Collisions);
        Assert.True(left >= 0.2f * limit, $"won with {left:0} s of the {limit:0} s limit left; a fifth ({0.2f * limit:0} s) or more should be");
        Assert.Equal(1, run.Profile.GetInt("TotalPassed"));
        Assert.Equal(3, run.Profile.GetInt("Star" + level));
        // A clean finish pays 300 on the first level and 25 more on each one after it.
        Assert.Equal(coins + 300 + 25 * level, run.Profile.GetInt("Coins"));
        Assert.Equal(level + 1, run.Profile.GetInt("TruckLevelNum"));
        Assert.Equal(0, run.Host.ExceptionCount);
    }
}

public class CityLevelsA(ITestOutputHelper output) : CityLevelRun(output)
{
    [Theory]
    [MemberData(nameof(Levels), 0, MemberType = typeof(CityLevelRun))]
    public void The_autopilot_wins_the_level_cleanly(int level) => WinsCleanly(level);
}

public class CityLevelsB(ITestOutputHelper output) : CityLevelRun(output)
{
    [Theory]
    [MemberData(nameof(Levels), 1, MemberType = typeof(CityLevelRun))]
    public void The_autopilot_wins_the_level_cleanly(int level) => WinsCleanly(level);
}

public class CityLevelsC(ITestOutputHelper output) : CityLevelRun(output)
{
    [Theory]
    [MemberData(nameof(Levels), 2, MemberType = typeof(CityLevelRun))]
    public void The_autopilot_wins_the_level_cleanly(int level) => WinsCleanly(level);
}

public class CityLevelsD(ITestOutputHelper output) : CityLevelRun(output)
{
    [Theory]
    [MemberData(nameof(Levels), 3, MemberType = typeof(CityLevelRun))]
    public void The_autopilot_wins_the_level_cleanly(int level) => WinsCleanly(level);
}

public class CityLevelsE(ITestOutputHelper output) : CityLevelRun(output)
{
    [Theory]
    [MemberData(nameof(Levels), 4, MemberType = typeof(CityLevelRun))]
    public void The_autopilot_wins_the_level_cleanly(int level) => WinsCleanly(level);
}
