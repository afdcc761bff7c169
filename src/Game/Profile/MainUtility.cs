using System.Globalization;
using Terminus.Game.Garage;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Profile;

/// <summary>
/// The utilities every menu and garage scene carries: it sets the screen up and gives a fresh profile
/// its starting values when created, and offers the operations the scenes bind to buttons and keys.
/// </summary>
public class MainUtility : Component
{
    /// <summary>The vehicles that get item 0 of every accessory kind on a fresh profile.</summary>
    public const int StarterVehicles = 10;

    /// <summary>The view the menus are laid out for (16:9).</summary>
    public const float MenuAspect = 1.7777778f;

    public const int DeveloperCoins = 14000;

    private static readonly string[] AccessoryKinds = { "Ring", "Exhaust", "Guard", "Horn", "Roof" };

    public AudioSource? muzik;
    public Slider? ayar;
    public SceneObject? Loading;
    public SceneObject? exitMenu;
    public int startingScore = 1400;
    public int xx = 1280;
    public int yy = 720;

    protected override void OnCreate()
    {
        Screen.SetResolution(xx, yy, true);
        if (FindMainCamera() is { } camera) camera.Aspect = MenuAspect;
        InitialiseProfile();
    }

    private Camera? FindMainCamera() =>
        FindWithTag("MainCamera")?.GetComponent<Camera>() ?? FindObjectOfType<Camera>();

    /// <summary>Writes the starting values once; an initialised profile ("FirstRun" 3) is left alone.</summary>
    private void InitialiseProfile()
    {
        if (Profile.GetInt("FirstRun") == 3) return;

        Profile.SetInt("FirstRun", 3);
        Profile.SetInt("CarLevelNum", 1);
        Profile.SetInt("BusLevelNum", 1);
        Profile.SetInt("TruckLevelNum", 0);
        Profile.SetInt("TruckColor0", 0);
        Profile.SetInt("TruckColor1", 1);
        Profile.SetInt("AmbientSound", 3);
        Profile.SetInt("Sea", 3);
        Profile.SetInt("Car0", 3);
        Profile.SetInt("Bus0", 3);
        Profile.SetInt("Truck0", 3);
        Profile.SetInt("Coins", startingScore);
        Profile.SetInt("LevelXP", 1);

        for (int n = 0; n < StarterVehicles; n++)
        {
            string vehicle = n.ToString(CultureInfo.InvariantCulture);
            foreach (var kind in AccessoryKinds) Profile.SetInt(vehicle + kind + "0", 3);
        }
    }

    protected override void OnFrame()
    {
        // On foot in the garage, Escape is the way back to the garage view, not the way out of the game.
        if (Input.GetKeyDown(Key.Escape) && FindObjectOfType<GarageWalk>()?.HoldsEscape != true
            && !SceneRefs.Missing(this, exitMenu, nameof(exitMenu)))
            exitMenu.SetActive(!exitMenu.ActiveSelf);

        // One key press must not wipe a player's progress: these two only exist for developers.
        if (!Settings.DeveloperMode) return;
        if (Input.GetKeyDown(Key.H))
        {
            Profile.DeleteAll();
            Log.Info("Profile.DeleteAll(): every saved key erased (developer key H).");
        }
        if (Input.GetKeyDown(Key.E)) Profile.SetInt("Coins", GarageKeys.Add(Profile.GetInt("Coins"), DeveloperCoins));
    }

    public void high() => Quality.SetQualityLevel(2, true);

    public void med() => Quality.SetQualityLevel(1, true);

    public void low() => Quality.SetQualityLevel(0, true);

    /// <summary>Shows the music's current volume on the slider; the volume itself is not changed.</summary>
    public void degis()
    {
        if (SceneRefs.Missing(this, ayar, nameof(ayar)) || SceneRefs.Missing(this, muzik, nameof(muzik))) return;
        ayar.value = muzik.volume;
    }

    public void Exit() => App.Quit();

    public void SetTrue(SceneObject? target) => SceneRefs.SetActive(this, target, true);

    public void SetFalse(SceneObject? target) => SceneRefs.SetActive(this, target, false);

    public void ToggleObject(SceneObject? target) => SceneRefs.Toggle(this, target);

    public void LoadLevel(string name)
    {
        if (!SceneRefs.Missing(this, Loading, nameof(Loading))) Loading.SetActive(true);
        Scenes.LoadSceneAsync(name);
    }

    public void OpenURL(string val) => App.OpenUrl(val);
}
