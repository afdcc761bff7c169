/*
 * Checks how the stored "ads" number and the menu's buttons act on what the player sees and on
 * what is written to the profile. Start creates the game, fills the profile and loads "Menu"
 * through Build, which puts the scene's objects into the fields; Restart loads the same scene
 * again, so the fields then hold the new objects. The two tests of saving give the game a
 * SqliteProfileStore and open a second one on the same file, which shows what has been committed
 * while the game still runs.
 */
using Terminus.Game.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Storage;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Services;

/// <summary>The no-ads flag at scene start, the no-ads and unlock buttons, and the offerwall button.</summary>
public sealed class NoAdsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and starts without a profile.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("terminus-noads-").FullName;
    private TestGame game = null!;
    private kontrol control = null!;
    private offerwall wall = null!;
    private SceneObject adsObject = null!;
    private SceneObject noAdsButton = null!;

    private string ProfilePath => Path.Combine(folder, "profile.db");

    /// <summary>
    /// The profile is filled before the scene starts because the components read the flag at that
    /// moment; a value written later shows up at the next load.
    /// </summary>
    private void Start(Action<IProfileStore>? profile = null, IProfileStore? store = null)
    {
        game = new TestGame(profile: store);
        profile?.Invoke(game.Host.Profile);
        game.Host.Scenes.Register("Menu", Build);
        Assert.True(game.Host.Start("Menu"));
        game.Step();
    }

    /// <summary>
    /// Runs at each load of "Menu". The ads object begins inactive, so finding it active means
    /// kontrol switched it on from the flag.
    /// </summary>
    private void Build(Scene s)
    {
        adsObject = s.CreateObject("Ads");
        adsObject.SetActive(false);
        noAdsButton = s.CreateObject("NoAds");
        wall = s.CreateObject("Offers").AddComponent(new offerwall { noAdsButton = noAdsButton });
        control = s.CreateObject("Control").AddComponent(new kontrol { reklamlar = adsObject });
    }

    private void Restart()
    {
        game.Host.Scenes.LoadScene("Menu");
        game.Step(2);
    }

    /// <summary>
    /// The match is with 1 exactly, not with any non-zero number: 3 still shows the ads. A null
    /// leaves the key unwritten, and wall.noAds is then expected to be 0.
    /// </summary>
    [Theory]
    [InlineData(null, true, "reklamlar devamediyor")]
    [InlineData(0, true, "reklamlar devamediyor")]
    [InlineData(3, true, "reklamlar devamediyor")]
    [InlineData(1, false, "reklamlar kaldırıldı")]
    public void The_ads_object_follows_the_flag_as_the_scene_starts(int? flag, bool shown, string line)
    {
        Start(p => { if (flag is { } f) p.SetInt("ads", f); });
        Assert.Equal(shown, adsObject.ActiveSelf);
        Assert.Equal(shown, noAdsButton.ActiveSelf);
        Assert.Equal(flag ?? 0, wall.noAds);
        Assert.Contains(game.Log.Lines, l => l.Message == line);
    }

    [Fact]
    public void No_ads_is_saved_at_once_and_counts_from_the_next_scene_start()
    {
        Start(store: new SqliteProfileStore(ProfilePath, new Log()));
        control.noads();

        // Another reader sees it before the frame's commit: the button saved the store itself.
        using (var reader = new SqliteProfileStore(ProfilePath, new Log()))
            Assert.Equal(1, reader.GetInt("ads"));
        game.Step(5);
        Assert.True(adsObject.ActiveSelf);
        Assert.True(noAdsButton.ActiveSelf);

        Restart();
        Assert.False(adsObject.ActiveSelf);
        Assert.False(noAdsButton.ActiveSelf);
        Assert.True(game.Log.Contains("reklamlar kaldırıldı"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(45)]
    public void Unlock_levels_sets_the_counter_to_exactly_30_without_saving_by_itself(int? before)
    {
        Start(store: new SqliteProfileStore(ProfilePath, new Log()));
        if (before is { } b)
        {
            // Saved here so that the second reader has a committed starting number to compare
            // with.
            game.Host.Profile.SetInt("TruckLevelNum", b);
            game.Host.Profile.Save();
        }
        control.unlocklevels();
        Assert.Equal(30, game.Host.Profile.GetInt("TruckLevelNum"));
        // The game's own store already answers 30 while the file still holds the earlier number,
        // or 0 if there was none; the next frame commits it. Starting from 45 the counter goes
        // down to 30, so this is a plain set and not a raise.
        using (var reader = new SqliteProfileStore(ProfilePath, new Log()))
            Assert.Equal(before ?? 0, reader.GetInt("TruckLevelNum"));
        game.Step();
        using (var reader = new SqliteProfileStore(ProfilePath, new Log()))
            Assert.Equal(30, reader.GetInt("TruckLevelNum"));
    }

    [Fact]
    public void The_offerwall_button_opens_the_offerwall()
    {
        Start();
        wall.showOfferWallAD();
        Assert.Equal(1, ((Terminus.Platform.Services.HeadlessAdService)game.Host.Ads).Count("ShowOfferwall"));
    }

    [Fact]
    public void Missing_objects_are_logged_not_thrown()
    {
        // Start is not used here because Build would fill in both references.
        game = new TestGame();
        game.Host.Profile.SetInt("ads", 1);
        game.Start("Menu", s =>
        {
            s.CreateObject("Offers").AddComponent(new offerwall());
            s.CreateObject("Control").AddComponent(new kontrol());
        });
        game.Step();
        Assert.Equal(0, game.Host.ExceptionCount);
        Assert.True(game.Log.Contains("kontrol has no reklamlar"));
        Assert.True(game.Log.Contains("offerwall has no noAdsButton"));
    }

    public void Dispose()
    {
        // The game goes first, since its store may still have the profile file open in the folder.
        // It is null if a test failed before creating it.
        game?.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* a store still closing; the temp folder is cleaned by the system */ }
    }
}
