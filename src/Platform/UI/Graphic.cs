using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>Something the UI draws (a picture, a text). Only graphics with <see cref="raycastTarget"/> catch pointers.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>A tint a widget lays over the colour (pressed, disabled); white leaves it alone.</summary>
    internal Color tint = Color.White;

    /// <summary>The colour drawn: <see cref="color"/> times the widget's tint.</summary>
    public Color DrawColor => color * tint;

    public RectTransform? RectTransform => owner?.GetComponent<RectTransform>();
}
