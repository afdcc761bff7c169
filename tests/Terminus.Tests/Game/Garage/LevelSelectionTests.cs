/*
 * Checks how a chosen level becomes a stored level number and a scene load, first through
 * LevelSelect and then through LoadingScreenLoader. Three disposable fixtures build a small garage
 * scene in code: Panel with hand-made rows of pictures, CareerPanel with a level list and a card
 * template, and Loader with a loading screen. Each writes the profile before it starts the scene
 * and then steps one frame, so the components find the saved progress when they start. The tests
 * call the component or feed it input, then read back the profile, the active objects, the log and
 * the active scene.
 */
using Terminus.Game.Garage;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Storage;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Garage;

/// <summary>The level panel (locks, stars, best times, starting a level) and the loading screen's level starters.</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Sets the length of every row in Panel, so the expected lock arrays must have five entries
    /// and the highest level a test may index is 4.
    /// </summary>
    private const int Levels = 5;

    private sealed class Panel : IDisposable
    {
        /// <summary>
        /// The callback fills the profile before Game.Start. A value written after construction
        /// would come too late for the pictures and texts that are set up during start and the
        /// first step.
        /// </summary>
        public Panel(Action<IProfileStore> profile)
        {
            profile(Game.Host.Profile);
            // An empty scene is enough, because the tests only ask whether "city" becomes the
            // active one. Without this registration the load would fail, which is the case another
            // test builds by hand.
            Game.Host.Scenes.Register("city", _ => { });
            Game.Start("Garage", s =>
            {
                SceneObject[] Row(string name) => Enumerable.Range(0, Levels).Select(i => s.CreateObject(name + i)).ToArray();
                Loading = s.CreateObject("Loading");
                // Starts hidden, so that finding it active later proves SelectLevel showed it.
                Loading.SetActive(false);
                // LevelSelect is not handed this component. The count of one ad after a start
                // therefore depends on it being reachable through the scene.
                Ads = s.CreateObject("Ads").AddComponent(new FakeAds());
                Select = s.CreateObject("Levels").AddComponent(new LevelSelect
                {
                    Locks = Row("Lock"),
                    star1Level = Row("StarA"),
                    star2Level = Row("StarB"),
                    star3Level = Row("StarC"),
                    bestTime = Enumerable.Range(0, Levels).Select(i => s.CreateObject("Best" + i).AddComponent(new Text())).ToArray(),
                    loading = Loading,
                });
            });
            Game.Step();
        }

        public TestGame Game { get; } = new();
        public LevelSelect Select { get; private set; } = null!;
        public SceneObject Loading { get; private set; } = null!;
        public FakeAds Ads { get; private set; } = null!;

        /// <summary>
        /// A lock picture that is active means the level is closed, so true stands for locked.
        /// </summary>
        public bool[] Locked => Array.ConvertAll(Select.Locks, l => l!.ActiveSelf);

        public void Dispose() => Game.Dispose();
    }

    private sealed class FakeAds : Component, IInterstitialAds
    {
        public int Shown;

        /// <summary>
        /// Counts the calls, so a test can tell one ad per start from none on a refused level.
        /// </summary>
        public void interstitialplay() => Shown++;
    }

    /// <summary>
    /// The counter is the highest open level, itself included: 2 opens levels 0, 1 and 2 and leaves
    /// 3 and 4 locked. A counter of 30 runs past the five locks and simply opens them all.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, true, true, true, true })]
    [InlineData(2, new[] { false, false, false, true, true })]
    [InlineData(30, new[] { false, false, false, false, false })]
    public void Every_playable_level_up_to_the_counter_shows_open(int counter, bool[] locked)
    {
        using var panel = new Panel(p => p.SetInt("TruckLevelNum", counter));
        Assert.Equal(locked, panel.Locked);
        // The log carries the counter as stored, not cut to the number of levels, so the last row
        // expects "suanki level30".
        Assert.True(panel.Game.Log.Contains("suanki level" + counter));
    }

    [Fact]
    public void With_the_counter_at_0_level_0_starts_and_level_1_is_refused()
    {
        // Nothing is written to the profile, so this also covers a player without a
        // "TruckLevelNum" key, who is treated as having a counter of 0.
        using var panel = new Panel(_ => { });
        panel.Select.SelectLevel(1);
        panel.Select.SelectLevel(-1);
        Assert.False(panel.Loading.ActiveSelf);
        // A refused level must leave no trace: neither the loading picture nor the stored level
        // may change for 1 (above the counter) or -1 (below the first level).
        Assert.False(panel.Game.Host.Profile.HasKey("TruckLevelID"));

        panel.Select.SelectLevel(0);
        Assert.True(panel.Loading.ActiveSelf);
        Assert.Equal(0, panel.Game.Host.Profile.GetInt("TruckLevelID"));
        // A key that was never written also reads as 0, so the value alone can't prove that level
        // 0 was stored. HasKey can.
        Assert.True(panel.Game.Host.Profile.HasKey("TruckLevelID"));
        Assert.Equal(1, panel.Ads.Shown);
        Assert.True(panel.Game.StepUntilScene("city"));
    }

    [Fact]
    public void A_level_scene_that_is_missing_leaves_the_garage_usable()
    {
        // Built without Panel, because Panel registers "city" and here the load has to fail. It
        // also shows that LevelSelect runs with no locks, stars or time texts assigned.
        using var game = new TestGame();
        SceneObject loading = null!;
        LevelSelect select = null!;
        game.Start("Garage", s =>
        {
            loading = s.CreateObject("Loading");
            loading.SetActive(false);
            select = s.CreateObject("Levels").AddComponent(new LevelSelect { loading = loading });
        });
        game.Step();
        select.SelectLevel(0);
        // Gives the failed load a few frames to play out before checking that the player is still
        // in the garage with no loading picture over it.
        game.Step(3);
        Assert.Equal("Garage", game.Host.Scenes.ActiveName);
        Assert.False(loading.ActiveSelf);
        Assert.Equal(0, game.Host.Profile.GetInt("TruckLevelID"));
    }

    [Fact]
    public void SelectLevelNow_stores_the_last_chosen_level_again()
    {
        using var panel = new Panel(p => p.SetInt("TruckLevelNum", 3));
        panel.Select.SelectLevel(2);
        // Overwrites the stored level with 9, so the 2 read back can only come from the choice
        // LevelSelect remembered itself. No frame is stepped in between, so the scene change asked
        // for by SelectLevel has not yet removed the component.
        panel.Game.Host.Profile.SetInt("TruckLevelID", 9);
        panel.Select.SelectLevelNow();
        Assert.Equal(2, panel.Game.Host.Profile.GetInt("TruckLevelID"));
    }

    [Theory]
    [InlineData(3, true, true, true)]
    [InlineData(2, true, true, false)]
    [InlineData(1, true, false, false)]
    [InlineData(0, false, false, false)]
    [InlineData(7, true, true, true)] // any other value leaves the scene's pictures
    public void Stars_show_what_the_level_earned(int stars, bool first, bool second, bool third)
    {
        // Only the stars of level 3 are written. The counter stays at 0, so the level is locked
        // and its stars still follow the profile. The pictures are created active, which is why
        // the row with 7 expects all three.
        using var panel = new Panel(p => p.SetInt("StarsWon3", stars));
        var s = panel.Select;
        Assert.Equal((first, second, third), (s.star1Level[3]!.ActiveSelf, s.star2Level[3]!.ActiveSelf, s.star3Level[3]!.ActiveSelf));
    }

    /// <summary>
    /// The win's own key, the "Star" key, whether a best time is stored, and the stars shown: "Star"
    /// alone is also written by going on to the next level from the finish menu, so it counts only for
    /// a level with a best time (won before the win's key was kept).
    /// </summary>
    [Theory]
    [InlineData(-1, 3, false, 0)] // gone on to from the finish menu, never played
    [InlineData(-1, 2, true, 2)]  // won in a profile saved before the win's key
    [InlineData(2, 3, false, 2)]  // won with one hit after going on to it
    [InlineData(0, 3, true, 0)]   // won with three hits: no stars
    public void Stars_show_only_for_a_level_won(int starsWon, int star, bool bestTime, int shown)
    {
        using var panel = new Panel(p =>
        {
            // A negative value in the test data means the key is left out. That differs from
            // storing 0, which is a win without stars and outranks both "Star3" and the best time
            // in the last row.
            if (starsWon >= 0) p.SetInt("StarsWon3", starsWon);
            p.SetInt("Star3", star);
            // Seconds alone are enough to count as a stored best time; the minutes key is not
            // written.
            if (bestTime) p.SetFloat("TruckSeconds3", 20f);
        });
        var s = panel.Select;
        Assert.Equal(shown, new[] { s.star1Level[3]!, s.star2Level[3]!, s.star3Level[3]! }.Count(o => o.ActiveSelf));
    }

    /// <summary>
    /// Minutes and seconds are stored as two separate floats, and the fraction of a second is cut
    /// off, not rounded: 9.99 shows as 09, and 59.5 stays at 59 instead of reaching 60.
    /// </summary>
    [Theory]
    [InlineData(2f, 5.7f, "02:05")]
    [InlineData(12f, 30f, "12:30")]
    [InlineData(0f, 0f, "00:00")]
    [InlineData(3f, 9.99f, "03:09")]
    [InlineData(0f, 59.5f, "00:59")]
    public void A_best_time_shows_minutes_and_whole_seconds(float minutes, float seconds, string shown)
    {
        using var panel = new Panel(p =>
        {
            p.SetFloat("TruckMinutes1", minutes);
            p.SetFloat("TruckSeconds1", seconds);
        });
        Assert.Equal(shown, panel.Select.bestTime[1]!.text);
        // Level 4 has no stored time and shows zeros, so the time of level 1 has not spilled over
        // to another row.
        Assert.Equal("00:00", panel.Select.bestTime[4]!.text);
    }

    /// <summary>A panel as the garage makes it: a career list of that many levels and one card template, eight cards a page.</summary>
    private sealed class CareerPanel : IDisposable
    {
        /// <summary>
        /// Unlike Panel, this hands LevelSelect no locks, stars or time texts. It has to make one
        /// card per career level from the template, and the tests read the levelCards and Locks it
        /// filled in.
        /// </summary>
        public CareerPanel(int levels, Action<IProfileStore>? profile = null)
        {
            profile?.Invoke(Game.Host.Profile);
            // Set before the scene starts, so that the scripted keys, wheel and gamepad are what
            // the panel reads from its first frame.
            Game.Host.InputSource = Keys;
            Game.Host.Scenes.Register("city", _ => { });
            Game.Start("Garage", s =>
            {
                var career = s.CreateObject("Career");
                career.AddComponent(new LevelCatalog
                {
                    levels = Enumerable.Range(0, levels).Select(i => new CareerLevel { level = $"Level {i:00}", name = $"Route {i}", description = $"About route {i}." }).ToArray(),
                });
                // The child names are the contract between the template and LevelSelect, which
                // fills or hides the parts it finds under them. Renaming one here means renaming
                // it there, and in the tests that call Text.
                var card = s.CreateObject("Card");
                card.AddComponent(new Button());
                foreach (var child in new[] { "Number", "Name", "Description", "Best" }) card.CreateChild(child).AddComponent(new Text());
                foreach (var child in new[] { "Star1", "Star2", "Star3", "Lock" }) card.CreateChild(child);
                // The template itself stays hidden; only the cards made from it are switched on,
                // page by page.
                card.SetActive(false);
                var pages = s.CreateObject("Pages");
                Previous = pages.CreateChild("Previous");
                Next = pages.CreateChild("Next");
                Select = s.CreateObject("Levels").AddComponent(new LevelSelect
                {
                    career = career,
                    card = card,
                    cards = s.CreateObject("Cards").Transform,
                    pageText = pages.CreateChild("Page").AddComponent(new Text()),
                    previousPage = Previous,
                    nextPage = Next,
                    loading = s.CreateObject("Loading"),
                });
            });
            Game.Step();
        }

        public TestGame Game { get; } = new();
        public ScriptedInput Keys { get; } = new();
        public LevelSelect Select { get; private set; } = null!;
        public SceneObject Previous { get; private set; } = null!;
        public SceneObject Next { get; private set; } = null!;

        /// <summary>The levels whose cards are on show.</summary>
        public int[] Shown => Enumerable.Range(0, Select.levelCards.Length).Where(i => Select.levelCards[i]!.ActiveSelf).ToArray();

        /// <summary>
        /// Covers every page, not just the one on show, because a card's lock keeps its own active
        /// flag while the card is hidden.
        /// </summary>
        public int[] Open => Enumerable.Range(0, Select.Locks.Length).Where(i => !Select.Locks[i]!.ActiveSelf).ToArray();

        /// <summary>
        /// Reads the card through its child's name, so it works for cards on hidden pages too, such
        /// as level 29 while page 0 is open.
        /// </summary>
        public string Text(int level, string child) => Select.levelCards[level]!.Transform.Find(child)!.SceneObject.GetComponent<Text>()!.text;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Thirty levels at eight a page give 8 + 8 + 8 + 6, so four pages. Levels and pages count from
    /// 0 in code and from 1 on screen: level 29 shows "30", and page 3 shows "4 / 4" and holds
    /// levels 24 to 29.
    /// </summary>
    [Fact]
    public void Thirty_levels_make_thirty_cards_in_four_pages_each_with_its_number_name_and_description()
    {
        using var panel = new CareerPanel(30);
        var select = panel.Select;
        Assert.Equal(30, select.levelCards.Length);
        Assert.Equal(4, select.PageCount);
        Assert.Equal(Enumerable.Range(0, 8), panel.Shown);
        Assert.Equal("1 / 4", select.pageText!.text);
        Assert.False(panel.Previous.ActiveSelf);
        Assert.True(panel.Next.ActiveSelf);
        Assert.Equal(("30", "Route 29", "About route 29."), (panel.Text(29, "Number"), panel.Text(29, "Name"), panel.Text(29, "Description")));
        Assert.Equal("00:00", panel.Text(29, "Best"));
        // Each card starts its own level.
        var binding = Assert.Single(select.levelCards[17]!.GetComponent<Button>()!.onClick.Bindings);
        // Checks the binding instead of clicking, so it pins both the method and the card's own
        // index. A card that passed on the wrong index would start another level.
        Assert.Equal((nameof(LevelSelect.SelectLevel), (object?)17), (binding.MethodName, binding.Argument));

        select.ShowPage(3);
        Assert.Equal(Enumerable.Range(24, 6), panel.Shown);
        Assert.Equal("4 / 4", select.pageText.text);
        Assert.True(panel.Previous.ActiveSelf);
        Assert.False(panel.Next.ActiveSelf);
    }

    /// <summary>What turns the page, from the first page, and the page it leaves on show (the first has no page before it).</summary>
    public static TheoryData<string, Action<ScriptedInput>, int> PageTurns => new()
    {
        { "wheel down", k => k.Scroll(-1f), 1 },
        { "wheel up", k => k.Scroll(1f), 0 },
        { "right arrow", k => k.Tap(Key.RightArrow), 1 },
        { "page down", k => k.Tap(Key.PageDown), 1 },
        { "page up", k => k.Tap(Key.PageUp), 0 },
        { "left arrow", k => k.Tap(Key.LeftArrow), 0 },
        { "right shoulder", k => k.Gamepad().Button(GamepadButton.RightShoulder, true), 1 },
        { "left shoulder", k => k.Gamepad().Button(GamepadButton.LeftShoulder, true), 0 },
    };

    [Theory]
    [MemberData(nameof(PageTurns))]
    public void The_wheel_keys_and_gamepad_turn_the_pages(string how, Action<ScriptedInput> press, int page)
    {
        using var panel = new CareerPanel(30);
        // The input has to be queued before the step, since the panel reads it during that frame.
        // With the counter at 0 the panel opens on page 0, so a turn back must leave it there.
        press(panel.Keys);
        panel.Game.Step();
        Assert.True(page == panel.Select.page, how);
        Assert.Equal(Enumerable.Range(page * 8, 8), panel.Shown);
    }

    [Fact]
    public void The_page_arrows_stop_at_the_first_and_last_pages()
    {
        using var panel = new CareerPanel(30);
        // Five presses are more than the four pages need, so the last ones push against the end:
        // the page must stop at 3 and neither wrap round nor run past it.
        for (int i = 0; i < 5; i++) panel.Select.NextPage();
        Assert.Equal(3, panel.Select.page);
        panel.Keys.Tap(Key.PageDown);
        panel.Game.Step();
        Assert.Equal(3, panel.Select.page);
        for (int i = 0; i < 5; i++) panel.Select.PreviousPage();
        Assert.Equal(0, panel.Select.page);
    }

    /// <summary>
    /// The opening page is the newest open level divided by eight, rounded down: 9 / 8 gives page 1
    /// and 29 / 8 gives page 3. Counters of 30 and 500 are held to the last level, 29, so they give
    /// page 3 as well.
    /// </summary>
    [Theory]
    // counter, levels open, the page the panel opens on (the newest open level's)
    [InlineData(0, 1, 0)]
    [InlineData(9, 10, 1)]
    [InlineData(29, 30, 3)]
    [InlineData(30, 30, 3)]
    [InlineData(500, 30, 3)]
    public void The_counter_opens_the_levels_up_to_it_and_the_panel_opens_on_the_newest(int counter, int open, int page)
    {
        using var panel = new CareerPanel(30, p => p.SetInt("TruckLevelNum", counter));
        Assert.Equal(Enumerable.Range(0, open), panel.Open);
        Assert.Equal(page, panel.Select.page);
    }

    [Fact]
    public void A_counter_past_the_list_never_starts_a_level_that_is_not_there()
    {
        // A counter of 30 is what a player has after the whole list. Level 30 passes a test
        // against the counter alone, so it has to be refused by the length of the list, whose last
        // index is 29.
        using var panel = new CareerPanel(30, p => p.SetInt("TruckLevelNum", 30));
        panel.Select.SelectLevel(30);
        Assert.False(panel.Game.Host.Profile.HasKey("TruckLevelID"));
        panel.Select.SelectLevel(29);
        Assert.Equal(29, panel.Game.Host.Profile.GetInt("TruckLevelID"));
        Assert.True(panel.Game.StepUntilScene("city"));
    }

    [Fact]
    public void One_page_of_levels_turns_nowhere()
    {
        // Six levels fit on one page, so the key press has no page to turn to and both arrows stay
        // hidden. The counter of 30 must not open more than the six that exist.
        using var panel = new CareerPanel(6, p => p.SetInt("TruckLevelNum", 30));
        panel.Keys.Tap(Key.PageDown);
        panel.Game.Step();
        Assert.Equal(Enumerable.Range(0, 6), panel.Shown);
        Assert.Equal(Enumerable.Range(0, 6), panel.Open);
        Assert.Equal("1 / 1", panel.Select.pageText!.text);
        Assert.False(panel.Previous.ActiveSelf || panel.Next.ActiveSelf);
    }

    private sealed class Loader : IDisposable
    {
        /// <summary>
        /// Gives all four lines of levels the same counter, each under its own key, so the starters
        /// can be compared on equal terms. The fake loading time applies to the "city" entry only.
        /// </summary>
        public Loader(int counter, float fakeTime = 0f)
        {
            var profile = Game.Host.Profile;
            profile.SetInt("TruckLevelNum", counter);
            profile.SetInt("TruckLevelNumvinc", counter);
            profile.SetInt("TruckLevelNumforklift", counter);
            profile.SetInt("TruckLevelNumTraktor", counter);
            // All four scenes can be loaded, so a start that doesn't happen was refused by the
            // loader and not by the scene system.
            foreach (var scene in new[] { "city", "vinc", "forklift", "traktor" }) Game.Host.Scenes.Register(scene, _ => { });
            Game.Start("Garage", s =>
            {
                Screen = s.CreateObject("LoadingScreen");
                Screen.SetActive(false);
                Bar = Screen.CreateChild("Bar").AddComponent(new Image { type = ImageType.Filled, fillAmount = 0f });
                Title = Screen.CreateChild("Title").AddComponent(new Text());
                Component = s.CreateObject("Loader").AddComponent(new LoadingScreenLoader
                {
                    screen = Screen,
                    progressBar = Bar,
                    titleText = Title,
                    scenes =
                    [
                        new LoadingSceneEntry { sceneName = "city", displayName = "City routes", fakeLoadingTime = fakeTime },
                        new LoadingSceneEntry { sceneName = "vinc", displayName = "Crane yard" },
                        new LoadingSceneEntry { sceneName = "forklift", displayName = "Forklift yard" },
                        new LoadingSceneEntry { sceneName = "traktor", displayName = "Tractor yard" },
                    ],
                });
            });
            Game.Step();
        }

        public TestGame Game { get; } = new();
        public LoadingScreenLoader Component { get; private set; } = null!;
        public SceneObject Screen { get; private set; } = null!;
        public Image Bar { get; private set; } = null!;
        public Text Title { get; private set; } = null!;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// With the counter at 3, SelectLevel accepts 3 alone and refuses even the lower 2. The other
    /// three accept anything from 0 to 3 and refuse 4 or 5. A null scene in the data marks a
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("SelectLevel", 3, "city", "TruckLevelID")]
    [InlineData("SelectLevel", 2, null, "TruckLevelID")]
    [InlineData("SelectLevel", 4, null, "TruckLevelID")]
    [InlineData("SelectLevelvinc", 2, "vinc", "TruckLevelIDvinc")]
    [InlineData("SelectLevelvinc", 4, null, "TruckLevelIDvinc")]
    [InlineData("SelectLevelForklift", 0, "forklift", "TruckLevelIDforklift")]
    [InlineData("SelectLevelTraktor", 3, "traktor", "TruckLevelIDTraktor")]
    [InlineData("SelectLevelTraktor", 5, null, "TruckLevelIDTraktor")]
    public void The_bus_starter_takes_only_the_newest_level_and_the_other_lines_any_unlocked_one(string starter, int id, string? opens, string key)
    {
        using var loader = new Loader(counter: 3);
        // The starter is looked up by name so that one test body serves all four. Renaming a
        // method breaks this at run time, not when compiling.
        typeof(LoadingScreenLoader).GetMethod(starter)!.Invoke(loader.Component, [id]);
        var profile = loader.Game.Host.Profile;
        if (opens == null)
        {
            Assert.False(profile.HasKey(key));
            Assert.False(loader.Screen.ActiveSelf);
            // Steps on after the refusal, so that a load asked for by mistake would have time to
            // change the scene and be noticed.
            loader.Game.Step(5);
            Assert.Equal("Garage", loader.Game.Host.Scenes.ActiveName);
            return;
        }
        Assert.Equal(id, profile.GetInt(key));
        Assert.True(loader.Screen.ActiveSelf);
        Assert.NotEqual("", loader.Title.text);
        Assert.True(loader.Game.StepUntilScene(opens));
    }

    [Fact]
    public void The_crane_starter_logs_the_level_and_the_counter()
    {
        using var loader = new Loader(counter: 3);
        loader.Component.SelectLevelvinc(2);
        // The level and the counter follow the word with nothing between them: level 2 and counter
        // 3 give "selam23".
        Assert.True(loader.Game.Log.Contains("selam23"));
    }

    [Fact]
    public void A_timed_entry_fills_the_bar_before_the_scene_is_asked_for()
    {
        using var loader = new Loader(counter: 0, fakeTime: 1f);
        loader.Component.dozersahneac();
        // Stops halfway through the one second of fake loading. The bar must have moved but not
        // reached half, and the scene must still be the garage although LoadingScene already names
        // its target.
        loader.Game.Run(0.5f);
        Assert.Equal("Garage", loader.Game.Host.Scenes.ActiveName);
        Assert.InRange(loader.Bar.fillAmount, 0.2f, 0.45f);
        Assert.Equal("city", loader.Component.LoadingScene);
        Assert.True(loader.Game.StepUntilScene("city"));
    }

    [Fact]
    public void A_scene_without_an_entry_is_not_opened()
    {
        using var game = new TestGame();
        // The scene itself is registered, so only the loader's empty list of entries can be what
        // stops it. The log line confirms that reason.
        game.Host.Scenes.Register("vinc", _ => { });
        LoadingScreenLoader loader = null!;
        game.Start("Garage", s => loader = s.CreateObject("Loader").AddComponent(new LoadingScreenLoader()));
        loader.vincsahneac();
        game.Step(3);
        Assert.Equal("Garage", game.Host.Scenes.ActiveName);
        Assert.True(game.Log.Contains("no entry for scene 'vinc'"));
    }
}
