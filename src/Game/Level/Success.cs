using System.Collections;
using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The level's finish menu: next level, retry, back to the garage, quality presets and the guide overlay.
/// After the last level there is no next level: the menu hides its next-level button and
/// <see cref="Continue"/> does nothing.
/// </summary>
public class Success : Component
{
    public const string GarageScene = "garaj";

    public Text? LoadingTXT;

    /// <summary>The finish menu that most recently started. Kept per thread: the game runs on one, and tests run hosts side by side on several.</summary>
    [ThreadStatic]
    public static Success? instance;

    public ParkingManager? manager;
    public string garageName = "Garage";
    public SceneObject? finishler;

    /// <summary>The next-level button, hidden after the last level; optional.</summary>
    public SceneObject? nextLevelButton;

    protected override void OnFirstFrame() => StartRoutine(FindManager());

    private IEnumerator FindManager()
    {
        instance = this;
        yield return Wait.EndOfFrame;
        manager = FindWithTag("Manager")?.GetComponent<ParkingManager>();
        if (nextLevelButton != null && !HasNextLevel) nextLevelButton.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// False when the stored level is the last of the scene's <see cref="LevelLoader"/>. A scene without a
    /// level loader has no list to run past, so it always offers the next level.
    /// </summary>
    public bool HasNextLevel
    {
        get
        {
            var loader = FindObjectOfType<LevelLoader>(includeInactive: true);
            if (loader?.Levels == null) return true;
            return Profile.GetInt("TruckLevelID") + 1 < loader.Levels.Length;
        }
    }

    public void Continue()
    {
        if (!HasNextLevel)
        {
            Log.Info($"Level {Profile.GetInt("TruckLevelID")} is the last level; there is no next level.");
            return;
        }
        int level = Profile.GetInt("TruckLevelID") + 1;
        Profile.SetInt("TruckLevelID", level);
        // The win has already opened the next level; going on never opens one beyond it.
        int unlocked = Math.Max(Profile.GetInt("TruckLevelNum"), level);
        Profile.SetInt("TruckLevelNum", unlocked);
        Scenes.LoadScene(Scene.Name);
        Log.Info("levelsuan" + unlocked.ToString(CultureInfo.InvariantCulture));
        // Saved profiles keep this key as it always was; the level panel shows stars only for a level
        // won (ParkingManager.StarsWonKey), so going on never puts three stars on an unplayed level.
        Profile.SetInt("Star" + level.ToString(CultureInfo.InvariantCulture), 3);
    }

    public void Retry() => Scenes.LoadScene(Scene.Name);

    public void Exit() => Scenes.LoadScene(GarageScene);

    public void low() => Quality.SetQualityLevel(0, true);

    public void med() => Quality.SetQualityLevel(1, true);

    public void highgs() => Quality.SetQualityLevel(2, true);

    public void ActiveHelper()
    {
        if (SceneRefs.Missing(this, manager, nameof(manager))) return;
        if (manager.Helper is { } helper) helper.SetActive(!helper.ActiveSelf);
        else Log.Warn($"{manager}: 'Helper' is not set in the scene; the guide overlay cannot be switched.");
    }
}
