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
