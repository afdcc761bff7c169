/*
 * Level 6: a clean win must raise TruckLevelNum to 7.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level06Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_6_cleanly() => WinsCleanly(6);
}
