/*
 * Builds small scenes in code and checks how menu components react to the running scene's name,
 * and how menus switch objects and open other scenes. Each test owns a TestGame, creates its
 * objects in the callback given to Start and keeps them in captured locals for the assertions. A
 * requested scene becomes active during a later step, so the tests step the game before they read
 * ActiveName.
 */
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Profile;

/// <summary>The components that look at the running scene's name, and the menus that open scenes.</summary>
public class MenuSceneFlowTests
{
    /// <summary>
    /// The name is matched in part and by case: "MyGarage2" contains "Garage" and switches the
    /// camera off, while "garage" does not and leaves it on.
    /// </summary>
    [Theory]
    [InlineData("Garage", false)]
    [InlineData("GarageNight", false)]
    [InlineData("MyGarage2", false)]
    [InlineData("garage", true)]
    [InlineData("Menu", true)]
    public void The_menu_camera_switches_itself_off_in_garage_scenes(string sceneName, bool stays)
    {
        using var game = new TestGame();
        // Start runs the callback before it returns, so the captured local is set by the time it
        // is read.
        SceneObject camera = null!;
        game.Start(sceneName, s => camera = s.CreateObject("MenuCamera").AddComponent(new MenuCamera()).SceneObject);
        game.Step();
        Assert.Equal(stays, camera.ActiveSelf);
    }

    /// <summary>
    /// The word to look for comes from garageSceneName, and it need not be the whole name:
    /// "Garage2" hides the rig for "Garage", but "Garage" does not match "garaj".
    /// </summary>
    [Theory]
    [InlineData("Garage", "Garage", false)]
    [InlineData("Garage2", "Garage", false)]
    [InlineData("Menu", "Garage", true)]
    [InlineData("Garage", "garaj", true)]
    [InlineData("garaj", "garaj", false)]
    public void The_settings_camera_rig_shows_outside_the_garage_only(string sceneName, string garageSceneName, bool shown)
    {
        using var game = new TestGame();
        SceneObject rig = null!;
        game.Start(sceneName, s =>
        {
            rig = s.CreateObject("CameraParent");
            // The rig starts in the opposite state, so each row passes only if the component
            // really changes it.
            rig.SetActive(!shown);
            s.CreateObject("Settings").AddComponent(new GarageSettings { garageSceneName = garageSceneName, cameraParent = rig });
        });
        game.Step();
        Assert.Equal(shown, rig.ActiveSelf);
    }

    [Fact]
    public void The_main_menu_loads_at_once_behind_its_indicator()
    {
        using var game = new TestGame();
        // Registering a name makes the scene loadable; an empty builder is enough because only the
        // active name is checked.
        game.Host.Scenes.Register("Garage", _ => { });
        SceneObject loading = null!;
        MainMenu menu = null!;
        game.Start("Menu", s =>
        {
            loading = s.CreateObject("Loading");
            loading.SetActive(false);
            menu = s.CreateObject("Menu").AddComponent(new MainMenu { Loading = loading });
        });
        game.Step();

        menu.LoadLevel("Garage");
        // Checked before the step: the indicator is already on while the old scene still runs.
        Assert.True(loading.ActiveSelf);
        game.Step();
        Assert.Equal("Garage", game.Host.Scenes.ActiveName);
    }

    [Fact]
    public void A_scene_that_does_not_exist_keeps_the_running_one_and_its_indicator()
    {
        using var game = new TestGame();
        SceneObject loading = null!;
        MainMenu menu = null!;
        game.Start("Menu", s =>
        {
            loading = s.CreateObject("Loading");
            loading.SetActive(false);
            menu = s.CreateObject("Menu").AddComponent(new MainMenu { Loading = loading });
        });
        // Only the spelling differs from a garage scene, and no scene of this name is registered
        // here. The indicator goes on before the load turns out to be impossible, and nothing
        // takes it off again.
        menu.LoadLevel("garage");
        // Several steps, so that a late scene change would be noticed too.
        game.Step(3);
        Assert.Equal("Menu", game.Host.Scenes.ActiveName);
        Assert.True(loading.ActiveSelf);
    }

    [Fact]
    public void The_phone_menu_switches_panels_and_loads_at_once()
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("Shop", _ => { });
        SceneObject panel = null!;
        PhoneMenu phone = null!;
        game.Start("Menu", s =>
        {
            panel = s.CreateObject("Apps");
            phone = s.CreateObject("Phone").AddComponent(new PhoneMenu());
        });

        // A new object starts active, so the first toggle hides it and the second shows it.
        phone.ToggleObject(panel);
        Assert.False(panel.ActiveSelf);
        phone.ToggleObject(panel);
        Assert.True(panel.ActiveSelf);
        phone.SetFalse(panel);
        Assert.False(panel.ActiveSelf);
        phone.SetTrue(panel);
        Assert.True(panel.ActiveSelf);

        phone.LoadLevel("Shop");
        game.Step();
        Assert.Equal("Shop", game.Host.Scenes.ActiveName);
    }

    [Fact]
    public void A_missing_target_is_named_in_the_log_and_nothing_breaks()
    {
        using var game = new TestGame();
        var phone = game.StartEmpty().CreateObject("Phone").AddComponent(new PhoneMenu());
        // The call has to return normally for the next line to be reached; the log entry names the
        // object, the component and the missing parameter.
        phone.SetTrue(null);
        Assert.True(game.Log.Contains("Phone:PhoneMenu: 'target' is not set"));
    }
}
