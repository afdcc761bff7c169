using Terminus.Platform.Core;

namespace Terminus.Desktop.Window;

/// <summary>
/// Tells the game when the player's window loses the focus and when it gets it back, through the
/// host's pause (the level stands still while another window has the keyboard). Only a loss counts:
/// a window that never had the focus (a virtual screen without a window manager) is not paused.
/// </summary>
public sealed class FocusPause(GameHost host)
{
    private bool hadFocus;

    public bool Paused { get; private set; }

    /// <summary>Called once a frame with whether the window has the focus.</summary>
    public void Sample(bool focused)
    {
        if (focused)
        {
            hadFocus = true;
            if (!Paused) return;
            Paused = false;
            host.Pause(false);
        }
        else if (hadFocus && !Paused)
        {
            Paused = true;
            host.Pause(true);
        }
    }

    /// <summary>
    /// Whether a window run from this command line pauses on focus loss: only a run the player plays.
    /// The autopilot and screenshot runs are watched or scripted, and benchmarks make their own windows
    /// (<see cref="WindowOptions.PauseOnFocusLoss"/> is off unless asked for).
    /// </summary>
    public static bool WantedFor(CommandLine.CommandLineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return !options.Headless && !options.Autopilot && options.ScreenshotPath == null;
    }
}
