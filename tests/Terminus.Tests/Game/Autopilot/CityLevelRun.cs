using Terminus.Game.Level;
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

/// <summary>
/// One level of the city, played from a fresh profile by the autopilot: it wins within the level's time
/// limit (6 minutes where there is none) without a counted collision, and the profile shows the clean
/// finish. One small class per level, so the levels run side by side.
/// </summary>
public abstract class CityLevelRun(ITestOutputHelper output)
{
    public const string Scene = "city";
    public const float NoLimitSeconds = 360f;

    protected void WinsCleanly(int level)
    {
        using var run = new AutopilotRun();
        run.Start(Scene, level);
        var manager = run.Scene.FindWithTag("Manager")?.GetComponent<ParkingManager>();
        Assert.NotNull(manager);
        // Each minute of a limit counts down from 59 seconds.
        float limit = manager!.timeLimit ? manager.minutes * 59f + manager.seconds : NoLimitSeconds;
        int coins = run.Profile.GetInt("Coins");

        var outcome = run.Drive(limit + 10f);

        output.WriteLine($"level {level}: {(outcome.Won ? "won" : "not won")} at {outcome.GameSeconds:0.0} s of game time (limit {limit:0} s), " +
            $"{outcome.Collisions} collisions, {outcome.Recoveries} recoveries, {outcome.RealSeconds:0.0} s real");
        Assert.True(outcome.Won, $"level {level} not won in {outcome.GameSeconds:0} s (limit {limit:0} s), {outcome.Collisions} collisions\n{outcome.Log}");
        Assert.True(outcome.GameSeconds <= limit, $"won after {outcome.GameSeconds:0} s, the limit is {limit:0} s");
        Assert.Equal(0, outcome.Collisions);
        Assert.Equal(1, run.Profile.GetInt("TotalPassed"));
        Assert.Equal(3, run.Profile.GetInt("Star" + level));
        // A clean finish pays 300 on the first level and 25 more on each one after it.
        Assert.Equal(coins + 300 + 25 * level, run.Profile.GetInt("Coins"));
        Assert.Equal(level + 1, run.Profile.GetInt("TruckLevelNum"));
        Assert.Equal(0, run.Host.ExceptionCount);
    }
}
