namespace Terminus.Desktop.CommandLine;

/// <summary>What the command line asked for; unset values take the settings' or the runner's defaults.</summary>
public sealed class CommandLineOptions
{
    public const int DefaultFps = 60;

    /// <summary>
    /// The slowest headless clock: the game's clock moves at most 0.1 s a frame, so fewer frames a
    /// second would simulate less time than the run and its report say.
    /// </summary>
    public const int MinFps = 10;
    public const double DefaultHeadlessSeconds = 10;

    public bool Help { get; set; }

    /// <summary>Print the game's version and stop.</summary>
    public bool Version { get; set; }

    /// <summary>Write the game's icon as PNGs in an icon theme's layout under this folder, and stop.</summary>
    public string? IconFolder { get; set; }

    public bool Headless { get; set; }

    /// <summary>The content root; null means the content folder next to the executable.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The first scene; null means the settings' first scene.</summary>
    public string? Scene { get; set; }

    /// <summary>How long to run; null means 10 s headless and until the window closes otherwise.</summary>
    public double? Seconds { get; set; }

    public int Fps { get; set; } = DefaultFps;

    /// <summary>The profile database; null means the player's own profile.</summary>
    public string? ProfilePath { get; set; }

    public List<ProfileAssignment> ProfileWrites { get; } = new();

    /// <summary>The random seed; null means 1 headless (repeatable runs) and the clock in a window.</summary>
    public int? Seed { get; set; }

    public bool Developer { get; set; }

    public bool Autopilot { get; set; }

    public bool? FullScreen { get; set; }

    public int? Width { get; set; }

    public int? Height { get; set; }

    /// <summary><c>--set key=value</c> overrides of the settings file, in order.</summary>
    public List<KeyValuePair<string, string>> SettingOverrides { get; } = new();

    public string? ReportPath { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>Quit as soon as the first scene is on screen and takes input (to time the start-up).</summary>
    public bool QuitWhenReady { get; set; }

    /// <summary>The log file; null means terminus.log in the user's state folder.</summary>
    public string? LogPath { get; set; }
}
