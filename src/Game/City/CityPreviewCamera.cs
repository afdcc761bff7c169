using System.Numerics;
using Terminus.Game.Content.City;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.City;

/// <summary>
/// A camera for looking at the city: it takes one of its views, picked by the profile key
/// "CityPreview" (run with <c>--profile /tmp/preview.db --set-int CityPreview=N</c>), and "CityPreviewNight" 3 lights the lamps
/// and windows under a night sky.
/// </summary>
public sealed class CityPreviewCamera : Component
{
    public Vector3[] positions = [new(0f, 420f, 1253f - 160f)];
    public Vector3[] targets = [new(0f, 0f, 1253f)];

    protected override void OnCreate()
    {
        int n = Math.Min(positions.Length, targets.Length);
        if (n == 0) return;
        int view = Math.Clamp(Profile.GetInt("CityPreview"), 0, n - 1);
        Transform.Position = positions[view];
        Transform.LookAt(targets[view]);
    }

    protected override void OnFirstFrame()
    {
        if (Profile.GetInt("CityPreviewNight") != 3) return;
        CityMaterials.SetLit(Assets, true);
        foreach (var lamp in FindObjectsOfType<lightsControl>(includeInactive: true))
        {
            // The lamps set their parts from these on their own first frame, which may come after this one.
            lamp.volumetricLightStatus = lamp.lightSourceStatus = lamp.lensFlareStatus = lamp.haloStatus = true;
            lamp.SetLights(true, true, true, true);
        }
        if (RenderSettings.Of(Scene).Skybox is SkyMaterial sky) sky.Blend = 0.12f;
        var sun = FindObjectOfType<Light>();
        if (sun != null && sun.type == LightType.Directional)
        {
            sun.intensity = 0.22f;
            sun.color = new Color(0.65f, 0.7f, 1f);
        }
    }
}
