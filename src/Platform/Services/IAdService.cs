namespace Terminus.Platform.Services;

/// <summary>
/// The ad mediation service: banner, interstitial, rewarded video and offerwall. Loads and shows are
/// asynchronous; their outcome arrives through the notifications, on the main thread between frames.
/// </summary>
public interface IAdService
{
    /// <summary>A consent or targeting flag; it counts only when set before <see cref="Init"/>.</summary>
    void SetMetaData(string key, string value);

    /// <summary>Starts the service for <paramref name="units"/>; <see cref="InitializationCompleted"/> follows.</summary>
    void Init(string appKey, IReadOnlyList<AdUnit> units);

    /// <summary>The service follows connectivity changes itself while this is on.</summary>
    void ShouldTrackNetworkState(bool track);

    /// <summary>Writes the service's own diagnostics; changes nothing.</summary>
    void ValidateIntegration();

    void OnApplicationPause(bool paused);

    /// <summary>A banner shows by itself once it has loaded.</summary>
    void LoadBanner(BannerSize size, BannerPosition position);

    void LoadInterstitial();

    bool IsInterstitialReady();

    /// <summary>Shows the loaded interstitial over the whole screen; <see cref="InterstitialClosed"/> follows.</summary>
    void ShowInterstitial();

    void ShowRewardedVideo();

    void ShowOfferwall();

    /// <summary>True while an interstitial, a rewarded video or the offerwall covers the screen.</summary>
    bool FullScreenShowing { get; }

    event Action InitializationCompleted;

    event Action<bool> RewardedVideoAvailabilityChanged;

    event Action RewardedVideoClosed;

    event Action BannerLoaded;

    event Action<AdError> BannerLoadFailed;

    event Action BannerClicked;

    event Action BannerScreenPresented;

    event Action BannerScreenDismissed;

    event Action BannerLeftApplication;

    event Action InterstitialReady;

    event Action<AdError> InterstitialLoadFailed;

    event Action InterstitialShowSucceeded;

    event Action<AdError> InterstitialShowFailed;

    event Action InterstitialClicked;

    event Action InterstitialOpened;

    event Action InterstitialClosed;
}
