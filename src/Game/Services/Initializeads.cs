using Terminus.Game.Garage;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Game.Services;

/// <summary>
/// Sets the ad service up for the scene, keeps an interstitial loaded and shows the banner once the
/// service is ready. Each enable subscribes the interstitial handlers once more (the ad scene objects
/// are switched on and off by design); what this instance subscribed goes when it is destroyed, so a
/// scene that is gone no longer answers the service.
/// </summary>
public sealed class Initializeads : Component, IInterstitialAds
{
    /// <summary>The game's key at the ad service; empty takes the installation's setting.</summary>
    public string appKey = "";

    private static readonly AdUnit[] AllUnits = { AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Offerwall, AdUnit.Banner };
    private static readonly AdUnit[] RewardedUnit = { AdUnit.RewardedVideo };

    private readonly List<Action> subscriptions = new();
    private IAdService? service;

    /// <summary>Shows an interstitial if the service has one ready; needs no instance.</summary>
    public static void interstitialplay(IAdService ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        if (ads.IsInterstitialReady()) ads.ShowInterstitial();
    }

    /// <summary>Asks the service for a rewarded video; needs no instance.</summary>
    public static void ShowReward(IAdService ads)
    {
        ArgumentNullException.ThrowIfNull(ads);
        ads.ShowRewardedVideo();
    }

    /// <summary>What the level panel calls once a level is chosen.</summary>
    public void interstitialplay() => interstitialplay(Ads);

    public void ShowReward() => ShowReward(Ads);

    /// <summary>A banner of the screen-adaptive size at the top of the screen.</summary>
    public void Loadbanner() => Ads.LoadBanner(BannerSize.Smart, BannerPosition.Top);

    protected override void OnCreate()
    {
        service = Ads;
        if (string.IsNullOrEmpty(appKey)) appKey = Settings.AdAppKey;
        Ads.SetMetaData("is_deviceid_optout", "true");
        Ads.SetMetaData("is_child_directed", "true");
    }

    protected override void OnEnabled()
    {
        var ads = Ads;
        Subscribe(() => ads.InterstitialReady += InterstitialAdReadyEvent, () => ads.InterstitialReady -= InterstitialAdReadyEvent);
        Subscribe(() => ads.InterstitialLoadFailed += InterstitialAdLoadFailedEvent, () => ads.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent);
        Subscribe(() => ads.InterstitialShowSucceeded += InterstitialAdShowSucceededEvent, () => ads.InterstitialShowSucceeded -= InterstitialAdShowSucceededEvent);
        Subscribe(() => ads.InterstitialShowFailed += InterstitialAdShowFailedEvent, () => ads.InterstitialShowFailed -= InterstitialAdShowFailedEvent);
        Subscribe(() => ads.InterstitialClicked += InterstitialAdClickedEvent, () => ads.InterstitialClicked -= InterstitialAdClickedEvent);
        Subscribe(() => ads.InterstitialOpened += InterstitialAdOpenedEvent, () => ads.InterstitialOpened -= InterstitialAdOpenedEvent);
        Subscribe(() => ads.InterstitialClosed += InterstitialAdClosedEvent, () => ads.InterstitialClosed -= InterstitialAdClosedEvent);
    }

    protected override void OnFirstFrame()
    {
        var ads = Ads;
        ads.Init(appKey, AllUnits);
        Subscribe(() => ads.InitializationCompleted += SdkInitializationCompletedEvent, () => ads.InitializationCompleted -= SdkInitializationCompletedEvent);
        ads.LoadInterstitial();
        ads.ShouldTrackNetworkState(true);
        Subscribe(() => ads.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent, () => ads.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent);
        Subscribe(() => ads.RewardedVideoClosed += RewardedVideoAdClosedEvent, () => ads.RewardedVideoClosed -= RewardedVideoAdClosedEvent);
        Subscribe(() => ads.BannerLoaded += BannerAdLoadedEvent, () => ads.BannerLoaded -= BannerAdLoadedEvent);
        Subscribe(() => ads.BannerLoadFailed += BannerAdLoadFailedEvent, () => ads.BannerLoadFailed -= BannerAdLoadFailedEvent);
        Subscribe(() => ads.BannerClicked += BannerAdClickedEvent, () => ads.BannerClicked -= BannerAdClickedEvent);
        Subscribe(() => ads.BannerScreenPresented += BannerAdScreenPresentedEvent, () => ads.BannerScreenPresented -= BannerAdScreenPresentedEvent);
        Subscribe(() => ads.BannerScreenDismissed += BannerAdScreenDismissedEvent, () => ads.BannerScreenDismissed -= BannerAdScreenDismissedEvent);
        Subscribe(() => ads.BannerLeftApplication += BannerAdLeftApplicationEvent, () => ads.BannerLeftApplication -= BannerAdLeftApplicationEvent);
        ads.ValidateIntegration();
        ads.OnApplicationPause(false);
    }

    protected override void OnAppPause(bool paused) => Ads.OnApplicationPause(paused);

    protected override void OnDestroyed()
    {
        foreach (var unsubscribe in subscriptions) unsubscribe();
        subscriptions.Clear();
        service = null;
    }

    private void Subscribe(Action subscribe, Action unsubscribe)
    {
        subscribe();
        subscriptions.Add(unsubscribe);
    }

    private void SdkInitializationCompletedEvent()
    {
        Log.Info("ads ready");
        Loadbanner();
    }

    private void BannerAdLoadedEvent() => Log.Info("banner loaded");

    private void BannerAdLoadFailedEvent(AdError error) => Log.Info("quelbar banner adload failed: " + error);

    // The only reload: a failed load waits for the next scene.
    private void InterstitialAdClosedEvent() => service?.LoadInterstitial();

    // The game grants nothing for a rewarded video; the service starts over for the next one.
    private void RewardedVideoAdClosedEvent()
    {
        if (service == null) return;
        service.Init(appKey, RewardedUnit);
        service.ShouldTrackNetworkState(true);
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available) { }

    private void BannerAdClickedEvent() { }

    private void BannerAdScreenPresentedEvent() { }

    private void BannerAdScreenDismissedEvent() { }

    private void BannerAdLeftApplicationEvent() { }

    private void InterstitialAdReadyEvent() { }

    private void InterstitialAdLoadFailedEvent(AdError error) { }

    private void InterstitialAdShowSucceededEvent() { }

    private void InterstitialAdShowFailedEvent(AdError error) { }

    private void InterstitialAdClickedEvent() { }

    private void InterstitialAdOpenedEvent() { }
}
