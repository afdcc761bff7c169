using System.Globalization;
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// The level panel: one card per level of the career list (<see cref="career"/>), made from one card
/// template, in pages of <see cref="columns"/> × <see cref="rows"/>. Each card shows the level's number,
/// name and description, its stars and best time, and a lock until the levels played so far reach it; a
/// card starts its level in the level scene "city". The mouse wheel, the arrow keys, Page Up and Page Down
/// and the gamepad's shoulder buttons turn the pages, as do the panel's own arrows.
/// </summary>
public class LevelSelect : Component
{
    public const string LevelScene = "city";

    /// <summary>The career's level list (<c>prefab:levels/career</c>).</summary>
    public SceneObject? career;

    /// <summary>The card every level is made from (inactive): children Number, Name, Description, Star1–3, Best and Lock, and a Button.</summary>
    public SceneObject? card;

    /// <summary>Where the cards go; the first card of a page sits at its top left.</summary>
    public Transform? cards;

    public int columns = 4;
    public int rows = 2;

    /// <summary>From one card's centre to the next one's, right and down.</summary>
    public Vector2 spacing = new(236f, 226f);

    /// <summary>"2 / 4" under the cards; optional.</summary>
    public Text? pageText;

    /// <summary>The panel's page arrows, shown only where there is a page to turn to; optional.</summary>
    public SceneObject? previousPage;
    public SceneObject? nextPage;

    // Made from the cards (or, for a panel without a career list, set by hand): one entry per level.
    public SceneObject?[] Locks = [];
    public SceneObject?[] star1Level = [];
    public SceneObject?[] star2Level = [];
    public SceneObject?[] star3Level = [];
    public Text?[] bestTime = [];
    public SceneObject?[] levelCards = [];

    public int temp;
    public SceneObject? currentMenu;
    public SceneObject? nextMenu;
    public SceneObject? selectDialog;
    public SceneObject? loading;
    public int tempID;

    /// <summary>The page on show, from 0.</summary>
    public int page;

    /// <summary>The career list, when the panel has one.</summary>
    public LevelCatalog? Catalog => LevelCatalog.Of(career);

    /// <summary>The levels the panel offers: the career list's, else as many as the hand-set locks.</summary>
    public int LevelCount => Catalog?.Count ?? Locks.Length;

    public int PerPage => Math.Max(1, columns) * Math.Max(1, rows);

    public int PageCount => Math.Max(1, (LevelCount + PerPage - 1) / PerPage);

    protected override void OnCreate()
    {
        if (career != null && Catalog == null) Log.Error($"{this}: 'career' has no LevelCatalog; the panel shows no levels.");
        if (Catalog is { } catalog) MakeCards(catalog);
    }

    /// <summary>One copy of the card per level, its texts filled, its button bound to <see cref="SelectLevel"/> with the level's index.</summary>
    private void MakeCards(LevelCatalog catalog)
    {
        if (SceneRefs.Missing(this, card, nameof(card))) return;
        var parent = cards ?? card.Transform.Parent ?? Transform;
        int n = catalog.Count;
        (levelCards, Locks, star1Level, star2Level, star3Level, bestTime) = (new SceneObject?[n], new SceneObject?[n], new SceneObject?[n], new SceneObject?[n], new SceneObject?[n], new Text?[n]);
        for (int i = 0; i < n; i++)
        {
            var level = catalog.levels[i];
            var made = Instantiate(card, parent);
            made.Name = "Level" + i.ToString(CultureInfo.InvariantCulture);
            SetText(made, "Number", (i + 1).ToString(CultureInfo.InvariantCulture));
            SetText(made, "Name", level.name);
            SetText(made, "Description", level.description);
            Locks[i] = made.Transform.Find("Lock")?.SceneObject;
            star1Level[i] = made.Transform.Find("Star1")?.SceneObject;
            star2Level[i] = made.Transform.Find("Star2")?.SceneObject;
            star3Level[i] = made.Transform.Find("Star3")?.SceneObject;
            bestTime[i] = made.Transform.Find("Best")?.SceneObject.GetComponent<Text>();
            if (made.GetComponent<Button>() is { } button) button.onClick.Bindings.Add(new EventBinding(this, nameof(SelectLevel), i, hasArgument: true));
            if (made.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = CardPosition(i);
            levelCards[i] = made;
        }
    }

    private static void SetText(SceneObject card, string child, string text)
    {
        if (card.Transform.Find(child)?.SceneObject.GetComponent<Text>() is { } label) label.text = text;
    }

    /// <summary>Where level <paramref name="index"/>'s card sits on its page, from the first card's place (the template's).</summary>
    private Vector2 CardPosition(int index)
    {
        int slot = index % PerPage;
        var origin = card?.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;
        return origin + new Vector2(slot % Math.Max(1, columns) * spacing.X, -(slot / Math.Max(1, columns)) * spacing.Y);
    }

    protected override void OnEnabled()
    {
        if (Catalog == null) return;
        Refresh();
        // The panel opens on the page of the newest open level: where the player goes on.
        ShowPage(Math.Min(temp, LevelCount - 1) / PerPage);
    }

    protected override void OnFirstFrame()
    {
        if (Catalog == null) Refresh();
    }

    /// <summary>Locks, stars and best times from the profile.</summary>
    private void Refresh()
    {
        temp = Profile.GetInt(GarageKeys.TruckLevelNum);
        Log.Info("suanki level" + temp.ToString(CultureInfo.InvariantCulture));
        // Every level the panel starts is shown open: 0 up to the counter itself (the newest one too,
        // or a new player would see level 1 locked). A counter past the panel opens every card there is.
        for (int i = 0; i < Locks.Length; i++) Locks[i]?.SetActive(i > temp);

        int levels = Math.Max(bestTime.Length, Math.Max(star1Level.Length, Math.Max(star2Level.Length, star3Level.Length)));
        for (int i = 0; i < levels; i++)
        {
            if (i < bestTime.Length && bestTime[i] is { } label) label.text = CardTime(i);
            ShowStars(i, StarsWon(i));
        }
    }

    protected override void OnFrame()
    {
        if (Catalog == null || PageCount < 2) return;
        int turn = 0;
        if (Input.MouseScroll < 0f) turn++;
        if (Input.MouseScroll > 0f) turn--;
        if (Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.PageDown) || Input.GetGamepadButtonDown(GamepadButton.RightShoulder)) turn++;
        if (Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.PageUp) || Input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) turn--;
        if (turn != 0) ShowPage(page + Math.Sign(turn));
    }

    /// <summary>The next page of cards (bound to the panel's right arrow); nothing after the last.</summary>
    public void NextPage() => ShowPage(page + 1);

    /// <summary>The page before (bound to the panel's left arrow); nothing before the first.</summary>
    public void PreviousPage() => ShowPage(page - 1);

    /// <summary>Shows the cards of page <paramref name="number"/> (kept within the pages there are) and only those.</summary>
    public void ShowPage(int number)
    {
        page = Math.Clamp(number, 0, PageCount - 1);
        for (int i = 0; i < levelCards.Length; i++) levelCards[i]?.SetActive(i / PerPage == page);
        if (pageText != null) pageText.text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        previousPage?.SetActive(page > 0);
        nextPage?.SetActive(page < PageCount - 1);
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

    /// <summary>
    /// Starts level <paramref name="id"/> when it is open (0 to the counter) and there is such a level in
    /// the career list; others are refused silently.
    /// </summary>
    public void SelectLevel(int id)
    {
        if (id > temp || id < 0) return;
        if (Catalog is { } catalog && id >= catalog.Count) return;
        tempID = id;
        Profile.SetInt(GarageKeys.TruckLevelID, id);
        if (!SceneRefs.Missing(this, loading, nameof(loading))) loading.SetActive(true);
        // A level scene that is not there (logged by the scene manager) must not leave the player behind a loading screen.
        if (Scenes.LoadSceneAsync(LevelScene).Failed) loading?.SetActive(false);
        FindObjectOfType<IInterstitialAds>(includeInactive: true)?.interstitialplay();
    }

    public void SelectLevelNow() => Profile.SetInt(GarageKeys.TruckLevelID, tempID);
}
