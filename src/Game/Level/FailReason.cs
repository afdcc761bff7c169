using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// Says on the failed menu why the level was lost. It sits on the menu and looks when the menu opens:
/// the level manager loses on its fourth counted hit, or when a time limit runs out.
/// </summary>
public sealed class FailReason : Component
{
    public Text? reason;
    public string tooManyHits = "Four hits and the level is over. Try again?";
    public string timeUp = "The time ran out. Try again?";

    protected override void OnEnabled()
    {
        if (reason == null) return;
        // The manager removes itself after a losing hit; with a time limit it only stops.
        var manager = Scene.FindObjectOfType<ParkingManager>(includeInactive: true);
        reason.text = manager == null || manager.CollisionCount > 3 ? tooManyHits : timeUp;
    }
}
