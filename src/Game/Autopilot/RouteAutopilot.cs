using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Driving;
using Terminus.Game.Level;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Autopilot;

/// <summary>
/// Drives the active level the way a player would, through the on-screen controls only (the input
/// system's throttle, brake and reverse buttons and the steering wheel, or the arrow buttons): along the
/// right-hand lanes from checkpoint to checkpoint, stopping in each stop zone until the passengers have
/// boarded, then into the final bay, where it stands still until the level is won. A bay the bus backs
/// into (<see cref="ReverseBay"/>) it drives past to the last of its approach points, stops, selects
/// reverse and backs in along the bay's axis (through its BackIn points first, when it has them). It does nothing
/// unless the game runs with the autopilot setting (--autopilot).
/// </summary>
public sealed class RouteAutopilot : Component
{
    /// <summary>Metres per second in one mile per hour.</summary>
    public const float MetresPerSecondPerMph = 1f / VehicleController2017.MphPerMetrePerSecond;

    public InputSystem? inputSystem;

    /// <summary>The street grid when the scene has no city generator (a small yard); rows north to south.</summary>
    public string[] map = [];
    public float blockPitch = 90f;
    public float roadWidth = 12f;
    public float sidewalkWidth = 4f;

    public float cruiseMph = 25f;
    public float creepMph = 3f;
    /// <summary>Top speed while backing into a reverse bay.</summary>
    public float reverseMph = 4f;
    /// <summary>Sideways acceleration a careful driver allows in a curve, m/s².</summary>
    public float lateralAccel = 1.3f;
    /// <summary>Gentle slowing down ahead of curves and stops, m/s² (coasting alone gives about this).</summary>
    public float comfortDecel = 1.1f;
    public float turnRadius = 9f;
    /// <summary>Straight run into a bay that has no approach points, metres.</summary>
    public float bayRunUp = 30f;
    /// <summary>Gap kept to anything standing in the lane ahead, metres.</summary>
    public float keepGap = 4f;
    /// <summary>Degrees per second the wheel is turned at most, like quick hands.</summary>
    public float wheelRate = 480f;

    /// <summary>Writes what it does to the log every second (for tuning a level).</summary>
    public bool trace;

    /// <summary>
    /// Writes a line to the log at each turn of the drive (standing at a stop, all aboard, backing up, the
    /// level won). A bench measuring the game's own garbage switches it off: each line is a new string.
    /// </summary>
    public bool notes = true;

    public AutopilotPhase phase;
    public AutopilotTarget target;
    /// <summary>Index of the checkpoint or stop being driven to.</summary>
    public int targetIndex = -1;
    /// <summary>Something stands in the lane ahead and the bus waits for it.</summary>
    public bool blocked;
    /// <summary>A stop-line hold was asked for this frame (a red light).</summary>
    public bool heldAtSignal;
    public int replans;
    public int recoveries;

    private readonly DrivePath path = new();
    private RoadRouter? router;
    private VehicleController2017? vehicle;
    private Rigidbody? body;
    private ParkingManager? manager;
    private CheckpointManager? route;
    private TrafficLightsGenerator? lights;
    private bool committedToJunction;
    private yolcual[] stops = [];
    private bool[] boarded = [];
    private Transform? bay;
    private ReverseBay? reverseBay;
    private bool backing;
    private Vector3 rearAxle;
    private float wheelBase = 5.9f;
    private float halfLength = 6f;
    private float halfWidth = 1.3f;
    private bool bound;
    private bool warnedTilt;
    private int pathIndex;
    private float standingSince = -1f;
    private float stuckSince = -1f;
    private float recoverUntil;
    private Vector3 recoverFrom;
    private float recoverDistance;
    private int bayTries;
    private Vector3 signalLine;
    private long signalFrame = long.MinValue / 2;
    private bool needPlan;
    private float nextTrace;
    private Collider? blocker;
    private Collider? ignored;
    private float blockedSince = -1f;

    /// <summary>
    /// The red-light hook: a stop-line check calls this every frame while the light ahead is red (or
    /// yellow too late to clear); the bus stops before <paramref name="stopLine"/> and drives on once
    /// the calls stop.
    /// </summary>
    public void HoldAtStopLine(Vector3 stopLine)
    {
        signalLine = stopLine;
        signalFrame = Time.FrameCount;
    }

    /// <summary>The route's current line (read by tests and debugging views).</summary>
    public DrivePath Path => path;

    /// <summary>Backing into a reverse bay: the line runs behind the bus and reverse is selected.</summary>
    public bool Backing => backing;

    protected override void OnFrame()
    {
        if (!Settings.Autopilot) return;
        if (!Bind()) return;
        var input = inputSystem!;
        if (manager == null || manager.IsDestroyed || !manager.IsActiveAndEnabled || vehicle == null || vehicle.IsDestroyed)
        {
            // Lost (or no level): let go of everything.
            if (notes && phase != AutopilotPhase.Done) Log.Info($"Autopilot: the level is over ({(manager?.FinisheD == true ? "won" : "not won")}).");
            phase = AutopilotPhase.Done;
            SetThrottle(input, false);
            SetBrake(input, false);
            return;
        }
        if (manager.FinisheD)
        {
            if (notes && phase != AutopilotPhase.Done) Log.Info($"Autopilot: level won at {Time.Time:0.0} s with {manager.CollisionCount} collisions.");
            phase = AutopilotPhase.Done;
            SetThrottle(input, false);
            SetBrake(input, true);
            return;
        }

        if (phase == AutopilotPhase.Driving && !backing) CheckLights();
        heldAtSignal = Time.FrameCount - signalFrame <= 1;
        if (phase == AutopilotPhase.Recovering)
        {
            Recover(input);
            return;
        }
        if (ChooseTarget() || needPlan) Plan();
        Drive(input);
        if (trace && Time.Time >= nextTrace)
        {
            nextTrace = Time.Time + 1f;
            var p = vehicle.Transform.Position;
            Log.Info($"Autopilot: {phase} to {target} {targetIndex}, at ({p.X:0.0}, {p.Z:0.0}) {vehicle.currentSpeed:0.0} mph, " +
                $"point {pathIndex}/{path.Count}, limit {path.Limit(Math.Min(pathIndex, Math.Max(0, path.Count - 1))) * VehicleController2017.MphPerMetrePerSecond:0.0} mph, " +
                $"motor {input.motorInput} steer {input.steerInput:0.00} brake {input.handBrake}{(blocked ? $" blocked by {blocker?.SceneObject.Path}" : "")}{(heldAtSignal ? " held at a signal" : "")}.");
        }
    }

    // ---- finding the level ----

    private bool Bind()
    {
        if (bound) return true;
        inputSystem ??= FindObjectOfType<InputSystem>();
        if (inputSystem?.controller == null) return false;
        vehicle = inputSystem.controller;
        body = vehicle.GetComponent<Rigidbody>();
        manager = FindWithTag("Manager")?.GetComponent<ParkingManager>() ?? FindObjectOfType<ParkingManager>();
        route = FindObjectOfType<CheckpointManager>();
        stops = FindObjectsOfType<yolcual>();
        boarded = new bool[stops.Length];
        bay = ParkingTrigger.FindBay(Scene);
        reverseBay = bay?.SceneObject.GetComponent<ReverseBay>();
        lights = FindObjectOfType<TrafficLightsGenerator>();
        var layout = Layout();
        router = layout != null ? new RoadRouter(layout, turnRadius) : null;
        MeasureVehicle();
        bound = true;
        phase = AutopilotPhase.Driving;
        Log.Info($"Autopilot: {route?.checkpoints.Length ?? 0} checkpoints, {stops.Length} stops, bay {(bay != null ? bay.Path : "none")}, " +
            $"{(router != null ? $"{layout!.BlocksX}x{layout.BlocksZ} street grid" : "no street grid")}.");
        if (manager == null) Log.Warn("Autopilot: the scene has no ParkingManager; nothing to win.");
        return true;
    }

    private CityLayout? Layout()
    {
        if (map.Length > 0)
        {
            try
            {
                return new CityLayout(map, blockPitch, roadWidth, sidewalkWidth);
            }
            catch (ArgumentException e)
            {
                Log.Error($"{SceneObject.Path}: RouteAutopilot map is unusable ({e.Message}); driving straight at the targets.");
            }
        }
        return FindCityLayout();
    }

    /// <summary>The layout of the scene's city, from the generators that build on it.</summary>
    private CityLayout? FindCityLayout() => FindObjectOfType<CityGenerator>()?.Layout ?? lights?.Layout;

    private void MeasureVehicle()
    {
        var t = vehicle!.Transform;
        var wheels = vehicle.Wheel_Colliders;
        if (wheels.Length >= 4 && wheels[0] != null && wheels[1] != null && wheels[2] != null && wheels[3] != null)
        {
            var front = (t.InverseTransformPoint(wheels[0]!.Transform.Position) + t.InverseTransformPoint(wheels[1]!.Transform.Position)) * 0.5f;
            var rear = (t.InverseTransformPoint(wheels[2]!.Transform.Position) + t.InverseTransformPoint(wheels[3]!.Transform.Position)) * 0.5f;
            rearAxle = new Vector3(0f, 0f, rear.Z);
            wheelBase = MathF.Max(1f, front.Z - rear.Z);
        }
        var box = vehicle.GetComponent<BoxCollider>();
        if (box != null)
        {
            halfLength = box.size.Z * 0.5f;
            halfWidth = box.size.X * 0.5f;
        }
    }

    // ---- choosing and planning ----

    /// <summary>Picks the next thing to drive to; true when it changed.</summary>
    private bool ChooseTarget()
    {
        var kind = AutopilotTarget.Bay;
        int index = -1;
        if (target == AutopilotTarget.Stop && targetIndex >= 0 && !boarded[targetIndex])
        {
            // A careful driver stands at the stop until everyone is in, even if the doors were quick.
            if (phase == AutopilotPhase.Boarding && PassengersGone(stops[targetIndex]))
            {
                boarded[targetIndex] = true;
                if (notes) Log.Info($"Autopilot: all aboard at {stops[targetIndex].SceneObject.Path} ({Time.Time:0.0} s).");
            }
            else return false;
        }
        if (route != null && route.currentCheckpoint >= 0 && route.currentCheckpoint < route.checkpoints.Length)
        {
            var cp = route.checkpoints[route.currentCheckpoint];
            int stop = cp != null ? StopAround(cp.Transform.Position) : -1;
            if (stop >= 0 && !boarded[stop])
            {
                kind = AutopilotTarget.Stop;
                index = stop;
            }
            else
            {
                kind = AutopilotTarget.Checkpoint;
                index = route.currentCheckpoint;
            }
        }
        if (kind == target && index == targetIndex) return false;
        target = kind;
        targetIndex = index;
        bayTries = 0;
        backing = false;
        return true;
    }

    private static bool PassengersGone(yolcual stop) =>
        stop.yolcular != null ? !stop.yolcular.ActiveSelf : stop.bilgi != null && stop.bilgi.ActiveSelf;

    /// <summary>The stop whose zone holds <paramref name="p"/>, or −1.</summary>
    private int StopAround(Vector3 p)
    {
        for (int k = 0; k < stops.Length; k++)
        {
            var zone = stops[k].GetComponent<BoxCollider>();
            var t = stops[k].Transform;
            var local = t.InverseTransformPoint(p) - (zone?.center ?? Vector3.Zero);
            var half = (zone?.size ?? new Vector3(4f, 4f, 16f)) * 0.5f;
            if (MathF.Abs(local.X) <= half.X + 1f && MathF.Abs(local.Z) <= half.Z + 1f) return k;
        }
        return -1;
    }

    private void Plan()
    {
        needPlan = false;
        replans++;
        var t = vehicle!.Transform;
        var pos = Flat(t.Position);
        var fwd = FlatDir(t.Forward);
        path.Clear();
        path.Add(pos);
        bool stopsAtEnd = true;
        switch (target)
        {
            case AutopilotTarget.Checkpoint:
                var cp = route!.checkpoints[targetIndex]!.Transform;
                // Drive through it and on along the lane: the next target is planned when it is passed.
                Road(pos, fwd, cp.Position, 25f, null);
                stopsAtEnd = false;
                break;
            case AutopilotTarget.Stop:
                var zone = stops[targetIndex].Transform;
                Road(pos, fwd, zone.Position, 0f, FlatDir(zone.Forward));
                break;
            default:
                PlanBay(pos, fwd);
                break;
        }
        float cruise = backing ? reverseMph : cruiseMph;
        path.Finish(stopsAtEnd, cruise * MetresPerSecondPerMph, lateralAccel, backing ? 0.8f : 1.2f, 0.8f, comfortDecel);
        if (target == AutopilotTarget.Bay) path.CapTail(halfLength * 2f + 2f, creepMph * MetresPerSecondPerMph, comfortDecel);
        pathIndex = 0;
        ignored = null;
        blockedSince = -1f;
        standingSince = -1f;
        stuckSince = -1f;
        phase = AutopilotPhase.Driving;
    }

    private void PlanBay(Vector3 pos, Vector3 fwd)
    {
        if (bay == null)
        {
            path.LineTo(pos + fwd * 3f);
            return;
        }
        var centre = Flat(bay.Position);
        var axis = FlatDir(bay.Forward);
        var approach = bay.Find("Approach");
        if (reverseBay != null)
        {
            PlanReverseBay(pos, fwd, centre, axis, approach);
            return;
        }
        if (bayTries > 0)
        {
            // A second try from close by: straight in along the bay's axis.
            path.LineTo(centre - axis * (halfLength * 2f));
            path.LineTo(centre, 1f);
            return;
        }
        if (approach != null && approach.ChildCount > 0)
        {
            var first = approach.GetChild(0).Position;
            Road(pos, fwd, first, 0f, null);
            for (int k = 0; k < approach.ChildCount; k++) path.LineTo(approach.GetChild(k).Position);
            var last = Flat(approach.GetChild(approach.ChildCount - 1).Position);
            var entry = centre - axis * (halfLength * 2f);
            if (Vector3.Dot(last - entry, axis) < -0.5f) path.LineTo(entry);
        }
        else
        {
            var runUp = centre - axis * bayRunUp;
            Road(pos, fwd, runUp, 0f, axis);
            path.LineTo(runUp);
        }
        path.LineTo(centre, 1f);
    }

    /// <summary>
    /// A reverse bay in two legs: forwards past its mouth to the last approach point, where the bus stops;
    /// then, once reverse is selected, backwards through the BackIn points and along the bay's axis to its
    /// centre. A second try pulls straight out of the mouth and backs straight in.
    /// </summary>
    private void PlanReverseBay(Vector3 pos, Vector3 fwd, Vector3 centre, Vector3 axis, Transform? approach)
    {
        var entry = centre + axis * (halfLength * 2f);
        if (!backing)
        {
            if (bayTries > 0) path.LineTo(entry + axis * 2f);
            else if (approach != null && approach.ChildCount > 0)
            {
                Road(pos, fwd, approach.GetChild(0).Position, 0f, null);
                for (int k = 0; k < approach.ChildCount; k++) path.LineTo(approach.GetChild(k).Position);
            }
            else Road(pos, fwd, centre + axis * (halfLength * 2f + bayRunUp * 0.5f), 0f, axis);
            return;
        }
        var backIn = bayTries == 0 ? bay!.Find("BackIn") : null;
        for (int k = 0; backIn != null && k < backIn.ChildCount; k++) path.LineTo(backIn.GetChild(k).Position);
        // Onto the axis well before the mouth, then straight in.
        if (Vector3.Dot(Flat(path.End) - entry, axis) > 0.5f) path.LineTo(entry);
        path.LineTo(centre, 1f);
    }

    private void Road(Vector3 pos, Vector3 fwd, Vector3 to, float extend, Vector3? toHeading)
    {
        if (router != null)
        {
            // Starting in the terminal or the parking lot: out through its entrance first.
            if (router.OffRoad(pos) && !router.OffRoad(to)) (pos, fwd) = router.LeaveBlock(pos, fwd, path);
            if (router.Plan(pos, fwd, to, path, extend, toHeading)) return;
        }
        path.LineTo(to);
        if (extend > 0f)
        {
            var d = FlatDir(to - pos);
            path.LineTo(to + d * extend);
        }
    }

    // ---- driving ----

    private void Drive(InputSystem input)
    {
        var t = vehicle!.Transform;
        var pos = Flat(t.Position);
        var fwd = FlatDir(t.Forward);
        float speed = body != null ? Vector3.Dot(body.velocity, fwd) : vehicle.currentSpeed * MetresPerSecondPerMph;
        var rear = Flat(t.TransformPoint(rearAxle));

        if (backing)
        {
            // Reverse is selected standing still.
            if (!input.reversing)
            {
                if (MathF.Abs(speed) > 0.15f)
                {
                    Stand(input);
                    return;
                }
                SetThrottle(input, false);
                input.ToggleReversing();
            }
        }
        else if (input.reversing) input.ToggleReversing();
        // Speed along the way the bus is going: backwards while backing.
        float move = backing ? -speed : speed;
        if (path.Count == 0)
        {
            Stand(input);
            return;
        }

        pathIndex = path.Nearest(rear, pathIndex);
        float lookahead = backing ? 5f : Math.Clamp(3f + 0.8f * MathF.Abs(speed), 4.5f, 12f);
        var aim = path.Ahead(pathIndex, lookahead);
        Steer(input, SteerFor(t, aim));

        // Far off the line (pushed, or a wrong guess at the start): plan again from here.
        if (Vector3.DistanceSquared(path[pathIndex], rear) > 64f)
        {
            needPlan = true;
            return;
        }

        float limit = path.LimitAhead(pathIndex, 4f);
        float toEnd = float.MaxValue;
        if (path.StopsAtEnd)
        {
            // The route's end is where the centre of the bus stands.
            var endDir = path.Count > 1 ? FlatDir(path.End - path[path.Count - 2]) : fwd;
            toEnd = path.Remaining(pathIndex) < halfLength * 3f ? Vector3.Dot(path.End - pos, endDir) : path.Remaining(pathIndex);
            if (target == AutopilotTarget.Bay && (reverseBay == null || backing))
            {
                // Into the bay at a crawl, coming to rest right on its centre: the zones allow about half a metre.
                limit = MathF.Min(limit, MathF.Max(0.3f, MathF.Sqrt(2f * 0.6f * MathF.Max(0f, toEnd))));
                if (toEnd < halfLength * 2f) limit = MathF.Min(limit, creepMph * MetresPerSecondPerMph);
            }
            else limit = MathF.Min(limit, MathF.Sqrt(2f * comfortDecel * MathF.Max(0f, toEnd - 0.2f)));
        }

        float ahead = backing
            ? ObstacleBehind(t, aim, MathF.Min(move * move / 3f + keepGap, toEnd + 1f))
            : ObstacleAhead(t, SensorAim(speed), MathF.Min(speed * speed / 3f + keepGap + 6f, toEnd + 1f));
        blocked = ahead < float.MaxValue;
        if (blocked && IsScenery(blocker))
        {
            // A post or a box that the route runs into does not move away: after a while creep on past it
            // (a road user is waited for however long it takes).
            if (blockedSince < 0f) blockedSince = Time.Time;
            else if (Time.Time - blockedSince > 6f)
            {
                if (notes) Log.Info($"Autopilot: {blocker!.SceneObject.Path} stands in the way; going on past it.");
                ignored = blocker;
                blocked = false;
                ahead = float.MaxValue;
            }
        }
        else blockedSince = -1f;
        if (blocked) limit = MathF.Min(limit, MathF.Sqrt(2f * 2.5f * MathF.Max(0f, ahead - keepGap)));
        if (heldAtSignal && !backing)
        {
            float d = Vector3.Dot(Flat(signalLine) - (pos + fwd * halfLength), fwd);
            if (d > -1.5f) limit = MathF.Min(limit, MathF.Sqrt(2f * 2f * MathF.Max(0f, d - 1.5f)));
        }

        bool parking = target == AutopilotTarget.Bay && (reverseBay == null || backing);
        bool arrived = path.StopsAtEnd && toEnd < (parking ? 0.12f : 0.5f);
        if (arrived || limit < 0.15f)
        {
            Stand(input);
            if (MathF.Abs(speed) < 0.15f)
            {
                if (standingSince < 0f) standingSince = Time.Time;
                if (arrived) Arrived(t, toEnd);
            }
            stuckSince = -1f;
            return;
        }
        standingSince = -1f;
        Speed(input, limit, move);

        // Pressing on without moving: something holds the bus (a kerb stone, a post): back off and retry.
        if (input.motorInput > 0f && move < 0.3f && !blocked)
        {
            if (stuckSince < 0f) stuckSince = Time.Time;
            else if (Time.Time - stuckSince > 3f)
            {
                if (backing) PullOut("stuck backing in");
                else StartRecovery(input, 6f, "stuck");
            }
        }
        else stuckSince = -1f;
    }

    /// <summary>Standing at the route's end: a stop boards by itself; the bay must hold all six zones.</summary>
    private void Arrived(Transform t, float toEnd)
    {
        float stood = Time.Time - standingSince;
        if (target == AutopilotTarget.Stop)
        {
            if (notes && phase != AutopilotPhase.Boarding) Log.Info($"Autopilot: standing at {stops[targetIndex].SceneObject.Path} ({Time.Time:0.0} s).");
            phase = AutopilotPhase.Boarding;
            // Someone left the zone during the boarding and cancelled it: leave the zone and come in again.
            if (stood > 8f) StartRecovery(inputSystem!, halfLength * 2f + 4f, "boarding did not start");
            return;
        }
        if (target != AutopilotTarget.Bay || bay == null) return;
        if (reverseBay != null && !backing)
        {
            // Past the mouth and standing: back in.
            if (notes) Log.Info($"Autopilot: past the bay's mouth, reversing in ({Time.Time:0.0} s).");
            backing = true;
            needPlan = true;
            return;
        }
        if (notes && phase != AutopilotPhase.Parked) Log.Info($"Autopilot: standing in the bay, {toEnd:0.00} m from its centre ({Time.Time:0.0} s).");
        phase = AutopilotPhase.Parked;
        var m = manager!;
        bool inside = m.t0 && m.t1 && m.t2 && m.t3 && m.tFront && m.tBack;
        if (!inside && stood > 2.5f && bayTries < 4)
        {
            if (reverseBay != null)
            {
                PullOut("not fully inside the bay");
                return;
            }
            bayTries++;
            StartRecovery(inputSystem!, halfLength * 2f, "not fully inside the bay");
        }
    }

    /// <summary>Out of a reverse bay's mouth along its axis, forwards, to back in again straight.</summary>
    private void PullOut(string why)
    {
        recoveries++;
        bayTries++;
        if (notes) Log.Info($"Autopilot: pulling out of the bay to back in again ({why}).");
        backing = false;
        needPlan = true;
    }

    private void StartRecovery(InputSystem input, float metres, string why)
    {
        recoveries++;
        if (notes) Log.Info($"Autopilot: backing up {metres:0} m ({why}).");
        phase = AutopilotPhase.Recovering;
        recoverFrom = Flat(vehicle!.Transform.Position);
        recoverDistance = metres;
        recoverUntil = Time.Time + 4f + metres / 1.5f;
        SetThrottle(input, false);
        SetBrake(input, false);
    }

    private void Recover(InputSystem input)
    {
        var t = vehicle!.Transform;
        var fwd = FlatDir(t.Forward);
        float speed = body != null ? Vector3.Dot(body.velocity, fwd) : 0f;
        bool far = Vector3.Distance(Flat(t.Position), recoverFrom) >= recoverDistance;
        if (far || Time.Time > recoverUntil || BehindBlocked(t))
        {
            SetThrottle(input, false);
            SetBrake(input, true);
            Steer(input, 0f);
            if (MathF.Abs(speed) < 0.15f)
            {
                if (input.reversing) input.ToggleReversing();
                SetBrake(input, false);
                phase = AutopilotPhase.Driving;
                needPlan = true;
            }
            return;
        }
        // Wait until it stands, then select reverse and back off slowly with the wheel straight.
        if (!input.reversing)
        {
            if (speed > 0.15f)
            {
                SetThrottle(input, false);
                SetBrake(input, true);
                return;
            }
            SetBrake(input, false);
            input.ToggleReversing();
        }
        Steer(input, 0f);
        SetBrake(input, false);
        SetThrottle(input, speed > -1.5f);
    }

    private bool BehindBlocked(Transform t)
    {
        var back = -FlatDir(t.Forward);
        var from = Flat(t.Position) + back * (halfLength + 1.2f) + Vector3.UnitY * SensorHeight(t);
        return Cast(from, back, 2.5f) < float.MaxValue;
    }

    /// <summary>Pure pursuit: the steering that puts the rear axle on an arc through <paramref name="aim"/>.</summary>
    private float SteerFor(Transform t, Vector3 aim)
    {
        var local = t.InverseTransformPoint(new Vector3(aim.X, t.Position.Y, aim.Z)) - rearAxle;
        float d2 = local.X * local.X + local.Z * local.Z;
        if (d2 < 1e-3f) return 0f;
        float curvature = 2f * local.X / d2;
        float angle = MathF.Atan(curvature * wheelBase) * Mathx.Rad2Deg;
        return Math.Clamp(angle / MathF.Max(1f, vehicle!.maxSteer), -1f, 1f);
    }

    private void Steer(InputSystem input, float steer)
    {
        if (input.sWheelControl && input.steeringWheel is { } wheel)
        {
            wheel.TurnTowards(steer * wheel.maximumSteeringAngle, wheelRate * Time.DeltaTime);
            return;
        }
        if (input.accelInput)
        {
            if (!warnedTilt) Log.Warn("Autopilot: the tilt layout steers by the device alone; the autopilot cannot steer.");
            warnedTilt = true;
            return;
        }
        // The arrow buttons: hold one while the steering is short of the aim, let go near the middle.
        if (MathF.Abs(steer) < 0.03f)
        {
            if (input.steerInput != 0f) input.SteerRelease();
        }
        else if (steer > input.steerInput + 0.02f) input.Steer(true);
        else if (steer < input.steerInput - 0.02f) input.Steer(false);
    }

    private void Speed(InputSystem input, float limit, float speed)
    {
        if (speed < limit - 0.35f)
        {
            SetBrake(input, false);
            SetThrottle(input, true);
        }
        else if (speed > limit + 2.5f)
        {
            // Coasting is not slowing it enough (downhill, a sudden hold): the brake, which locks the rear wheels.
            SetThrottle(input, false);
            SetBrake(input, true);
        }
        else if (speed > limit)
        {
            // Off the throttle: the bus slows by itself.
            SetThrottle(input, false);
            SetBrake(input, false);
        }
        else SetBrake(input, false);
    }

    private void Stand(InputSystem input)
    {
        SetThrottle(input, false);
        SetBrake(input, true);
    }

    private static void SetThrottle(InputSystem input, bool on)
    {
        if (on)
        {
            if (input.motorInput == 0f) input.Throttle();
        }
        else if (input.motorInput != 0f) input.ThrottleRelease();
    }

    private static void SetBrake(InputSystem input, bool on)
    {
        if (input.handBrake != on) input.Brake(on);
    }

    /// <summary>
    /// Obeys the junction lights of the scene: a red (or a crosswalk still busy) ahead holds the bus at
    /// the stop line, unless the light changed too late to stop gently, when it clears the junction.
    /// </summary>
    private void CheckLights()
    {
        if (lights == null || vehicle == null || path.Count == 0) return;
        var t = vehicle.Transform;
        var fwd = FlatDir(t.Forward);
        var nose = Flat(t.Position) + fwd * halfLength;
        var allow = TurnsWithin(30f) ? VehiclesAllow.Turn : VehiclesAllow.Forward;
        if (lights.MayGo(nose, fwd, allow, out float stop))
        {
            committedToJunction = false;
            return;
        }
        float speed = body != null ? MathF.Max(0f, Vector3.Dot(body.velocity, fwd)) : 0f;
        // Too close to stop at about 2.5 m/s² (it turned amber as the bus got there): go on through.
        if (committedToJunction || stop < speed * speed / 5f - 1f)
        {
            committedToJunction = true;
            return;
        }
        HoldAtStopLine(nose + fwd * stop);
    }

    /// <summary>Whether the route turns at the next junction (within <paramref name="metres"/> plus the junction).</summary>
    private bool TurnsWithin(float metres)
    {
        var a = path.Ahead(pathIndex, 2f);
        var b = path.Ahead(pathIndex, 6f);
        var c = path.Ahead(pathIndex, metres + 14f);
        var d = path.Ahead(pathIndex, metres + 18f);
        var now = FlatDir(b - a);
        var then = FlatDir(d - c);
        return Vector3.Dot(now, then) < 0.85f;
    }

    // ---- looking ahead ----

    // The sensor looks over kerbs and under nothing: its ball spans 0.5 to 2.3 m above the road.
    private static float SensorHeight(Transform t) => t.Position.Y + 0.65f;

    /// <summary>Distance from the nose to anything solid in the lane towards <paramref name="aim"/>, within <paramref name="range"/>.</summary>
    private float ObstacleAhead(Transform t, Vector3 aim, float range)
    {
        if (range <= 0.5f) return float.MaxValue;
        var fwd = FlatDir(t.Forward);
        var nose = Flat(t.Position) + fwd * (halfLength + 1.2f);
        var dir = FlatDir(aim - nose);
        if (Vector3.Dot(dir, fwd) < 0.3f) dir = fwd;
        return Cast(nose + Vector3.UnitY * SensorHeight(t), dir, range);
    }

    /// <summary>Distance from the tail to anything solid on the way back towards <paramref name="aim"/>, within <paramref name="range"/>.</summary>
    private float ObstacleBehind(Transform t, Vector3 aim, float range)
    {
        if (range <= 0.5f) return float.MaxValue;
        var back = -FlatDir(t.Forward);
        var tail = Flat(t.Position) + back * (halfLength + 1.2f);
        var dir = FlatDir(aim - tail);
        if (Vector3.Dot(dir, back) < 0.3f) dir = back;
        return Cast(tail + Vector3.UnitY * SensorHeight(t), dir, range);
    }

    /// <summary>Where the line will be ahead of the nose: the direction the sensor looks in a curve.</summary>
    private Vector3 SensorAim(float speed)
    {
        float reach = (halfLength - rearAxle.Z) + MathF.Max(4f, MathF.Abs(speed) * 1.2f);
        return path.Ahead(pathIndex, reach);
    }

    private float Cast(Vector3 from, Vector3 dir, float range)
    {
        blocker = null;
        if (!Physics.SphereCast(from, 0.9f, dir, out var hit, range)) return float.MaxValue;
        var other = hit.collider;
        if (other == null || other == ignored || other.CompareTag("Road") || (body != null && other.attachedRigidbody == body)) return float.MaxValue;
        // Posts, signs, shelters and buildings beside the road are not in the way, only what stands on it.
        if (router != null && !router.Drivable(hit.point)) return float.MaxValue;
        // The ground itself (the bus pitching on a kerb).
        if (hit.normal.Y > 0.7f) return float.MaxValue;
        // Beside the line the bus will take (a car parked by the bay it turns into): not in the way.
        if (phase != AutopilotPhase.Recovering && path.DistanceFrom(hit.point, pathIndex, range + halfLength * 2f) > halfWidth + 0.5f) return float.MaxValue;
        blocker = other;
        return hit.distance;
    }

    private static bool IsScenery(Collider? c) =>
        c != null && !c.CompareTag("Car") && !c.CompareTag("Bcycle") && !c.CompareTag("People") && !c.CompareTag("Player")
        && c.attachedRigidbody?.SceneObject.Tag is not ("Car" or "Bcycle" or "People" or "Player");

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 FlatDir(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 1e-5f ? v / l : Vector3.UnitZ;
    }
}
