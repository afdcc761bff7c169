using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Driving;

/// <summary>
/// A camera zone: while the player's vehicle is inside the trigger it forces one camera, locks the camera
/// button and shows a group of checkpoints (which stay shown after it leaves).
/// </summary>
public sealed class TrailerCamera : Component
{
    public CameraManager? manager;
    public int cameraIndex;
    public SceneObject? helpArrow;
    public SceneObject? checkPoints;

    protected override void OnFirstFrame()
    {
        checkPoints?.SetActive(false);
        manager = FindObjectOfType<CameraManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || manager == null) return;
        manager.ActivateCam(cameraIndex);
        manager.canChangeCamera = false;
        checkPoints?.SetActive(true);
        // The hint has done its job after the first entry.
        if (helpArrow != null)
        {
            Destroy(helpArrow);
            helpArrow = null;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || manager == null) return;
        manager.ActivateCam(0);
        manager.canChangeCamera = true;
    }
}
