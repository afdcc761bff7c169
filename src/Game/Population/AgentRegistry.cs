using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Population;

/// <summary>
/// The scene's moving population, so agents can see one another without physics queries: the AI
/// vehicles, the pedestrians and the player's vehicle. Agents find it (or make it) when they start.
/// </summary>
public sealed class AgentRegistry : Component
{
    /// <summary>Seconds between looks for the player's vehicle while there is none.</summary>
    public float playerLookInterval = 1f;

    /// <summary>Length and width of the player's vehicle, as a box around its object's origin.</summary>
    public float playerLength = 12f;

    public float playerWidth = 2.6f;

    internal readonly List<LaneFollower> Vehicles = new(256);
    internal readonly List<Passersby> Walkers = new(512);
    internal readonly RaycastHit[] Hits = new RaycastHit[16];
    internal readonly Collider[] Overlaps = new Collider[32];

    private Transform? player;
    private float nextPlayerLook;
    private int lastId;

    // Vehicles by ground cell, rebuilt once a frame, so each looks only at its neighbours: a cell's
    // first vehicle in `cellHead`, the next of the same cell in `cellNext` (indices into Vehicles).
    private const int CellBuckets = 1024;
    private readonly int[] cellHead = new int[CellBuckets];
    private int[] cellNext = new int[256];
    private long gridFrame = -1;

    /// <summary>Side of a grid cell, metres: at least the farthest a vehicle looks for others.</summary>
    public float cellSize = 48f;

    public int VehicleCount => Vehicles.Count;

    public int WalkerCount => Walkers.Count;

    /// <summary>The player's vehicle, if the scene has one.</summary>
    public Transform? Player
    {
        get
        {
            if (player != null && (player.SceneObject.IsDestroyed || !player.SceneObject.ActiveInHierarchy)) player = null;
            if (player == null && Time.Time >= nextPlayerLook)
            {
                nextPlayerLook = Time.Time + playerLookInterval;
                player = FindWithTag("Player")?.Transform;
            }
            return player;
        }
    }

    /// <summary>A number no other agent of this scene has had (the older of two agents has the smaller).</summary>
    internal int NextId() => ++lastId;

    /// <summary>Makes the frame's grid of vehicles if this frame has none yet.</summary>
    internal void EnsureGrid()
    {
        long frame = Time.FrameCount;
        if (frame == gridFrame) return;
        gridFrame = frame;
        Array.Fill(cellHead, -1);
        // Grows only when the population does, never in a steady frame.
        if (cellNext.Length < Vehicles.Count) cellNext = new int[Math.Max(Vehicles.Count, cellNext.Length * 2)];
        for (int i = 0; i < Vehicles.Count; i++)
        {
            var p = Vehicles[i].Transform.Position;
            int b = Bucket(Cell(p.X), Cell(p.Z));
            cellNext[i] = cellHead[b];
            cellHead[b] = i;
        }
    }

    internal int Cell(float v) => (int)MathF.Floor(v / cellSize);

    internal static int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (CellBuckets - 1));

    /// <summary>First vehicle index of a bucket (−1: none); follow with <see cref="NextInCell"/>.</summary>
    internal int FirstInCell(int bucket) => cellHead[bucket];

    internal int NextInCell(int index) => index < cellNext.Length ? cellNext[index] : -1;

    /// <summary>The registry of <paramref name="scene"/>, made on an object of its own when missing.</summary>
    public static AgentRegistry For(Scene scene)
    {
        var r = scene.FindObjectOfType<AgentRegistry>();
        if (r != null) return r;
        return scene.CreateObject("Population Agents").AddComponent<AgentRegistry>();
    }

    /// <summary>True when no vehicle's box is within <paramref name="clearance"/> metres of the point.</summary>
    public bool IsRoadClear(Vector3 point, float clearance, LaneFollower? except = null)
    {
        float c2 = clearance * clearance;
        foreach (var v in Vehicles)
            if (!ReferenceEquals(v, except) && Vector3.DistanceSquared(v.Transform.Position, point) < c2) return false;
        var p = Player;
        return p == null || Vector3.DistanceSquared(p.Position, point) > (clearance + playerLength * 0.5f) * (clearance + playerLength * 0.5f);
    }
}
