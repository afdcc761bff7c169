using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Driving;

/// <summary>
/// A camera zone: while the player's vehicle is inside the trigger it forces one camera, locks the camera
/// button and shows a group of checkpoints (which stay shown after it leaves).
/// With <see cref="lockButton"/> off the zone only suggests its camera: entering switches to it as if the
/// button had, the button keeps cycling every view, and leaving goes back to the view the player had
/// unless they picked another one inside (then the zone stops switching for the rest of the level).
/// </summary>
public sealed class TrailerCamera : Component
{
    public CameraManager? manager;
    public int cameraIndex;
    public SceneObject? helpArrow;
    public SceneObject? checkPoints;

    /// <summary>Lock the camera button while the vehicle is inside (off: the zone's camera is only the first choice).</summary>
    public bool lockButton = true;

    private int viewBefore = -1;
    private bool playerChose;

    protected override void OnFirstFrame()
    {
        checkPoints?.SetActive(false);
        manager = FindObjectOfType<CameraManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || manager == null) return;
        if (lockButton)
        {
            manager.ActivateCam(cameraIndex);
            manager.canChangeCamera = false;
        }
        else if (!playerChose && viewBefore < 0)
        {
            viewBefore = manager.CameraID;
            manager.SelectCam(cameraIndex);
        }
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
        if (lockButton)
        {
            manager.ActivateCam(0);
            manager.canChangeCamera = true;
            return;
        }
        if (viewBefore < 0) return;
        if (manager.CameraID == cameraIndex) manager.SelectCam(viewBefore);
        else playerChose = true;
        viewBefore = -1;
    }
}
