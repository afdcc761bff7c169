using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// Loads a scene in the background behind a loading screen with a progress bar, from a table of scene
/// entries. The game's level starters write the chosen level of a vehicle line and open that line's scene.
/// </summary>
public class LoadingScreenLoader : Component
{
    public const string CityScene = "city";
    public const string CraneScene = "vinc";
    public const string ForkliftScene = "forklift";
    public const string TractorScene = "traktor";

    public LoadingSceneEntry[] scenes = [];

    /// <summary>The loading screen, hidden until a scene is opened.</summary>
    public SceneObject? screen;
    public Image? progressBar;
    public Text? progressText;
    public Text? titleText;
    public Text? tipText;
    public Image? backgroundImage;

    public int temp;
    public int tempvinc;
    public int tempforklift;
    public int tempTraktor;
    public int tempID;
    public int tempIDvinc;
    public int tempIDforklift;
    public int tempIDTraktor;

    private SceneLoadOperation? operation;
    private LoadingSceneEntry? loadingEntry;
    private float fakeElapsed;
    private int shownPercent = -1;

    /// <summary>The scene being opened, or null.</summary>
    public string? LoadingScene => loadingEntry?.sceneName;

    /// <summary>0 to 1: the fake phase fills the first 60 %, the real load the rest.</summary>
    public float Progress { get; private set; }

    protected override void OnCreate()
    {
        temp = Profile.GetInt("TruckLevelNum");
        tempvinc = Profile.GetInt("TruckLevelNumvinc");
        tempforklift = Profile.GetInt("TruckLevelNumforklift");
        tempTraktor = Profile.GetInt("TruckLevelNumTraktor");
    }

    /// <summary>Only the newest unlocked bus level starts from here.</summary>
    public void SelectLevel(int id)
    {
        if (id != temp) return;
        tempID = id;
        Profile.SetInt("TruckLevelID", id);
        dozersahneac();
    }

    public void SelectLevelvinc(int idvinc)
    {
        Log.Info("selam" + idvinc.ToString(CultureInfo.InvariantCulture) + tempvinc.ToString(CultureInfo.InvariantCulture));
        if (idvinc > tempvinc) return;
        tempIDvinc = idvinc;
        Profile.SetInt("TruckLevelIDvinc", idvinc);
        vincsahneac();
    }

    public void SelectLevelForklift(int idforklift)
    {
        if (idforklift > tempforklift) return;
        tempIDforklift = idforklift;
        Profile.SetInt("TruckLevelIDforklift", idforklift);
        forkliftsahneac();
    }

    public void SelectLevelTraktor(int idTraktor)
    {
        if (idTraktor > tempTraktor) return;
        tempIDTraktor = idTraktor;
        Profile.SetInt("TruckLevelIDTraktor", idTraktor);
        traktorsahneac();
    }

    public void dozersahneac() => Open(CityScene);

    public void vincsahneac() => Open(CraneScene);

    public void forkliftsahneac() => Open(ForkliftScene);

    public void traktorsahneac() => Open(TractorScene);

    /// <summary>Shows the loading screen of the scene's entry and loads the scene behind it.</summary>
    public void Open(string sceneName)
    {
        // A second press while a scene loads would only start the same load again.
        if (loadingEntry != null) return;
        LoadingSceneEntry? entry = null;
        foreach (var e in scenes)
            if (e != null && e.sceneName == sceneName) entry = e;
        if (entry == null)
        {
            Log.Error($"{SceneObject.Path}: the loading screen has no entry for scene '{sceneName}'; nothing loaded.");
            return;
        }
        loadingEntry = entry;
        fakeElapsed = 0f;
        Progress = 0f;
        shownPercent = -1;
        screen?.SetActive(true);
        if (titleText != null) titleText.text = entry.displayName;
        if (backgroundImage != null) backgroundImage.color = entry.background;
        if (tipText != null) tipText.text = entry.tips is { Length: > 0 } tips ? tips[Random.Range(0, tips.Length)] : "";
        ShowProgress();
        if (!(entry.fakeLoadingTime > 0f)) StartLoad();
    }

    protected override void OnFrame()
    {
        if (loadingEntry == null) return;
        if (operation == null)
        {
            // Real time: a paused game still fills the bar.
            fakeElapsed += Time.UnscaledDeltaTime;
            Progress = 0.6f * Math.Clamp(fakeElapsed / loadingEntry.fakeLoadingTime, 0f, 1f);
            if (fakeElapsed >= loadingEntry.fakeLoadingTime) StartLoad();
        }
        else if (operation.Failed)
        {
            // The scene stays; so does the player, who may pick something else.
            loadingEntry = null;
            operation = null;
            screen?.SetActive(false);
            return;
        }
        else
        {
            Progress = Math.Max(Progress, 0.6f + 0.4f * operation.Progress);
        }
        ShowProgress();
    }

    private void StartLoad()
    {
        if (loadingEntry == null) return;
        Progress = Math.Max(Progress, 0.6f);
        operation = Scenes.LoadSceneAsync(loadingEntry.sceneName);
    }

    private void ShowProgress()
    {
        if (progressBar != null) progressBar.fillAmount = Progress;
        int percent = (int)(Progress * 100f);
        if (progressText != null && percent != shownPercent) progressText.text = percent.ToString(CultureInfo.InvariantCulture) + " %";
        shownPercent = percent;
    }
}
