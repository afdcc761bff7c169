/*
 * Level 2: a clean win must raise TruckLevelNum to 3.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level02Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_2_cleanly() => WinsCleanly(2);
}
