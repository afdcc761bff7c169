/*
 * Drives the Initializeads component in a test game and checks which calls reach the host's ad
 * service. That service is cast to HeadlessAdService, which keeps a text record of its calls and
 * lets a test raise service events by name. Most tests call Start to build the "Menu" scene and
 * run one frame, then raise an event or change the service's state and count the recorded calls.
 * Anything set-up reads, such as the app key, has to be in place before the scene starts. xUnit
 * creates a new instance for each test, so game and call record begin fresh, and Dispose ends the
 * game.
 */
using Terminus.Game.Garage;
using Terminus.Game.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Services;

/// <summary>The ads component against a scripted ad service: set-up order, notifications, reloads, subscriptions.</summary>
public sealed class AdsTests : IDisposable
{
    private readonly TestGame game = new();
    /// <summary>
    /// Assigned inside the scene-building callback, so this and ads stay null until Start, or a
    /// test's own scene, has run.
    /// </summary>
    private SceneObject holder = null!;
    private Initializeads ads = null!;

    private HeadlessAdService Service => (HeadlessAdService)game.Host.Ads;

    private void Start()
    {
        game.Start("Menu", s =>
        {
            holder = s.CreateObject("Ads");
            ads = holder.AddComponent(new Initializeads());
        });
        game.Step();
    }

    [Fact]
    public void Meta_data_comes_before_initialisation_and_the_set_up_runs_in_order()
    {
        game.Host.Settings.AdAppKey = "key-from-the-settings";
        Start();

        // The whole record is compared, so an extra, missing or swapped call fails the test.
        // Entries with a plus are event subscriptions. No LoadBanner appears because
        // InitializationCompleted has not been raised yet, while the first LoadInterstitial comes
        // from set-up itself without waiting for that event.
        string[] expected =
        [
            "SetMetaData is_deviceid_optout=true",
            "SetMetaData is_child_directed=true",
            "+InterstitialReady", "+InterstitialLoadFailed", "+InterstitialShowSucceeded", "+InterstitialShowFailed",
            "+InterstitialClicked", "+InterstitialOpened", "+InterstitialClosed",
            "Init RewardedVideo,Interstitial,Offerwall,Banner",
            "+InitializationCompleted",
            "LoadInterstitial",
            "ShouldTrackNetworkState True",
            "+RewardedVideoAvailabilityChanged", "+RewardedVideoClosed",
            "+BannerLoaded", "+BannerLoadFailed", "+BannerClicked", "+BannerScreenPresented", "+BannerScreenDismissed", "+BannerLeftApplication",
            "ValidateIntegration",
            "OnApplicationPause False",
        ];
        Assert.Equal(expected, Service.Calls);
        Assert.Equal("key-from-the-settings", Service.AppKey);
        // The key has to reach the service without being written to the game's log.
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("key-from-the-settings"));
    }

    [Fact]
    public void A_scene_set_app_key_wins_over_the_setting()
    {
        // The key is set in the initializer, before AddComponent, so it is present when the
        // component's set-up runs.
        game.Start("Menu", s => s.CreateObject("Ads").AddComponent(new Initializeads { appKey = "scene-key" }));
        game.Step();
        Assert.Equal("scene-key", Service.AppKey);
    }

    [Fact]
    public void A_ready_service_loads_the_top_banner_and_a_failed_banner_is_logged_once_without_retry()
    {
        Start();
        Service.Raise(nameof(IAdService.InitializationCompleted));
        Assert.True(game.Log.Contains("ads ready"));
        // The banner load hangs on the event just raised; set-up alone does not ask for one.
        Assert.Equal(1, Service.Count("LoadBanner Smart Top"));

        Service.Raise(nameof(IAdService.BannerLoaded));
        Assert.Contains(game.Log.Lines, l => l.Message == "banner loaded");

        Service.Raise(nameof(IAdService.BannerLoadFailed), new AdError(606, "no fill"));
        Assert.Contains(game.Log.Lines, l => l.Message == "quelbar banner adload failed: no fill (code 606)");
        // Thirty more frames give a delayed retry time to show itself; the count must still be the
        // single load from initialisation.
        game.Step(30);
        Assert.Equal(1, Service.Count("LoadBanner Smart Top"));
    }

    [Fact]
    public void Only_a_closed_interstitial_loads_the_next_one()
    {
        Start();
        // Set-up has already asked for one load, so the later counts in this test start from 1,
        // not 0.
        Assert.Equal(1, Service.Count("LoadInterstitial"));

        foreach (var quiet in new[] { "InterstitialReady", "InterstitialShowSucceeded", "InterstitialClicked", "InterstitialOpened" })
            Service.Raise(quiet);
        Service.Raise(nameof(IAdService.InterstitialLoadFailed), new AdError(1, "load"));
        Service.Raise(nameof(IAdService.InterstitialShowFailed), new AdError(2, "show"));
        // The frames would expose a reload that was put off rather than made inside an event
        // handler.
        game.Step(10);
        Assert.Equal(1, Service.Count("LoadInterstitial"));

        Service.Raise(nameof(IAdService.InterstitialClosed));
        Assert.Equal(2, Service.Count("LoadInterstitial"));
    }

    [Fact]
    public void Every_enable_subscribes_again_so_one_close_asks_for_one_load_per_subscription_until_the_object_goes()
    {
        Start();
        // Switching off does not unsubscribe and switching on subscribes again, which gives two
        // handlers for the same event. Initialisation belongs to the first start only, so its
        // count stays at 1.
        holder.SetActive(false);
        holder.SetActive(true);
        game.Step();
        Assert.Equal(2, Service.Subscribers(nameof(IAdService.InterstitialClosed)));
        Assert.Equal(1, Service.Count("Init RewardedVideo,Interstitial,Offerwall,Banner"));

        Service.Raise(nameof(IAdService.InterstitialClosed));
        // One load from set-up plus one from each of the two handlers makes 3.
        Assert.Equal(1 + 2, Service.Count("LoadInterstitial"));

        // A scene that is gone must not keep answering the service.
        game.Host.Scenes.Register("Garage", _ => { });
        game.Host.Scenes.LoadScene("Garage");
        game.Step();
        Assert.Equal(0, Service.Subscribers(nameof(IAdService.InterstitialClosed)));
        Assert.Equal(0, Service.Subscribers(nameof(IAdService.InitializationCompleted)));
        Service.Raise(nameof(IAdService.InterstitialClosed));
        // Still 3: with no subscribers left, the raised event adds no load.
        Assert.Equal(3, Service.Count("LoadInterstitial"));
    }

    [Fact]
    public void A_closed_rewarded_video_starts_the_service_again_for_rewarded_videos_alone()
    {
        Start();
        Service.Raise(nameof(IAdService.RewardedVideoAvailabilityChanged), true);
        Service.Raise(nameof(IAdService.RewardedVideoClosed));
        // Only the tail of the record is checked, since set-up has filled the rest. The restart
        // names RewardedVideo alone, where set-up named four ad kinds.
        Assert.Equal(["Init RewardedVideo", "ShouldTrackNetworkState True"], Service.Calls.TakeLast(2));
    }

    [Fact]
    public void The_application_pause_reaches_the_service()
    {
        Start();
        game.Host.Pause(true);
        Assert.True(Service.Paused);
        game.Host.Pause(false);
        Assert.False(Service.Paused);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_interstitial_is_shown_only_when_the_service_has_one_ready(bool ready, int shown)
    {
        SceneObject button = null!;
        // Builds its own scene instead of calling Start, because it needs a button object beside
        // the ads object.
        game.Start("Garage", s =>
        {
            holder = s.CreateObject("Ads");
            ads = holder.AddComponent(new Initializeads());
            button = s.CreateObject("Button");
            button.AddComponent(new ShowGecis());
        });
        game.Step();

        Service.HasInterstitial = ready;
        ads.interstitialplay();
        Assert.Equal(shown, Service.Count("ShowInterstitial"));

        // The button works without any ads component: the operation is class-wide.
        holder.SetActive(false);
        // Set again so the second request meets the same readiness, whatever the first one did to
        // it.
        Service.HasInterstitial = ready;
        button.GetComponent<ShowGecis>()!.showInterstitial();
        // The count is cumulative: two requests give 2 when an advert is ready and 0 when none is.
        Assert.Equal(2 * shown, Service.Count("ShowInterstitial"));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Choosing_a_level_goes_on_to_the_level_with_or_without_an_advert(bool ready, int shown)
    {
        LevelSelect select = null!;
        // An empty level scene is enough; it only has to exist under that name so the load has a
        // target.
        game.Host.Scenes.Register(LevelSelect.LevelScene, _ => { });
        game.Start("Garage", s =>
        {
            s.CreateObject("Ads").AddComponent(new Initializeads());
            select = s.CreateObject("Levels").AddComponent(new LevelSelect { loading = s.CreateObject("Loading") });
        });
        game.Step();

        Service.HasInterstitial = ready;
        select.SelectLevel(0);
        // Checked before any further frame, so the advert must be requested within SelectLevel
        // itself.
        Assert.Equal(shown, Service.Count("ShowInterstitial"));
        Assert.True(game.StepUntilScene(LevelSelect.LevelScene));
        Assert.Equal(LevelSelect.LevelScene, game.Host.Scenes.ActiveName);
    }

    [Fact]
    public void ShowReward_asks_the_service_for_a_rewarded_video()
    {
        Start();
        // The instance call and the static call that takes the service each add one request, hence
        // 2.
        ads.ShowReward();
        Initializeads.ShowReward(Service);
        Assert.Equal(2, Service.Count("ShowRewardedVideo"));
    }

    public void Dispose() => game.Dispose();
}
