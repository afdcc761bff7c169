using Terminus.Platform.Core;

namespace Terminus.Game.Profile;

/// <summary>The menu's own camera; garage scenes bring their own, so there it switches itself off.</summary>
public class MenuCamera : Component
{
    protected override void OnFirstFrame()
    {
        if (Scene.Name.Contains("Garage", StringComparison.Ordinal)) SceneObject.SetActive(false);
    }
}
