using System.Runtime.CompilerServices;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// The lighting environment of one scene: the sky, the ambient light (a sky colour from above and a
/// ground colour from below), the fog and the sun. Get a scene's with <see cref="Of"/>; a
/// <see cref="RenderEnvironment"/> component sets it from scene data.
/// </summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<Scene, RenderSettings> settings = new();

    /// <summary>The sky drawn by cameras that clear to the sky; a <see cref="SkyMaterial"/> or any material with its properties.</summary>
    public Material? Skybox { get; set; } = new SkyMaterial();

    /// <summary>Take the ambient colours from the sky (they darken at night) instead of <see cref="AmbientSky"/> and <see cref="AmbientGround"/>.</summary>
    public bool AmbientFromSky { get; set; } = true;

    public Color AmbientSky { get; set; } = new(0.46f, 0.50f, 0.58f);

    public Color AmbientGround { get; set; } = new(0.30f, 0.28f, 0.25f);

    public float AmbientIntensity { get; set; } = 1f;

    public bool Fog { get; set; } = true;

    /// <summary>Take the fog colour from the sky's horizon.</summary>
    public bool FogFromSky { get; set; } = true;

    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);

    /// <summary>Exponential-squared density per metre: 0.004 hides the city from about 400 m.</summary>
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>The sun; null picks the brightest enabled directional light.</summary>
    public Light? Sun { get; set; }

    public static RenderSettings Of(Scene scene) => settings.GetValue(scene, _ => new RenderSettings());

    /// <summary>The ambient colours (from above, from below) as they are now.</summary>
    public (Color sky, Color ground) CurrentAmbient(Material? sky)
    {
        if (AmbientFromSky && sky != null)
        {
            var c = SkyMaterial.Evaluate(sky);
            var ground = Color.Lerp(c.Ambient * 0.55f, c.Ground * 0.8f, 0.35f);
            return (c.Ambient * AmbientIntensity, ground.WithAlpha(1f) * AmbientIntensity);
        }
        return (AmbientSky * AmbientIntensity, AmbientGround * AmbientIntensity);
    }

    /// <summary>The fog colour as it is now.</summary>
    public Color CurrentFogColor(Material? sky) =>
        FogFromSky && sky != null ? SkyMaterial.Evaluate(sky).Horizon : FogColor;
}
