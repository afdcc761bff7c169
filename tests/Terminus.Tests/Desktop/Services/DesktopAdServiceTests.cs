/*
 * Drives the desktop ad service through a real GameHost, with no window and no waiting in real
 * time. The constructor builds the services, hands them to the host and attaches them back, then
 * subscribes to the ad events, which land in two lists in the order they fire. A test registers a
 * scene through Start, usually with an Initializeads component that sets the ads up, and then
 * moves time forward by stepping the host. Results are read from the service's state, the log, the
 * event lists and the overlay objects in the current scene.
 */
using Terminus.Desktop.Services;
using Terminus.Game.Services;
using Terminus.Platform.Core;
using Terminus.Platform.Services;
using Terminus.Platform.UI;

namespace Terminus.Tests.Desktop.Services;

/// <summary>The local promotions on the overlay: starting, loading, failing, the cards and their close button.</summary>
public sealed class DesktopAdServiceTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly DesktopServices services;
    private readonly GameHost host;
    private readonly List<string> heard = new();
    private readonly List<bool> rewarded = new();

    public DesktopAdServiceTests()
    {
        var settings = new GameSettings { AdAppKey = "secret-app-key-42" };
        var log = new Log();
        // The services come before the host because the host's options take them; Attach then
        // gives them the finished host. Swapping these steps would leave one side without the
        // other.
        services = new DesktopServices(log, settings, seed: 7, copy: _ => { });
        host = new GameHost(new HostOptions { Log = log, Settings = settings, Ads = services.Ads, Reviews = services.Reviews, ShareSheet = services.ShareSheet });
        services.Attach(host);
        // With a chance of 0 the loads succeed predictably; the failure test raises it to 1. The
        // handlers are added before a scene starts, so the first load's events are caught too.
        Ads.FailureChance = 0;
        Ads.InterstitialReady += () => heard.Add("ready");
        Ads.InterstitialClosed += () => heard.Add("closed");
        Ads.InterstitialLoadFailed += e => heard.Add("load failed: " + e);
        Ads.InterstitialShowFailed += e => heard.Add("show failed: " + e);
        Ads.RewardedVideoAvailabilityChanged += a => rewarded.Add(a);
    }

    private DesktopAdService Ads => services.Ads;

    private void Start(string name, bool withAds = true)
    {
        // The first call starts the host. Later calls ask for a scene load and step one frame, so
        // that the change has taken effect before the caller looks at the new scene.
        host.Scenes.Register(name, s =>
        {
            if (withAds) s.CreateObject("Ads").AddComponent(new Initializeads());
        });
        if (host.Scene.Name.Length == 0) Assert.True(host.Start(name));
        else
        {
            host.Scenes.LoadScene(name);
            host.Step(Frame);
        }
    }

    private void Run(float seconds)
    {
        // Adds up frames of 1/60 s until the sum reaches the requested time, so Run(3f) is about
        // 180 steps. The simulated time can pass the request by up to one frame, which is why
        // callers leave a margin around exact delays.
        for (float t = 0; t < seconds; t += Frame) host.Step(Frame);
    }

    /// <summary>
    /// Looks among the strips first and then the cards. Inactive objects count as found, so a null
    /// result means the object is absent from both places, not merely hidden.
    /// </summary>
    private SceneObject? Overlay(string path) =>
        host.Scene.Find(OverlayLayer.RootName + "/Strips/" + path, includeInactive: true)
        ?? host.Scene.Find(OverlayLayer.RootName + "/Cards/" + path, includeInactive: true);

    /// <summary>
    /// Calls the button's handlers directly, without pointer input. A path that matches nothing
    /// throws here and fails the test.
    /// </summary>
    private void Click(string path) => Overlay(path)!.GetComponent<Button>()!.onClick.Invoke(host.Log);

    [Fact]
    public void The_set_up_of_a_scene_ends_with_a_banner_at_the_top_and_an_interstitial_ready()
    {
        Start("Menu");
        // One frame is too short for the set-up to finish, so these checks show that readiness
        // comes with time and not at once.
        host.Step(Frame);
        Assert.False(Ads.IsInterstitialReady());
        Assert.False(host.Log.Contains("ads ready"));

        Run(3f);
        Assert.True(host.Log.Contains("ads ready"));
        Assert.Contains(host.Log.Lines, l => l.Message == "banner loaded");
        Assert.True(Ads.BannerShowing);
        var banner = Overlay("Banner")!.GetComponent<RectTransform>()!;
        // An anchor of 1 on the vertical axis is the top edge of the parent.
        Assert.Equal(1f, banner.anchorMin.Y);
        Assert.True(Ads.IsInterstitialReady());
        Assert.Equal(["ready"], heard);
        Assert.Equal(OverlayLayer.SortingOrder, host.Scene.Find(OverlayLayer.RootName)!.GetComponent<Canvas>()!.sortingOrder);
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("secret-app-key-42"));

        // The banner stays with its scene.
        Start("Garage", withAds: false);
        // Garage was started without Initializeads, so nothing in it could ask for a banner of its
        // own.
        Assert.False(Ads.BannerShowing);
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_delay_and_its_close_brings_the_next_load()
    {
        Start("Menu");
        Run(3f);
        Initializeads.interstitialplay(Ads);
        Assert.Equal("Interstitial", Ads.CardShowing);
        Assert.False(Ads.IsInterstitialReady());
        Assert.NotNull(Overlay("Interstitial/Card/Action"));

        // One second is still inside the close delay, so Close must be ignored and the card must
        // stay up.
        Run(1f);
        Assert.False(Ads.CanClose);
        Ads.Close();
        Assert.Equal("Interstitial", Ads.CardShowing);

        // Together with the second already run, this passes the delay by about one second.
        Run(Ads.CloseDelaySeconds);
        Assert.True(Ads.CanClose);
        Click("Interstitial/Card/Corner/Close");
        host.Step(Frame);
        Assert.Equal("None", Ads.CardShowing);
        Assert.Null(Overlay("Interstitial"));
        Assert.Equal(["ready", "closed"], heard);

        // Initializeads answered the close with a load.
        Run(Ads.LoadSeconds + 0.2f);
        Assert.True(Ads.IsInterstitialReady());
    }

    [Fact]
    public void An_interstitial_shown_as_the_scene_changes_follows_into_the_next_scene()
    {
        Start("Garage");
        Run(3f);
        host.Scenes.Register("city", _ => { });
        host.Scenes.LoadScene("city");
        // The card is asked for between the LoadScene call and the step that carries it out, so it
        // opens while Garage is still the current scene and has to survive the change.
        Initializeads.interstitialplay(Ads);
        host.Step(Frame);
        Assert.Equal("city", host.Scene.Name);
        Assert.Equal("Interstitial", Ads.CardShowing);
        Assert.NotNull(Overlay("Interstitial/Card"));
    }

    [Fact]
    public void Failed_loads_fire_their_failure_notifications_and_nothing_is_shown()
    {
        // Set before Start, because the loads are made while the scene runs.
        Ads.FailureChance = 1;
        Start("Menu");
        Run(3f);
        Assert.Contains(host.Log.Lines, l => l.Message == "quelbar banner adload failed: no promotion to fill the banner (code 606)");
        Assert.False(Ads.BannerShowing);
        // The banner's failure shows up in the log alone; this list holds just the interstitial's
        // event.
        Assert.Equal(["load failed: no promotion to fill the interstitial (code 606)"], heard);

        Initializeads.interstitialplay(Ads);
        Ads.ShowInterstitial();
        host.Step(Frame);
        Assert.Equal("None", Ads.CardShowing);
        // Reads the last entry only, so the test does not fix how many show failures the two calls
        // above produce.
        Assert.Equal("show failed: no interstitial is loaded (code 509)", heard[^1]);
    }

    [Fact]
    public void Without_an_app_key_nothing_starts_and_loads_fail()
    {
        // A single space must count as no key. The value changes after the services were built but
        // before the scene starts, so it has to be read at set-up time.
        host.Settings.AdAppKey = " ";
        Start("Menu");
        Run(3f);
        Assert.True(host.Log.Contains("no app key is set"));
        Assert.False(host.Log.Contains("ads ready"));
        Assert.Equal(["load failed: the Interstitial unit is not started (code 508)"], heard);
    }

    [Fact]
    public void Meta_data_set_after_the_start_is_called_out()
    {
        Start("Menu");
        host.Step(Frame);
        // Checked first to prove that the scene's own set-up does not cause the warning, so the
        // later match must come from the call below.
        Assert.False(host.Log.Contains("set after the service started"));
        Ads.SetMetaData("is_child_directed", "false");
        Assert.True(host.Log.Contains("meta-data 'is_child_directed' was set after the service started"));
    }

    [Fact]
    public void A_rewarded_video_counts_down_then_closes_and_the_service_starts_again()
    {
        Start("Menu");
        Run(3f);
        Assert.Equal([true], rewarded);
        Initializeads.ShowReward(Ads);
        Assert.Equal("Rewarded", Ads.CardShowing);
        // Stops one second short of the countdown's end; the next run of 1.2 s goes past it by 0.2
        // s.
        Run(Ads.RewardedSeconds - 1f);
        Assert.False(Ads.CanClose);
        Assert.StartsWith("Reward in", Overlay("Rewarded/Card/Countdown")!.GetComponent<Text>()!.text);

        Run(1.2f);
        Assert.True(Ads.CanClose);
        // Counted before closing, so that one more line afterwards proves a second start and not a
        // leftover from the first.
        int readyBefore = host.Log.Lines.Count(l => l.Message == "ads ready");
        Ads.Close();
        Run(2f);
        Assert.Equal("None", Ads.CardShowing);
        Assert.Equal(readyBefore + 1, host.Log.Lines.Count(l => l.Message == "ads ready"));
        Assert.Equal([true, false, true], rewarded);
    }

    [Fact]
    public void The_offerwall_panel_opens_once_started_and_closes_with_its_button()
    {
        Start("Menu");
        // Called before a frame has run, so the offerwall cannot have started yet and the request
        // is only logged.
        Ads.ShowOfferwall();
        Assert.True(host.Log.Contains("the offerwall is not started"));
        Run(1f);
        Ads.ShowOfferwall();
        Assert.Equal("Offerwall", Ads.CardShowing);
        Click("Offerwall/Panel/Close");
        Assert.Equal("None", Ads.CardShowing);
    }

    [Fact]
    public void A_paused_application_freezes_loads_and_cards()
    {
        Start("Menu");
        host.Step(Frame);
        // Pausing comes after one frame, while the set-up is under way. Five paused seconds exceed
        // the three that are enough elsewhere, so a missing "ads ready" means that time stood
        // still.
        host.Pause(true);
        Run(5f);
        Assert.False(host.Log.Contains("ads ready"));
        host.Pause(false);
        Run(3f);
        Assert.True(host.Log.Contains("ads ready"));
    }

    public void Dispose() => host.Dispose();
}
