using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>
/// One thing to draw this frame, in drawing order: a graphic (or a widget that draws itself) with its
/// rectangle, its mapping to screen pixels and the alpha of the canvas groups above it.
/// </summary>
public readonly record struct UiDrawItem(SceneObject Object, Graphic? Graphic, Selectable? Widget, Rect Rect, Matrix3x2 World, float Alpha, bool BlocksRaycasts, int SortingOrder)
{
    /// <summary>Pixels per unit of the element (its canvas's scale times its own).</summary>
    public float Scale => new Vector2(World.M11, World.M12).Length();

    /// <summary>Whether a pointer at <paramref name="screen"/> hits this item.</summary>
    public bool Hits(Vector2 screen)
    {
        if (!Matrix3x2.Invert(World, out var inverse)) return false;
        return Rect.Contains(Vector2.Transform(screen, inverse));
    }
}
