using Terminus.Platform.Core;

namespace Terminus.Platform.Services;

/// <summary>
/// The ad service of tests and headless runs: nothing is shown and nothing happens by itself. Every
/// call and every subscription is recorded in order (<see cref="Calls"/>); a test decides when an
/// interstitial is ready and raises the notifications with <see cref="Raise(string)"/>.
/// </summary>
public sealed class HeadlessAdService(Log log) : IAdService
{
    private readonly List<string> calls = new();
    private readonly Dictionary<string, Delegate?> handlers = new();
    private readonly Dictionary<string, string> metaData = new();

    /// <summary>Operations and subscriptions in the order they happened: "Init RewardedVideo,Banner", "+InterstitialClosed", "-BannerLoaded".</summary>
    public IReadOnlyList<string> Calls => calls;

    public IReadOnlyDictionary<string, string> MetaData => metaData;

    /// <summary>The app key of the latest <see cref="Init"/>; kept for checks, never logged.</summary>
    public string AppKey { get; private set; } = "";

    /// <summary>What <see cref="IsInterstitialReady"/> answers; showing the interstitial uses it up.</summary>
    public bool HasInterstitial { get; set; }

    public bool Paused { get; private set; }

    /// <summary>Nothing is ever drawn here: a test opens and closes a full-screen card by setting this.</summary>
    public bool FullScreenShowing { get; set; }

    public int Count(string call) => calls.Count(c => c == call);

    /// <summary>How many handlers are subscribed to the notification of that name.</summary>
    public int Subscribers(string notification) =>
        handlers.TryGetValue(notification, out var d) && d != null ? d.GetInvocationList().Length : 0;

    /// <summary>Raises a notification without an argument (InterstitialClosed, InitializationCompleted, …).</summary>
    public void Raise(string notification)
    {
        if (handlers.TryGetValue(notification, out var d) && d is Action a) a();
    }

    /// <summary>Raises a notification that carries an error.</summary>
    public void Raise(string notification, AdError error)
    {
        if (handlers.TryGetValue(notification, out var d) && d is Action<AdError> a) a(error);
    }

    /// <summary>Raises a notification that carries a flag.</summary>
    public void Raise(string notification, bool value)
    {
        if (handlers.TryGetValue(notification, out var d) && d is Action<bool> a) a(value);
    }

    public void SetMetaData(string key, string value)
    {
        metaData[key] = value;
        calls.Add($"SetMetaData {key}={value}");
    }

    public void Init(string appKey, IReadOnlyList<AdUnit> units)
    {
        AppKey = appKey;
        calls.Add("Init " + string.Join(",", units));
    }

    public void ShouldTrackNetworkState(bool track) => calls.Add($"ShouldTrackNetworkState {track}");

    public void ValidateIntegration() => calls.Add("ValidateIntegration");

    public void OnApplicationPause(bool paused)
    {
        Paused = paused;
        calls.Add($"OnApplicationPause {paused}");
    }

    public void LoadBanner(BannerSize size, BannerPosition position) => calls.Add($"LoadBanner {size} {position}");

    public void LoadInterstitial() => calls.Add("LoadInterstitial");

    public bool IsInterstitialReady() => HasInterstitial;

    public void ShowInterstitial()
    {
        calls.Add("ShowInterstitial");
        if (!HasInterstitial) log.Info("Headless ads: no interstitial to show.");
        HasInterstitial = false;
    }

    public void ShowRewardedVideo() => calls.Add("ShowRewardedVideo");

    public void ShowOfferwall() => calls.Add("ShowOfferwall");

    private void Add(string name, Delegate? handler)
    {
        handlers[name] = Delegate.Combine(handlers.GetValueOrDefault(name), handler);
        calls.Add("+" + name);
    }

    private void Remove(string name, Delegate? handler)
    {
        handlers[name] = Delegate.Remove(handlers.GetValueOrDefault(name), handler);
        calls.Add("-" + name);
    }

    public event Action InitializationCompleted { add => Add(nameof(InitializationCompleted), value); remove => Remove(nameof(InitializationCompleted), value); }

    public event Action<bool> RewardedVideoAvailabilityChanged { add => Add(nameof(RewardedVideoAvailabilityChanged), value); remove => Remove(nameof(RewardedVideoAvailabilityChanged), value); }

    public event Action RewardedVideoClosed { add => Add(nameof(RewardedVideoClosed), value); remove => Remove(nameof(RewardedVideoClosed), value); }

    public event Action BannerLoaded { add => Add(nameof(BannerLoaded), value); remove => Remove(nameof(BannerLoaded), value); }

    public event Action<AdError> BannerLoadFailed { add => Add(nameof(BannerLoadFailed), value); remove => Remove(nameof(BannerLoadFailed), value); }

    public event Action BannerClicked { add => Add(nameof(BannerClicked), value); remove => Remove(nameof(BannerClicked), value); }

    public event Action BannerScreenPresented { add => Add(nameof(BannerScreenPresented), value); remove => Remove(nameof(BannerScreenPresented), value); }

    public event Action BannerScreenDismissed { add => Add(nameof(BannerScreenDismissed), value); remove => Remove(nameof(BannerScreenDismissed), value); }

    public event Action BannerLeftApplication { add => Add(nameof(BannerLeftApplication), value); remove => Remove(nameof(BannerLeftApplication), value); }

    public event Action InterstitialReady { add => Add(nameof(InterstitialReady), value); remove => Remove(nameof(InterstitialReady), value); }

    public event Action<AdError> InterstitialLoadFailed { add => Add(nameof(InterstitialLoadFailed), value); remove => Remove(nameof(InterstitialLoadFailed), value); }

    public event Action InterstitialShowSucceeded { add => Add(nameof(InterstitialShowSucceeded), value); remove => Remove(nameof(InterstitialShowSucceeded), value); }

    public event Action<AdError> InterstitialShowFailed { add => Add(nameof(InterstitialShowFailed), value); remove => Remove(nameof(InterstitialShowFailed), value); }

    public event Action InterstitialClicked { add => Add(nameof(InterstitialClicked), value); remove => Remove(nameof(InterstitialClicked), value); }

    public event Action InterstitialOpened { add => Add(nameof(InterstitialOpened), value); remove => Remove(nameof(InterstitialOpened), value); }

    public event Action InterstitialClosed { add => Add(nameof(InterstitialClosed), value); remove => Remove(nameof(InterstitialClosed), value); }
}
