using System.Collections;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Driving;

/// <summary>
/// Holds the level's cameras (found by object name) and keeps exactly one of them enabled: the camera
/// button steps through them, camera zones force one and lock the button while the vehicle is inside.
/// </summary>
public sealed class CameraManager : Component
{
    public Camera?[] Cams = [];
    public string[] camerasName = [];
    public bool canChangeCamera;
    public int CameraID;

    protected override void OnFirstFrame() => StartRoutine(FindCameras());

    private IEnumerator FindCameras()
    {
        Cams = new Camera?[camerasName.Length];
        canChangeCamera = true;
        // The vehicle (and the cabin camera riding in it) is placed during the first frame.
        yield return Wait.EndOfFrame;
        for (int i = 0; i < camerasName.Length; i++)
        {
            var cam = FindObject(camerasName[i])?.GetComponent<Camera>();
            if (cam == null)
            {
                // A scene error: leave every camera as the scene set it.
                Log.Error($"{SceneObject.Path}: CameraManager found no camera named '{camerasName[i]}'.");
                yield break;
            }
            Cams[i] = cam;
        }
        if ((uint)CameraID >= (uint)Cams.Length)
        {
            Log.Error($"{SceneObject.Path}: CameraManager has no camera {CameraID} (it has {Cams.Length}).");
            yield break;
        }
        ShowOnly(CameraID);
    }

    /// <summary>The camera button: the next camera, or the first after the last.</summary>
    public void NextCam()
    {
        if (!canChangeCamera || Cams.Length == 0) return;
        CameraID = CameraID < Cams.Length - 1 ? CameraID + 1 : 0;
        ShowOnly(CameraID);
    }

    /// <summary>Used by camera zones; leaves <see cref="CameraID"/> alone so the button carries on from its own choice.</summary>
    public void ActivateCam(int index)
    {
        if ((uint)index >= (uint)Cams.Length)
        {
            Log.Error($"{SceneObject.Path}: CameraManager has no camera {index} (it has {Cams.Length}).");
            return;
        }
        ShowOnly(index);
    }

    /// <summary>
    /// Shows camera <paramref name="index"/> as if the button had chosen it: the next press carries on from
    /// it. Used by camera zones that only suggest a view and leave the button free.
    /// </summary>
    public void SelectCam(int index)
    {
        if ((uint)index >= (uint)Cams.Length)
        {
            Log.Error($"{SceneObject.Path}: CameraManager has no camera {index} (it has {Cams.Length}).");
            return;
        }
        CameraID = index;
        ShowOnly(index);
    }

    private void ShowOnly(int index)
    {
        foreach (var cam in Cams)
            if (cam != null && !cam.IsDestroyed) cam.Enabled = false;
        var chosen = Cams[index];
        if (chosen != null && !chosen.IsDestroyed) chosen.Enabled = true;
    }
}
