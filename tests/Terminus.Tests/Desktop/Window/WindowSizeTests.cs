/*
 * Asks the window runner for a hidden 16384×16384 window on an empty game, collects the host's
 * screen size on each frame callback, and checks that both sides came out smaller and that the log
 * names the refused size.
 */
using Terminus.Desktop.Window;
using Terminus.Tests.Desktop.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Desktop.Window;

/// <summary>Opens a real window, so it shares the window collection: one raylib window per process at a time.</summary>
[Collection("Window")]
public class WindowSizeTests
{
    [WindowFact]
    public void A_window_larger_than_the_screen_opens_at_the_screens_size()
    {
        using var game = new TestGame();
        game.StartEmpty();
        var sizes = new List<(int, int)>();
        int code = WindowRunner.Run(game.Host, new WindowOptions
        {
            Width = 16384, Height = 16384, Hidden = true, Frames = 3, FixedStep = 1f / 60f,
            OnFrame = _ => sizes.Add((game.Host.Screen.Width, game.Host.Screen.Height)),
        });

        Assert.Equal(WindowRunner.ExitOk, code);
        // Assert.All passes on an empty list, so this is what proves the frame callback ran.
        Assert.NotEmpty(sizes);
        Assert.All(sizes, s => Assert.True(s.Item1 < 16384 && s.Item2 < 16384, $"the window is {s.Item1}×{s.Item2}"));
        Assert.True(game.Log.Contains("Window size 16384×16384 is larger than the screen"), string.Join("\n", game.Log.Lines));
    }
}
