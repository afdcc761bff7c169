using Terminus.Platform.Core;

namespace Terminus.Game.Profile;

/// <summary>Shows the settings screen's camera rig everywhere except in the garage, which has its own.</summary>
public class GarageSettings : Component
{
    public string garageSceneName = "Garage";
    public SceneObject? cameraParent;

    protected override void OnFirstFrame()
    {
        if (SceneRefs.Missing(this, cameraParent, nameof(cameraParent))) return;
        cameraParent.SetActive(!Scene.Name.Contains(garageSceneName ?? "", StringComparison.Ordinal));
    }
}
