using Terminus.Platform.Core;

namespace Terminus.Game.Profile;

/// <summary>The control chooser of the menu.</summary>
public class ControllSelection : Component
{
    /// <summary>
    /// Remembers the chosen layout. "Controll" is the chooser's own record; the driver input reads
    /// "ControlType" when a level starts, so the choice is written there too or it would never apply.
    /// </summary>
    public void SelectControl(int id)
    {
        Profile.SetInt("Controll", id);
        Profile.SetInt("ControlType", id);
    }

    public void SetFalse(SceneObject? target) => SceneRefs.SetActive(this, target, false);
}
