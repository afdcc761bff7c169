using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.City;

/// <summary>
/// The city's air: a warm afternoon sky, and fog that softens the far streets and hides the end of the
/// ground. Set once when the scene starts; the day/night cycle may change the sky afterwards.
/// </summary>
public sealed class CitySky : Component
{
    public Color dayTop = Color.Parse("#5C8FD0");
    public Color dayHorizon = Color.Parse("#E9D9BE");
    public Color ground = Color.Parse("#6B7A5A");

    /// <summary>Fog per metre: about 0.004 fades the picture out 400 m away.</summary>
    public float fogDensity = 0.0032f;

    /// <summary>1 day … 0 night.</summary>
    public float blend = 1f;

    protected override void OnCreate()
    {
        var settings = RenderSettings.Of(Scene);
        var sky = settings.Skybox as SkyMaterial ?? new SkyMaterial();
        sky.DayTop = dayTop;
        sky.DayHorizon = dayHorizon;
        sky.Ground = ground;
        sky.Blend = blend;
        settings.Skybox = sky;
        settings.Fog = true;
        settings.FogFromSky = true;
        settings.FogDensity = Math.Max(0f, fogDensity);
    }
}
