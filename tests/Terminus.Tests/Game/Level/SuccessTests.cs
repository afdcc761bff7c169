/*
 * Exercises the finish menu: moving on, retrying, leaving, quality presets and the guide overlay.
 * StartCity writes the level keys, registers the scenes and runs one frame, after which a test
 * calls a menu method and inspects the profile, the scene history and the active level. Profile
 * changes can be read straight after the call, but a scene load needs further frames. Since a
 * reload rebuilds the scene, objects must be looked up again afterwards, which is what Menu and
 * LevelActive do.
 */
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

public class SuccessTests
{
    private const int LevelCount = 5;

    /// <summary>A level scene with five levels, the outcome manager and the finish menu; reloads rebuild it.</summary>
    private static void StartCity(TestGame game, int level, int unlocked, bool withLevels = true, bool followCamera = false)
    {
        // Level numbers count from 0 here, matching the index into the loader's array.
        game.Host.Profile.SetInt("TruckLevelID", level);
        game.Host.Profile.SetInt("TruckLevelNum", unlocked);
        // An empty scene is enough, as Exit merely needs a registered target to load.
        game.Host.Scenes.Register("garaj", _ => { });
        game.Start("city", s =>
        {
            var manager = s.CreateObject("Manager");
            manager.Tag = "Manager";
            var helper = s.CreateObject("Helper");
            manager.AddComponent(new ParkingManager { Helper = helper });
            if (withLevels)
            {
                var levels = new SceneObject[LevelCount];
                for (int i = 0; i < LevelCount; i++) levels[i] = s.CreateObject($"Level {i}");
                s.CreateObject("Levels").AddComponent(new LevelLoader { Levels = levels });
            }
            if (followCamera) s.CreateObject("Camera").AddComponent(new SmoothFollow());
            var menu = s.CreateObject("FinishMenu");
            var next = menu.CreateChild("Next");
            // The manager is deliberately left unset, because one test expects the menu to find it
            // by itself.
            menu.AddComponent(new Success { nextLevelButton = next });
        });
        game.Step();
    }

    private static Success Menu(TestGame game) => game.Scene.FindObjectOfType<Success>()!;

    /// <summary>
    /// Levels that are not being played are inactive, so the search has to include inactive
    /// objects.
    /// </summary>
    private static bool LevelActive(TestGame game, int i) => game.Scene.Find($"Level {i}", includeInactive: true)!.ActiveSelf;

    [Fact]
    public void Continue_goes_on_to_the_next_level_and_unlocks_it()
    {
        using var game = new TestGame();
        StartCity(game, level: 2, unlocked: 2);

        Menu(game).Continue();
        // No frame has run since Continue, so the keys must be written before the reload and not
        // by the rebuilt scene.
        var p = game.Host.Profile;
        Assert.Equal(3, p.GetInt("TruckLevelID"));
        Assert.Equal(3, p.GetInt("TruckLevelNum"));
        Assert.Equal(3, p.GetInt("Star3"));
        Assert.True(game.Log.Contains("levelsuan3"));

        game.Step(2);
        Assert.Equal(new[] { "city", "city" }, game.Host.Scenes.History.Select(h => h.Name));
        // Index 3 alone is active, which shows that the rebuilt loader read the new level from the
        // profile.
        Assert.Equal(new[] { false, false, false, true, false }, Enumerable.Range(0, LevelCount).Select(i => LevelActive(game, i)));
    }

    [Fact]
    public void The_follow_cameras_extra_load_after_Continue_does_not_skip_a_level()
    {
        using var game = new TestGame();
        // The follow camera triggers one more load of its own each time, on entry and again after
        // Continue, which makes the history grow from 2 to 4.
        StartCity(game, level: 1, unlocked: 1, followCamera: true);
        game.Step(6);
        Assert.Equal(2, game.Host.Scenes.History.Count); // the entry reload
        Assert.Equal(7, game.Host.Profile.GetInt("Loaded"));

        Menu(game).Continue();
        game.Step(6);
        Assert.Equal(4, game.Host.Scenes.History.Count); // Continue's load and the camera's once more
        // Level 1 becomes 2 and stays 2, although the scene was loaded twice after Continue.
        // Advancing on load would have given 3.
        Assert.Equal(2, game.Host.Profile.GetInt("TruckLevelID"));
        Assert.Equal(2, game.Host.Profile.GetInt("TruckLevelNum"));
        Assert.True(LevelActive(game, 2));
        // The menu was rebuilt by both loads, and the static instance must point at the one in the
        // current scene.
        Assert.Same(Menu(game), Success.instance);
    }

    [Fact]
    public void Retry_reloads_the_level_and_changes_no_key()
    {
        using var game = new TestGame();
        // The played level and the unlocked one differ, so a retry that copied one key onto the
        // other would show up in the snapshot.
        StartCity(game, level: 1, unlocked: 3);
        var before = game.Host.Profile.Snapshot();

        Menu(game).Retry();
        game.Step(2);
        Assert.Equal(before, game.Host.Profile.Snapshot());
        Assert.Equal(2, game.Host.Scenes.History.Count);
        Assert.True(LevelActive(game, 1));
    }

    [Fact]
    public void Exit_goes_back_to_the_garage()
    {
        using var game = new TestGame();
        StartCity(game, level: 0, unlocked: 0);
        Menu(game).Exit();
        game.Step();
        Assert.Equal("garaj", game.Host.Scenes.ActiveName);
    }

    [Fact]
    public void After_the_last_level_there_is_no_next_level()
    {
        using var game = new TestGame();
        // With five levels the last index is 4, while the unlocked value is already 5, so the menu
        // must go by the list and not by the unlocked number.
        StartCity(game, level: LevelCount - 1, unlocked: LevelCount);
        var menu = Menu(game);
        var before = game.Host.Profile.Snapshot();
        Assert.False(menu.HasNextLevel);
        Assert.False(menu.nextLevelButton!.ActiveSelf);

        // Called directly, past the hidden button, to show that Continue itself refuses: no key
        // changes, no scene loads, and a log line gives the reason.
        menu.Continue();
        game.Step(2);
        Assert.Equal(before, game.Host.Profile.Snapshot());
        Assert.Single(game.Host.Scenes.History);
        Assert.True(game.Log.Contains("is the last level"));
    }

    /// <summary>
    /// LevelCount - 2 is level 3, whose successor 4 is the last one, so this is the upper edge at
    /// which a next level still exists.
    /// </summary>
    [Theory]
    [InlineData(LevelCount - 2)]
    [InlineData(0)]
    public void Before_the_last_level_the_next_level_is_offered(int level)
    {
        using var game = new TestGame();
        StartCity(game, level, unlocked: level);
        Assert.True(Menu(game).HasNextLevel);
        Assert.True(Menu(game).nextLevelButton!.ActiveSelf);
    }

    [Fact]
    public void A_scene_without_a_level_list_always_offers_the_next_level()
    {
        using var game = new TestGame();
        // Without a LevelLoader there is no count to compare with, so even level 40 moves on to
        // 41.
        StartCity(game, level: 40, unlocked: 40, withLevels: false);
        Menu(game).Continue();
        Assert.Equal(41, game.Host.Profile.GetInt("TruckLevelID"));
    }

    [Theory]
    [InlineData(nameof(Success.low), 0)]
    [InlineData(nameof(Success.med), 1)]
    [InlineData(nameof(Success.highgs), 2)]
    public void Quality_presets(string preset, int level)
    {
        using var game = new TestGame();
        StartCity(game, 0, 0);
        // Starts from a different quality level, 2 for the middle preset and 1 for the others, so
        // that a preset doing nothing would fail.
        game.Host.Quality.SetQualityLevel(level == 1 ? 2 : 1);
        // Invoked by name, so the presets must stay public and take no parameters.
        typeof(Success).GetMethod(preset)!.Invoke(Menu(game), null);
        Assert.Equal(level, game.Host.Quality.Level);
    }

    [Fact]
    public void The_menu_finds_its_manager_and_switches_the_guide_overlay()
    {
        using var game = new TestGame();
        StartCity(game, 0, 0);
        var menu = Menu(game);
        // The reference is taken while the helper is active and kept, so the check still works
        // once it is hidden.
        var helper = game.Scene.Find("Helper")!;
        Assert.Same(game.Scene.FindWithTag("Manager")!.GetComponent<ParkingManager>(), menu.manager);

        menu.ActiveHelper();
        Assert.False(helper.ActiveSelf);
        menu.ActiveHelper();
        Assert.True(helper.ActiveSelf);
    }

    [Fact]
    public void The_latest_finish_menu_is_the_instance()
    {
        using var game = new TestGame();
        StartCity(game, 0, 0);
        var first = Menu(game);
        Assert.Same(first, Success.instance);

        first.Retry();
        game.Step(2);
        var second = Menu(game);
        Assert.NotSame(first, second);
        Assert.Same(second, Success.instance);
    }
}
