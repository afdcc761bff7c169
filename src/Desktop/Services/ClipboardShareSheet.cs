using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.Services;
using Terminus.Platform.UI;
using static Terminus.Desktop.Services.OverlayWidgets;

namespace Terminus.Desktop.Services;

/// <summary>
/// The desktop's share sheet: the text goes to the clipboard and a short notice says so, so the player
/// can paste it wherever they like.
/// </summary>
public sealed class ClipboardShareSheet : IShareSheet
{
    private readonly Log log;
    private readonly OverlayLayer layer;
    private readonly Action<string> copy;
    private SceneObject? notice;
    private float noticeLeft;

    /// <param name="copy">Puts a text on the system clipboard; it may throw when there is none.</param>
    public ClipboardShareSheet(Log log, OverlayLayer layer, Action<string> copy)
    {
        this.log = log;
        this.layer = layer;
        this.copy = copy;
        layer.Frame += Tick;
    }

    public float NoticeSeconds { get; set; } = 2.5f;

    /// <summary>The notice on the screen now, or null.</summary>
    public string? NoticeText { get; private set; }

    public void Share(string text)
    {
        try
        {
            copy(text);
            log.Info("Share: the invitation was copied to the clipboard.");
            Show("Link copied to the clipboard. Paste it to invite a friend!");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warn($"Share: the clipboard cannot be written ({e.Message}).");
            Show("The link could not be copied.");
        }
    }

    private void Show(string text)
    {
        Hide();
        NoticeText = text;
        noticeLeft = NoticeSeconds;
        var o = layer.CreatePanel("Notice", modal: false);
        if (o == null) return;
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Bottom;
        rt.anchoredPosition = new Vector2(0f, 120f);
        rt.sizeDelta = new Vector2(640f, 56f);
        o.AddComponent(new Image { color = new Color(0.06f, 0.07f, 0.09f, 0.94f), cornerRadius = 28f, raycastTarget = false });
        Label(o, "Text", text, 21, UiLook.TextColor, Center, Vector2.Zero, new Vector2(600f, 50f), style: FontStyle.Bold);
        notice = o;
    }

    private void Tick(float seconds)
    {
        if (NoticeText == null) return;
        noticeLeft -= seconds;
        if (noticeLeft <= 0f) Hide();
    }

    private void Hide()
    {
        if (notice != null && !notice.IsDestroyed) notice.Scene?.Destroy(notice);
        notice = null;
        NoticeText = null;
    }
}
