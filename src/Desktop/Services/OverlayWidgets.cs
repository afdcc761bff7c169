/*
 * Builds overlay cards out of child objects, each given a RectTransform first and then the Image
 * or Text that draws it. Button is composed from the others: a Box for the face, a Label on top
 * and a Button component for the click. Nothing is kept here between calls, so a caller that must
 * change a widget later holds on to what is returned.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Desktop.Services;

/// <summary>The few widget shapes the overlay cards are made of, in canvas units of 1280 × 720.</summary>
internal static class OverlayWidgets
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so an offset from Top needs a
    /// negative y to move into the card.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static Color Dim => new(0f, 0f, 0f, 0.72f);

    public static Color Card => new(0.07f, 0.08f, 0.1f, 0.97f);

    public static Color Dark => Color.Parse("#17181A");

    /// <summary>A full-screen veil that swallows every click beneath it.</summary>
    public static SceneObject Veil(SceneObject parent, string name, Color color)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent(new Image { color = color });
        return o;
    }

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 0f, bool raycast = true)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        // Both anchors sit on one point, so sizeDelta is the full size and does not grow with the
        // parent.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        o.AddComponent(new Image { color = color, cornerRadius = radius, raycastTarget = raycast });
        return o;
    }

    public static Text Label(SceneObject parent, string name, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, FontStyle style = FontStyle.Normal)
    {
        var o = parent.CreateChild(name);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        // Text takes no raycasts, so a click on a caption reaches the button under it.
        return o.AddComponent(new Text { text = text, fontSize = fontSize, color = color, alignment = alignment, fontStyle = style, raycastTarget = false });
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color text, Action onClick)
    {
        // The corner radius is a quarter of the shorter side: 220 × 64 gives 16.
        var o = Box(parent, name, anchor, position, size, fill, Math.Min(size.X, size.Y) * 0.25f);
        // The cast drops the fraction: height 64 gives 25.6, so size 25; heights under 35 stay at
        // 14, those over 75 at 30.
        Label(o, "Label", label, (int)Math.Clamp(size.Y * 0.4f, 14f, 30f), text, Center, Vector2.Zero, size, style: FontStyle.Bold);
        var button = o.AddComponent(new Button());
        button.onClick.AddListener(_ => onClick());
        return button;
    }

    /// <summary>Makes a whole object clickable.</summary>
    public static void OnClick(SceneObject target, Action onClick)
    {
        var button = target.AddComponent(new Button());
        button.onClick.AddListener(_ => onClick());
    }
}
