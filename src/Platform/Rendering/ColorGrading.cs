using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// A colour look on the camera of its object: contrast, saturation, warmth, exposure and a vignette, applied
/// to the finished picture. Costs nothing while disabled; the settings screen's colour-effect toggle
/// switches <see cref="Component.Enabled"/>. <see cref="Grade"/> is the same sum the renderer's pass does.
/// </summary>
public sealed class ColorGrading : Component
{
    /// <summary>1 leaves the picture alone; above 1 darks get darker and lights lighter around mid grey.</summary>
    public float contrast = 1.12f;

    /// <summary>1 leaves the colours alone; 0 is grey, above 1 more colourful.</summary>
    public float saturation = 1.2f;

    /// <summary>−1 … 1: positive shifts towards orange, negative towards blue.</summary>
    public float warmth = 0.15f;

    /// <summary>Brightness multiplier before the rest.</summary>
    public float exposure = 1.05f;

    /// <summary>0 … 1: how much the corners are darkened.</summary>
    public float vignette = 0.3f;

    public bool IsActive => IsActiveAndEnabled;

    /// <summary>
    /// The graded colour of a pixel at <paramref name="viewport"/> (0 … 1 from the lower left). Values are
    /// clamped to sane ranges, so a broken setting makes a plain picture rather than a black one.
    /// </summary>
    public Color Grade(Color c, Vector2 viewport)
    {
        var p = Parameters;
        var rgb = new Vector3(c.r, c.g, c.b) * p.X;
        rgb = (rgb - new Vector3(0.5f)) * p.Y + new Vector3(0.5f);
        float luma = Vector3.Dot(rgb, new Vector3(0.2126f, 0.7152f, 0.0722f));
        rgb = new Vector3(luma) + (rgb - new Vector3(luma)) * p.Z;
        rgb *= new Vector3(1f + 0.1f * p.W, 1f, 1f - 0.1f * p.W);
        var d = (viewport - new Vector2(0.5f)) * 2f;
        float v = 1f - VignetteAmount * Math.Clamp(d.LengthSquared() * 0.5f, 0f, 1f);
        rgb = Vector3.Clamp(rgb * v, Vector3.Zero, Vector3.One);
        return new Color(rgb.X, rgb.Y, rgb.Z, c.a);
    }

    /// <summary>Exposure, contrast, saturation and warmth, clamped, as the renderer passes them to its shader.</summary>
    public Vector4 Parameters => new(
        Sane(exposure, 1f, 0f, 4f), Sane(contrast, 1f, 0f, 3f), Sane(saturation, 1f, 0f, 3f), Sane(warmth, 0f, -1f, 1f));

    public float VignetteAmount => Sane(vignette, 0f, 0f, 1f);

    private static float Sane(float value, float fallback, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
