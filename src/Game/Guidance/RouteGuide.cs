using System.Numerics;
using Terminus.Game.Autopilot;
using Terminus.Game.City;
using Terminus.Game.Level;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;

namespace Terminus.Game.Guidance;

/// <summary>
/// The level's route as the player is guided along it: one line along the right-hand lanes, made by the
/// same road router the autopilot drives by, from the bus through every checkpoint still ahead (and the
/// stops at them) and on into the final bay, with the list of what to do on the way (turns at
/// junctions, stops, the bay) and how far along the line each comes. The instruction panel, the guide
/// line on the road and the map read it. It plans again when a checkpoint is passed, a stop boards or
/// the bus leaves the line; between those its frame allocates nothing.
/// </summary>
public sealed class RouteGuide : Component
{
    public const int MaxInstructions = 64;

    /// <summary>Radius of the arcs through junction corners (the autopilot's).</summary>
    public float turnRadius = 9f;
    /// <summary>Metres off the line (or driving against it) for a second before the route is planned again.</summary>
    public float offRouteMetres = 9f;
    /// <summary>A change of heading of at least this many degrees within <see cref="turnWindow"/> metres is a turn.</summary>
    public float turnDegrees = 50f;
    public float turnWindow = 25f;
    /// <summary>A turn this close before the bay's end is the turn into the bay.</summary>
    public float bayTurnReach = 45f;

    /// <summary>Within this distance of the bay, once every checkpoint is passed, the plan is not made again.</summary>
    public float bayHoldMetres = 30f;

    private readonly DrivePath path = new();
    private readonly float[] heading = new float[DrivePath.Capacity];
    private readonly RouteInstruction[] instructions = new RouteInstruction[MaxInstructions];
    private int instructionCount;
    private RoadRouter? router;
    private Transform? bus;
    private CheckpointManager? route;
    private yolcual[] stops = [];
    private bool[] boarded = [];
    private Transform? bay;
    private ReverseBay? reverseBay;
    private int reversePoint = -1;
    private float levelWithMouth = float.MaxValue;
    private bool bound;
    private int plannedCheckpoint = -1;
    private int plannedBoarded = -1;
    private int pathIndex;
    private float offSince = -1f;
    private float lastPlan = float.MinValue;

    /// <summary>The route's line from where it was last planned (points on the ground).</summary>
    public DrivePath Path => path;

    /// <summary>Bumped on every plan: readers rebuild what they made from the line.</summary>
    public int Version { get; private set; }

    /// <summary>Metres along <see cref="Path"/> the bus has come.</summary>
    public float Progress { get; private set; }

    /// <summary>Index of the line's point nearest the bus.</summary>
    public int PathIndex => pathIndex;

    public int InstructionCount => instructionCount;

    public RouteInstruction Instruction(int index) => instructions[index];

    /// <summary>The level's stops in route order (the map numbers them from 1).</summary>
    public int StopCount => stops.Length;

    public yolcual Stop(int index) => stops[index];

    public bool StopBoarded(int index) => boarded[index];

    /// <summary>The bay (its centre, facing the way the bus stands parked), or null.</summary>
    public Transform? Bay => bay;

    /// <summary>The bus the route starts from, once found.</summary>
    public Transform? Bus => bus;

    public bool HasRoute => path.Count > 1;

    /// <summary>The bay is one the bus backs into (<see cref="ReverseBay"/>): the line runs past its mouth, then back into it.</summary>
    public bool ReversesIntoBay => reverseBay != null;

    /// <summary>
    /// Every checkpoint passed and the bus has drawn level with a reverse bay's mouth: time to stop and
    /// back in. It stays so while the bus backs (which takes it back along the line) until a new plan.
    /// </summary>
    public bool AtReverseBay { get; private set; }

    /// <summary>The number of the stop whose zone the bus stands in while its passengers are still waiting, or −1.</summary>
    public int WaitingAtStop { get; private set; } = -1;

    /// <summary>The next instruction ahead of the bus, or −1 when none is left.</summary>
    public int NextIndex
    {
        get
        {
            for (int k = 0; k < instructionCount; k++)
            {
                var ins = instructions[k];
                // A stop stays the next thing while the bus is at it; a turn is done halfway round.
                float passed = ins.Cue == GuideCue.Stop ? 9f : ins.IsBay ? 1e6f : 0f;
                if (ins.At + passed > Progress) return k;
            }
            return -1;
        }
    }

    /// <summary>Metres from the bus to instruction <paramref name="index"/> along the line (0 once there).</summary>
    public float DistanceTo(int index) => MathF.Max(0f, instructions[index].At - Progress);

    protected override void OnFrame()
    {
        if (!Bind()) return;
        if (bus!.SceneObject.IsDestroyed)
        {
            bound = false;
            return;
        }
        int boardedCount = RefreshBoarded();
        int current = route?.currentCheckpoint ?? 0;
        if (current != plannedCheckpoint || boardedCount != plannedBoarded)
        {
            Replan();
            return;
        }
        Follow();
    }

    private bool Bind()
    {
        if (bound) return true;
        bus = FindWithTag("Player")?.Transform;
        if (bus == null) return false;
        route = FindObjectOfType<CheckpointManager>();
        bay = ParkingTrigger.FindBay(Scene);
        reverseBay = bay?.SceneObject.GetComponent<ReverseBay>();
        var layout = FindObjectOfType<CityGenerator>()?.Layout ?? FindObjectOfType<TrafficLightsGenerator>()?.Layout;
        router = layout != null ? new RoadRouter(layout, turnRadius) : null;
        OrderStops(FindObjectsOfType<yolcual>());
        bound = true;
        return true;
    }

    /// <summary>Stops in the order the route's checkpoints reach them; any without a checkpoint last.</summary>
    private void OrderStops(yolcual[] found)
    {
        var order = new int[found.Length];
        for (int s = 0; s < found.Length; s++)
        {
            order[s] = int.MaxValue - found.Length + s;
            if (route == null) continue;
            for (int k = 0; k < route.checkpoints.Length; k++)
            {
                var cp = route.checkpoints[k];
                if (cp != null && InZone(found[s], cp.Transform.Position, 1f))
                {
                    order[s] = k;
                    break;
                }
            }
        }
        Array.Sort(order, found);
        stops = found;
        boarded = new bool[found.Length];
    }

    private int RefreshBoarded()
    {
        int n = 0;
        WaitingAtStop = -1;
        for (int s = 0; s < stops.Length; s++)
        {
            var stop = stops[s];
            if (!boarded[s] && !stop.IsDestroyed)
                boarded[s] = stop.yolcular != null ? !stop.yolcular.ActiveSelf : stop.bilgi != null && stop.bilgi.ActiveSelf;
            if (boarded[s]) n++;
            else if (!stop.IsDestroyed && (stop.BusInside || InZone(stop, bus!.Position, 0f))) WaitingAtStop = s;
        }
        return n;
    }

    private static bool InZone(yolcual stop, Vector3 p, float margin)
    {
        var zone = stop.GetComponent<Terminus.Platform.Physics.BoxCollider>();
        var local = stop.Transform.InverseTransformPoint(p) - (zone?.center ?? Vector3.Zero);
        var half = (zone?.size ?? new Vector3(3.4f, 3f, 16f)) * 0.5f;
        return MathF.Abs(local.X) <= half.X + margin && MathF.Abs(local.Z) <= half.Z + margin;
    }

    private int StopAt(Vector3 p)
    {
        for (int s = 0; s < stops.Length; s++)
            if (!stops[s].IsDestroyed && InZone(stops[s], p, 1f)) return s;
        return -1;
    }

    /// <summary>Plans the route again from where the bus is now.</summary>
    public void Replan()
    {
        if (!Bind()) return;
        RefreshBoarded();
        plannedCheckpoint = route?.currentCheckpoint ?? 0;
        plannedBoarded = 0;
        for (int s = 0; s < boarded.Length; s++) if (boarded[s]) plannedBoarded++;
        lastPlan = Time.Time;
        offSince = -1f;
        Version++;

        path.Clear();
        instructionCount = 0;
        reversePoint = -1;
        levelWithMouth = float.MaxValue;
        AtReverseBay = false;
        var pos = Flat(bus!.Position);
        var fwd = FlatDir(bus.Forward);
        path.Add(pos);

        // Marks are point indices until the distances are known.
        Span<int> markPoint = stackalloc int[MaxInstructions];
        Span<int> markStop = stackalloc int[MaxInstructions];
        int marks = 0;
        if (route != null)
        {
            for (int k = Math.Max(0, route.currentCheckpoint); k < route.checkpoints.Length; k++)
            {
                var cp = route.checkpoints[k];
                if (cp == null) continue;
                int stop = StopAt(cp.Transform.Position);
                var at = stop >= 0 ? stops[stop].Transform.Position : cp.Transform.Position;
                Road(ref pos, ref fwd, at, stop >= 0 ? FlatDir(stops[stop].Transform.Forward) : null);
                if (stop >= 0 && !boarded[stop] && marks < MaxInstructions)
                {
                    markPoint[marks] = path.Count - 1;
                    markStop[marks++] = stop;
                }
            }
        }
        bool hasBay = PlanBay(ref pos, ref fwd);
        path.Finish(false, 11f, 1.3f, 1.2f, 0.8f, 1.1f);

        // A reverse bay's line doubles back where the bus stops to reverse: no turn is read there.
        FindTurns(reversePoint >= 0 ? reversePoint + 1 : path.Count);
        if (reversePoint >= 0) levelWithMouth = LevelWithMouth();
        for (int m = 0; m < marks; m++) Insert(new RouteInstruction(GuideCue.Stop, path.DistanceAt(markPoint[m]), markStop[m]));
        if (hasBay) AddBay();
        pathIndex = 0;
        Follow();
    }

    private void Road(ref Vector3 pos, ref Vector3 fwd, Vector3 to, Vector3? toHeading)
    {
        to = Flat(to);
        bool planned = false;
        if (router != null)
        {
            var from = pos;
            var dir = fwd;
            if (router.OffRoad(from) && !router.OffRoad(to)) (from, dir) = router.LeaveBlock(from, dir, path);
            var s = router.Locate(from, dir);
            var t = router.Locate(to, toHeading);
            // A few metres on along the same lane (a bay's approach just past the last checkpoint): straight
            // there, where the router, planning from a moving bus, would go round the block.
            if (s with { Along = 0f } == t with { Along = 0f } && t.Along > s.Along + 0.5f && t.Along <= s.Along + 4f)
            {
                path.LineTo(to);
                planned = true;
            }
            else planned = router.Plan(from, dir, to, path, 0f, toHeading);
        }
        if (!planned) path.LineTo(to);
        pos = path.End;
        if (path.Count >= 2) fwd = FlatDir(path[path.Count - 1] - path[path.Count - 2]);
    }

    /// <summary>Into the bay the way the autopilot parks: through its approach points, then to its centre.</summary>
    private bool PlanBay(ref Vector3 pos, ref Vector3 fwd)
    {
        if (bay == null || bay.SceneObject.IsDestroyed) return false;
        var centre = Flat(bay.Position);
        var axis = FlatDir(bay.Forward);
        var approach = bay.Find("Approach");
        if (reverseBay != null)
        {
            // Past the mouth to where the bus stops, then back through any BackIn points into the bay.
            if (approach != null && approach.ChildCount > 0)
            {
                Road(ref pos, ref fwd, approach.GetChild(0).Position, null);
                for (int k = 0; k < approach.ChildCount; k++) path.LineTo(approach.GetChild(k).Position);
            }
            else Road(ref pos, ref fwd, centre + axis * 30f, axis);
            reversePoint = path.Count - 1;
            var backIn = bay.Find("BackIn");
            for (int k = 0; backIn != null && k < backIn.ChildCount; k++) path.LineTo(backIn.GetChild(k).Position);
            path.LineTo(centre + axis * MouthOffset(), 1f);
            path.LineTo(centre, 1f);
            return true;
        }
        if (approach != null && approach.ChildCount > 0)
        {
            Road(ref pos, ref fwd, approach.GetChild(0).Position, null);
            for (int k = 0; k < approach.ChildCount; k++) path.LineTo(approach.GetChild(k).Position);
        }
        else
        {
            var runUp = centre - axis * 30f;
            Road(ref pos, ref fwd, runUp, axis);
        }
        path.LineTo(centre, 1f);
        return true;
    }

    /// <summary>Half the length of the bay's marking: its mouth is this far ahead of its centre.</summary>
    private float MouthOffset() => (bay?.SceneObject.GetComponentInChildren<Terminus.Game.Content.Level.BayMarking>(includeInactive: true)?.length ?? 14f) * 0.5f;

    /// <summary>Metres along the line where the bus, driving past a reverse bay, draws level with its mouth.</summary>
    private float LevelWithMouth()
    {
        var mouth = Flat(bay!.Position + bay.Forward * MouthOffset());
        var axis = FlatDir(bay.Forward);
        // The first point from which the mouth lies behind the bus's way on.
        for (int i = 1; i <= reversePoint; i++)
        {
            var dir = FlatDir(path[i] - path[i - 1]);
            if (Vector3.DistanceSquared(path[i], mouth) < 40f * 40f && Vector3.Dot(path[i] - mouth, dir) >= 0f && Vector3.Dot(path[i] - mouth, axis) >= -2f)
                return path.DistanceAt(i);
        }
        return path.DistanceAt(reversePoint);
    }

    /// <summary>Where the line's heading swings by a turn's worth within a short stretch: a turn, left or right (over its first <paramref name="n"/> points).</summary>
    private void FindTurns(int n)
    {
        if (n < 3) return;
        // Compass headings (0 north, 90 east: a right turn adds), unwrapped along the line.
        for (int i = 0; i < n - 1; i++)
        {
            var d = path[i + 1] - path[i];
            float h = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
            heading[i] = i == 0 ? h : heading[i - 1] + Mathx.DeltaAngle(heading[i - 1], h);
        }
        heading[n - 1] = heading[n - 2];
        int a = 0;
        while (a < n - 1)
        {
            int b = a;
            while (b < n - 1 && path.DistanceAt(b) - path.DistanceAt(a) < turnWindow) b++;
            if (MathF.Abs(heading[b] - heading[a]) < turnDegrees)
            {
                a++;
                continue;
            }
            // Round the whole corner: on while the heading still moves the same way.
            float sign = MathF.Sign(heading[b] - heading[a]);
            while (b < n - 1 && (heading[b + 1] - heading[b]) * sign > 0.5f) b++;
            float total = heading[b] - heading[a];
            int mid = a;
            while (mid < b && MathF.Abs(heading[mid] - heading[a]) < MathF.Abs(total) * 0.5f) mid++;
            if (instructionCount < MaxInstructions)
                instructions[instructionCount++] = new RouteInstruction(total > 0f ? GuideCue.TurnRight : GuideCue.TurnLeft, path.DistanceAt(mid));
            a = b + 1;
        }
    }

    /// <summary>The bay at the line's end: a turn just before it is the turn into the bay.</summary>
    private void AddBay()
    {
        if (reversePoint >= 0)
        {
            Insert(new RouteInstruction(GuideCue.BayReverse, path.DistanceAt(reversePoint)));
            return;
        }
        float end = path.Length;
        if (instructionCount > 0)
        {
            var last = instructions[instructionCount - 1];
            if (last.IsTurn && end - last.At <= bayTurnReach)
            {
                instructions[instructionCount - 1] = new RouteInstruction(last.Cue == GuideCue.TurnRight ? GuideCue.BayRight : GuideCue.BayLeft, last.At);
                return;
            }
        }
        Insert(new RouteInstruction(GuideCue.Bay, end));
    }

    private void Insert(RouteInstruction ins)
    {
        if (instructionCount >= MaxInstructions) return;
        int k = instructionCount;
        while (k > 0 && instructions[k - 1].At > ins.At)
        {
            instructions[k] = instructions[k - 1];
            k--;
        }
        instructions[k] = ins;
        instructionCount++;
    }

    /// <summary>Where the bus is along the line; off it (or against it) for a second, a new plan.</summary>
    private void Follow()
    {
        if (path.Count == 0) return;
        var pos = Flat(bus!.Position);
        pathIndex = path.Nearest(pos, pathIndex);
        // Far from the stretch near the last place (put back on the road, a reset): look along all of it.
        if (Vector3.DistanceSquared(pos, path[pathIndex]) > offRouteMetres * offRouteMetres) pathIndex = path.Nearest(pos, 0, path.Count);
        int i = Math.Min(pathIndex, path.Count - 2);
        float progress = path.DistanceAt(pathIndex);
        if (i >= 0)
        {
            var seg = path[i + 1] - path[i];
            float len2 = seg.LengthSquared();
            if (len2 > 1e-6f) progress = path.DistanceAt(i) + Math.Clamp(Vector3.Dot(pos - path[i], seg) / len2, 0f, 1f) * MathF.Sqrt(len2);
        }
        Progress = progress;
        if (!AtReverseBay && reversePoint >= 0 && progress >= levelWithMouth
            && (route == null || route.checkpoints == null || route.currentCheckpoint >= route.checkpoints.Length))
            AtReverseBay = true;

        // Shuffling in and out of the bay is parking, not leaving the route: the plan stays put near it.
        if (NearBay(pos))
        {
            offSince = -1f;
            return;
        }
        bool off = Vector3.Distance(pos, path[pathIndex]) > offRouteMetres;
        if (!off && i >= 0 && bus.SceneObject.GetComponent<Terminus.Platform.Physics.Rigidbody>() is { } body)
        {
            // Driving forwards the wrong way along it (turned round); reversing out of a tight spot is not.
            var seg = FlatDir(path[i + 1] - path[i]);
            var facing = FlatDir(bus.Forward);
            float ahead = Vector3.Dot(Flat(body.velocity), facing);
            off = Vector3.Dot(facing, seg) < -0.3f && ahead > 2f;
        }
        if (!off)
        {
            offSince = -1f;
            return;
        }
        if (offSince < 0f) offSince = Time.Time;
        if (Time.Time - offSince >= 1f && Time.Time - lastPlan >= 1f) Replan();
    }

    /// <summary>Every checkpoint passed and the bus within <see cref="bayHoldMetres"/> of the bay.</summary>
    private bool NearBay(Vector3 flatPos)
    {
        if (bay == null) return false;
        if (route != null && route.checkpoints != null && route.currentCheckpoint < route.checkpoints.Length) return false;
        return Vector3.DistanceSquared(flatPos, Flat(bay.Position)) <= bayHoldMetres * bayHoldMetres;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 FlatDir(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.UnitZ;
    }
}
