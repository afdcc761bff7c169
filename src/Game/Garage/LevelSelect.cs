using System.Globalization;
using Terminus.Game.Level;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// The level panel: unlocks the buttons of the levels played so far, shows each level's stars and best
/// time, and starts a chosen level in the level scene "city".
/// </summary>
public class LevelSelect : Component
{
    public const string LevelScene = "city";

    public SceneObject?[] Locks = [];
    public int temp;
    public SceneObject? currentMenu;
    public SceneObject? nextMenu;
    public SceneObject?[] star1Level = [];
    public SceneObject?[] star2Level = [];
    public SceneObject?[] star3Level = [];
    public Text?[] bestTime = [];
    public SceneObject? selectDialog;
    public SceneObject? loading;
    public int tempID;

    protected override void OnFirstFrame()
    {
        temp = Profile.GetInt(GarageKeys.TruckLevelNum);
        Log.Info("suanki level" + temp.ToString(CultureInfo.InvariantCulture));
        // Every level the panel starts is shown open: 0 up to the counter itself (the newest one too,
        // or a new player would see level 1 locked). A counter past the panel opens every button there is.
        for (int i = 0; i <= temp && i < Locks.Length; i++) Locks[i]?.SetActive(false);

        int levels = Math.Max(bestTime.Length, Math.Max(star1Level.Length, Math.Max(star2Level.Length, star3Level.Length)));
        for (int i = 0; i < levels; i++)
        {
            if (i < bestTime.Length && bestTime[i] is { } label) label.text = CardTime(i);
            ShowStars(i, StarsWon(i));
        }
    }

    /// <summary>
    /// The best time on level <paramref name="level"/>'s card, the figure its finish menu shows: the
    /// shortest winning run of a level without a time limit, else the best time left on the clock.
    /// </summary>
    public string CardTime(int level)
    {
        string run = GarageKeys.Of(ParkingManager.BestRunKey, level);
        if (Profile.HasKey(run)) return LevelTimeText.RunTime(Profile.GetFloat(run));
        return BestTimeText(Profile.GetFloat(GarageKeys.Of("TruckMinutes", level)), Profile.GetFloat(GarageKeys.Of("TruckSeconds", level)));
    }

    /// <summary>
    /// The stars the card shows: those of the level's latest win, none for a level never won. The
    /// finish menu's next-level button writes the next level's "Star" key as 3 without a win, so that
    /// key alone counts only for a level with a best time, won before the win's own key was kept.
    /// </summary>
    public int StarsWon(int level)
    {
        string won = GarageKeys.Of(ParkingManager.StarsWonKey, level);
        if (Profile.HasKey(won)) return Profile.GetInt(won);
        bool hasBest = Profile.HasKey(GarageKeys.Of("TruckMinutes", level)) || Profile.HasKey(GarageKeys.Of("TruckSeconds", level));
        return hasBest ? Profile.GetInt(GarageKeys.Of("Star", level)) : 0;
    }

    /// <summary>A best time as the panel shows it: minutes, a colon, whole seconds, each with a leading 0 below 10 (02:05).</summary>
    public static string BestTimeText(float minutes, float seconds)
    {
        // A best that is not a finite number (a damaged or edited profile) shows as none yet.
        if (!float.IsFinite(minutes) || !float.IsFinite(seconds)) (minutes, seconds) = (0f, 0f);
        string m = minutes.ToString(CultureInfo.InvariantCulture);
        if (minutes < 10f) m = "0" + m;
        float whole = MathF.Floor(seconds);
        string s = whole.ToString(CultureInfo.InvariantCulture);
        if (whole < 10f) s = "0" + s;
        return m + ":" + s;
    }

    private void ShowStars(int level, int stars)
    {
        if (stars is < 0 or > 3) return;
        SetStar(star1Level, level, stars >= 1);
        SetStar(star2Level, level, stars >= 2);
        SetStar(star3Level, level, stars >= 3);
    }

    private static void SetStar(SceneObject?[] stars, int level, bool on)
    {
        if ((uint)level < (uint)stars.Length) stars[level]?.SetActive(on);
    }

    /// <summary>Starts level <paramref name="id"/> when it is unlocked (0 to the counter); others are refused silently.</summary>
    public void SelectLevel(int id)
    {
        if (id > temp || id < 0) return;
        tempID = id;
        Profile.SetInt(GarageKeys.TruckLevelID, id);
        if (!SceneRefs.Missing(this, loading, nameof(loading))) loading.SetActive(true);
        // A level scene that is not there (logged by the scene manager) must not leave the player behind a loading screen.
        if (Scenes.LoadSceneAsync(LevelScene).Failed) loading?.SetActive(false);
        FindObjectOfType<IInterstitialAds>(includeInactive: true)?.interstitialplay();
    }

    public void SelectLevelNow() => Profile.SetInt(GarageKeys.TruckLevelID, tempID);
}
