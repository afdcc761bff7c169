/*
 * Checks the run timer's label, which shows minutes, seconds and hundredths of scaled game time.
 * StartTimer spends one frame on setting the starting point, so that frame's length is not part of
 * the shown time.
 */
using Terminus.Platform.UI;
using Terminus.Tests.Support;
using Timer = Terminus.Game.Level.Timer;

namespace Terminus.Tests.Game.Level;

public class TimerTests
{
    private static Text StartTimer(TestGame game, float firstFrame = 0.1f)
    {
        Text label = null!;
        game.Start("city", s =>
        {
            label = s.CreateObject("TimerLabel").AddComponent(new Text());
            s.CreateObject("Timer").AddComponent(new Timer { timerLabel = label });
        });
        game.Step(1, firstFrame); // the first frame notes the start
        return label;
    }

    [Fact]
    public void Shows_minutes_seconds_and_hundredths_of_the_run()
    {
        using var game = new TestGame();
        var label = StartTimer(game);
        // 1256 frames of 0.1 and one of 0.078 make 125.678 seconds: 2 minutes, 5 seconds and 67
        // hundredths, cut off and not rounded to 68.
        game.Step(1256, 0.1f);
        game.Step(1, 0.078f);
        Assert.Equal("02 : 05 : 67", label.Value);
    }

    [Fact]
    public void A_paused_game_does_not_advance_it()
    {
        using var game = new TestGame();
        // A sixteenth is exact in binary, so 16 frames add up to exactly one second and the label
        // cannot slip to 99 hundredths.
        var label = StartTimer(game, 1f / 16f);
        game.Step(16, 1f / 16f);
        Assert.Equal("00 : 01 : 00", label.Value);

        game.Host.Time.TimeScale = 0f;
        game.Run(30f, 0.1f);
        Assert.Equal("00 : 01 : 00", label.Value);

        game.Host.Time.TimeScale = 1f;
        // Eight sixteenths add half a second to the one before the pause, and the 30 paused
        // seconds leave no trace.
        game.Step(8, 1f / 16f);
        Assert.Equal("00 : 01 : 50", label.Value);
    }
}
