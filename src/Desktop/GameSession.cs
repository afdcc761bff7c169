using Terminus.Desktop.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Desktop;

/// <summary>A started game: the host with its first scene running (or on its way), and the log file it writes.</summary>
public sealed class GameSession(GameHost host, LogFileSink logFile, string contentRoot) : IDisposable
{
    public GameHost Host { get; } = host;

    public GameSettings Settings => Host.Settings;

    public LogFileSink LogFile { get; } = logFile;

    public string ContentRoot { get; } = contentRoot;

    /// <summary>The first scene's load when it was started in the background; null when it already runs.</summary>
    public SceneLoadOperation? FirstScene { get; init; }

    public void Dispose()
    {
        Host.Dispose();
        LogFile.Dispose();
    }
}
