using System.Globalization;
using Terminus.Platform.Core;

namespace Terminus.Desktop.Services;

/// <summary>
/// Writes every engine log line to a file (the previous run's kept as <c>.1</c>) and warnings and
/// errors to the console's error stream. A log that cannot be written never stops the game.
/// </summary>
public sealed class LogFileSink : IDisposable
{
    public const string FileName = "terminus.log";

    private readonly object gate = new();
    private readonly TextWriter? errors;
    private StreamWriter? file;

    private LogFileSink(string path, StreamWriter? file, TextWriter? errors)
    {
        Path = path;
        this.file = file;
        this.errors = errors;
    }

    public string Path { get; }

    /// <summary>False when the file could not be opened; the console still gets warnings and errors.</summary>
    public bool IsWriting => file != null;

    /// <summary>$XDG_STATE_HOME/terminus/terminus.log, else ~/.local/state/terminus/ (the local app data folder off Linux).</summary>
    public static string DefaultPath(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? state = environment("XDG_STATE_HOME");
        string folder;
        if (!string.IsNullOrWhiteSpace(state) && System.IO.Path.IsPathRooted(state))
            folder = state;
        else if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            folder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else
            folder = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return System.IO.Path.Combine(folder, "terminus", FileName);
    }

    /// <summary>Opens the log at <paramref name="path"/>, moving last run's file to <c>path.1</c>.</summary>
    public static LogFileSink Open(string path, TextWriter? errors)
    {
        StreamWriter? writer = null;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors?.WriteLine($"warning: the log file '{path}' cannot be written ({e.Message}); logging to the console only.");
        }
        return new LogFileSink(path, writer, errors);
    }

    /// <summary>Hands every line of <paramref name="log"/> to this sink from now on.</summary>
    public void Attach(Log log) => log.AddSink(Write);

    public void Write(LogLine line)
    {
        lock (gate)
        {
            if (file != null)
            {
                try
                {
                    file.Write(line.GameTime.ToString("0000.000", CultureInfo.InvariantCulture));
                    file.Write(' ');
                    file.WriteLine(line.ToString());
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // A full disk loses the file, not the game; say so once.
                    errors?.WriteLine($"warning: the log file '{Path}' stopped ({e.Message}).");
                    var broken = file;
                    file = null;
                    try { broken.Dispose(); }
                    catch (IOException) { /* the disk is still full; the handle goes anyway */ }
                }
            }
            if (line.Level != LogLevel.Info) errors?.WriteLine(line.ToString());
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
