/*
 * Loads a menu scene from YAML text and checks that its fields, references and button bindings
 * reach the live components. The constructor writes the text to a temporary content folder, a
 * ContentLibrary reads it from there as a scene source, and the test clicks buttons by path and
 * looks at the profile and the scene afterwards. The values in the text and in the assertions
 * belong together, so a change to one needs the same change in the other.
 */
using Terminus.Game;
using Terminus.Game.Profile;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Profile;

/// <summary>The menu utilities as a scene file sets them up: fields, lists of widgets and button bindings with arguments.</summary>
public sealed class MenuContentTests : IDisposable
{
    private const string Menu = """
        format: 1
        name: Menu
        objects:
          - name: Main Camera
            tag: MainCamera
            components: [Camera]
          - name: Utility
            components:
              - MainUtility: { startingScore: 500, xx: 1600, yy: 900, exitMenu: "@Canvas/Exit", Loading: "@Canvas/Loading" }
              - ControllSelection
          - name: Canvas
            components: [Canvas]
            children:
              - name: Exit
                active: false
              - name: Loading
                active: false
              - name: Credits
                active: false
              - name: CreditsButton
                components: [{ Button: { onClick: { call: "@Utility:MainUtility.ToggleObject", arg: "@Canvas/Credits" } } }]
              - name: TiltButton
                components: [{ Button: { onClick: { call: "@Utility:ControllSelection.SelectControl", arg: 3 } } }]
              - name: SignUp
                components:
                  - Submit:
                      avatarImage: ["@Canvas/SignUp/Big:Image", "@Canvas/SignUp/Small:Image"]
                      avatars: [sprite:circle, sprite:ring, sprite:check]
                      statusTXT: "@Canvas/SignUp/Status:Text"
                      skipButton: "@Canvas/SignUp/Skip"
                      nameInput: "@Canvas/SignUp/Name:InputField"
                      ageInput: "@Canvas/SignUp/Age:InputField"
                      garageSceneName: garaj
                children:
                  - { name: Big, components: [Image] }
                  - { name: Small, components: [Image] }
                  - { name: Status, active: false, components: [Text] }
                  - { name: Skip }
                  - { name: Name, components: [InputField] }
                  - { name: Age, components: [InputField] }
                  - name: Avatar2
                    components: [{ Button: { onClick: { call: "@Canvas/SignUp:Submit.SelectAvatar", arg: 2 } } }]
        """;

    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string content = Directory.CreateTempSubdirectory("terminus-menu-").FullName;

    public MenuContentTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Menu.scene.yaml"), Menu);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Fact]
    public void The_menu_scene_binds_and_its_buttons_reach_the_utilities()
    {
        using var game = new TestGame();
        var keys = new ScriptedInput();
        game.Host.InputSource = keys;
        game.Host.Settings.AvatarFolder = "";
        // The scene names sprites such as sprite:circle, so the shapes are registered before it is
        // loaded.
        Sprite.RegisterShapes(game.Host.Assets);
        // Component types are looked up in two assemblies: the platform's, for Button or Image,
        // and the game's, for MainUtility or Submit.
        game.Host.Scenes.AddSource(new ContentLibrary(content, game.Host.Assets, game.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        Assert.True(game.Host.Start("Menu"), string.Join("\n", game.Log.Lines));
        game.Step();
        // Fires the button's event directly, without a pointer, and finds the button even under an
        // inactive parent.
        void Click(string path) => game.Scene.Find(path, includeInactive: true)!.GetComponent<Button>()!.onClick.Invoke(game.Log);

        Assert.Equal(500, game.Host.Profile.GetInt("Coins"));
        Assert.Equal(1600, game.Host.Screen.LastRequest!.Value.Width);
        // The scene leaves Skip active; the sign-up form hides it for a player who hasn't signed
        // up.
        Assert.False(game.Scene.Find("Canvas/SignUp/Skip", includeInactive: true)!.ActiveSelf);

        Click("Canvas/CreditsButton");
        Assert.True(game.Scene.Find("Canvas/Credits")!.ActiveSelf);
        Click("Canvas/TiltButton");
        Assert.Equal(3, game.Host.Profile.GetInt("ControlType"));
        Click("Canvas/SignUp/Avatar2");
        // The argument 2 counts from zero, so it picks the third entry of avatars, sprite:check.
        Assert.Equal("sprite:check", game.Scene.Find("Canvas/SignUp/Big")!.GetComponent<Image>()!.sprite!.ToString());

        keys.Tap(Key.Escape);
        game.Step();
        Assert.True(game.Scene.Find("Canvas/Exit")!.ActiveSelf);

        // Name and age are both empty here, so the form refuses, shows the hidden status text and
        // brings Skip back.
        game.Scene.FindObjectOfType<Submit>()!.SubmitPlayer();
        Assert.Equal("Enter your name and age, or press SKIP", game.Scene.Find("Canvas/SignUp/Status")!.GetComponent<Text>()!.text);
        Assert.True(game.Scene.Find("Canvas/SignUp/Skip", includeInactive: true)!.ActiveSelf);
        Assert.Equal(0, game.Host.ExceptionCount);
    }
}
