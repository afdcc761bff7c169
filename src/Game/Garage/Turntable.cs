using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Garage;

/// <summary>
/// The garage's display point as a slowly turning turntable: it turns its own object (the point the
/// vehicle list places vehicles at) and carries the vehicle on show, held still as a kinematic body.
/// </summary>
public class Turntable : Component
{
    public float degreesPerSecond = 9f;

    /// <summary>Optional: the visible disc, turned with the point.</summary>
    public Transform? platform;

    /// <summary>Carry the object tagged "Player" round with the point.</summary>
    public bool carryVehicle = true;

    private SceneObject? vehicle;
    private float angle;
    private Quaternion start;

    protected override void OnFirstFrame() => start = Transform.LocalRotation;

    protected override void OnFrame()
    {
        angle = (angle + degreesPerSecond * Time.DeltaTime) % 360f;
        var turn = Mathx.Euler(0f, angle, 0f);
        Transform.LocalRotation = start * turn;
        if (platform != null) platform.LocalRotation = turn;
        if (!carryVehicle) return;

        if (vehicle == null || vehicle.IsDestroyed || !vehicle.ActiveInHierarchy)
        {
            vehicle = FindWithTag("Player");
            if (vehicle?.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        }
        vehicle?.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
    }
}
