namespace Terminus.Platform.Core;

/// <summary>
/// The engine log: plain text lines, kept per host so tests and the headless report can read them,
/// and passed on to any sinks (the desktop adds a log file and the console).
/// </summary>
public sealed class Log
{
    private readonly List<LogLine> lines = new();
    private readonly List<Action<LogLine>> sinks = new();
    private readonly object gate = new();
    private readonly Func<double>? clock;

    public Log(Func<double>? clock = null) => this.clock = clock;

    /// <summary>How many lines are kept in memory; older ones drop off (sinks still see them all).</summary>
    public int Capacity { get; set; } = 20_000;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message, clock?.Invoke() ?? 0);
        Action<LogLine>[] targets;
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > Capacity)
                lines.RemoveRange(0, lines.Count - Capacity);
            targets = sinks.Count == 0 ? Array.Empty<Action<LogLine>>() : sinks.ToArray();
        }
        foreach (var sink in targets)
        {
            try { sink(line); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    public void AddSink(Action<LogLine> sink)
    {
        lock (gate) sinks.Add(sink);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>True when any kept line contains <paramref name="text"/>.</summary>
    public bool Contains(string text)
    {
        lock (gate) return lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (gate) lines.Clear();
    }
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Message, double GameTime)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "warning: " + Message,
        LogLevel.Error => "error: " + Message,
        _ => Message,
    };
}
