using System.Collections;
using Terminus.Platform.Core;

namespace Terminus.Game.Driving;

/// <summary>The on-screen drag area's switch for the orbit camera "Camera-4-Orbit".</summary>
public sealed class DragCamera : Component
{
    public const string OrbitCameraName = "Camera-4-Orbit";

    public CameraMove? cm;

    protected override void OnFirstFrame() => StartRoutine(FindOrbitCamera());

    private IEnumerator FindOrbitCamera()
    {
        yield return Wait.EndOfFrame;
        cm ??= FindObject(OrbitCameraName)?.GetComponent<CameraMove>();
        // A level without an orbit camera simply has no drag area.
        if (cm == null) Enabled = false;
    }

    /// <summary>Bound to the drag area: true on pointer down, false on pointer up.</summary>
    public void EnableDrag(bool state)
    {
        if (cm != null) cm.canDrag = state;
    }
}
