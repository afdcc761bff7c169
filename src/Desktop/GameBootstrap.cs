using System.Globalization;
using Terminus.Desktop.Audio;
using Terminus.Desktop.CommandLine;
using Terminus.Desktop.Services;
using Terminus.Game;
using Terminus.Platform.Audio;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;

namespace Terminus.Desktop;

/// <summary>
/// The start-up both the window and the headless runner share: log file, settings with the command
/// line's overrides, profile, application services, content, seed, profile writes, first scene.
/// </summary>
public static class GameBootstrap
{
    public const string ContentFolderName = "content";

    /// <summary>
    /// Starts the game the options describe; false with a message for the player when it cannot. With
    /// <paramref name="firstSceneInBackground"/> the first scene is read and prepared on another thread
    /// (<see cref="GameSession.FirstScene"/>) while the caller opens its window; it runs from the end of the
    /// first frame in which it is ready.
    /// </summary>
    public static bool TryStart(CommandLineOptions options, LaunchEnvironment environment, out GameSession session, out string error, bool firstSceneInBackground = false)
    {
        session = null!;
        GameHost? host = null;
        var log = new Log(() => host?.Time.TimeAsDouble ?? 0);
        var logFile = LogFileSink.Open(options.LogPath ?? environment.LogPath ?? LogFileSink.DefaultPath(environment.GetEnvironmentVariable), environment.Error);
        logFile.Attach(log);
        log.Info(Printable.Line($"Terminus {GameVersion.Current} starting ({(options.Headless ? "headless" : "window")}); log file '{logFile.Path}'."));

        // A headless run (tests, benchmarks) reads only the installation's file, as it keeps off the player's profile.
        string? playerSettings = options.Headless ? null : environment.PlayerSettingsPath ?? GameSettings.PlayerPath(
            environment.GetEnvironmentVariable,
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        var settings = GameSettings.Load(Path.Combine(environment.BaseDirectory, GameSettings.FileName), playerSettings, log);
        ApplyOverrides(settings, options, log);

        string contentRoot = Path.GetFullPath(options.ContentRoot ?? Path.Combine(environment.BaseDirectory, ContentFolderName));
        if (!Directory.Exists(contentRoot))
        {
            error = Printable.Line($"the content folder '{contentRoot}' does not exist (give one with --content DIR)");
            log.Error("Cannot start: " + error);
            logFile.Dispose();
            return false;
        }

        // A headless run (tests, benchmarks, the autopilot) never touches the player's own profile
        // unless it is named: a fresh profile in memory stands in.
        string profilePath = options.ProfilePath ?? (options.Headless ? "(memory)" : SqliteProfileStore.DefaultPath());
        IProfileStore profile = options.ProfilePath == null && options.Headless
            ? new MemoryProfileStore()
            : new SqliteProfileStore(profilePath, log);
        // One running copy per profile: a second one would play on and write back its own numbers over
        // the first one's (a win lost). It stops before a window opens; the first copy is still on screen.
        if (profile is SqliteProfileStore { InUseElsewhere: true } taken)
        {
            error = $"the profile '{taken.Path}' is in use by another running copy of the game; " +
                "go on playing in that one, or start this one with --profile FILE for another profile";
            log.Error("Cannot start: " + error);
            profile.Dispose();
            logFile.Dispose();
            return false;
        }
        IApplication app = options.Headless
            ? new HeadlessApplication(log) { Clock = static () => DateTime.Now, PackageId = settings.StoreIdentifier, Version = GameVersion.Current }
            : new DesktopApplication(log, settings.StoreIdentifier);
        int seed = options.Seed ?? (options.Headless ? 1 : Environment.TickCount);

        // Headless runs keep the headless ad, review and share services: nothing is drawn or copied.
        var services = options.Headless ? null : new DesktopServices(log, settings, seed);
        // A window run plays sound; without a device the audio system says so once and the game runs silently.
        IAudioBackend? audio = options.Headless ? null : environment.CreateAudio != null ? environment.CreateAudio() : new RaylibAudioBackend();
        host = new GameHost(new HostOptions
        {
            CollectOnSceneSwitch = true,
            Seed = seed,
            Log = log,
            Profile = profile,
            Settings = settings,
            App = app,
            AudioBackend = audio,
            Ads = services?.Ads,
            Reviews = services?.Reviews,
            ShareSheet = services?.ShareSheet,
            // A headless run prepares loads on its own thread at the next frame, so its frames repeat exactly.
            Background = options.Headless ? new FrameScheduler() : null,
        });
        services?.Attach(host);
        host.SceneSwitched += scene => log.Info(Printable.Line($"Scene '{scene.Name}' started."));
        Terminus.Game.Content.GameContent.Register(host.Assets);
        Terminus.Game.Presentation.StoredSettings.Install(host);
        AddContent(host, contentRoot);
        environment.ConfigureHost?.Invoke(host);

        foreach (var write in options.ProfileWrites)
        {
            write.Apply(host.Profile);
            log.Info(Printable.Line($"Profile {write.Kind.ToString().ToLowerInvariant()} '{write.Key}' = {Format(write.Value)} (command line)."));
        }
        if (options.ProfileWrites.Count > 0) host.Profile.Save();

        string scene = options.Scene ?? settings.FirstScene;
        log.Info(Printable.Line($"Content '{contentRoot}', profile '{profilePath}', seed {seed}, first scene '{scene}'."));
        if (!host.Scenes.Exists(scene))
        {
            error = Printable.Line($"scene '{scene}' does not exist in '{Path.Combine(contentRoot, "scenes")}'");
            log.Error("Cannot start: " + error);
            host.Dispose();
            logFile.Dispose();
            return false;
        }
        if (firstSceneInBackground)
        {
            var load = host.Scenes.LoadSceneAsync(scene);
            session = new GameSession(host, logFile, contentRoot) { FirstScene = load };
            error = "";
            return true;
        }
        if (!host.Start(scene) || host.Scenes.ActiveName != scene)
        {
            error = Printable.Line($"scene '{scene}' could not be loaded; the log '{logFile.Path}' says why");
            host.Dispose();
            logFile.Dispose();
            return false;
        }

        session = new GameSession(host, logFile, contentRoot);
        error = "";
        return true;
    }

    private static void ApplyOverrides(GameSettings settings, CommandLineOptions options, Log log)
    {
        foreach (var (key, value) in options.SettingOverrides)
        {
            if (settings.TrySet(key, value, out var problem)) log.Info(Printable.Line($"Setting {key} = '{(GameSettings.IsSecret(key) ? "(hidden)" : value)}' (command line)."));
            else log.Warn(Printable.Line($"Setting from the command line ignored: {problem}."));
        }
        if (options.Developer) settings.DeveloperMode = true;
        if (options.Autopilot) settings.Autopilot = true;
        if (options.FullScreen is { } full) settings.FullScreen = full;
        if (options.Width is { } width) settings.WindowWidth = width;
        if (options.Height is { } height) settings.WindowHeight = height;
    }

    private static void AddContent(GameHost host, string contentRoot) =>
        host.Scenes.AddSource(new ContentLibrary(contentRoot, host.Assets, host.Log, new[] { GameAssembly.Assembly }));

    /// <summary>
    /// "R" prints a float so that it reads back to the same value; strings are quoted so that empty
    /// ones and spaces show.
    /// </summary>
    private static string Format(object value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => $"'{value}'",
    };
}
