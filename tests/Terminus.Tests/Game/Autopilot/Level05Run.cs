/*
 * Level 5: a clean win must raise TruckLevelNum to 6.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level05Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_5_cleanly() => WinsCleanly(5);
}
