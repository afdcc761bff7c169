using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Desktop.Services;

/// <summary>The outside services of a windowed game, all drawn on one overlay: promotions, the rating dialog, sharing.</summary>
public sealed class DesktopServices
{
    public DesktopServices(Log log, GameSettings settings, int seed, Action<string>? copy = null)
    {
        Ads = new DesktopAdService(log, Overlay, seed, settings.AdPreview);
        Reviews = new DesktopReviewService(log, Overlay);
        ShareSheet = new ClipboardShareSheet(log, Overlay, copy ?? SystemClipboard.Copy);
    }

    public OverlayLayer Overlay { get; } = new();

    public DesktopAdService Ads { get; }

    public DesktopReviewService Reviews { get; }

    public ClipboardShareSheet ShareSheet { get; }

    /// <summary>Hooks the overlay to the game; call before its first scene starts.</summary>
    public void Attach(GameHost host) => Overlay.Attach(host);
}
