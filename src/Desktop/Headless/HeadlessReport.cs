using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;

namespace Terminus.Desktop.Headless;

/// <summary>What a headless run leaves behind for tests and tools, written as indented JSON.</summary>
public sealed partial class HeadlessReport
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        // A NaN the game wrote to its profile must not make the report unwritable.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        // A file for people and tools, never embedded in a page: keep quotes and accents readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The game's version that made the run.</summary>
    public string Version { get; init; } = "";

    public string FirstScene { get; init; } = "";

    public int Seed { get; init; }

    public int Fps { get; init; }

    public long FramesRun { get; init; }

    /// <summary>Frames × frame time: the real time the run stood for.</summary>
    public double SecondsSimulated { get; init; }

    /// <summary>The game clock at the end (less than the seconds simulated when the game slowed time).</summary>
    public double GameTime { get; init; }

    /// <summary>The game asked to quit before the time was up.</summary>
    public bool QuitByGame { get; init; }

    public double FrameMillisecondsMean { get; init; }

    public double FrameMillisecondsMax { get; init; }

    public IReadOnlyList<ReportScene> Scenes { get; init; } = Array.Empty<ReportScene>();

    public IReadOnlyList<ReportLogLine> Log { get; init; } = Array.Empty<ReportLogLine>();

    public IReadOnlyList<ReportProfileKey> Profile { get; init; } = Array.Empty<ReportProfileKey>();

    public ReportExceptions Exceptions { get; init; } = new(0, Array.Empty<string>());

    public IReadOnlyList<string> OpenedAddresses { get; init; } = Array.Empty<string>();

    /// <summary>Collects the report from a host that has run and shut down.</summary>
    public static HeadlessReport From(GameHost host, HeadlessRunStats run)
    {
        var lines = host.Log.Lines;
        var log = new List<ReportLogLine>(lines.Count);
        var exceptions = new List<string>();
        foreach (var line in lines)
        {
            log.Add(new ReportLogLine(LevelName(line.Level), line.Message, line.GameTime));
            if (line.Level == LogLevel.Error && IsException(line.Message))
                exceptions.Add(FirstLine(line.Message));
        }

        var scenes = new List<ReportScene>();
        foreach (var record in host.Scenes.History)
            scenes.Add(new ReportScene(record.Name, record.GameTime, record.Frame));

        var profile = new List<ReportProfileKey>();
        foreach (var entry in host.Profile.Snapshot())
            profile.Add(new ReportProfileKey(entry.Key, TypeName(entry.Kind), entry.Value));

        return new HeadlessReport
        {
            Version = host.App.Version,
            FirstScene = run.FirstScene,
            Seed = run.Seed,
            Fps = run.Fps,
            FramesRun = run.Frames,
            SecondsSimulated = run.Frames / (double)run.Fps,
            GameTime = host.Time.TimeAsDouble,
            QuitByGame = run.QuitByGame,
            FrameMillisecondsMean = run.Frames == 0 ? 0 : run.TotalMilliseconds / run.Frames,
            FrameMillisecondsMax = run.MaxMilliseconds,
            Scenes = scenes,
            Log = log,
            Profile = profile,
            Exceptions = new ReportExceptions(Math.Max(host.ExceptionCount, exceptions.Count), exceptions),
            OpenedAddresses = host.App is HeadlessApplication app ? app.OpenedAddresses.ToArray() : Array.Empty<string>(),
        };
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    public void Write(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, ToJson() + "\n");
    }

    // Log.Exception writes "context: TypeName: message" followed by the stack.
    private static bool IsException(string message) => ExceptionLine().IsMatch(FirstLine(message));

    [GeneratedRegex(@": [A-Za-z_][\w.`]*Exception: ")]
    private static partial Regex ExceptionLine();

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    private static string TypeName(ProfileValueKind kind) => kind switch
    {
        ProfileValueKind.Int => "int",
        ProfileValueKind.Float => "float",
        _ => "string",
    };
}
