using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>Hides its object unless the game runs in developer mode (the shop's free coin chests, test buttons).</summary>
public class DeveloperOnly : Component
{
    protected override void OnCreate()
    {
        if (!Settings.DeveloperMode) SceneObject.SetActive(false);
    }
}
