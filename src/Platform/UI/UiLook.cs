using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>The game's UI colours: dark translucent panels, amber accent, light text.</summary>
public static class UiLook
{
    public static Color Panel => new(0.08f, 0.09f, 0.11f, 0.82f);

    public static Color PanelLight => new(0.2f, 0.22f, 0.26f, 0.9f);

    public static Color Accent => new(0.949f, 0.718f, 0.02f, 1f);

    public static Color AccentDim => new(0.949f, 0.718f, 0.02f, 0.35f);

    public static Color TextColor => new(0.95f, 0.95f, 0.95f, 1f);

    public static Color TextMuted => new(0.7f, 0.72f, 0.75f, 1f);
}
