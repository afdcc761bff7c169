using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// Sun rays on the camera of its object: the bright sky around the sun is smeared outwards from the sun's
/// place on the screen and added over the picture. Costs nothing while disabled; the settings screen's
/// light-shaft toggle switches <see cref="Component.Enabled"/>.
/// </summary>
public sealed class SunShafts : Component
{
    /// <summary>How strongly the rays are added (0 … 3).</summary>
    public float intensity = 1f;

    /// <summary>Brightness (0 … 1) above which the sky feeds the rays.</summary>
    public float threshold = 0.7f;

    /// <summary>Length of the rays as a fraction of the way from each pixel to the sun (0 … 1).</summary>
    public float blurRadius = 0.7f;

    /// <summary>Radius of the glow around the sun's disc that always feeds the rays, as a fraction of the screen height.</summary>
    public float sunRadius = 0.07f;

    public Color tint = new(1f, 0.9f, 0.72f);

    /// <summary>The light the rays come from; null: the scene's sun.</summary>
    public Light? sun;

    /// <summary>Whether the camera draws the effect this frame: enabled with a visible strength.</summary>
    public bool IsActive => IsActiveAndEnabled && float.IsFinite(intensity) && intensity > 0.001f;

    /// <summary>
    /// Where the sun stands in <paramref name="camera"/>'s viewport (0 … 1 from the lower left, possibly off
    /// the screen), for a sun shining along <paramref name="lightDirection"/>. False when it is behind the
    /// camera or the camera is orthographic; <paramref name="facing"/> is 1 looking straight at it, 0 at 90°.
    /// </summary>
    public static bool TryGetSunViewport(Camera camera, Vector3 lightDirection, out Vector2 viewport, out float facing)
    {
        viewport = default;
        facing = 0f;
        if (camera.orthographic || lightDirection.LengthSquared() < 1e-12f) return false;
        var toSun = -Vector3.Normalize(lightDirection);
        var view = camera.WorldToCameraMatrix;
        // Camera space looks down −Z.
        var inCamera = Vector3.TransformNormal(toSun, view);
        facing = -inCamera.Z;
        if (facing <= 0.01f) return false;
        var clip = Vector4.Transform(new Vector4(inCamera, 0f), camera.ProjectionMatrix);
        if (MathF.Abs(clip.W) < 1e-9f) return false;
        viewport = new Vector2(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f);
        return float.IsFinite(viewport.X) && float.IsFinite(viewport.Y);
    }
}
