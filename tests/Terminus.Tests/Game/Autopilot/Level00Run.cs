/*
 * Level 0: WinsCleanly expects three stars in Star0 and TruckLevelNum 1.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level00Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_0_cleanly() => WinsCleanly(0);
}
