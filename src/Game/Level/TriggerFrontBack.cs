using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

/// <summary>The front or back zone of the final bay: waits for the vehicle's nose or tail marker.</summary>
public sealed class TriggerFrontBack : Component
{
    public ParkingManager? manager;
    public TriggerType triggerType;
    public Success? veri;

    protected override void OnFirstFrame() => manager = FindObjectOfType<ParkingManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            // The finish menu of this scene; a menu left over from an earlier scene is not ours to touch.
            var menu = Success.instance;
            if (menu != null && !menu.IsDestroyed && menu.SceneObject.Scene == Scene) menu.finishler?.SetActive(true);
        }
        SetFlag(other, true);
    }

    protected override void OnTriggerExit(Collider other) => SetFlag(other, false);

    private void SetFlag(Collider other, bool value)
    {
        if (manager == null) return;
        if (triggerType == TriggerType.Back && other.CompareTag("Back")) manager.tBack = value;
        else if (triggerType == TriggerType.Front && other.CompareTag("Front")) manager.tFront = value;
    }
}
