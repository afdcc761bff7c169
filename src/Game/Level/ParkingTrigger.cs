using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

/// <summary>A corner zone of the final bay: holds its corner flag on the manager while the vehicle body is inside.</summary>
public sealed class ParkingTrigger : Component
{
    /// <summary>Which corner flag, 1 to 4 (t0 to t3); other values do nothing.</summary>
    public int tNum;
    public ParkingManager? tManager;

    /// <summary>The level's bay: the object holding its corner zones (the first one found), or null when there is none.</summary>
    public static Transform? FindBay(Scene scene)
    {
        var corners = scene.FindObjectsOfType<ParkingTrigger>();
        return corners.Length > 0 ? corners[0].Transform.Parent ?? corners[0].Transform : null;
    }

    protected override void OnFirstFrame()
    {
        if (tManager == null) Log.Warn($"{SceneObject.Path}: ParkingTrigger has no tManager; corner {tNum} is never reported.");
    }

    // Set on every physics step of the stay, so a flag cleared by another collider's exit comes back.
    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player")) SetFlag(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) SetFlag(false);
    }

    private void SetFlag(bool value)
    {
        var m = tManager;
        if (m == null) return;
        switch (tNum)
        {
            case 1: m.t0 = value; break;
            case 2: m.t1 = value; break;
            case 3: m.t2 = value; break;
            case 4: m.t3 = value; break;
        }
    }
}
