/*
 * Level 7: a clean win must raise TruckLevelNum to 8.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level07Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_7_cleanly() => WinsCleanly(7);
}
