/*
 * Level 4: a clean win must raise TruckLevelNum to 5.
 */
using Xunit.Abstractions;

namespace Terminus.Tests.Game.Autopilot;

public class Level04Run(ITestOutputHelper output) : CityLevelRun(output)
{
    [Fact]
    public void The_autopilot_wins_level_4_cleanly() => WinsCleanly(4);
}
