/*
 * Drives MainUtility, the component behind the main menu, in a game whose frames the tests step by
 * hand. StartMenu builds a scene with a camera, two hidden panels and the utility, plugs in
 * scripted keys, and hands the objects back in a Menu. A test then taps keys or calls the utility
 * directly, steps frames where the effect needs one, and reads the result from the host's state.
 * Starting on an empty profile writes the starting values, so tests that need other values set
 * them after StartMenu.
 */
using Terminus.Game.Profile;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.Services;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Profile;

public class MainUtilityTests
{
    /// <summary>
    /// Each kind is combined with the numbers 0 to 9 into keys such as "4Horn0", which gives 5 × 10
    /// = 50 keys.
    /// </summary>
    private static readonly string[] Kinds = { "Ring", "Exhaust", "Guard", "Horn", "Roof" };

    /// <summary>
    /// The 13 starting keys that follow no pattern; the numbered ones are added from Kinds in the
    /// test that compares the whole profile.
    /// </summary>
    private static readonly Dictionary<string, int> FirstRunValues = new()
    {
        ["FirstRun"] = 3,
        ["CarLevelNum"] = 1,
        ["BusLevelNum"] = 1,
        ["TruckLevelNum"] = 0,
        ["TruckColor0"] = 0,
        ["TruckColor1"] = 1,
        ["AmbientSound"] = 3,
        ["Sea"] = 3,
        ["Car0"] = 3,
        ["Bus0"] = 3,
        ["Truck0"] = 3,
        ["Coins"] = 1400,
        ["LevelXP"] = 1,
    };

    private sealed class Menu
    {
        public required TestGame Game;
        public required MainUtility Utility;
        public required Camera Camera;
        public required SceneObject ExitMenu;
        public required SceneObject Loading;
        public required ScriptedInput Keys;
    }

    /// <summary>
    /// The scene is built inside the callback, so the locals are null until game.Start has run it.
    /// The returned Menu keeps the objects of that first build: after the scene is loaded again, it
    /// still points at the old ones.
    /// </summary>
    private static Menu StartMenu(TestGame game, string name = "Menu", Action<MainUtility>? setUp = null)
    {
        var keys = new ScriptedInput();
        game.Host.InputSource = keys;
        Camera camera = null!;
        SceneObject exitMenu = null!, loading = null!;
        MainUtility utility = null!;
        game.Start(name, s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            camera = cam.AddComponent(new Camera());
            exitMenu = s.CreateObject("ExitMenu");
            exitMenu.SetActive(false);
            loading = s.CreateObject("Loading");
            loading.SetActive(false);
            var u = new MainUtility { exitMenu = exitMenu, Loading = loading };
            // Runs before the component is attached, so that whatever the utility does on creation
            // already sees the changed fields.
            setUp?.Invoke(u);
            utility = s.CreateObject("Utility").AddComponent(u);
        });
        return new Menu { Game = game, Utility = utility, Camera = camera, ExitMenu = exitMenu, Loading = loading, Keys = keys };
    }

    [Fact]
    public void A_fresh_profile_gets_exactly_the_starting_keys()
    {
        using var game = new TestGame();
        StartMenu(game);
        var profile = game.Host.Profile;

        var expected = new Dictionary<string, int>(FirstRunValues);
        for (int n = 0; n < 10; n++)
            foreach (var kind in Kinds) expected[$"{n}{kind}0"] = 3;
        // 13 fixed keys and 50 numbered ones; this guards the expectation itself against a key
        // that overwrites another.
        Assert.Equal(63, expected.Count);

        var stored = profile.Snapshot().ToDictionary(e => e.Key, e => profile.GetInt(e.Key));
        // Both sides are sorted by ordinal key because the order of storage doesn't matter, and
        // comparing whole lists also catches a key too many.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), stored.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(50, stored.Keys.Count(k => Kinds.Any(kind => k.EndsWith(kind + "0", StringComparison.Ordinal) && char.IsDigit(k[0]))));
        // The numbering stops at 9, and a key that nobody has written yet must be absent, not
        // stored as zero.
        Assert.False(profile.HasKey("10Ring0"));
        Assert.False(profile.HasKey("TotalPassed"));
    }

    [Fact]
    public void Creation_sets_the_screen_and_the_main_camera_up()
    {
        using var game = new TestGame();
        var menu = StartMenu(game, setUp: u => { u.xx = 1920; u.yy = 1080; });
        Assert.Equal(new ResolutionRequest(1920, 1080, true), game.Host.Screen.LastRequest);
        // 1920 / 1080 = 1.7777778, so the camera follows the requested size.
        Assert.Equal(1.7777778f, menu.Camera.Aspect);
    }

    [Fact]
    public void The_scene_sets_the_starting_coins()
    {
        using var game = new TestGame();
        StartMenu(game, setUp: u => u.startingScore = 250);
        Assert.Equal(250, game.Host.Profile.GetInt("Coins"));
    }

    [Fact]
    public void A_second_creation_changes_no_key_but_sets_the_screen_again()
    {
        using var game = new TestGame();
        StartMenu(game);
        var profile = game.Host.Profile;
        // Both changes would be undone if the starting values were written again: Coins would go
        // back to 1400 and "0Ring0" would reappear with 3.
        profile.SetInt("Coins", 0);
        profile.DeleteKey("0Ring0");
        var before = profile.Snapshot();
        // A size that differs from the expected one, so the last assertion can only pass if the
        // second utility makes a request of its own.
        game.Host.Screen.SetResolution(640, 480, false);

        // This utility keeps its default fields, which is where the 1280×720 expected below comes
        // from.
        game.Host.Scenes.Register("Garage", s => s.CreateObject("Utility").AddComponent(new MainUtility()));
        game.Host.Scenes.LoadScene("Garage");
        game.Step();

        Assert.Equal("Garage", game.Host.Scenes.ActiveName);
        Assert.Equal(before, profile.Snapshot());
        Assert.Equal(new ResolutionRequest(1280, 720, true), game.Host.Screen.LastRequest);
    }

    [Fact]
    public void Escape_toggles_the_exit_panel()
    {
        using var game = new TestGame();
        var menu = StartMenu(game);
        menu.Keys.Tap(Key.Escape);
        game.Step();
        Assert.True(menu.ExitMenu.ActiveSelf);
        // A frame without a tap: the panel must stay open, so one press counts once and not on
        // each following frame.
        game.Step();
        Assert.True(menu.ExitMenu.ActiveSelf);
        menu.Keys.Tap(Key.Escape);
        game.Step();
        Assert.False(menu.ExitMenu.ActiveSelf);
    }

    /// <summary>
    /// With 100 coins at the start, E gives 100 + 14000 = 14100 and H leaves nothing, which reads
    /// as 0. Both in one frame give 14000, which pins the order: the erase comes before the coins
    /// are added, as the other way round would end at 0.
    /// </summary>
    public static TheoryData<bool, Key[], int, bool> DeveloperKeyCases => new()
    {
        // developer mode, keys pressed in one frame, coins after, profile erased
        { true, new[] { Key.E }, 14100, false },
        { true, new[] { Key.H }, 0, true },
        { true, new[] { Key.H, Key.E }, 14000, true },
        { false, new[] { Key.E }, 100, false },
        { false, new[] { Key.H }, 100, false },
        { false, new[] { Key.H, Key.E }, 100, false },
    };

    [Theory]
    [MemberData(nameof(DeveloperKeyCases))]
    public void Developer_keys_work_only_in_developer_mode(bool developerMode, Key[] pressed, int coins, bool erased)
    {
        using var game = new TestGame();
        game.Host.Settings.DeveloperMode = developerMode;
        var menu = StartMenu(game);
        // Written after the start, because the fresh profile has just received 1400 coins.
        game.Host.Profile.SetInt("Coins", 100);
        foreach (var key in pressed) menu.Keys.Tap(key);
        game.Step();

        Assert.Equal(coins, game.Host.Profile.GetInt("Coins"));
        // "FirstRun" is written at the start, so its absence shows that the whole profile went and
        // not just the coins.
        Assert.Equal(!erased, game.Host.Profile.HasKey("FirstRun"));
        Assert.Equal(erased, game.Log.Contains("Profile.DeleteAll()"));
    }

    [Fact]
    public void After_an_erase_the_next_scene_with_the_utility_starts_a_fresh_profile()
    {
        using var game = new TestGame();
        game.Host.Settings.DeveloperMode = true;
        var menu = StartMenu(game);
        game.Host.Profile.SetInt("Coins", 9);
        menu.Keys.Tap(Key.H);
        game.Step();
        Assert.Equal(0, game.Host.Profile.GetInt("Coins"));

        // The erase also removed "FirstRun", so the utility created by this load treats the
        // profile as new and writes 1400 coins again.
        game.Host.Scenes.LoadScene("Menu");
        game.Step();
        Assert.Equal(1400, game.Host.Profile.GetInt("Coins"));
    }

    [Theory]
    [InlineData(nameof(MainUtility.low), 0)]
    [InlineData(nameof(MainUtility.med), 1)]
    [InlineData(nameof(MainUtility.high), 2)]
    public void Quality_presets(string preset, int level)
    {
        using var game = new TestGame();
        var menu = StartMenu(game);
        // Starts from a level other than the expected one (1 for presets 0 and 2, 2 for preset 1),
        // so a preset that does nothing fails.
        game.Host.Quality.SetQualityLevel(level == 1 ? 2 : 1);
        // The presets are looked up by name because attribute data can't hold a method; they have
        // to stay public and without parameters.
        typeof(MainUtility).GetMethod(preset)!.Invoke(menu.Utility, null);
        Assert.Equal(level, game.Host.Quality.Level);
    }

    [Fact]
    public void degis_shows_the_music_volume_without_changing_it()
    {
        using var game = new TestGame();
        var menu = StartMenu(game);
        var music = menu.Utility.SceneObject.AddComponent(new AudioSource { volume = 0.4f });
        var slider = game.Scene.CreateObject("Volume").AddComponent(new Slider());
        menu.Utility.muzik = music;
        menu.Utility.ayar = slider;

        // The value must travel from the music to the slider. The second check catches the
        // opposite direction, which would overwrite the volume with the slider's.
        menu.Utility.degis();
        Assert.Equal(0.4f, slider.value);
        Assert.Equal(0.4f, music.volume);
    }

    [Fact]
    public void Panels_addresses_and_quitting()
    {
        using var game = new TestGame();
        var menu = StartMenu(game);
        var panel = game.Scene.CreateObject("Credits");
        var app = (HeadlessApplication)game.Host.App;

        // The panel is created active, so the first toggle hides it.
        menu.Utility.ToggleObject(panel);
        Assert.False(panel.ActiveSelf);
        menu.Utility.SetTrue(panel);
        Assert.True(panel.ActiveSelf);
        menu.Utility.SetFalse(panel);
        Assert.False(panel.ActiveSelf);

        menu.Utility.OpenURL("https://example.com/terminus");
        menu.Utility.OpenURL("file:///etc/passwd");
        // The file address must leave no trace: the list holds the web address alone.
        Assert.Equal(new[] { "https://example.com/terminus" }, app.OpenedAddresses);

        menu.Utility.Exit();
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void LoadLevel_shows_the_indicator_and_keeps_the_menu_until_the_scene_is_ready()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("Garage", _ => { });
        var menu = StartMenu(game);

        // The garage's preparation is held back, as on a machine that schedules the worker late.
        game.Background.Held = true;
        // The indicator has to appear within this call, before a frame is stepped, since the
        // preparation may take any number of frames.
        menu.Utility.LoadLevel("Garage");
        Assert.True(menu.Loading.ActiveSelf);
        game.Step(3);
        Assert.Equal("Menu", game.Host.Scenes.ActiveName);

        game.Background.Held = false;
        // Once the preparation may run, a single step is enough to finish it and switch scenes.
        game.Step();
        Assert.Equal("Garage", game.Host.Scenes.ActiveName);
    }
}
