using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

/// <summary>
/// The ground round a final bay where the player is parking (a trigger, usually the bay's camera zone):
/// while the player's vehicle is inside, the outcome manager says so and the HUD keeps the bay clear.
/// </summary>
public sealed class BayArea : Component
{
    /// <summary>The scene's outcome manager; the one on the object tagged "Manager" when left empty.</summary>
    public ParkingManager? manager;

    protected override void OnFirstFrame() => manager ??= FindWithTag("Manager")?.GetComponent<ParkingManager>();

    protected override void OnTriggerStay(Collider other)
    {
        if (manager != null && other.CompareTag("Player")) manager.NearBay = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (manager != null && other.CompareTag("Player")) manager.NearBay = false;
    }

    protected override void OnDisabled()
    {
        if (manager != null && !manager.IsDestroyed) manager.NearBay = false;
    }
}
