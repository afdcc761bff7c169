using System.Collections;
using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// A HUD message that hides itself a while after it is shown (a stop's "passengers on board", the bay's
/// "stop inside the lines"). Whoever shows it only activates it; showing it again restarts the wait.
/// </summary>
public sealed class HudNotice : Component
{
    /// <summary>Seconds of game time the notice stays up; 0 or less keeps it until something hides it.</summary>
    public float seconds = 4f;

    protected override void OnEnabled()
    {
        if (seconds > 0f) StartRoutine(HideLater(), "HideLater");
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(seconds);
        SceneObject.SetActive(false);
    }
}
