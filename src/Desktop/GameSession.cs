using Terminus.Desktop.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Desktop;

/// <summary>A started game: the host with its first scene running, and the log file it writes.</summary>
public sealed class GameSession(GameHost host, LogFileSink logFile, string contentRoot) : IDisposable
{
    public GameHost Host { get; } = host;

    public GameSettings Settings => Host.Settings;

    public LogFileSink LogFile { get; } = logFile;

    public string ContentRoot { get; } = contentRoot;

    public void Dispose()
    {
        Host.Dispose();
        LogFile.Dispose();
    }
}
