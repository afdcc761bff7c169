using System.Globalization;
using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Content.Traffic;
using Terminus.Game.Population;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Traffic;

/// <summary>
/// Equips the city's junctions with traffic lights when it is created: under each
/// "City/Junctions/Junction i_j" with three or four arms a controller of a fitting kind with its
/// junction volume, a vehicle head on a pole at every stop line, pedestrian heads at both ends of every
/// crosswalk and a crossing zone over each crosswalk wired to its heads. Also stands breakable props
/// along the sidewalks. Deterministic by seed. Drivers that are not AI cars ask <see cref="MayGo"/>.
/// </summary>
public class TrafficLightsGenerator : Component
{
    /// <summary>
    /// The city map, first row north, with the measures below; left empty, the layout is the scene's
    /// <see cref="CityGenerator"/>'s, so the lights always match the city they stand in.
    /// </summary>
    public string[] map = [];
    public float blockPitch = 90f;
    public float roadWidth = 12f;
    public float sidewalkWidth = 4f;
    public int seed = 7;

    /// <summary>Junctions ("i_j") run by the standalone two-way controller: the through road green, the side road on its arrow.</summary>
    public string[] twoWayJunctions = [];

    /// <summary>Four-way junctions ("i_j") whose arrow lights with the green; the other four-way ones show the arrows in phases of their own.</summary>
    public string[] togetherArrowJunctions = [];

    /// <summary>Junctions ("i_j") left without lights.</summary>
    public string[] skipJunctions = [];

    public float greenTime = 7f;
    public float yellowTime = 1.2f;
    public float redTime = 0.8f;
    public float peopleTime = 5f;
    public float arrowTime = 3f;
    public float flickRate = 0.3f;
    public int maxFlickCount = 3;

    /// <summary>Each junction's times are scaled by a factor within 1 ± this, so the city's lights do not all change together.</summary>
    public float timeJitter = 0.15f;

    /// <summary>Chance of a breakable prop at each slot along a sidewalk (three slots per block side).</summary>
    public float propChance = 0.3f;

    /// <summary>Speed (m/s) a body must exceed to break a prop.</summary>
    public int propBreakSpeed = 2;

    /// <summary>Signal poles are solid (thin box colliders at the back of the sidewalk, clear of a bus turning at full lock).</summary>
    public bool poleColliders = true;

    /// <summary>
    /// Lamps are drawn only within this distance of the camera, and only on heads that face it: every lamp
    /// is a draw of its own (it owns its lens), and a city holds over a thousand of them.
    /// </summary>
    public float lampDistance = 140f;

    /// <summary>Within this distance a head shows its dark lenses too; beyond it only the lit ones.</summary>
    public float lampDetailDistance = 45f;

    private struct HeadLamps
    {
        public Transform Head;
        public MeshRenderer[] Lamps;
        public int Junction;
        public bool Shown;
    }

    private readonly List<HeadLamps> heads = new();
    private readonly List<Vector3> junctionCentres = new();
    private bool lampsGathered;
    private Camera? view;
    private float nextCameraLook;

    private readonly List<SemaphoreMovementSide> zones = new();
    private readonly List<Component> controllers = new();
    private CityLayout? layout;
    private bool built;

    /// <summary>Every crossing zone made, in junction order.</summary>
    public IReadOnlyList<SemaphoreMovementSide> Zones => zones;

    /// <summary>Every controller made (the family's kinds and <see cref="TSemaphoreSystem"/>).</summary>
    public IReadOnlyList<Component> Controllers => controllers;

    public CityLayout? Layout => layout ??= MakeLayout();

    /// <summary>
    /// Where an arm's signal pole stands: this far out from the road it crosses (the stop line is 6 m out,
    /// so 5 m before it, in sight of a driver there) and this far from the kerb, at the back of the sidewalk
    /// behind the walkers' lanes. A bus turning at full lock from its lane anywhere between the stop line
    /// and the junction's middle sweeps the corner's sidewalk nearer than that, its inner side over the
    /// kerb; about there stands the point it turns round, which its body never reaches.
    /// </summary>
    private const float PoleAlong = 11f, PoleFromKerb = 3.4f;

    /// <summary>A walk head's own pole, on the straight side of a T-junction: at the crosswalk's end, near the kerb.</summary>
    private const float WalkPoleAlong = 5.6f, WalkPoleFromKerb = 1.2f;

    protected override void OnCreate() => Build(reportMissing: false);

    // The city may be built after this component: what was missing is equipped on the first frame.
    protected override void OnFirstFrame() => Build(reportMissing: true);

    protected override void OnLateFrame()
    {
        if (!lampsGathered)
        {
            lampsGathered = true;
            GatherLamps();
        }
        if (heads.Count == 0 || ViewCamera() is not { } cam) return;
        var eye = cam.Transform.Position;
        float range = lampDistance * lampDistance, near = lampDetailDistance * lampDetailDistance;
        for (int n = 0; n < heads.Count; n++)
        {
            var h = heads[n];
            float d = Vector3.DistanceSquared(junctionCentres[h.Junction], eye);
            bool show = d < range && Vector3.Dot(h.Head.Forward, eye - h.Head.Position) > 0f;
            if (!show && !h.Shown) continue;
            h.Shown = show;
            heads[n] = h;
            // Close by, every lens shows; farther, only the lit ones (a dark lens is hardly told from its housing).
            bool all = d < near;
            foreach (var lamp in h.Lamps)
            {
                bool want = show && (all || IsLit(lamp));
                if (lamp.Enabled != want) lamp.Enabled = want;
            }
        }
    }

    private static bool IsLit(MeshRenderer lamp)
    {
        var m = lamp.sharedMaterials;
        return m.Length > TLGraphicsControl.LampSlot && m[TLGraphicsControl.LampSlot] is { } lens && lens.IsKeywordEnabled(Material.EmissionKeyword);
    }

    /// <summary>The camera that draws the scene to the screen: a perspective one without a target, the lowest by depth.</summary>
    private Camera? ViewCamera()
    {
        if (view != null && view.IsActiveAndEnabled) return view;
        // Looked for again when the camera in use goes off (the level's cameras take turns), at most once a second.
        if (Time.UnscaledTime < nextCameraLook) return null;
        nextCameraLook = Time.UnscaledTime + 1f;
        view = null;
        foreach (var c in FindObjectsOfType<Camera>())
        {
            if (c.orthographic || c.targetTexture != null) continue;
            if (view == null || c.depth < view.depth) view = c;
        }
        return view;
    }

    /// <summary>
    /// The crossing zone whose stop line lies ahead of a vehicle at <paramref name="position"/> heading
    /// <paramref name="forward"/>, in its lane, within <paramref name="maxDistance"/> metres; null when
    /// there is none. <paramref name="distance"/> is how far ahead the stop line is.
    /// </summary>
    public SemaphoreMovementSide? ZoneAhead(Vector3 position, Vector3 forward, float maxDistance, out float distance)
    {
        distance = float.PositiveInfinity;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f) return null;
        forward = Vector3.Normalize(forward);
        SemaphoreMovementSide? best = null;
        for (int n = 0; n < zones.Count; n++)
        {
            var z = zones[n];
            if (z.IsDestroyed || Vector3.Dot(z.approachDirection, forward) < 0.8f) continue;
            var to = z.stopPoint - position;
            to.Y = 0f;
            float ahead = Vector3.Dot(to, z.approachDirection);
            if (ahead < -0.5f || ahead > maxDistance) continue;
            float side = MathF.Abs(Vector3.Dot(to, new Vector3(z.approachDirection.Z, 0f, -z.approachDirection.X)));
            if (side > z.approachHalfWidth + 1.5f) continue;
            if (ahead < distance)
            {
                distance = ahead;
                best = z;
            }
        }
        return best;
    }

    /// <summary>
    /// May a vehicle at <paramref name="position"/> heading <paramref name="forward"/> drive on over the
    /// next stop line? True when no stop line is within <paramref name="lookAhead"/> metres in its lane,
    /// or when that crossing lets it go (<see cref="SemaphoreMovementSide.MayVehicleGo"/>: its lamp for
    /// <paramref name="allow"/>, and an empty crosswalk). <paramref name="stopDistance"/> is how far the
    /// stop line is (infinity when there is none): stop before it when the answer is false.
    /// </summary>
    public bool MayGo(Vector3 position, Vector3 forward, VehiclesAllow allow, out float stopDistance, float lookAhead = 30f)
    {
        var zone = ZoneAhead(position, forward, lookAhead, out stopDistance);
        return zone == null || zone.MayVehicleGo(allow);
    }

    private CityLayout? MakeLayout()
    {
        if (map.Length == 0) return FindObjectOfType<CityGenerator>()?.Layout;
        try
        {
            return new CityLayout(map, blockPitch, roadWidth, sidewalkWidth);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Traffic lights: the city map cannot be read ({e.Message}); no lights are placed.");
            return null;
        }
    }

    private void Build(bool reportMissing)
    {
        if (built) return;
        var lay = Layout;
        if (lay == null)
        {
            if (reportMissing) Log.Error("Traffic lights: no city map is set and the scene has no city generator; no lights are placed.");
            built = reportMissing;
            return;
        }
        var junctions = FindObject("City/Junctions");
        if (junctions == null && !reportMissing) return;
        built = true;
        if (junctions == null)
            Log.Warn("Traffic lights: the city has no 'City/Junctions'; the lights stand under the generator's own object.");

        var rng = new Rng(seed);
        Scene.BeginBuild();
        try
        {
            for (int j = 0; j <= lay.BlocksZ; j++)
                for (int i = 0; i <= lay.BlocksX; i++)
                {
                    float jitter = 1f + timeJitter * (2f * rng.Value - 1f);
                    if (lay.Arms(i, j) < 3 || Listed(skipJunctions, i, j)) continue;
                    var slot = junctions?.Transform.Find($"Junction {i}_{j}")?.SceneObject;
                    if (slot == null)
                    {
                        if (junctions != null) Log.Warn($"Traffic lights: the city has no 'Junction {i}_{j}'; it gets its own.");
                        slot = SceneObject.CreateChild($"Junction {i}_{j}");
                        slot.Transform.Position = lay.Junction(i, j);
                    }
                    EquipJunction(lay, slot, i, j, jitter);
                }
            var propRng = new Rng(seed * 31 + 5);
            var props = SceneObject.CreateChild("Street Props");
            PlaceProps(lay, props, propRng);
        }
        finally
        {
            Scene.EndBuild();
        }
        // The heads' models have run by now, unless an outer build (the scene's own) is still open.
        GatherLamps();
    }

    private static bool Listed(string[] list, int i, int j)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"{i}_{j}");
        foreach (var s in list)
            if (string.Equals(s?.Trim(), key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>One arm of a junction: its outward direction and what stands at it.</summary>
    private sealed class Arm
    {
        public Vector3 Out;
        public ViewCarSemaphore Car = null!;
        public ViewPeopleSemaphore[] Walk = [];
        public SemaphoreMovementSide Zone = null!;
        public SceneObject? Pole;
    }

    private void EquipJunction(CityLayout lay, SceneObject slot, int i, int j, float jitter)
    {
        var centre = lay.Junction(i, j);
        var arms = new List<Arm>(4);
        // North, south, east, west: the two ways are north-south and east-west.
        if (j < lay.BlocksZ) arms.Add(new Arm { Out = Vector3.UnitZ });
        if (j > 0) arms.Add(new Arm { Out = -Vector3.UnitZ });
        if (i < lay.BlocksX) arms.Add(new Arm { Out = Vector3.UnitX });
        if (i > 0) arms.Add(new Arm { Out = -Vector3.UnitX });

        var lights = slot.CreateChild("Lights");
        lights.Transform.Position = centre;
        for (int n = 0; n < arms.Count; n++) EquipArm(lay, lights, centre, arms[n], n, i, j);
        for (int n = 0; n < arms.Count; n++) EquipFarWalk(lay, lights, centre, arms[n], arms, n, i, j);

        bool twoWay = Listed(twoWayJunctions, i, j);
        var north = arms.Where(a => a.Out.Z != 0f).ToList();
        var east = arms.Where(a => a.Out.X != 0f).ToList();
        // At a T-junction the through road is the pair of opposite arms; the side road is the one left.
        var (through, side) = north.Count == 2 ? (north, east) : (east, north);

        Component controller;
        if (twoWay)
        {
            controller = new TSemaphoreSystem
            {
                firstWayCarLights = through.Select(a => a.Car).ToArray(),
                secondWayCarLights = side.Select(a => a.Car).ToArray(),
                firstWayPeopleLights = through.SelectMany(a => a.Walk).ToArray(),
                secondWayPeopleLights = side.SelectMany(a => a.Walk).ToArray(),
                greenTime = greenTime * jitter,
                yellowTime = yellowTime,
                redTime = redTime,
                peopleTime = peopleTime * jitter,
                arrowTime = arrowTime * jitter,
                flickRate = flickRate,
                maxFlickCount = maxFlickCount,
            };
        }
        else if (arms.Count == 4)
        {
            var s = Listed(togetherArrowJunctions, i, j) ? new TogetherArrowSemaphoreSystem() : new StandardSemaphoreSystem();
            s.firstWayCarLights = north.Select(a => a.Car).ToArray();
            s.secondWayCarLights = east.Select(a => a.Car).ToArray();
            s.arrowTime = arrowTime * jitter;
            // Neighbouring junctions start on different ways.
            s.blockFirstWay = (i + j) % 2 == 0;
            controller = Timed(s, jitter);
        }
        else
        {
            // One way of heads: every approach goes together, turning traffic on the green.
            var one = new OneWaySemaphoreSystem { firstWayCarLights = arms.Select(a => a.Car).ToArray() };
            foreach (var a in arms) a.Zone.arrowFollowsGreen = true;
            controller = Timed(one, jitter);
        }
        if (controller is SemaphoreSystem family) family.allPeopleLights = arms.SelectMany(a => a.Walk).ToArray();

        // A little over the junction box, so it overlaps the crossing zones and a car never falls between them.
        lights.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0f, 1.5f, 0f), size = new Vector3(2f * lay.HalfRoadI(i) + 2f, 3f, 2f * lay.HalfRoadJ(j) + 2f) });
        lights.AddComponent(controller);
        controllers.Add(controller);
        junctionCentres.Add(centre);
    }

    private SemaphoreSystem Timed(SemaphoreSystem s, float jitter)
    {
        s.greenTime = greenTime * jitter;
        s.yellowTime = yellowTime;
        s.redTime = redTime;
        s.peopleTime = peopleTime * jitter;
        s.flickRate = flickRate;
        s.maxFlickCount = maxFlickCount;
        return s;
    }

    private static Quaternion Facing(Vector3 d) => Mathx.Euler(0f, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0f);

    private void EquipArm(CityLayout lay, SceneObject lights, Vector3 centre, Arm arm, int index, int i, int j)
    {
        var d = arm.Out;
        var heading = -d;                                   // the traffic that stops here drives inwards
        var right = new Vector3(heading.Z, 0f, -heading.X); // its right-hand side
        int di = (int)MathF.Round(d.X), dj = (int)MathF.Round(d.Z);
        // Along the arm: stand back from the road it crosses; across it: the arm's own width (an avenue's is wider).
        float half = lay.CrossHalf(i, j, di, dj);
        float armHalf = lay.HalfRoadOf(i, j, i + di, j + dj);
        float stopLine = half + 6f;

        // Right of the approach, at the back of the sidewalk before the stop line: the vehicle head
        // facing the traffic, and a pedestrian head facing across.
        var pole = Pole(lights, $"Signal {index}", centre + d * (half + PoleAlong) + right * (armHalf + PoleFromKerb), 3.5f);
        arm.Pole = pole;
        var carObj = pole.CreateChild("Vehicle Head");
        carObj.Transform.SetPositionAndRotation(pole.Transform.Position + new Vector3(0f, 2.35f, 0f) + d * 0.1f, Facing(d));
        carObj.AddComponent(new SignalHeadModel());
        arm.Car = carObj.AddComponent(new ViewCarSemaphore());
        arm.Walk = [WalkHead(pole, pole.Transform.Position - right * 0.1f, -right), null!];

        var zoneObj = lights.CreateChild($"Crossing {index}");
        zoneObj.Tag = SemaphoreMovementSide.ZoneTag;
        zoneObj.Transform.SetPositionAndRotation(centre + d * (half + 3.5f) + new Vector3(0f, 1.5f, 0f), Facing(d));
        zoneObj.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(2f * armHalf - 0.4f, 3f, 6f) });
        arm.Zone = zoneObj.AddComponent(new SemaphoreMovementSide
        {
            carSemaphores = [arm.Car],
            // The far head is placed with the junction's other arms; the array is the one the arm keeps.
            peopleSemaphores = arm.Walk,
            approachDirection = heading,
            // The middle of the lanes arriving here: the one lane's centre, or between an avenue's two.
            stopPoint = centre + d * stopLine + right * (armHalf * 0.5f),
            approachHalfWidth = armHalf * 0.5f,
        });
        zones.Add(arm.Zone);
    }

    /// <summary>
    /// The pedestrian head at the far (left) end of an arm's crosswalk. That corner is the inner corner of
    /// the turns into and out of the arm on its left, whose buses sweep its sidewalk near the junction, so
    /// the head goes on that arm's signal pole, which stands on the line of this crosswalk where the corner
    /// is clear; with no arm there (the straight side of a T-junction) it gets a short pole of its own at
    /// the crosswalk's end.
    /// </summary>
    private void EquipFarWalk(CityLayout lay, SceneObject lights, Vector3 centre, Arm arm, List<Arm> arms, int index, int i, int j)
    {
        var d = arm.Out;
        var right = new Vector3(-d.Z, 0f, d.X);
        var left = arms.Find(a => Vector3.Dot(a.Out, -right) > 0.9f);
        ViewPeopleSemaphore walkFar;
        if (left?.Pole is { } shared)
        {
            walkFar = WalkHead(shared, shared.Transform.Position + right * 0.1f + d * 0.1f, right);
        }
        else
        {
            int di = (int)MathF.Round(d.X), dj = (int)MathF.Round(d.Z);
            float half = lay.CrossHalf(i, j, di, dj);
            float armHalf = lay.HalfRoadOf(i, j, i + di, j + dj);
            var farPole = Pole(lights, $"Walk Signal {index}", centre + d * (half + WalkPoleAlong) - right * (armHalf + WalkPoleFromKerb), 2.4f);
            walkFar = WalkHead(farPole, farPole.Transform.Position + right * 0.1f, right);
        }
        arm.Walk[1] = walkFar;
        int junction = junctionCentres.Count;
        AddLamps(arm.Car.SceneObject, junction);
        AddLamps(arm.Walk[0].SceneObject, junction);
        AddLamps(walkFar.SceneObject, junction);
    }

    // The lamps are the head's renderers other than its housing; the model makes them on creation, so
    // they are gathered once it has run (a head is found by its transform then).
    private void AddLamps(SceneObject head, int junction) =>
        heads.Add(new HeadLamps { Head = head.Transform, Lamps = [], Junction = junction, Shown = true });

    private void GatherLamps()
    {
        for (int n = 0; n < heads.Count; n++)
        {
            var h = heads[n];
            if (h.Lamps.Length > 0) continue;
            h.Lamps = h.Head.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
                .Where(r => r.SceneObject.Name != "Housing").ToArray();
            heads[n] = h;
        }
    }

    private SceneObject Pole(SceneObject parent, string name, Vector3 at, float height)
    {
        var pole = parent.CreateChild(name);
        pole.Transform.Position = at;
        TrafficModels.StaticPart(pole, "Pole", TrafficModels.PoleMesh(Assets, height), TrafficModels.Pole(Assets));
        if (poleColliders) pole.AddComponent(new BoxCollider { center = new Vector3(0f, height / 2f, 0f), size = new Vector3(0.2f, height, 0.2f) });
        return pole;
    }

    private static ViewPeopleSemaphore WalkHead(SceneObject pole, Vector3 at, Vector3 facing)
    {
        var obj = pole.CreateChild("Walk Head");
        obj.Transform.SetPositionAndRotation(at + new Vector3(0f, 1.55f, 0f), Facing(facing));
        obj.AddComponent(new SignalHeadModel { walk = true });
        return obj.AddComponent(new ViewPeopleSemaphore());
    }

    /// <summary>Props along both sidewalks of every road, clear of junctions, crosswalks and the entrances of open blocks.</summary>
    private void PlaceProps(CityLayout lay, SceneObject parent, Rng rng)
    {
        if (propChance <= 0f) return;

        float[] slots = [lay.BlockPitch * 0.22f, lay.BlockPitch * 0.5f, lay.BlockPitch * 0.78f];
        int made = 0;
        for (int j = 0; j <= lay.BlocksZ; j++)
            for (int i = 0; i <= lay.BlocksX; i++)
            {
                // The road east from (i, j) and the road north from it.
                if (i < lay.BlocksX) Side(i, j, i + 1, j, lay.BlockKind(i, j), lay.BlockKind(i, j - 1));
                if (j < lay.BlocksZ) Side(i, j, i, j + 1, lay.BlockKind(i - 1, j), lay.BlockKind(i, j));
            }

        void Side(int i0, int j0, int i1, int j1, char leftBlock, char rightBlock)
        {
            var a = lay.Junction(i0, j0);
            var forward = Vector3.Normalize(lay.Junction(i1, j1) - a);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            float lateral = lay.HalfRoadOf(i0, j0, i1, j1) + 1.5f;
            foreach (int sign in new[] { 1, -1 })
            {
                char block = sign > 0 ? rightBlock : leftBlock;
                if (block == '\0') continue;
                foreach (float s in slots)
                {
                    bool open = CityLayout.IsApron(block);
                    if (rng.Value >= propChance) continue;
                    var kind = (StreetPropKind)rng.Range(0, 4);
                    if (open && MathF.Abs(s - lay.BlockPitch / 2f) < 14f) continue;
                    var at = a + forward * (s + rng.Range(-4f, 4f)) + right * (sign * lateral);
                    var prop = parent.CreateChild($"{kind} {made++}");
                    // Benches face the street; signs face the traffic of their side.
                    var face = kind == StreetPropKind.Sign ? -forward * sign : -right * sign;
                    prop.Transform.SetPositionAndRotation(at, Facing(face));
                    prop.AddComponent(new StreetPropModel { kind = kind, breakSpeed = propBreakSpeed });
                }
            }
        }
    }
}
