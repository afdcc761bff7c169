using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>Sets its scene's <see cref="RenderSettings"/> from scene data when it is created.</summary>
public sealed class RenderEnvironment : Component
{
    public Material? sky;
    public Light? sun;
    public bool ambientFromSky = true;
    public Color ambientSky = new(0.46f, 0.50f, 0.58f);
    public Color ambientGround = new(0.30f, 0.28f, 0.25f);
    public float ambientIntensity = 1f;
    public bool fog = true;
    public bool fogFromSky = true;
    public Color fogColor = new(0.72f, 0.8f, 0.88f);
    public float fogDensity = 0.004f;

    protected override void OnCreate() => Apply();

    /// <summary>Writes the fields into the scene's settings (a sky left empty keeps the scene's).</summary>
    public void Apply()
    {
        var s = RenderSettings.Of(Scene);
        if (sky != null) s.Skybox = sky;
        s.Sun = sun;
        s.AmbientFromSky = ambientFromSky;
        s.AmbientSky = ambientSky;
        s.AmbientGround = ambientGround;
        s.AmbientIntensity = ambientIntensity;
        s.Fog = fog;
        s.FogFromSky = fogFromSky;
        s.FogColor = fogColor;
        s.FogDensity = fogDensity;
    }
}
