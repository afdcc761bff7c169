/*
 * Checks how GameSettings is read from JSON files, changed by key from text, and layered from an
 * installation's file and a player's file. The file tests write into a temporary folder, load
 * through LoadFile or LoadLayered, and then check both the resulting values and the lines left in
 * the shared log. A bad file or value must cost only itself: what it would have set falls back to
 * the layer below, and the log says why. The last test checks only how the path of the player's
 * file is chosen, and touches no disk.
 */
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Tests.Platform.Services;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// folder and log, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-settings-").FullName;
    private readonly Log log = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// With null nothing is written, so Load meets a missing file; an empty string still creates a
    /// file, which is a different case.
    /// </summary>
    private GameSettings LoadFile(string? json)
    {
        var path = Path.Combine(folder, GameSettings.FileName);
        if (json != null) File.WriteAllText(path, json);
        return GameSettings.Load(path, log);
    }

    /// <summary>
    /// The expected values are written out rather than taken from a new GameSettings, so changing a
    /// default makes these tests fail until it is changed here too.
    /// </summary>
    private static void AssertDefaults(GameSettings s)
    {
        Assert.Equal("play.google.com", s.StoreHost);
        Assert.Equal("com.terminus.citybus", s.StoreIdentifier);
        Assert.Equal("Terminus Games", s.DeveloperName);
        Assert.Equal("terminus-local-ads", s.AdAppKey);
        Assert.False(s.DeveloperMode);
        Assert.False(s.FullScreen);
        Assert.False(s.Autopilot);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Equal("Menu", s.FirstScene);
    }

    /// <summary>
    /// A missing file is normal and logged as Info, while an unreadable one is an Error. The array
    /// is valid JSON with the wrong root, hence its own message, and an empty file counts as
    /// broken, not as missing.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info, "No settings file")]
    [InlineData("{ \"windowWidth\": 800,", LogLevel.Error, "is not valid JSON at line 1")]
    [InlineData("not json at all", LogLevel.Error, "is not valid JSON")]
    [InlineData("[1, 2, 3]", LogLevel.Error, "must hold one JSON object")]
    [InlineData("", LogLevel.Error, "is not valid JSON")]
    public void A_missing_or_broken_file_gives_the_defaults_and_says_why(string? json, LogLevel level, string message)
    {
        var settings = LoadFile(json);

        AssertDefaults(settings);
        // The temporary folder must appear in the message, which shows that the log names the path
        // it tried.
        Assert.Contains(log.Lines, l => l.Level == level && l.Message.Contains(message) && l.Message.Contains(folder));
    }

    /// <summary>
    /// The keys are spelled in different cases on purpose: "DeveloperMode" and "windowWidth" must
    /// both find their setting.
    /// </summary>
    [Fact]
    public void A_partial_file_sets_its_keys_and_keeps_the_defaults_of_the_rest()
    {
        var settings = LoadFile("""
            {
              // hand-edited: comments and a trailing comma are fine
              "windowWidth": 1920,
              "DeveloperMode": true,
              "storeHost": "store.example.org",
            }
            """);

        Assert.Equal(1920, settings.WindowWidth);
        Assert.True(settings.DeveloperMode);
        Assert.Equal("store.example.org", settings.StoreHost);
        Assert.Equal(720, settings.WindowHeight);
        Assert.Equal("com.terminus.citybus", settings.StoreIdentifier);
        // Nothing above Info may be logged, so the comment and the trailing comma are accepted
        // without a warning.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Bad_values_and_unknown_keys_are_logged_one_by_one_and_lose_nothing_else()
    {
        var settings = LoadFile("""
            { "windowWidth": "wide", "windowHeight": 600, "fullScreen": 3, "storeHost": "",
              "adAppKey": { "nested": 1 }, "colour": "red", "firstScene": "Menu" }
            """);

        // The width is refused and stays at its default of 1280, while the height of 600 from the
        // same file is still applied.
        Assert.Equal((1280, 600), (settings.WindowWidth, settings.WindowHeight));
        Assert.False(settings.FullScreen);
        Assert.Equal("play.google.com", settings.StoreHost);
        Assert.Equal("terminus-local-ads", settings.AdAppKey);
        Assert.Equal("Menu", settings.FirstScene);
        // Covers a wrong type, an empty host, a nested object and an unknown key. Each needs a
        // warning with its key in quotes, so one general message would not do.
        foreach (var key in new[] { "windowWidth", "fullScreen", "storeHost", "adAppKey", "colour" })
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{key}'"));
    }

    /// <summary>
    /// Keys match in any case. An empty avatarFolder is allowed but a blank firstScene is not, and
    /// a height must be a whole number above zero, so 0 and 12.5 both fail.
    /// </summary>
    [Theory]
    [InlineData("windowwidth", "1024", true)]
    [InlineData("FULLSCREEN", "true", true)]
    [InlineData("firstScene", "Menu", true)]
    [InlineData("avatarFolder", "", true)]
    [InlineData("windowHeight", "0", false)]
    [InlineData("windowHeight", "12.5", false)]
    [InlineData("developerMode", "yes", false)]
    [InlineData("firstScene", " ", false)]
    [InlineData("volume", "3", false)]
    public void Settings_are_set_by_key_from_text(string key, string value, bool ok)
    {
        var settings = new GameSettings();

        Assert.Equal(ok, settings.TrySet(key, value, out var error));
        // Case is ignored in the round trip, so a boolean set as "true" may come back as "True".
        // On failure the error must name the key.
        if (ok) Assert.Equal(value, settings.Get(key), ignoreCase: true);
        else Assert.Contains(key, error, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The installation's file next to the game, then a player's own file over it.</summary>
    private GameSettings LoadLayered(string? player)
    {
        // These values differ from the defaults of 1280 by 720, so a result shows which layer it
        // came from.
        File.WriteAllText(Path.Combine(folder, GameSettings.FileName), """{ "windowWidth": 1600, "windowHeight": 900, "storeHost": "store.example.org" }""");
        var playerPath = Path.Combine(folder, "config", "terminus", GameSettings.FileName);
        if (player != null)
        {
            // File.WriteAllText does not create missing folders, and the new temporary folder has
            // no config/terminus yet.
            Directory.CreateDirectory(Path.GetDirectoryName(playerPath)!);
            File.WriteAllText(playerPath, player);
        }
        return GameSettings.Load(Path.Combine(folder, GameSettings.FileName), playerPath, log);
    }

    [Fact]
    public void A_players_own_file_overrides_only_the_keys_it_holds()
    {
        var settings = LoadLayered("""{ "windowWidth": 1920, "fullScreen": true, "windowHeight": -5 }""");

        Assert.Equal(1920, settings.WindowWidth);
        Assert.True(settings.FullScreen);
        // The player's -5 is refused, and the value falls back to the installation's 900, not to
        // the built-in 720.
        Assert.Equal(900, settings.WindowHeight);
        Assert.Equal("store.example.org", settings.StoreHost);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'windowHeight'") && l.Message.Contains("keeping the installation's value"));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Player settings read from", StringComparison.Ordinal));
    }

    /// <summary>
    /// A broken player's file is dropped as a whole: the 800 that stands before the break is not
    /// applied, and the width stays 1600.
    /// </summary>
    [Theory]
    [InlineData(null, LogLevel.Info, "No player settings file")]
    [InlineData("{ \"windowWidth\": 800,", LogLevel.Error, "keeping the installation's settings")]
    [InlineData("[800]", LogLevel.Error, "keeping the installation's settings")]
    public void A_missing_or_broken_players_file_keeps_the_installations_settings(string? player, LogLevel level, string message)
    {
        var settings = LoadLayered(player);

        Assert.Equal((1600, 900), (settings.WindowWidth, settings.WindowHeight));
        Assert.Equal("store.example.org", settings.StoreHost);
        Assert.Contains(log.Lines, l => l.Level == level && l.Message.Contains(message) && l.Message.Contains(Path.Combine("config", "terminus")));
    }

    /// <summary>
    /// On Linux an absolute XDG_CONFIG_HOME wins, and a missing or relative one gives way to
    /// .config under the home folder. Elsewhere that variable is ignored and only the application
    /// data folder counts. With no usable base folder the result is null, even when a home is known
    /// outside Linux.
    /// </summary>
    [Theory]
    [InlineData(true, "/xdg/config", "/home/ana", "", "/xdg/config/terminus/terminus.settings.json")]
    [InlineData(true, null, "/home/ana", "", "/home/ana/.config/terminus/terminus.settings.json")]
    [InlineData(true, "relative/config", "/home/ana", "", "/home/ana/.config/terminus/terminus.settings.json")]
    [InlineData(true, null, "", "", null)]
    [InlineData(false, "/xdg/config", "/Users/ana", "/Users/ana/AppData/Roaming", "/Users/ana/AppData/Roaming/terminus/terminus.settings.json")]
    [InlineData(false, null, "/Users/ana", "", null)]
    public void The_players_file_lives_in_the_users_config_folder(bool linux, string? xdgConfig, string home, string appData, string? expected)
    {
        // The environment is passed in as a lookup function, so the test needs no change to the
        // real variables of the process.
        string? path = GameSettings.PlayerPath(name => name == "XDG_CONFIG_HOME" ? xdgConfig : null, linux, home, appData);

        // Separators are unified so that the same expected text holds on Windows; a null path
        // stays null.
        Assert.Equal(expected, path?.Replace('\\', '/'));
    }
}
