using Terminus.Platform.Audio;
using Terminus.Platform.Core;

namespace Terminus.Desktop;

/// <summary>What a run sees of its process: console streams, the executable's folder, environment variables. Tests pass their own.</summary>
public sealed class LaunchEnvironment
{
    public TextWriter Out { get; init; } = Console.Out;

    public TextWriter Error { get; init; } = Console.Error;

    /// <summary>Where the settings file and the default content folder are looked for.</summary>
    public string BaseDirectory { get; init; } = AppContext.BaseDirectory;

    /// <summary>The player's own settings file read over the installation's in a window run; null means the user's config folder.</summary>
    public string? PlayerSettingsPath { get; init; }

    /// <summary>The log file when the command line names none; null means the user's state folder.</summary>
    public string? LogPath { get; init; }

    public Func<string, string?> GetEnvironmentVariable { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>Runs after the host is made, before the first scene loads (tests register code scenes here).</summary>
    public Action<GameHost>? ConfigureHost { get; init; }

    /// <summary>Makes a window run's sound output; null means raylib's device. Headless runs have none.</summary>
    public Func<IAudioBackend?>? CreateAudio { get; init; }

    public static LaunchEnvironment FromProcess() => new();
}
