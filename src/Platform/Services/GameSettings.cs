using System.Globalization;
using System.Text.Json;
using Terminus.Platform.Core;

namespace Terminus.Platform.Services;

/// <summary>
/// Installation settings: read from <see cref="FileName"/> next to the executable, overridable from the
/// command line. A missing or broken file, an unknown key or a bad value is logged and the default kept.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "terminus.settings.json";

    private static readonly Setting[] Table =
    {
        Text("storeHost", s => s.StoreHost, (s, v) => s.StoreHost = v),
        Text("storeIdentifier", s => s.StoreIdentifier, (s, v) => s.StoreIdentifier = v),
        Text("developerName", s => s.DeveloperName, (s, v) => s.DeveloperName = v),
        Text("adAppKey", s => s.AdAppKey, (s, v) => s.AdAppKey = v),
        Text("adPreview", s => s.AdPreview, (s, v) => s.AdPreview = v.Trim(), allowEmpty: true),
        Text("avatarFolder", s => s.AvatarFolder, (s, v) => s.AvatarFolder = v, allowEmpty: true),
        Text("firstScene", s => s.FirstScene, (s, v) => s.FirstScene = v),
        Flag("developerMode", s => s.DeveloperMode, (s, v) => s.DeveloperMode = v),
        Flag("fullScreen", s => s.FullScreen, (s, v) => s.FullScreen = v),
        Flag("autopilot", s => s.Autopilot, (s, v) => s.Autopilot = v),
        Size("windowWidth", s => s.WindowWidth, (s, v) => s.WindowWidth = v),
        Size("windowHeight", s => s.WindowHeight, (s, v) => s.WindowHeight = v),
    };

    /// <summary>The host of store pages the game links to.</summary>
    public string StoreHost { get; set; } = "play.google.com";

    /// <summary>The game's identifier in the store, also its package identifier.</summary>
    public string StoreIdentifier { get; set; } = "com.terminus.citybus";

    public string DeveloperName { get; set; } = "Terminus Games";

    /// <summary>The key of the ad service; the local placeholder until a real one is configured.</summary>
    public string AdAppKey { get; set; } = "terminus-local-ads";

    /// <summary>
    /// For looking at the promotion cards: "interstitial", "rewarded" or "offerwall" is shown as soon
    /// as it is ready. Empty in normal play.
    /// </summary>
    public string AdPreview { get; set; } = "";

    /// <summary>Where the player's avatar pictures are looked for.</summary>
    public string AvatarFolder { get; set; } = PicturesFolder();

    public bool DeveloperMode { get; set; }

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public bool FullScreen { get; set; }

    /// <summary>The scene the game starts in when none is named on the command line.</summary>
    public string FirstScene { get; set; } = "Menu";

    /// <summary>The game plays itself (set by --autopilot; used for unattended runs).</summary>
    public bool Autopilot { get; set; }

    /// <summary>Every key the settings file and <c>--set</c> accept.</summary>
    public static IReadOnlyList<string> Keys { get; } = Array.ConvertAll(Table, s => s.Name);

    /// <summary>Reads the settings file at <paramref name="path"/>; never throws, whatever the file holds.</summary>
    public static GameSettings Load(string path, Log log)
    {
        var settings = new GameSettings();
        settings.Read(path, log, player: false);
        return settings;
    }

    /// <summary>
    /// The installation's file, then the player's own file on top: each key the player's file holds replaces
    /// the installation's value. A missing, unreadable or broken player's file keeps the installation's settings.
    /// </summary>
    public static GameSettings Load(string installationPath, string? playerPath, Log log)
    {
        var settings = Load(installationPath, log);
        if (!string.IsNullOrEmpty(playerPath)) settings.Read(playerPath, log, player: true);
        return settings;
    }

    /// <summary>
    /// Where a player's own settings live: $XDG_CONFIG_HOME/terminus (by default ~/.config/terminus) on Linux,
    /// the roaming application-data folder elsewhere; null when there is no such folder.
    /// </summary>
    public static string? PlayerPath(Func<string, string?> environment, bool linux, string home, string applicationData)
    {
        // The XDG base directory rules ignore a relative XDG_CONFIG_HOME.
        string? root = linux ? environment("XDG_CONFIG_HOME") : null;
        if (string.IsNullOrEmpty(root) || !System.IO.Path.IsPathRooted(root))
            root = linux ? (home.Length > 0 ? System.IO.Path.Combine(home, ".config") : null) : applicationData;
        return string.IsNullOrEmpty(root) ? null : System.IO.Path.Combine(root, "terminus", FileName);
    }

    private void Read(string path, Log log, bool player)
    {
        string whole = player ? "keeping the installation's settings" : "using the defaults";
        string one = player ? "keeping the installation's value" : "keeping the default";
        string name = player ? "Player settings file" : "Settings file";
        string json;
        try
        {
            if (!File.Exists(path))
            {
                log.Info(player ? $"No player settings file at '{path}'." : $"No settings file at '{path}'; using the defaults.");
                return;
            }
            // Only a regular file is opened: a named pipe at the path would block the start.
            if (RegularFile.Check(path) is { } reason)
            {
                log.Error($"{name} '{path}' cannot be read ({reason}); {whole}.");
                return;
            }
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"{name} '{path}' cannot be read ({e.Message}); {whole}.");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            log.Error($"{name} '{path}' is not valid JSON{where}; {whole}.");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{name} '{path}' must hold one JSON object of settings; {whole}.");
                return;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                string? text = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => property.Value.GetRawText(),
                    _ => null,
                };
                if (Find(property.Name) == null)
                {
                    log.Warn($"{name} '{path}': unknown key '{property.Name}' ignored (known keys: {string.Join(", ", Keys)}).");
                    continue;
                }
                if (text == null)
                {
                    log.Warn($"{name} '{path}': '{property.Name}' must be a string, number or true/false; {one}.");
                    continue;
                }
                if (!TrySet(property.Name, text, out var error))
                    log.Warn($"{name} '{path}': {error}; {one}.");
            }
        }
        log.Info(player ? $"Player settings read from '{path}'." : $"Settings read from '{path}'.");
    }

    /// <summary>Sets one setting by its key (case-insensitive) from text, as <c>--set key=value</c> does.</summary>
    public bool TrySet(string key, string value, out string error)
    {
        var setting = Find(key);
        if (setting == null)
        {
            error = $"unknown setting '{key}' (known: {string.Join(", ", Keys)})";
            return false;
        }
        var problem = setting.Apply(this, value);
        error = problem == null ? "" : $"'{setting.Name}' cannot be '{value}': {problem}";
        return problem == null;
    }

    /// <summary>Settings whose value must never reach a log or a report (the ad service's key).</summary>
    public static bool IsSecret(string key) => string.Equals(key, "adAppKey", StringComparison.OrdinalIgnoreCase);

    /// <summary>The value of one setting as text, for logs and reports.</summary>
    public string Get(string key) =>
        Find(key)?.Read(this) ?? throw new ArgumentException($"Unknown setting '{key}'.", nameof(key));

    private static Setting? Find(string key) =>
        Array.Find(Table, s => string.Equals(s.Name, key, StringComparison.OrdinalIgnoreCase));

    /// <summary>The user's pictures folder ("" when none is known); a relative avatar folder is found inside it.</summary>
    public static string PicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures)) return pictures;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? "" : Path.Combine(home, "Pictures");
    }

    private static Setting Text(string name, Func<GameSettings, string> get, Action<GameSettings, string> set, bool allowEmpty = false) =>
        new(name, get, (s, v) =>
        {
            if (!allowEmpty && string.IsNullOrWhiteSpace(v)) return "it must not be empty";
            set(s, v);
            return null;
        });

    private static Setting Flag(string name, Func<GameSettings, bool> get, Action<GameSettings, bool> set) =>
        new(name, s => get(s) ? "true" : "false", (s, v) =>
        {
            if (!bool.TryParse(v.Trim(), out var flag)) return "expected true or false";
            set(s, flag);
            return null;
        });

    private static Setting Size(string name, Func<GameSettings, int> get, Action<GameSettings, int> set) =>
        new(name, s => get(s).ToString(CultureInfo.InvariantCulture), (s, v) =>
        {
            if (!int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var size) || size < 1 || size > 16384)
                return "expected a whole number of pixels from 1 to 16384";
            set(s, size);
            return null;
        });

    private sealed record Setting(string Name, Func<GameSettings, string> Read, Func<GameSettings, string, string?> Apply);
}
