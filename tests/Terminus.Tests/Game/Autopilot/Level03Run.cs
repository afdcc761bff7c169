/*
 * Level 3: a clean win must raise TruckLevelNum to 4.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level03Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_3_cleanly() => WinsCleanly(3);
}
