/*
 * Level 8: a clean win must raise TruckLevelNum to 9.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level08Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_8_cleanly() => WinsCleanly(8);
}
