/*
 * Level 1: a clean win must raise TruckLevelNum to 2.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level01Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_1_cleanly() => WinsCleanly(1);
}
