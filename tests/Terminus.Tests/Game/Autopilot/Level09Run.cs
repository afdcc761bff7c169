/*
 * Level 9: a clean win must raise TruckLevelNum to 10.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level09Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_9_cleanly() => WinsCleanly(9);
}
