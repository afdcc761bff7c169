using System.Numerics;
using Terminus.Platform.Content;
using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>
/// A picture for an image: part of a texture, or a shape the UI draws itself at any size
/// (<see cref="ShapeNames"/>: circle, ring, rounded, triangle, arrows, check, cross, wheel, pause, plus, minus).
/// </summary>
public sealed class Sprite
{
    /// <summary>The shapes a named sprite may have.</summary>
    public static readonly IReadOnlyList<string> ShapeNames = new[]
    {
        "circle", "ring", "rounded", "triangle", "arrow_up", "arrow_down", "arrow_left", "arrow_right",
        "check", "cross", "wheel", "pause", "plus", "minus",
    };

    private Sprite(string name, Texture2D? texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string? shape)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Shape = shape;
    }

    public string Name { get; }

    /// <summary>The texture, or null for a drawn shape.</summary>
    public Texture2D? Texture { get; }

    /// <summary>The part of the texture used, in texels from its lower-left corner.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot as a fraction of <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The shape's name for a drawn shape, else null.</summary>
    public string? Shape { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => Texture == null ? 1f : Rect.height > 0f ? Rect.width / Rect.height : 1f;

    /// <summary>A sprite of a texture's rectangle (texels from the lower-left corner).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clipped = Rect.MinMax(
            Math.Clamp(rect.xMin, 0f, texture.Width), Math.Clamp(rect.yMin, 0f, texture.Height),
            Math.Clamp(rect.xMax, 0f, texture.Width), Math.Clamp(rect.yMax, 0f, texture.Height));
        return new Sprite(texture.Name, texture, clipped, pivot, pixelsPerUnit > 0f ? pixelsPerUnit : 100f, null);
    }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f));

    /// <summary>A drawn shape by name; an unknown name gives null.</summary>
    public static Sprite? Shaped(string shape)
    {
        foreach (var s in ShapeNames)
            if (s == shape) return new Sprite(shape, null, new Rect(0f, 0f, 1f, 1f), new Vector2(0.5f), 100f, shape);
        return null;
    }

    /// <summary>Registers every drawn shape as an asset, "sprite:circle", "sprite:wheel", …, so scenes can name them.</summary>
    public static void RegisterShapes(AssetRegistry assets)
    {
        foreach (var name in ShapeNames)
        {
            string shape = name;
            assets.RegisterFactory("sprite", shape, () => Shaped(shape)!);
        }
    }

    public override string ToString() => $"sprite:{Name}";
}
