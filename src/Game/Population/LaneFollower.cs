using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Population;

/// <summary>
/// An AI vehicle that drives the lane network kinematically: along its lane at its start speed, through
/// junctions by a randomly chosen way, stopping for crossing zones by their lights, and keeping its
/// distance to whatever is ahead on its way (other vehicles and the player's vehicle), which it never
/// drives into.
/// </summary>
public abstract class LaneFollower : Component
{
    private const string ZoneTag = "PeopleSemaphore";

    /// <summary>Set by crossing zones and junction volumes while the vehicle is inside them.</summary>
    public bool insideSemaphore;

    /// <summary>Which light lets this vehicle through the next junction (follows the way it chose).</summary>
    public VehiclesAllow allow;

    /// <summary>Cruising speed, metres per second.</summary>
    public float startSpeed = 11f;

    /// <summary>Closer than this to a crossing zone ahead, the vehicle decides whether to stop.</summary>
    public float stopDistance = 6f;

    /// <summary>Length of the forward rays that look for crossing zones.</summary>
    public float rayLength = 20f;

    /// <summary>Frames between looks along the rays (spread over the agents).</summary>
    public int rayEveryFrames = 3;

    public float length = 4.4f;
    public float width = 1.8f;
    public float acceleration = 2.5f;
    public float braking = 6f;

    /// <summary>Bumper-to-bumper gap kept to whatever stands ahead.</summary>
    public float minimumGap = 2.5f;

    /// <summary>How far ahead on its way the vehicle watches for others.</summary>
    public float lookAhead = 24f;

    /// <summary>Seconds held up by something other than a light before it is put back elsewhere, out of the player's way.</summary>
    public float stuckSeconds = 25f;

    /// <summary>Seconds held up by the player's vehicle before it is put back elsewhere.</summary>
    public float playerStuckSeconds = 12f;

    /// <summary>
    /// Seconds the player's vehicle may press against it before it is put back elsewhere; 0: never. A
    /// cyclist waiting at the kerb by a bus that turns tight round the corner would otherwise pin the bus
    /// there (it does not give way, and a bus does not push it).
    /// </summary>
    public float pressedSeconds;

    private float pressedTime;
    private long pressedFrame = -10;

    /// <summary>
    /// Seconds at one red after which either light lets it go: longer than any light cycle, so it only
    /// matters on a way that an arrow alone releases.
    /// </summary>
    public float lightPatience = 90f;

    private const int Probes = 16;
    private const float ProbeStep = 1.5f;
    private readonly Vector3[] probes = new Vector3[Probes];

    internal LaneNetwork? network;
    internal RoadLane? lane;
    internal LaneTurn? turn;
    internal bool onTurn;
    internal float s;
    internal float speed;
    internal AgentRegistry? registry;
    private int id;

    // The crossing zone seen on the last look, and how far its near face was then.
    internal Component? zone;
    internal float zoneDistance;
    private float sinceLook;
    private int frameOffset;

    internal LaneFollower? blocker;
    internal bool waitingOnLight;
    internal bool waitingOnPlayer;
    internal float heldTime;
    internal float lightWait;

    /// <summary>The vehicle's speed this frame, metres per second.</summary>
    public float CurrentSpeed => speed;

    /// <summary>Metres driven since it was placed (the population test watches it).</summary>
    public float Odometer { get; private set; }

    /// <summary>Times it was put back elsewhere after being held up for long.</summary>
    public int Respawns { get; private set; }

    public RoadLane? Lane => lane;

    public bool OnTurn => onTurn;

    /// <summary>The way it takes through the next junction (or is taking, on a turn).</summary>
    public LaneTurn? NextTurn => turn;

    /// <summary>Distance along the current lane or turn.</summary>
    public float Distance => s;

    /// <summary>Why it stands, if it does: a light, the player's vehicle, another vehicle.</summary>
    public bool WaitingOnLight => waitingOnLight;

    internal PathLine? CurrentPath => onTurn ? turn?.Path : lane?.Path;

    protected override void OnCreate()
    {
        registry = AgentRegistry.For(Scene);
        id = registry.NextId();
        frameOffset = id;
    }

    protected override void OnEnabled()
    {
        registry ??= AgentRegistry.For(Scene);
        if (!registry.Vehicles.Contains(this)) registry.Vehicles.Add(this);
    }

    protected override void OnDisabled() => registry?.Vehicles.Remove(this);

    /// <summary>Puts the vehicle on <paramref name="onLane"/>, <paramref name="along"/> metres from its start, at its start speed.</summary>
    public void Place(LaneNetwork lanes, RoadLane onLane, float along)
    {
        ArgumentNullException.ThrowIfNull(lanes);
        ArgumentNullException.ThrowIfNull(onLane);
        network = lanes;
        lane = onLane;
        onTurn = false;
        s = Math.Clamp(along, 0f, onLane.Path.Length);
        speed = startSpeed;
        zone = null;
        heldTime = 0f;
        ChooseTurn();
        Pose();
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (lane == null || !(dt > 0f)) return;
        var reg = registry!;

        // Crossing zones: a look along the rays every few frames, the distance kept up in between.
        sinceLook += speed * dt;
        if ((Time.FrameCount + frameOffset) % Math.Max(1, rayEveryFrames) == 0 && ZoneInReach) Look(reg);
        else if (zone != null) zoneDistance -= speed * dt;

        float target = startSpeed;
        float room = float.MaxValue;
        bool lightStop = false;
        if (zone != null && !zone.IsDestroyed && ReadZone(zone, out bool state, out bool flicker, out int people))
        {
            if (lightWait > lightPatience) state |= CrossingZones.AnyLight(zone);
            bool inside = insideSemaphore || Committed;
            float zoneTarget = CrossingRule.TargetSpeed(state, flicker, people, inside, zoneDistance, stopDistance, startSpeed);
            if (zoneTarget <= 0f)
            {
                lightStop = true;
                room = MathF.Max(zoneDistance - 0.5f, 0f);
            }
            target = MathF.Min(target, zoneTarget);
        }

        // Whatever stands ahead on the way.
        float gap = GapAhead(reg, out var ahead, out bool player);
        if (gap < float.MaxValue)
        {
            float free = gap - minimumGap;
            room = MathF.Min(room, MathF.Max(free, 0f));
            float aheadSpeed = ahead?.speed ?? 0f;
            target = MathF.Min(target, MathF.Max(0f, aheadSpeed + MathF.Sqrt(2f * braking * MathF.Max(free, 0f)) - 0.5f));
        }
        blocker = ahead;

        // A stop that the normal braking cannot make in the room left is made harder.
        float need = room < float.MaxValue && room > 0.01f ? speed * speed / (2f * room) : (room <= 0.01f ? float.MaxValue : 0f);
        // Stopping for something: brake just as hard as the room left asks, so it halts at the line or
        // the gap (harder than its normal braking only when the room is short).
        float rate = target > speed ? acceleration : target <= 0.01f && room < float.MaxValue ? MathF.Max(need, 0.5f) : MathF.Max(braking, need);
        speed = Mathx.MoveTowards(speed, target, rate * dt);
        float step = MathF.Min(speed * dt, room);
        if (step < speed * dt) speed = step / dt;

        bool standing = speed < 0.2f;
        waitingOnLight = standing && (lightStop || (ahead != null && ahead.waitingOnLight && ahead.speed < 0.2f));
        // A queue behind the player's vehicle counts its wait together, creeping up or not, so it clears as one.
        waitingOnPlayer = !waitingOnLight && speed < 2f && (player || (ahead != null && ahead.waitingOnPlayer));
        if (waitingOnPlayer || (standing && !waitingOnLight)) heldTime += dt;
        else heldTime = 0f;
        lightWait = lightStop && standing ? lightWait + dt : 0f;

        // A standing vehicle keeps its pose: moving a transform is most of an agent's cost.
        if (step > 0f)
        {
            Advance(step);
            Pose();
        }

        if (heldTime > (waitingOnPlayer ? playerStuckSeconds : stuckSeconds)) Respawn(reg);

        pressedTime = Time.FrameCount - pressedFrame <= 1 ? pressedTime + dt : 0f;
        if (pressedSeconds > 0f && pressedTime > pressedSeconds) Respawn(reg);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.tag == "Player" || (collision.rigidbody?.CompareTag("Player") ?? false)) pressedFrame = Time.FrameCount;
    }

    /// <summary>
    /// Crossing zones lie over the crosswalks at junctions: mid-block, with the lane's end farther than
    /// the rays reach, the rays cannot meet one, so they are not cast.
    /// </summary>
    private bool ZoneInReach => onTurn || lane == null || lane.Path.Length - s - length * 0.5f < rayLength + 2f;

    /// <summary>Past its stop line, on the junction or just beyond: it finishes crossing.</summary>
    private bool Committed => onTurn || (lane != null && s < 6f);

    private void Look(AgentRegistry reg)
    {
        sinceLook = 0f;
        zone = null;
        var t = Transform;
        var fwd = t.Forward;
        var right = t.Right;
        var front = t.Position + fwd * (length * 0.5f - 0.1f) + Vector3.UnitY * 0.6f;
        float best = float.MaxValue;
        Component? found = null;
        for (int r = -1; r <= 1; r++)
        {
            var origin = front + right * (r * (width * 0.5f - 0.1f));
            int n = Physics.RaycastNonAlloc(origin, fwd, reg.Hits, rayLength, LayerMask.Everything, QueryTriggerInteraction.Collide);
            for (int k = 0; k < n; k++)
            {
                var c = reg.Hits[k].collider;
                if (c == null || !c.CompareTag(ZoneTag) || reg.Hits[k].distance >= best) continue;
                var z = CrossingZones.Find(c.SceneObject);
                if (z == null) continue;
                best = reg.Hits[k].distance;
                found = z;
            }
        }
        zone = found;
        zoneDistance = best;
    }

    /// <summary>Reads what the zone says to this vehicle's direction kind.</summary>
    protected virtual bool ReadZone(Component crossing, out bool state, out bool flicker, out int passersbies) =>
        CrossingZones.ReadForVehicle(crossing, allow, out state, out flicker, out passersbies);

    /// <summary>Bumper-to-bumper distance to the nearest thing on the way ahead (MaxValue if none).</summary>
    private float GapAhead(AgentRegistry reg, out LaneFollower? ahead, out bool player)
    {
        ahead = null;
        player = false;
        int count = FillProbes();
        if (count == 0) return float.MaxValue;
        var me = Transform.Position;
        float reach = lookAhead + length + 12f;
        float best = float.MaxValue;
        reg.EnsureGrid();
        int cx = reg.Cell(me.X), cz = reg.Cell(me.Z);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                int bucket = AgentRegistry.Bucket(cx + dx, cz + dz);
                for (int i = reg.FirstInCell(bucket); i >= 0 && i < reg.Vehicles.Count; i = reg.NextInCell(i))
                {
                    var other = reg.Vehicles[i];
                    if (ReferenceEquals(other, this) || other.lane == null) continue;
                    var op = other.Transform.Position;
                    // Buckets are shared by far cells: the distance says whether it is near.
                    if (Vector3.DistanceSquared(op, me) > reach * reach) continue;
                    // Two that hold each other up: the older one goes first.
                    if (ReferenceEquals(other.blocker, this) && other.id > id) continue;
                    float g = Touch(count, op, other.Transform.Forward, other.length, (width + other.width) * 0.5f + 0.2f);
                    if (g < best)
                    {
                        best = g;
                        ahead = other;
                    }
                }
            }
        }
        var bus = reg.Player;
        if (bus != null && Vector3.DistanceSquared(bus.Position, me) < (reach + reg.playerLength) * (reach + reg.playerLength))
        {
            float g = Touch(count, bus.Position, bus.Forward, reg.playerLength, (width + reg.playerWidth) * 0.5f + 0.3f);
            if (g < best)
            {
                best = g;
                ahead = null;
                player = true;
            }
        }
        return best;
    }

    /// <summary>Distance from the front along the way to the first probe that touches a box of that length and half width.</summary>
    private float Touch(int count, Vector3 centre, Vector3 forward, float otherLength, float reach)
    {
        forward.Y = 0f;
        var half = forward * (otherLength * 0.5f);
        var a = centre - half;
        var b = centre + half;
        var ab = b - a;
        ab.Y = 0f;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        float r2 = reach * reach;
        for (int k = 0; k < count; k++)
        {
            var ap = probes[k] - a;
            ap.Y = 0f;
            float t = Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f);
            if ((ap - ab * t).LengthSquared() < r2) return k * ProbeStep;
        }
        return float.MaxValue;
    }

    /// <summary>Points along the way ahead from the front bumper, over this lane or turn and the next.</summary>
    private int FillProbes()
    {
        var path = CurrentPath;
        if (path == null) return 0;
        var next = onTurn ? turn?.To.Path : turn?.Path;
        int n = Math.Min(Probes, (int)(lookAhead / ProbeStep) + 1);
        float front = s + length * 0.5f;
        for (int k = 0; k < n; k++)
        {
            float d = front + k * ProbeStep;
            if (d <= path.Length || next == null) probes[k] = path.Sample(d);
            else probes[k] = next.Sample(d - path.Length);
        }
        return n;
    }

    private void Advance(float step)
    {
        Odometer += step;
        s += step;
        int guard = 0;
        while (guard++ < 4)
        {
            var path = CurrentPath!;
            if (s < path.Length) return;
            s -= path.Length;
            if (!onTurn)
            {
                if (turn == null) ChooseTurn();
                if (turn == null)
                {
                    s = path.Length;
                    return;
                }
                onTurn = true;
            }
            else
            {
                lane = turn!.To;
                onTurn = false;
                ChooseTurn();
            }
            zone = null;
        }
    }

    /// <summary>Takes the way of that kind through the next junction, if the lane has one.</summary>
    public void ForceTurn(TurnKind kind)
    {
        if (lane == null || onTurn) return;
        foreach (var t in lane.Turns)
        {
            if (t.Kind != kind) continue;
            turn = t;
            allow = t.Allow;
            return;
        }
    }

    private void ChooseTurn()
    {
        var turns = lane!.Turns;
        if (turns.Length == 0)
        {
            turn = null;
            return;
        }
        // Straight on is likelier than a turn, so traffic flows through the grid.
        int pick = 0;
        float total = 0f;
        foreach (var t in turns) total += t.Kind == TurnKind.Straight ? 2f : 1f;
        float r = Random.Value * total;
        for (int k = 0; k < turns.Length; k++)
        {
            r -= turns[k].Kind == TurnKind.Straight ? 2f : 1f;
            if (r <= 0f)
            {
                pick = k;
                break;
            }
        }
        turn = turns[pick];
        allow = turn.Allow;
    }

    private void Pose()
    {
        var path = CurrentPath;
        if (path == null) return;
        var p = path.Sample(s, out var fwd);
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathx.Rad2Deg;
        Transform.SetPositionAndRotation(p, Mathx.Euler(0f, yaw, 0f));
    }

    /// <summary>Puts the vehicle back on a free lane away from the player's vehicle.</summary>
    internal void Respawn(AgentRegistry reg)
    {
        heldTime = 0f;
        pressedTime = 0f;
        if (network == null) return;
        var bus = reg.Player;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            var l = network.Lanes[Random.Range(0, network.Lanes.Length)];
            float along = Random.Range(length, MathF.Max(length, l.Path.Length - length));
            var p = l.Path.Sample(along);
            if (bus != null && Vector3.Distance(p, bus.Position) < 60f) continue;
            if (!reg.IsRoadClear(p, length * 2f, this)) continue;
            Place(network, l, along);
            Respawns++;
            return;
        }
    }
}
