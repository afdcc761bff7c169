using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>
/// A texture shown as it is, with no sprite: a picture in memory or what a camera draws into a
/// <see cref="RenderTexture"/> (the map view). Cameras with a target draw before the UI, so the picture
/// is the one of this frame.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;

    /// <summary>The part of the texture shown, normalised, from its lower-left corner.</summary>
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture's width over height, or 1 without one.</summary>
    public float Aspect => texture == null ? 1f : (float)texture.Width / texture.Height;
}
