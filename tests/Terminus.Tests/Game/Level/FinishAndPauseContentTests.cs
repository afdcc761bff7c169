/*
 * Drives the finish menu and the pause panel through a small scene file, so the YAML field
 * references and button bindings are tested along with the components behind them. The constructor
 * writes the City text into a temporary content folder, StartCity loads it with a chosen level in
 * the profile, and Click invokes a button's binding directly. Each test then steps the game and
 * reads scene state, scene history or the time scale. Dispose removes the folder afterwards.
 */
using Terminus.Game;
using Terminus.Game.Level;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The finish and pause menus as a level designer writes them: fields and button bindings from a scene file.</summary>
public sealed class FinishAndPauseContentTests : IDisposable
{
    /// <summary>
    /// References starting with "@" name a scene object by path, and a suffix such as ":Text" or
    /// ":PauseMen.Resume" picks a component or its method. Renaming an object here therefore means
    /// changing both the references and the paths in the tests.
    /// </summary>
    private const string City = """
        format: 1
        name: city
        objects:
          - name: Manager
            tag: Manager
            components: [ParkingManager]
          - name: Levels
            components:
              - LevelLoader: { Levels: ["@Levels/L0", "@Levels/L1", "@Levels/L2"] }
            children:
              - name: L0
              - name: L1
              - name: L2
          - name: Controls
            components:
              - InputSystem: { controllType: Keyboard, sWheel: "@Canvas/Mobile/Wheel", arrowKeys: "@Canvas/Mobile/Arrows" }
              - PauseMen:
                  PauseMenu: "@Canvas/Pause"
                  mobileControlls: "@Canvas/Mobile"
                  startFade: "@Canvas/Fade"
                  LoadingText: "@Canvas/Loading:Text"
                  fadeTime: 2
          - name: Canvas
            components: [Canvas]
            children:
              - name: Mobile
                children: [{ name: Wheel }, { name: Arrows }]
              - name: Fade
                active: false
              - name: Loading
                active: false
                components: [Text]
              - name: Time
                components: [Text, { Timer: { timerLabel: "@Canvas/Time:Text" } }]
              - name: Pause
                active: false
                children:
                  - name: Resume
                    components: [{ Button: { onClick: "@Controls:PauseMen.Resume" } }]
              - name: FinishMenu
                components:
                  - Success: { finishler: "@Canvas/FinishMenu/Finish", nextLevelButton: "@Canvas/FinishMenu/Next" }
                children:
                  - name: Finish
                    active: false
                  - name: Next
                    components: [{ Button: { onClick: "@Canvas/FinishMenu:Success.Continue" } }]
                  - name: Garage
                    components: [{ Button: { onClick: "@Canvas/FinishMenu:Success.Exit" } }]
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for every test, so no two tests share this folder.
    /// </summary>
    private readonly string content = Directory.CreateTempSubdirectory("terminus-level-").FullName;

    public FinishAndPauseContentTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "city.scene.yaml"), City);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// Returns a running game that the caller must dispose. The level index goes into the profile
    /// before the scene starts, because the loaded level depends on it: 0 leaves L0 active, 2
    /// leaves L2.
    /// </summary>
    private TestGame StartCity(int level)
    {
        var game = new TestGame();
        game.Host.InputSource = new ScriptedInput();
        // An empty scene is enough as the garage button's destination, since the test checks only
        // the active scene's name.
        game.Host.Scenes.Register("garaj", _ => { });
        game.Host.Scenes.AddSource(new ContentLibrary(content, game.Host.Assets, game.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        game.Host.Profile.SetInt("TruckLevelID", level);
        Assert.True(game.Host.Start("city"));
        game.Step();
        return game;
    }

    /// <summary>
    /// Looks through inactive objects too, so a button in a hidden panel can be invoked. A wrong
    /// path or a missing Button ends the test with a null reference.
    /// </summary>
    private static void Click(TestGame game, string path) =>
        game.Scene.Find(path, includeInactive: true)!.GetComponent<Button>()!.onClick.Invoke(game.Log);

    [Fact]
    public void The_next_button_plays_the_next_level_from_the_file()
    {
        using var game = StartCity(level: 0);
        Assert.True(game.Scene.Find("Levels/L0")!.ActiveSelf);
        Assert.Equal("00 : 00 : 00", game.Scene.Find("Canvas/Time")!.GetComponent<Text>()!.Value);

        Click(game, "Canvas/FinishMenu/Next");
        game.Step(2);
        // Two entries, the first start and the reload: the next level is played by entering the
        // same scene again with another index.
        Assert.Equal(2, game.Host.Scenes.History.Count);
        Assert.True(game.Scene.Find("Levels/L1")!.ActiveSelf);
        Assert.False(game.Scene.Find("Levels/L0", includeInactive: true)!.ActiveSelf);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void The_last_level_hides_the_next_button_and_the_garage_button_still_works()
    {
        using var game = StartCity(level: 2);
        // Level 2 is the last of the three entries in Levels, so there is nothing for the button
        // to lead to.
        Assert.False(game.Scene.Find("Canvas/FinishMenu/Next", includeInactive: true)!.ActiveSelf);
        Click(game, "Canvas/FinishMenu/Garage");
        game.Step();
        Assert.Equal("garaj", game.Host.Scenes.ActiveName);
    }

    [Fact]
    public void The_pause_panel_resumes_through_its_button_and_shows_the_controls_again()
    {
        using var game = StartCity(level: 0);
        var mobile = game.Scene.Find("Canvas/Mobile", includeInactive: true)!;
        Assert.False(mobile.ActiveSelf); // keyboard control type
        // Outlasts the 2 second fadeTime in the scene file, so the opening fade is over before
        // pausing.
        game.Run(2.1f);

        game.Scene.FindObjectOfType<PauseMen>()!.Pause();
        Assert.Equal(0f, game.Host.Time.TimeScale);
        Click(game, "Canvas/Pause/Resume");
        Assert.Equal(1f, game.Host.Time.TimeScale);
        // Resume shows the mobile controls even though the keyboard setting had hidden them at the
        // start.
        Assert.True(mobile.ActiveSelf);
        Assert.False(game.Scene.Find("Canvas/Pause", includeInactive: true)!.ActiveSelf);
    }
}
