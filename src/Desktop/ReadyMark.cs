using System.Diagnostics;
using System.Globalization;
using Terminus.Platform.Core;

namespace Terminus.Desktop;

/// <summary>
/// Watches a window run's first frames for the one that shows the first scene and takes its input: the
/// frame after the scene began (its first frames have run and it is drawn). It logs, once, how long that
/// took from the launch of the process. A first scene that could not be loaded ends the run instead.
/// </summary>
public sealed class ReadyMark
{
    private readonly GameSession session;
    private Scene? started;
    private bool done;

    public ReadyMark(GameSession session)
    {
        this.session = session;
        // A scene that already runs before the first frame is on screen in that frame.
        if (session.FirstScene == null) started = session.Host.Scenes.Active;
    }

    /// <summary>Raised once, after the frame that showed the first scene.</summary>
    public event Action? Reached;

    /// <summary>The first scene's background load failed; the run was ended.</summary>
    public bool FirstSceneFailed { get; private set; }

    /// <summary>Milliseconds from the launch of the process to the ready frame; 0 until then.</summary>
    public double MillisecondsAfterLaunch { get; private set; }

    public void AfterFrame()
    {
        if (done) return;
        var host = session.Host;
        if (session.FirstScene is { Failed: true })
        {
            done = true;
            FirstSceneFailed = true;
            host.Log.Error("The first scene could not be loaded; the game quits.");
            host.RequestQuit();
            return;
        }
        var active = host.Scenes.Active;
        if (active.Name.Length == 0) return;
        if (!ReferenceEquals(started, active))
        {
            // It became the running scene at the end of this frame: the next one is its first on screen.
            started = active;
            return;
        }
        done = true;
        using (var self = Process.GetCurrentProcess()) MillisecondsAfterLaunch = (DateTime.Now - self.StartTime).TotalMilliseconds;
        host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Ready: '{active.Name}' on screen and taking input {MillisecondsAfterLaunch:F0} ms after launch."));
        Reached?.Invoke();
    }
}
