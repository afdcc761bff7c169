using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>
/// A picture or a plain panel. Without a sprite it is a rectangle of its colour, with corners rounded by
/// <see cref="cornerRadius"/> (canvas units) — the game's dark translucent panels.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>0 … 1 of the image drawn when <see cref="type"/> is Filled.</summary>
    public float fillAmount = 1f;

    /// <summary>0 fills from the start side (left, bottom, clockwise), 1 from the other.</summary>
    public int fillOrigin;

    /// <summary>Keep the sprite's proportions, fitted inside the rectangle.</summary>
    public bool preserveAspect;

    public float cornerRadius;

    /// <summary>
    /// Above 0, a plain panel draws only a border this wide (canvas units) inside its rectangle: a frame round
    /// whatever it is laid over, such as the mark of a chosen item.
    /// </summary>
    public float outline;

    /// <summary>A shortcut for code: sets the sprite to a texture.</summary>
    public void SetTexture(Texture2D? texture) => sprite = texture == null ? null : Sprite.Create(texture);
}
