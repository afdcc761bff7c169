using System.Collections;
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Driving;

/// <summary>
/// The orbit camera: while dragging is allowed, one finger (or the mouse) turns it around its target,
/// a pinch or the mouse wheel zooms, and its pitch stays between two limits.
/// </summary>
public sealed class CameraMove : Component
{
    public Transform? target;
    public float distance = 1.5f;
    public int cameraSpeed = 5;
    public float xSpeed = 175f;
    public float ySpeed = 75f;
    public float pinchSpeed;
    public float lastDist;
    public float curDist;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;
    public float x;
    public float y;
    public Touch touch;
    public bool canDrag;
    public bool isGarage;
    public float newXValue = -15f;
    public float yOffset;

    // Drag gains are per pixel of a frame's movement, tuned at a fixed 50 steps per second.
    private const float DragStep = 0.02f;

    protected override void OnFirstFrame() => StartRoutine(TakeTarget());

    private IEnumerator TakeTarget()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;
        // Give the level time to place the vehicle.
        yield return Wait.Seconds(0.3f);
        if (!isGarage) target = FindWithTag("Player")?.Transform;
        x = newXValue;
    }

    protected override void OnLateFrame()
    {
        FrameOnSwitchOn();
        if (!canDrag || target == null || target.SceneObject.IsDestroyed || GetComponent<Camera>() == null) return;

        distance = Mathx.Clamp(distance + Input.GetAxis("Mouse ScrollWheel") * distance, minDistance, maxDistance);

        int touches = Input.TouchCount;
        if (touches == 1)
        {
            var t = Input.GetTouch(0);
            if (t.phase == TouchPhase.Moved)
            {
                touch = t;
                x += t.deltaPosition.X * xSpeed * DragStep;
                y -= t.deltaPosition.Y * ySpeed * DragStep;
            }
        }
        if (touches >= 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            if (t0.phase == TouchPhase.Moved || t1.phase == TouchPhase.Moved)
            {
                curDist = Vector2.Distance(t0.position, t1.position);
                float m = (t0.deltaPosition - t1.deltaPosition).Length();
                // Spreading the fingers moves away; the next frame's wheel step clamps the result.
                if (curDist > lastDist) distance += m * pinchSpeed / 10f;
                else distance -= m * pinchSpeed / 10f;
                lastDist = curDist;
            }
        }
        if (touches == 2)
        {
            x += Input.GetAxis("Mouse X") * xSpeed * DragStep;
            y -= Input.GetAxis("Mouse Y") * ySpeed * DragStep;
        }

        Place(Mathx.Clamp(cameraSpeed, 0, 1));
    }

    private void Place(float k)
    {
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        var rotation = Mathx.Euler(y, x, 0f);
        var wanted = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target!.Position + new Vector3(0f, yOffset, 0f);
        Transform.SetPositionAndRotation(Transform.Position + (wanted - Transform.Position) * k, rotation);
    }

    private Camera? ownCamera;
    private bool wasOn, framePending;

    // In a level the orbit camera is inert until dragged; switched on by the camera button it would show
    // wherever it was left (at first the rig's corner of the map), so it first takes its place round the
    // vehicle once. The garage's orbit starts where its scene put it.
    private void FrameOnSwitchOn()
    {
        if (isGarage) return;
        ownCamera ??= GetComponent<Camera>();
        bool on = ownCamera != null && ownCamera.IsActiveAndEnabled;
        if (on && !wasOn) framePending = true;
        wasOn = on;
        if (!on || !framePending || target == null || target.SceneObject.IsDestroyed) return;
        framePending = false;
        if (!canDrag) Place(1f);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathx.Clamp(angle, min, max);
    }
}
