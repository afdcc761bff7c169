using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Game.Driving;

/// <summary>
/// The cabin view of the level's camera rig: every late frame it takes the pose of the driver's-eye
/// mount of the player's vehicle (an object named <see cref="mountName"/> anywhere in the vehicle), or,
/// for a vehicle without one, of <see cref="fallbackPosition"/> in the vehicle's frame. It stays in the
/// rig rather than riding in the vehicle, so a replaced vehicle never takes a camera with it.
/// </summary>
public sealed class CabinCamera : Component
{
    public string mountName = "CabinCameraMount";
    public Vector3 fallbackPosition = new(0f, 2.4f, 4f);

    /// <summary>Seconds between looks for a vehicle while there is none.</summary>
    public float searchInterval = 0.5f;

    private Transform? vehicle;
    private Transform? mount;
    private float nextSearch;
    private bool warned;

    protected override void OnLateFrame()
    {
        if (vehicle == null || vehicle.SceneObject.IsDestroyed)
        {
            if (Time.Time < nextSearch) return;
            nextSearch = Time.Time + searchInterval;
            if (!FindVehicle()) return;
        }
        if (mount != null && !mount.SceneObject.IsDestroyed)
        {
            Transform.SetPositionAndRotation(mount.Position, mount.Rotation);
        }
        else
        {
            var v = vehicle!;
            Transform.SetPositionAndRotation(v.TransformPoint(fallbackPosition), v.Rotation);
        }
    }

    private bool FindVehicle()
    {
        vehicle = FindWithTag("Player")?.Transform;
        mount = vehicle == null ? null : FindByName(vehicle, mountName);
        if (vehicle != null && mount == null && !warned)
        {
            warned = true;
            Log.Warn($"{SceneObject.Path}: the vehicle '{vehicle.Name}' has no '{mountName}'; the cabin view sits at {fallbackPosition} in it.");
        }
        return vehicle != null;
    }

    private static Transform? FindByName(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            var deeper = FindByName(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
