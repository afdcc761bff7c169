using System.Globalization;
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.Services;
using Terminus.Platform.UI;
using static Terminus.Desktop.Services.OverlayWidgets;

namespace Terminus.Desktop.Services;

/// <summary>
/// The desktop's review service: an in-game rating dialog on the overlay. Like a store, it answers a
/// request after a moment and shows its prompt at most once a run (later requests are refused), and a
/// ticket works once. The rating stays on this machine: it is written to the log, nowhere else.
/// </summary>
public sealed class DesktopReviewService : IReviewService
{
    public const int Stars = 5;

    private readonly Log log;
    private readonly OverlayLayer layer;
    private readonly List<(float Left, ReviewOperation Op)> pending = new();
    private readonly HashSet<ReviewTicket> issued = new();
    private readonly Image?[] starImages = new Image?[Stars];
    private Sprite? star;
    private bool shownThisRun;
    private ReviewOperation? open;
    private SceneObject? dialog;
    private Button? submit;

    public DesktopReviewService(Log log, OverlayLayer layer)
    {
        this.log = log;
        this.layer = layer;
        layer.Frame += Tick;
        layer.SceneStarted += () =>
        {
            if (open != null) Build();
        };
    }

    /// <summary>How long the "store" takes to answer a request.</summary>
    public float AnswerSeconds { get; set; } = 0.6f;

    public bool DialogShowing => dialog != null && !dialog.IsDestroyed;

    /// <summary>From the launch to a rating or "not now", whichever scene the dialog is drawn in.</summary>
    public bool PromptShowing => open != null;

    /// <summary>The stars the player picked in the open dialog (0 for none yet).</summary>
    public int Rating { get; private set; }

    public IReviewClient CreateClient() => new Client(this);

    /// <summary>Picks a rating, as a star of the dialog does.</summary>
    public void Choose(int stars)
    {
        if (open == null) return;
        Rating = Math.Clamp(stars, 1, Stars);
        Paint();
    }

    /// <summary>Sends the picked rating (the dialog's submit button; refused without a rating).</summary>
    public void Submit()
    {
        if (open == null || Rating == 0) return;
        log.Info($"Rating dialog: {Rating.ToString(CultureInfo.InvariantCulture)} of {Stars} stars. Thank you!");
        Finish();
    }

    /// <summary>Closes the dialog without a rating (its not-now button).</summary>
    public void Dismiss()
    {
        if (open == null) return;
        log.Info("Rating dialog: not now.");
        Finish();
    }

    private ReviewOperation Request()
    {
        var op = new ReviewOperation();
        pending.Add((AnswerSeconds, op));
        return op;
    }

    private ReviewOperation Launch(ReviewTicket ticket)
    {
        var op = new ReviewOperation();
        // A ticket is good for one prompt; the result is the same either way, as with a store.
        if (!issued.Remove(ticket) || open != null)
        {
            op.Complete(ReviewError.InvalidTicket);
            return op;
        }
        shownThisRun = true;
        open = op;
        Rating = 0;
        Build();
        return op;
    }

    private void Tick(float seconds)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (left, op) = pending[i];
            left -= seconds;
            if (left > 0f)
            {
                pending[i] = (left, op);
                continue;
            }
            pending.RemoveAt(i--);
            if (shownThisRun) op.Complete(ReviewError.QuotaExceeded);
            else
            {
                var ticket = new ReviewTicket();
                issued.Add(ticket);
                op.Complete(ReviewError.None, ticket);
            }
        }
    }

    private void Finish()
    {
        var op = open;
        open = null;
        if (dialog != null && !dialog.IsDestroyed) dialog.Scene?.Destroy(dialog);
        dialog = null;
        submit = null;
        Array.Clear(starImages);
        op?.Complete(ReviewError.None);
    }

    private void Build()
    {
        if (dialog != null && !dialog.IsDestroyed) dialog.Scene?.Destroy(dialog);
        var root = layer.CreatePanel("Rating", modal: true);
        dialog = root;
        if (root == null) return;
        root.AddComponent<RectTransform>().Stretch();
        Veil(root, "Veil", Dim);
        var box = Box(root, "Card", Center, Vector2.Zero, new Vector2(620f, 400f), Card, 28f);
        Label(box, "Title", "ENJOYING TERMINUS?", 36, UiLook.Accent, Top, new Vector2(0f, -58f), new Vector2(560f, 48f), style: FontStyle.Bold);
        Label(box, "Line", "Tap a star to rate the game. It helps other drivers find it.", 20, UiLook.TextMuted, Top, new Vector2(0f, -104f), new Vector2(560f, 30f));
        star ??= Sprite.Create(ProceduralTextures.Icon(IconKind.Star, 96));
        for (int i = 0; i < Stars; i++)
        {
            int value = i + 1;
            var o = Box(box, "Star " + value.ToString(CultureInfo.InvariantCulture), Center, new Vector2((i - 2) * 92f, 10f), new Vector2(76f, 76f), UiLook.PanelLight);
            var image = o.GetComponent<Image>()!;
            image.sprite = star;
            image.preserveAspect = true;
            starImages[i] = image;
            OnClick(o, () => Choose(value));
        }
        Button(box, "NotNow", "NOT NOW", Bottom, new Vector2(-130f, 58f), new Vector2(220f, 64f), UiLook.PanelLight, UiLook.TextColor, Dismiss);
        submit = Button(box, "Submit", "SUBMIT", Bottom, new Vector2(130f, 58f), new Vector2(220f, 64f), UiLook.Accent, Dark, Submit);
        Paint();
    }

    private void Paint()
    {
        for (int i = 0; i < Stars; i++)
            if (starImages[i] is { } image) image.color = i < Rating ? UiLook.Accent : UiLook.PanelLight;
        if (submit != null) submit.interactable = Rating > 0;
    }

    private sealed class Client(DesktopReviewService service) : IReviewClient
    {
        public ReviewOperation RequestReviewFlow() => service.Request();

        public ReviewOperation LaunchReviewFlow(ReviewTicket ticket)
        {
            ArgumentNullException.ThrowIfNull(ticket);
            return service.Launch(ticket);
        }
    }
}
