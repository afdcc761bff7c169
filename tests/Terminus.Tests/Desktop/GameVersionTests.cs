/*
 * Runs Program.Run inside the test process and compares the version it shows with the one read
 * from the build's properties file. Each test gets its own temporary folder for log and report,
 * and its own writers in place of the console. Dispose removes the folder afterwards.
 */
using System.Text.Json;
using System.Xml.Linq;
using Terminus.Desktop;
using Terminus.Tests.Game.Garage;

namespace Terminus.Tests.Desktop;

/// <summary>
/// One version, set once in the build's properties, is what the player sees everywhere: <c>--version</c>,
/// the log's first line and the headless report.
/// </summary>
public sealed class GameVersionTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-version-").FullName;
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Single throws when the properties hold no Version element or more than one, so a second
    /// definition fails the tests.
    /// </summary>
    private static string BuildVersion() =>
        XDocument.Load(Path.Combine(ShippedContent.RepositoryRoot(), "Directory.Build.props")).Descendants("Version").Single().Value;

    private string LogPath => Path.Combine(folder, "terminus.log");

    /// <summary>
    /// DISPLAY is hidden, so a run sees no display even on a desktop machine. The "yard" scene is
    /// registered in code and needs no scene file.
    /// </summary>
    private int Run(params string[] args) => Program.Run(args, new LaunchEnvironment
    {
        Out = stdout,
        Error = stderr,
        BaseDirectory = folder,
        LogPath = LogPath,
        GetEnvironmentVariable = name => name == "DISPLAY" ? null : Environment.GetEnvironmentVariable(name),
        ConfigureHost = host => host.Scenes.Register("yard", s => s.CreateObject("Nothing")),
    });

    [Fact]
    public void The_version_option_prints_the_build_version_and_starts_nothing()
    {
        Assert.Equal(BuildVersion(), GameVersion.Current);

        // --version wins over the other options: the run would otherwise start "yard", and the
        // missing log file shows that it did not.
        Assert.Equal(0, Run("--version", "--headless", "--scene", "yard"));

        Assert.Equal($"Terminus {BuildVersion()}", stdout.ToString().Trim());
        Assert.False(File.Exists(LogPath));
    }

    [Fact]
    public void The_log_starts_with_the_version_and_the_report_carries_it()
    {
        Directory.CreateDirectory(Path.Combine(folder, "content", "scenes"));
        string report = Path.Combine(folder, "report.json");

        Assert.True(Run("--headless", "--scene", "yard", "--seconds", "0.1", "--report", report) == 0, stderr.ToString());

        // Split drops what stands before the first space of the log line, leaving the message. The
        // report keeps the message in its own "text" field, so no cutting is needed there.
        Assert.StartsWith($"Terminus {BuildVersion()} starting", File.ReadLines(LogPath).First().Split(' ', 2)[1]);
        var json = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(BuildVersion(), json.GetProperty("version").GetString());
        Assert.Contains(json.GetProperty("log").EnumerateArray(), l => l.GetProperty("text").GetString()!.StartsWith($"Terminus {BuildVersion()} starting"));
    }
}
