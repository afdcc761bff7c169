/*
 * Simulates an ad network on a single clock: the overlay layer's Frame event drives Tick, which
 * runs down timers, advances the open card and then delivers queued notifications. Load calls just
 * start a timer through After; its action decides the outcome, changes the state and queues the
 * event through Post. Init must have run its own timer before a load can succeed or the offerwall
 * can open. Interstitial, rewarded video and offerwall share one card slot, going through Open,
 * BuildCard, AdvanceCard and Close, while the banner has its own panel.
 */
using System.Globalization;
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.Services;
using Terminus.Platform.UI;
using static Terminus.Desktop.Services.OverlayWidgets;

namespace Terminus.Desktop.Services;

/// <summary>
/// The desktop's ad service: it serves the game's own promotions on the overlay — a banner strip at the
/// top, an interstitial card whose close button comes after a short delay, a rewarded-video count-down
/// and an offerwall panel. Starting and loading take a moment and can fail, and every outcome arrives
/// as a notification on a later frame, as from an outside service. Nothing leaves the machine and the
/// app key is never written anywhere.
/// </summary>
public sealed class DesktopAdService : IAdService
{
    private readonly Log log;
    private readonly OverlayLayer layer;
    /// <summary>
    /// Picks the first promotion and decides failed loads, so the same seed with the same order of
    /// calls gives the same run.
    /// </summary>
    private readonly Random random;
    private readonly List<Timer> timers = new();
    private readonly List<Action> posted = new();
    /// <summary>
    /// The batch Tick is handing out now. It is separate from posted so that a handler may post
    /// more while the batch is being walked; those wait for the next Tick.
    /// </summary>
    private readonly List<Action> delivering = new();
    private readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// A set, so a unit requested twice counts once. Init adds to it and nothing removes from it.
    /// </summary>
    private readonly HashSet<AdUnit> units = new();
    private readonly string preview;
    /// <summary>
    /// Set as soon as Init accepts a key, whereas initialised follows StartSeconds later.
    /// SetMetaData warns on the first; loads and the offerwall depend on the second.
    /// </summary>
    private bool started;
    private bool initialised;
    private bool tracking;
    private bool paused;
    /// <summary>
    /// Number of the latest banner request. A new request or a new scene raises it, and a pending
    /// load that holds an older number gives up.
    /// </summary>
    private int bannerGeneration;
    private bool interstitialLoaded;
    private bool interstitialLoading;
    private bool rewardedAvailable;
    private bool rewardedLoading;
    /// <summary>
    /// Index of the next promotion to show, shared by banners and cards.
    /// </summary>
    private int promotion;

    /// <summary>
    /// The state of the card slot. It is set apart from cardObject because the card stays open
    /// while its objects are destroyed and rebuilt with a new scene.
    /// </summary>
    private Card card;
    /// <summary>
    /// Unpaused seconds since Open. BuildCard leaves it alone, so a card rebuilt in a new scene
    /// goes on from where it was.
    /// </summary>
    private float cardSeconds;
    private Promotion shown = Promotion.All[0];
    private SceneObject? banner;
    private SceneObject? cardObject;
    private SceneObject? closeButton;
    private Text? countdown;
    private RectTransform? progress;
    /// <summary>
    /// The whole second last written to countdown, so the text changes once a second and not every
    /// frame; -1 forces the first write, as real values start at 0.
    /// </summary>
    private int countdownShown = -1;

    /// <param name="preview">"interstitial", "rewarded" or "offerwall" is shown as soon as it is ready (for looking at the cards); empty in play.</param>
    public DesktopAdService(Log log, OverlayLayer layer, int seed, string preview = "")
    {
        this.log = log;
        this.layer = layer;
        random = new Random(seed);
        // Normalised here because later checks compare with lower-case words exactly: " Rewarded "
        // becomes "rewarded". Any other word is logged and turned into no preview, which also
        // brings back the random failures.
        this.preview = preview.Trim().ToLowerInvariant();
        if (this.preview is not ("" or "interstitial" or "rewarded" or "offerwall"))
        {
            log.Warn($"Promotions: adPreview '{preview}' is not interstitial, rewarded or offerwall; nothing is previewed.");
            this.preview = "";
        }
        promotion = random.Next(Promotion.All.Length);
        layer.Frame += Tick;
        layer.SceneStarted += OnSceneStarted;
    }

    private enum Card
    {
        None,
        Interstitial,
        Rewarded,
        Offerwall,
    }

    public float StartSeconds { get; set; } = 0.4f;

    /// <summary>
    /// Shared by banner, interstitial and rewarded loads; a rewarded load that fails waits five
    /// times this before the next try.
    /// </summary>
    public float LoadSeconds { get; set; } = 1.2f;

    /// <summary>How long an interstitial stays before it can be closed.</summary>
    public float CloseDelaySeconds { get; set; } = 3f;

    /// <summary>
    /// How long the rewarded card runs before its close button appears; AdvanceCard also scales the
    /// progress bar by it.
    /// </summary>
    public float RewardedSeconds { get; set; } = 6f;

    /// <summary>The share of loads that find nothing to show (none while previewing).</summary>
    public double FailureChance { get; set; } = 0.1;

    /// <summary>Canvas units a top banner keeps free at the top of every screen: the banner and a margin above and below it.</summary>
    public const float BannerStrip = 72f;

    /// <summary>
    /// The destroyed check matters because a banner's objects can go with their scene while the
    /// field still refers to them.
    /// </summary>
    public bool BannerShowing => banner != null && !banner.IsDestroyed;

    /// <summary>"Interstitial", "Rewarded", "Offerwall" or "None".</summary>
    public string CardShowing => card.ToString();

    public bool FullScreenShowing => card != Card.None;

    /// <summary>False until the card's close button is there.</summary>
    public bool CanClose => closeButton != null && closeButton.ActiveSelf;

    public void SetMetaData(string key, string value)
    {
        // The value is stored even after the warning, and a repeated key replaces the earlier
        // value. Keys differ by case.
        if (started) log.Warn($"Promotions: meta-data '{key}' was set after the service started; it counts from the next start.");
        metaData[key] = value;
    }

    public void Init(string appKey, IReadOnlyList<AdUnit> requested)
    {
        // With a blank key nothing starts: initialised stays false, so later banner and
        // interstitial loads end in error 508 and the offerwall does not open. The key is tested
        // here and not kept.
        if (string.IsNullOrWhiteSpace(appKey))
        {
            log.Warn("Promotions: no app key is set (setting adAppKey); the promotions stay off.");
            return;
        }
        started = true;
        foreach (var unit in requested) units.Add(unit);
        After(StartSeconds, () =>
        {
            initialised = true;
            // Queued before the rewarded load begins, so listeners hear that the service is ready
            // before they hear about any video.
            Post(() => InitializationCompleted?.Invoke());
            if (units.Contains(AdUnit.RewardedVideo)) LoadRewarded();
            if (preview == "offerwall") Post(ShowOfferwall);
        });
    }

    public void ShouldTrackNetworkState(bool track) => tracking = track;

    public void ValidateIntegration()
    {
        var meta = string.Join(", ", metaData.Select(p => $"{p.Key}={p.Value}"));
        log.Info($"Promotions: units {string.Join(", ", units)}; meta-data {(meta.Length == 0 ? "none" : meta)}; network tracking {(tracking ? "on" : "off")}.");
    }

    /// <summary>
    /// A pause freezes the timers and the open card's clock, but Tick still delivers notifications
    /// that are already queued.
    /// </summary>
    public void OnApplicationPause(bool value) => paused = value;

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        // The closure keeps this request's own number. If LoadBanner is called twice within
        // LoadSeconds, the first timer finds a newer number and ends without raising either banner
        // event.
        int generation = ++bannerGeneration;
        After(LoadSeconds, () =>
        {
            // A banner belongs to the scene it was asked for in.
            if (generation != bannerGeneration) return;
            // Checked when the timer fires, not when the load is asked for. With the default
            // times, a banner requested right after Init passes, because the start takes 0.4 s and
            // the load 1.2 s.
            if (!Started(AdUnit.Banner, out var notStarted)) Post(() => BannerLoadFailed?.Invoke(notStarted));
            else if (Unlucky()) Post(() => BannerLoadFailed?.Invoke(new AdError(606, "no promotion to fill the banner")));
            else
            {
                ShowBanner(size, position);
                Post(() => BannerLoaded?.Invoke());
            }
        });
    }

    public void LoadInterstitial()
    {
        // A repeated request is dropped without an event, since the first one will report or
        // already has. The loaded state lasts until the interstitial is shown.
        if (interstitialLoaded || interstitialLoading) return;
        interstitialLoading = true;
        After(LoadSeconds, () =>
        {
            // Cleared before the outcome is known, so a failed load can be requested again. Unlike
            // rewarded videos, interstitials are not retried here.
            interstitialLoading = false;
            if (!Started(AdUnit.Interstitial, out var notStarted)) Post(() => InterstitialLoadFailed?.Invoke(notStarted));
            else if (Unlucky()) Post(() => InterstitialLoadFailed?.Invoke(new AdError(606, "no promotion to fill the interstitial")));
            else
            {
                interstitialLoaded = true;
                Post(() => InterstitialReady?.Invoke());
                // Queued after InterstitialReady, so in the same delivery the listeners hear of
                // the load first and the card opens next.
                if (preview == "interstitial") Post(ShowInterstitial);
            }
        });
    }

    public bool IsInterstitialReady() => interstitialLoaded;

    public void ShowInterstitial()
    {
        if (!interstitialLoaded)
        {
            Post(() => InterstitialShowFailed?.Invoke(new AdError(509, "no interstitial is loaded")));
            return;
        }
        // This refusal comes before interstitialLoaded is cleared, so the loaded interstitial is
        // kept and can be shown once the other card closes.
        if (card != Card.None)
        {
            Post(() => InterstitialShowFailed?.Invoke(new AdError(520, "another promotion is on the screen")));
            return;
        }
        interstitialLoaded = false;
        Open(Card.Interstitial);
        Post(() => InterstitialOpened?.Invoke());
        Post(() => InterstitialShowSucceeded?.Invoke());
    }

    public void ShowRewardedVideo()
    {
        // A refusal is logged but raises no event, unlike a refused interstitial.
        if (!rewardedAvailable || card != Card.None)
        {
            log.Info("Promotions: no rewarded video is ready.");
            return;
        }
        // Showing uses up the video. Close starts the next load, so availability returns at least
        // LoadSeconds after the card is closed.
        rewardedAvailable = false;
        Post(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        Open(Card.Rewarded);
    }

    public void ShowOfferwall()
    {
        if (!initialised || !units.Contains(AdUnit.Offerwall))
        {
            log.Warn("Promotions: the offerwall is not started; nothing is shown.");
            return;
        }
        if (card == Card.None) Open(Card.Offerwall);
    }

    /// <summary>Closes the open card as its close button does (when it has one yet).</summary>
    public void Close()
    {
        var closing = card;
        // The offerwall can be closed at any time; the other cards have to wait for their button,
        // so calling Close early cannot skip the delay.
        if (closing == Card.None || (closing != Card.Offerwall && !CanClose)) return;
        // The slot is freed before the events are queued, so a handler of the closed event can
        // open another card straight away.
        card = Card.None;
        DestroyCard();
        if (closing == Card.Interstitial) Post(() => InterstitialClosed?.Invoke());
        else if (closing == Card.Rewarded)
        {
            Post(() => RewardedVideoClosed?.Invoke());
            LoadRewarded();
        }
    }

    private bool Started(AdUnit unit, out AdError error)
    {
        // The error is filled in even when the unit is started, as an out parameter must be;
        // callers use it when the result is false.
        error = new AdError(508, $"the {unit} unit is not started");
        return initialised && units.Contains(unit);
    }

    /// <summary>
    /// The order matters: while previewing, no random number is drawn and no load fails. A chance
    /// of 0 never fails and 1 always does, since NextDouble stays below 1.
    /// </summary>
    private bool Unlucky() => preview.Length == 0 && random.NextDouble() < FailureChance;

    private void LoadRewarded()
    {
        // Makes extra calls harmless, such as a retry timer that fires when a video is already
        // there. Callers see to it that the rewarded unit was requested.
        if (rewardedAvailable || rewardedLoading) return;
        rewardedLoading = true;
        After(LoadSeconds, () =>
        {
            rewardedLoading = false;
            // The service keeps trying for rewarded videos itself.
            if (Unlucky())
            {
                // No event is raised for a failure. With the default 1.2 s the retry starts after
                // 6 s and its own load takes another 1.2 s, so the next outcome comes about 7.2 s
                // later.
                After(LoadSeconds * 5f, LoadRewarded);
                return;
            }
            rewardedAvailable = true;
            Post(() => RewardedVideoAvailabilityChanged?.Invoke(true));
            if (preview == "rewarded") Post(ShowRewardedVideo);
        });
    }

    private void After(float seconds, Action action) => timers.Add(new Timer(seconds, action));

    private void Post(Action notification) => posted.Add(notification);

    private void Tick(float seconds)
    {
        if (!paused)
        {
            // Count is read again on each pass, so a timer added by an action is visited in this
            // same loop and already loses this frame's seconds.
            for (int i = 0; i < timers.Count; i++)
            {
                var t = timers[i];
                t.Remaining -= seconds;
                if (t.Remaining > 0f) continue;
                // Removed before it runs, so it fires once even if its action throws. Stepping i
                // back keeps the timer that moves into this place from being skipped.
                timers.RemoveAt(i--);
                Run(t.Action, "promotion timer");
            }
            if (card != Card.None) AdvanceCard(seconds);
        }
        if (posted.Count == 0) return;
        // Moving the batch out first lets handlers call back into the service freely. Events
        // queued by the timers above go out in this same Tick; those queued by handlers go out in
        // the next.
        delivering.AddRange(posted);
        posted.Clear();
        foreach (var notification in delivering) Run(notification, "ad notification");
        delivering.Clear();
    }

    private void Run(Action action, string context)
    {
        // Each action is guarded on its own, so one that throws is logged and the remaining timers
        // and notifications still run.
        try { action(); }
        catch (Exception e) { log.Exception(e, context); }
    }

    private void OnSceneStarted()
    {
        // Banners stay with their scene; an open card follows the player into the next one.
        bannerGeneration++;
        banner = null;
        // The strip belonged to the old scene's banner; without this reset the new screens would
        // leave an empty gap at the top.
        if (layer.Host != null) layer.Host.Ui.TopInset = 0f;
        if (card != Card.None) BuildCard();
    }

    // Drawing.

    private void ShowBanner(BannerSize size, BannerPosition position)
    {
        if (banner != null && !banner.IsDestroyed) banner.Scene?.Destroy(banner);
        banner = null;
        var panel = layer.CreatePanel("Banner", modal: false);
        if (panel == null) return;
        var p = NextPromotion();
        var canvas = layer.Root!.GetComponent<Canvas>()!;
        // A smart banner follows the canvas within limits: a canvas 380 wide gives 340, one 1280
        // wide gives 360, and one 300 wide gives 280. Other sizes are 320.
        float width = size == BannerSize.Smart ? Math.Clamp(canvas.Size.X - 40f, 280f, 360f) : 320f;
        bool top = position == BannerPosition.Top;
        // Screens lay out below a top banner's strip, so it never covers a widget.
        if (layer.Host != null) layer.Host.Ui.TopInset = top ? BannerStrip : 0f;
        var rt = panel.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = top ? Top : Bottom;
        // The banner is 60 high and centred 36 from the edge, which leaves 6 on either side and
        // fills the 72 of BannerStrip. Change these numbers together.
        rt.anchoredPosition = new Vector2(0f, top ? -36f : 36f);
        rt.sizeDelta = new Vector2(width, 60f);
        panel.AddComponent(new Image { color = new Color(0.06f, 0.07f, 0.09f, 0.96f), cornerRadius = 12f });
        Box(panel, "Accent", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(5f, 36f), UiLook.Accent, 3f, raycast: false);
        var tag = Box(panel, "Tag", new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(36f, 22f), UiLook.Accent, 5f, raycast: false);
        Label(tag, "Text", "AD", 14, Dark, Center, Vector2.Zero, new Vector2(36f, 22f), style: FontStyle.Bold);
        // The text starts at 58, just past the tag, and ends 12 short of the right edge: a width
        // of 320 gives 250 for the text, centred at 183.
        Label(panel, "Title", p.Title, 18, UiLook.Accent, new Vector2(0f, 0.5f), new Vector2(58f + (width - 70f) / 2f, 11f), new Vector2(width - 70f, 24f), TextAnchor.MiddleLeft, FontStyle.Bold);
        var line = Label(panel, "Line", p.Short, 14, UiLook.TextColor, new Vector2(0f, 0.5f), new Vector2(58f + (width - 70f) / 2f, -11f), new Vector2(width - 70f, 22f), TextAnchor.MiddleLeft);
        line.wrap = false;
        OnClick(panel, ClickBanner);
        banner = panel;
    }

    // A click opens nothing outside the game: the promotion's screen is presented and dismissed at once.
    private void ClickBanner()
    {
        // All three are queued in one call, so they arrive in this order within one delivery.
        Post(() => BannerClicked?.Invoke());
        Post(() => BannerScreenPresented?.Invoke());
        Post(() => BannerScreenDismissed?.Invoke());
    }

    private Promotion NextPromotion()
    {
        var p = Promotion.All[promotion];
        // Wraps to the first promotion after the last, so the index stays valid for the next call.
        promotion = (promotion + 1) % Promotion.All.Length;
        return p;
    }

    private void Open(Card kind)
    {
        // Callers check that the slot is free first. The clock and the promotion are set here and
        // not in BuildCard, so a rebuild in a new scene keeps both.
        card = kind;
        cardSeconds = 0f;
        shown = NextPromotion();
        BuildCard();
    }

    private void BuildCard()
    {
        // Clears the references as well as the objects. Each builder sets just the parts its card
        // has, and AdvanceCard takes null to mean that a part is absent.
        DestroyCard();
        var root = layer.CreatePanel(card.ToString(), modal: true);
        // Without a panel the card still counts as open and its clock runs on; the next scene
        // start tries to build it again.
        if (root == null) return;
        cardObject = root;
        root.AddComponent<RectTransform>().Stretch();
        Veil(root, "Veil", Dim);
        switch (card)
        {
            case Card.Interstitial: BuildInterstitial(root); break;
            case Card.Rewarded: BuildRewarded(root); break;
            case Card.Offerwall: BuildOfferwall(root); break;
        }
        countdownShown = -1;
        // Fills in the countdown, the bar and the close button for the present clock without
        // moving it, so a rebuilt card looks right before the next frame.
        AdvanceCard(0f);
    }

    private void BuildInterstitial(SceneObject root)
    {
        var box = Box(root, "Card", Center, Vector2.Zero, new Vector2(800f, 470f), Card_, 28f);
        var hero = Box(box, "Picture", Top, new Vector2(0f, -120f), new Vector2(760f, 200f), new Color(0.13f, 0.16f, 0.21f, 1f), 20f, raycast: false);
        DrawBus(hero, 760f);
        var tag = Box(box, "Tag", new Vector2(0f, 1f), new Vector2(112f, -46f), new Vector2(150f, 30f), UiLook.Accent, 8f, raycast: false);
        Label(tag, "Text", "PROMOTION", 15, Dark, Center, Vector2.Zero, new Vector2(150f, 30f), style: FontStyle.Bold);
        Label(box, "Title", shown.Title, 40, UiLook.Accent, Top, new Vector2(0f, -258f), new Vector2(720f, 50f), style: FontStyle.Bold);
        Label(box, "Line", shown.Line, 22, UiLook.TextColor, Top, new Vector2(0f, -312f), new Vector2(680f, 56f));
        Button(box, "Action", shown.Action, Bottom, new Vector2(0f, 52f), new Vector2(320f, 64f), UiLook.Accent, Dark,
            () => Post(() => InterstitialClicked?.Invoke()));
        AddCloser(box, "Close in");
    }

    private void BuildRewarded(SceneObject root)
    {
        var box = Box(root, "Card", Center, Vector2.Zero, new Vector2(720f, 420f), Card_, 28f);
        var hero = Box(box, "Picture", Top, new Vector2(0f, -150f), new Vector2(660f, 170f), new Color(0.13f, 0.16f, 0.21f, 1f), 20f, raycast: false);
        DrawBus(hero, 660f);
        var tag = Box(box, "Tag", new Vector2(0f, 1f), new Vector2(126f, -34f), new Vector2(184f, 30f), UiLook.Accent, 8f, raycast: false);
        Label(tag, "Text", "REWARDED VIDEO", 15, Dark, Center, Vector2.Zero, new Vector2(184f, 30f), style: FontStyle.Bold);
        Label(box, "Title", shown.Title, 36, UiLook.Accent, Top, new Vector2(0f, -272f), new Vector2(640f, 46f), style: FontStyle.Bold);
        var track = Box(box, "Track", Bottom, new Vector2(0f, 86f), new Vector2(600f, 14f), UiLook.PanelLight, 7f, raycast: false);
        var fill = Box(track, "Fill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 14f), UiLook.Accent, 7f, raycast: false);
        progress = fill.GetComponent<RectTransform>();
        // Pivoting on the left edge makes the bar grow to the right as AdvanceCard widens it, up
        // to the track's 600.
        progress!.pivot = new Vector2(0f, 0.5f);
        countdown = Label(box, "Countdown", "", 22, UiLook.TextMuted, Bottom, new Vector2(0f, 44f), new Vector2(600f, 34f));
        // Null adds no ring, so countdown goes on pointing to the label under the bar; a ring
        // would replace it.
        AddCloser(box, null);
    }

    private void BuildOfferwall(SceneObject root)
    {
        var box = Box(root, "Panel", Center, Vector2.Zero, new Vector2(820f, 560f), Card_, 28f);
        Label(box, "Title", "OFFERS", 40, UiLook.Accent, Top, new Vector2(0f, -50f), new Vector2(700f, 50f), style: FontStyle.Bold);
        Label(box, "Hint", "Things to do in Terminus. Offers from partners are not part of this edition.", 19, UiLook.TextMuted, Top, new Vector2(0f, -92f), new Vector2(720f, 28f));
        for (int i = 0; i < Promotion.All.Length; i++)
        {
            var p = Promotion.All[i];
            // Rows are 72 high and 84 apart, so 12 lies between them. Four fit: the fourth ends
            // 448 below the top, while a fifth would reach 532 and run into the close button,
            // which begins at 480.
            var row = Box(box, "Offer " + i.ToString(CultureInfo.InvariantCulture), Top, new Vector2(0f, -160f - i * 84f), new Vector2(740f, 72f), UiLook.PanelLight, 14f, raycast: false);
            Label(row, "Title", p.Title, 22, UiLook.TextColor, new Vector2(0f, 0.5f), new Vector2(220f, 12f), new Vector2(400f, 28f), TextAnchor.MiddleLeft, FontStyle.Bold);
            var line = Label(row, "Line", p.Line, 15, UiLook.TextMuted, new Vector2(0f, 0.5f), new Vector2(330f, -14f), new Vector2(620f, 24f), TextAnchor.MiddleLeft);
            line.wrap = false;
        }
        // Active from the start, as the offerwall has no waiting time.
        closeButton = Button(box, "Close", "CLOSE", Bottom, new Vector2(0f, 50f), new Vector2(240f, 60f), UiLook.Accent, Dark, Close).SceneObject;
    }

    /// <summary>The round close button in the card's corner, with a count-down until it may be pressed.</summary>
    private void AddCloser(SceneObject box, string? waiting)
    {
        var holder = box.CreateChild("Corner");
        var hrt = holder.AddComponent<RectTransform>();
        hrt.anchorMin = hrt.anchorMax = TopRight;
        hrt.anchoredPosition = new Vector2(-38f, -38f);
        hrt.sizeDelta = new Vector2(52f, 52f);
        if (waiting != null)
        {
            var ring = Box(holder, "Wait", Center, Vector2.Zero, new Vector2(52f, 52f), UiLook.PanelLight, 26f, raycast: false);
            countdown = Label(ring, "Seconds", "", 22, UiLook.TextColor, Center, Vector2.Zero, new Vector2(52f, 52f), style: FontStyle.Bold);
        }
        var close = Box(holder, "Close", Center, Vector2.Zero, new Vector2(52f, 52f), UiLook.TextColor, 26f);
        var cross = Box(close, "Cross", Center, Vector2.Zero, new Vector2(24f, 24f), Dark, 0f, raycast: false);
        cross.GetComponent<Image>()!.sprite = Sprite.Shaped("cross");
        OnClick(close, Close);
        // Built hidden in the same place as the ring. AdvanceCard activates it when the wait is
        // over, and CanClose reads that state.
        close.SetActive(false);
        closeButton = close;
    }

    private static void DrawBus(SceneObject hero, float width)
    {
        // A side view in flat boxes, like the game's own models.
        var body = Box(hero, "Body", Center, new Vector2(0f, 10f), new Vector2(420f, 110f), Color.Parse("#C8102E"), 18f, raycast: false);
        Box(body, "Roof", Top, new Vector2(0f, 4f), new Vector2(400f, 14f), Color.Parse("#F4F4F0"), 6f, raycast: false);
        // Six windows, 50 wide and 62 apart, run from 23 to 383 on the 420-wide body.
        for (int i = 0; i < 6; i++)
            Box(body, "Window " + i.ToString(CultureInfo.InvariantCulture), new Vector2(0f, 0.5f), new Vector2(48f + i * 62f, 14f), new Vector2(50f, 42f), Color.Parse("#2B3A4A"), 5f, raycast: false);
        Box(body, "Stripe", Center, new Vector2(0f, -26f), new Vector2(420f, 8f), UiLook.Accent, 0f, raycast: false);
        foreach (float x in new[] { -130f, 130f })
        {
            var wheel = Box(hero, "Wheel", Center, new Vector2(x, -48f), new Vector2(54f, 54f), Dark, 27f, raycast: false);
            Box(wheel, "Hub", Center, Vector2.Zero, new Vector2(22f, 22f), Color.Parse("#AEB4BA"), 11f, raycast: false);
        }
        Box(hero, "Road", Bottom, new Vector2(0f, 12f), new Vector2(width - 60f, 6f), UiLook.PanelLight, 3f, raycast: false);
    }

    /// <summary>
    /// Inside this class the name Card means the enum, so the colour of the same name has to be
    /// reached through its class.
    /// </summary>
    private static Color Card_ => OverlayWidgets.Card;

    private void AdvanceCard(float seconds)
    {
        // Counted before the check below, so time still passes for a card that has no objects at
        // the moment.
        cardSeconds += seconds;
        if (cardObject == null || cardObject.IsDestroyed) return;
        float wait = card == Card.Rewarded ? RewardedSeconds : card == Card.Interstitial ? CloseDelaySeconds : 0f;
        float left = Math.Max(0f, wait - cardSeconds);
        // Halfway through a 6 s video the bar is 300 wide. The test for a positive wait avoids
        // dividing by zero.
        if (progress != null && wait > 0f) progress.sizeDelta = new Vector2(600f * Math.Clamp(cardSeconds / wait, 0f, 1f), 14f);
        // Rounding up keeps the count above 0 until the wait is really over: 2.1 s left shows 3,
        // 0.2 s shows 1. So 0 appears in the same frame as the close button.
        int whole = (int)MathF.Ceiling(left);
        if (whole != countdownShown && countdown != null)
        {
            countdownShown = whole;
            countdown.text = card == Card.Rewarded
                ? whole > 0 ? $"Reward in {whole} s" : "Thanks for watching!"
                : whole.ToString(CultureInfo.InvariantCulture);
            // The label's parent is the ring here, which makes way for the close button at 0. On
            // the rewarded card the parent is the whole card box, so it must not be hidden.
            if (card == Card.Interstitial) countdown.SceneObject.Transform.Parent!.SceneObject.SetActive(whole > 0);
        }
        if (left <= 0f && closeButton != null && !closeButton.ActiveSelf) closeButton.SetActive(true);
    }

    private void DestroyCard()
    {
        // The objects may already have gone with their scene, so they are destroyed only if they
        // still exist; the references are dropped either way.
        if (cardObject != null && !cardObject.IsDestroyed) cardObject.Scene?.Destroy(cardObject);
        cardObject = null;
        closeButton = null;
        countdown = null;
        progress = null;
    }

    /// <summary>
    /// Like the events below, raised through Post, so handlers run inside Tick and not inside the
    /// call that caused the event.
    /// </summary>
    public event Action? InitializationCompleted;

    /// <summary>
    /// True when a load succeeds, false when the video is used by being shown.
    /// </summary>
    public event Action<bool>? RewardedVideoAvailabilityChanged;

    public event Action? RewardedVideoClosed;

    public event Action? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action? BannerClicked;

    public event Action? BannerScreenPresented;

    public event Action? BannerScreenDismissed;

    /// <summary>Never raised: the local promotions never send the player out of the game.</summary>
    public event Action? BannerLeftApplication
    {
        // Handlers are accepted and not stored, as there is nothing that would call them.
        add { }
        remove { }
    }

    public event Action? InterstitialReady;

    public event Action<AdError>? InterstitialLoadFailed;

    public event Action? InterstitialShowSucceeded;

    public event Action<AdError>? InterstitialShowFailed;

    public event Action? InterstitialClicked;

    public event Action? InterstitialOpened;

    public event Action? InterstitialClosed;

    private sealed class Timer(float seconds, Action action)
    {
        /// <summary>
        /// Tick lowers this in place, which works because Timer is a class; with a struct it would
        /// change a copy and the timer would not run down.
        /// </summary>
        public float Remaining = seconds;
        public Action Action { get; } = action;
    }
}
