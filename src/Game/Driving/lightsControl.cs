using Terminus.Platform.Core;

namespace Terminus.Game.Driving;

/// <summary>The four parts of a street lamp, switched together; the day/night cycle calls <see cref="SetLights"/>.</summary>
public sealed class lightsControl : Component
{
    public SceneObject? volumetricLight;
    public SceneObject? lightSource;
    public SceneObject? lensFlare;
    public SceneObject? halo;
    public bool volumetricLightStatus;
    public bool lightSourceStatus;
    public bool lensFlareStatus;
    public bool haloStatus;

    protected override void OnFirstFrame() =>
        SetLights(volumetricLightStatus, lightSourceStatus, lensFlareStatus, haloStatus);

    /// <summary>
    /// Beam, light, flare and halo; a lamp missing any part is left entirely as it is. The state is kept
    /// as the lamp's own, so a lamp switched before its first frame (a night level's lamps) stays so.
    /// </summary>
    public void SetLights(bool a, bool b, bool c, bool d)
    {
        if (volumetricLight == null || lightSource == null || lensFlare == null || halo == null) return;
        volumetricLightStatus = a;
        lightSourceStatus = b;
        lensFlareStatus = c;
        haloStatus = d;
        volumetricLight.SetActive(a);
        lightSource.SetActive(b);
        lensFlare.SetActive(c);
        halo.SetActive(d);
    }
}
