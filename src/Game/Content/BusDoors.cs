using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// The door leaves of a <see cref="BusBodyModel"/> on the same object: two per doorway on the right
/// side, each its own object hinged at the doorway's edge, that swing out when the doors open and back
/// when they close. Stops open them while passengers board; the bay while they step out.
/// </summary>
public sealed class BusDoors : Component
{
    public const string LeafName = "DoorLeaf";

    /// <summary>Seconds a full opening or closing takes.</summary>
    public float openSeconds = 0.5f;

    /// <summary>How far a leaf swings out, in degrees.</summary>
    public float swing = 82f;

    private Transform[] leaves = [];
    private (float from, float to)[] doors = [];
    private float side;
    private float opening;
    private bool open;
    private bool posed;

    /// <summary>How far open the doors are: 0 shut, 1 wide open.</summary>
    public float Opening => opening;

    /// <summary>Whether the doors are opening or open (rather than closing or shut).</summary>
    public bool IsOpen => open;

    public int Count => doors.Length;

    protected override void OnCreate()
    {
        var body = GetComponent<BusBodyModel>();
        if (body == null)
        {
            Log.Warn($"{SceneObject.Path}: BusDoors needs a BusBodyModel on the same object; the bus has no doors that open.");
            return;
        }
        var b = new BusBodyBuilder(body.Shape);
        side = b.RightSide + 0.03f;
        doors = b.Doors.ToArray();
        leaves = new Transform[doors.Length * 2];
        var materials = new Material?[] { VehicleMaterials.Get(Assets, VehicleMaterials.Trim), VehicleMaterials.Get(Assets, VehicleMaterials.Glass) };
        for (int d = 0; d < doors.Length; d++)
        {
            var (from, to) = doors[d];
            float length = (to - from) * 0.5f - 0.03f, height = b.LeafTop - b.LeafBottom;
            var mesh = ModelKit.Cached(Assets, ModelKit.Key("bus_door_leaf", length, height), () => BusBodyBuilder.Leaf(length, height));
            for (int k = 0; k < 2; k++)
            {
                // Thin and close to the body: their shadows would not show, their draws would cost.
                var leaf = ModelKit.Part(SceneObject, $"{LeafName} {d}{(k == 0 ? "R" : "F")}", mesh, materials, castShadows: false);
                // The rear leaf hangs from the doorway's rear edge, the front one (turned round) from its front edge.
                leaf.Transform.LocalPosition = new Vector3(side, b.LeafBottom, k == 0 ? from + 0.01f : to - 0.01f);
                leaves[d * 2 + k] = leaf.Transform;
            }
        }
        Pose();
    }

    public void Open() => open = true;

    public void Close() => open = false;

    /// <summary>Where a passenger stands to step into doorway <paramref name="door"/>: on the ground just outside it, in world space.</summary>
    public Vector3 Entrance(int door, float outside = 0.45f)
    {
        var (from, to) = doors[Math.Clamp(door, 0, doors.Length - 1)];
        return Transform.TransformPoint(new Vector3(side + outside, 0f, (from + to) * 0.5f));
    }

    /// <summary>The doorway nearest a point in world space (the first when the bus has none).</summary>
    public int Nearest(Vector3 world)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int d = 0; d < doors.Length; d++)
        {
            float dist = Vector3.DistanceSquared(Entrance(d), world);
            if (dist < bestD)
            {
                bestD = dist;
                best = d;
            }
        }
        return best;
    }

    protected override void OnFrame()
    {
        float target = open ? 1f : 0f;
        if (opening == target && posed) return;
        float step = openSeconds > 0f ? Time.DeltaTime / openSeconds : 1f;
        opening = open ? MathF.Min(1f, opening + step) : MathF.Max(0f, opening - step);
        Pose();
    }

    private void Pose()
    {
        posed = true;
        // Eased, so the leaves start and stop softly as air doors do.
        float e = opening * opening * (3f - 2f * opening);
        float a = swing * e * Mathx.Deg2Rad;
        for (int i = 0; i < leaves.Length; i++)
        {
            float yaw = i % 2 == 0 ? a : MathF.PI - a;
            leaves[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
    }
}
