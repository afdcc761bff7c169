using Terminus.Desktop.CommandLine;
using Terminus.Desktop.Window;
using Terminus.Game.Level;
using Terminus.Tests.Support;

namespace Terminus.Tests.Desktop.Window;

/// <summary>The window's focus and the level: only a run the player plays pauses when another window takes the keyboard.</summary>
public class FocusPauseTests
{
    [Theory]
    [InlineData("", true)]
    [InlineData("--scene city --profile /tmp/p.db --set-int TruckLevelID=3", true)]
    [InlineData("--scene city --autopilot", false)]
    [InlineData("--scene city --screenshot /tmp/shot.png --seconds 2", false)]
    [InlineData("--headless --scene city --seconds 5", false)]
    [InlineData("--headless --scene city --autopilot", false)]
    public void Focus_loss_pauses_only_a_window_run_the_player_plays(string args, bool pauses)
    {
        var options = CommandLineParser.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!;
        Assert.Equal(pauses, FocusPause.WantedFor(options));
        // Benchmarks and tests make their own windows: off unless asked for.
        Assert.False(new WindowOptions().PauseOnFocusLoss);
    }

    [Theory]
    [InlineData("1 0", true)]
    [InlineData("1 0 1", false)]
    [InlineData("1 0 0 0", true)]
    [InlineData("0 0 0", false)]   // never had the focus (a virtual screen without a window manager)
    [InlineData("0 1 0 1 0", true)]
    public void The_window_pauses_the_level_when_it_loses_the_focus_and_only_until_it_gets_it_back(string samples, bool paused)
    {
        using var game = new TestGame();
        var pause = game.Start("city", s => s.CreateObject("Hud").AddComponent(new LevelPause())).FindObjectOfType<LevelPause>()!;
        game.Step();
        var focus = new FocusPause(game.Host);
        pause.Hold(PauseReason.Menu);
        foreach (var s in samples.Split(' '))
        {
            focus.Sample(s == "1");
            game.Step();
        }
        Assert.Equal(paused, focus.Paused);
        Assert.Equal(paused, game.Host.AppPaused);
        // Focus comes and goes on its own: the menu the player opened stays.
        Assert.Equal(paused ? PauseReason.Menu | PauseReason.Focus : PauseReason.Menu, pause.Reasons);
    }
}
