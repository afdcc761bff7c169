using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Content.Population;
using Terminus.Game.Level;
using Terminus.Game.Traffic;
using Terminus.Platform.Animation;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Population;

/// <summary>
/// Fills the city with its population: builds the lanes and sidewalk paths from the city map, a walk
/// path with spawn points for every block, and on its first frame places the AI cars, cyclists and
/// pedestrians (fewer at Low quality, more or fewer as the running level's traffic density asks),
/// deterministic by seed.
/// </summary>
public class PopulationGenerator : Component
{
    /// <summary>
    /// Read, like the pitch and widths below, only when the scene has no CityGenerator to supply a
    /// layout.
    /// </summary>
    public string[] map =
    [
        "HAPSAH",
        "ASDOSA",
        "POTDOS",
        "SDOLDA",
        "AOSDOP",
        "HAHSAH",
    ];

    public float blockPitch = 90f;
    public float roadWidth = 12f;
    public float sidewalkWidth = 4f;

    /// <summary>Radius of the kerbs at block corners, which the sidewalk paths follow.</summary>
    public float kerbRadius = WalkNetwork.KerbRadius;

    public int cars = 30;
    public int cyclists = 10;
    public int pedestrians = 60;

    /// <summary>Share of each count placed at Low quality.</summary>
    public float lowQualityShare = 0.5f;

    public int seed = 7;

    /// <summary>Cyclists ride this far right of the lane's centre, near the kerb.</summary>
    public float cyclistSideways = 2f;

    /// <summary>No agent is placed this close to the player's vehicle.</summary>
    public float playerClearance = 25f;

    public float carSpeedMin = 9f;
    public float carSpeedMax = 12.5f;

    /// <summary>Seconds a knocked-down pedestrian lies before it is removed.</summary>
    public float knockDownSeconds = 6f;

    /// <summary>Pedestrians' layer: they pass through one another without their triggers telling each other.</summary>
    public const int PeopleLayer = 9;

    private CityLayout? layout;
    private LaneNetwork? carLanes;
    private LaneNetwork? bikeLanes;
    private WalkNetwork? walks;
    private WalkPath[,]? walkPaths;
    private AgentRegistry? registry;
    private Rng? rng;
    private int made;
    private Transform? carsRoot, bikesRoot, walkersRoot;
    private float density = 1f;
    private bool placed;

    /// <summary>Highest traffic density a level may ask for.</summary>
    public const float MaxDensity = 3f;

    /// <summary>
    /// How busy the streets are, set by the running level (its <see cref="LevelSetup.trafficDensity"/>):
    /// 1 places the counts as given, 0.5 half of each, 1.6 a rush hour. Changed after the population was
    /// placed, it places more or takes some away to match.
    /// </summary>
    public float Density
    {
        get => density;
        set
        {
            float d = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxDensity) : 1f;
            if (d == density) return;
            density = d;
            if (placed) Match();
        }
    }

    /// <summary>
    /// If MakeLayout throws, nothing is stored and the next read tries again.
    /// </summary>
    public CityLayout Layout => layout ??= MakeLayout();

    public LaneNetwork CarLanes => carLanes ??= LaneNetwork.Build(Layout);

    public LaneNetwork BikeLanes => bikeLanes ??= LaneNetwork.Build(Layout, cyclistSideways);

    /// <summary>
    /// Layout is evaluated before kerbRadius is read, so a radius that MakeLayout takes from the
    /// city is already in place here. Swapping the two would build the loops with the old radius.
    /// </summary>
    public WalkNetwork Walks => walks ??= WalkNetwork.Build(Layout, kerbRadius);

    public AgentRegistry Registry => registry ??= AgentRegistry.For(Scene);

    /// <summary>The walk path of a block (made on creation).</summary>
    public WalkPath? WalkPathOf(int bx, int bz) => walkPaths?[bx, bz];

    public int CarCount => Scaled(cars);
    public int CyclistCount => Scaled(cyclists);
    public int PedestrianCount => Scaled(pedestrians);

    private int Scaled(int n)
    {
        float share = Quality.Level == QualitySettings.Low ? Math.Clamp(lowQualityShare, 0f, 1f) : 1f;
        return (int)MathF.Round(Math.Max(0, n) * share * density);
    }

    private CityLayout MakeLayout()
    {
        // The city's own generator, when the scene has one, decides the grid and the kerbs.
        var city = FindObjectOfType<CityGenerator>();
        if (city != null)
        {
            // Copied so that the sidewalk loops bend round the same corners as the city's kerbs.
            kerbRadius = city.kerbRadius;
            return city.Layout;
        }
        return new CityLayout(map, blockPitch, roadWidth, sidewalkWidth);
    }

    protected override void OnCreate()
    {
        rng = new Rng(seed);
        _ = Registry;
        Physics.IgnoreLayerCollision(PeopleLayer, PeopleLayer);
        try
        {
            // Forces the layout to be made inside the try, so that bad map data is logged here
            // instead of throwing from a later use. Exceptions other than ArgumentException still
            // pass through.
            _ = Layout;
        }
        catch (ArgumentException e)
        {
            Log.Error($"{SceneObject.Path}: the population has no city to live in: {e.Message}");
            return;
        }
        BuildWalkPaths();
    }

    protected override void OnFirstFrame()
    {
        if (walkPaths == null) return;
        carsRoot = SceneObject.CreateChild("Cars").Transform;
        bikesRoot = SceneObject.CreateChild("Cyclists").Transform;
        walkersRoot = SceneObject.CreateChild("Pedestrians").Transform;
        for (int i = 0; i < CarCount; i++) SpawnCar();
        for (int i = 0; i < CyclistCount; i++) SpawnCyclist();
        for (int i = 0; i < PedestrianCount; i++) SpawnWalkerAnywhere();
        placed = true;
    }

    private void SpawnWalkerAnywhere()
    {
        var r = rng!;
        var wp = walkPaths![r.Range(0, Layout.BlocksX), r.Range(0, Layout.BlocksZ)];
        int w = r.Range(0, WalkNetwork.LaneCount);
        SpawnWalker(wp, w, r.Range(0f, wp.LoopOf(w)!.Length), null);
    }

    /// <summary>The density changed after placing: more of each placed, or the last ones placed taken away.</summary>
    private void Match()
    {
        Match(carsRoot, CarCount, () => SpawnCar() != null);
        Match(bikesRoot, CyclistCount, () => SpawnCyclist() != null);
        Match(walkersRoot, PedestrianCount, () =>
        {
            SpawnWalkerAnywhere();
            return true;
        });
    }

    private void Match(Transform? root, int wanted, Func<bool> spawn)
    {
        if (root == null) return;
        int have = root.ChildCount;
        // A full street gives up after a few places found taken.
        for (int misses = 0; have < wanted && misses < 8;)
        {
            if (spawn()) have++;
            else misses++;
        }
        for (int k = root.ChildCount - 1; k >= 0 && have > wanted; k--, have--) Scene.Destroy(root.GetChild(k).SceneObject);
    }

    private void BuildWalkPaths()
    {
        var lay = Layout;
        var net = Walks;
        var root = SceneObject.CreateChild("Walk Paths");
        walkPaths = new WalkPath[lay.BlocksX, lay.BlocksZ];
        for (int bx = 0; bx < lay.BlocksX; bx++)
        {
            for (int bz = 0; bz < lay.BlocksZ; bz++)
            {
                var o = root.CreateChild($"Block {bx}_{bz}", lay.BlockCentre(bx, bz));
                var wp = o.AddComponent(new WalkPath { blockX = bx, blockZ = bz });
                wp.network = net;
                // Every walk path holds this same array, and it is still being filled: entries for
                // later blocks are null until both loops end.
                wp.all = walkPaths;
                walkPaths[bx, bz] = wp;
                var points = new SpawnPoint[WalkNetwork.LaneCount];
                for (int w = 0; w < points.Length; w++)
                {
                    // The spot is 0.125, 0.375, 0.625 or 0.875 of the way round, chosen by block
                    // and lane. Block (1, 2) gives 3 % 4 = 3, so 0.875, on lane 0 and 4 % 4 = 0,
                    // so 0.125, on lane 1.
                    var loop = net.Loop(bx, bz, w);
                    // Mid-side, away from the crosswalks.
                    float along = loop.Length * (0.125f + 0.25f * ((bx + bz + w) % 4));
                    var sp = o.CreateChild($"Spawn {w}");
                    // Only places the marker object; pedestrians appear at the point sampled from
                    // along, so moving this transform does not move them.
                    sp.Transform.Position = loop.Path.Sample(along);
                    points[w] = sp.AddComponent(new SpawnPoint { walkPath = wp, w = w, along = along, generator = this });
                }
                wp.SpawnPoints = points;
            }
        }
    }

    /// <summary>Places one more AI car on a free lane; null when no free place was found.</summary>
    public CarAIController? SpawnCar()
    {
        // Lets the method run before OnCreate has made the generator; FreePlace reads rng without
        // creating it.
        var r = rng ??= new Rng(seed);
        var shape = (CarShape)r.Range(0, 5);
        float len = PopulationModels.CarLength(shape);
        // The room asked for grows with the car: a length of 4 gives 10. Searching before the
        // object is created means a failure leaves nothing to clean up and uses no number.
        if (!FreePlace(CarLanes, len * 2.5f, out var lane, out float along)) return null;
        var o = Scene.CreateObject($"Car {++made}", carsRoot);
        o.Tag = "Car";
        o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false, mass = 1200f });
        // The centre is half the height, so the box stands on the object's origin; the cyclist's
        // box follows the same rule.
        o.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.5f, len), center = new Vector3(0f, 0.75f, 0f) });
        o.AddComponent<CollisionItem>();
        var mesh = PopulationModels.Car(Assets, shape, PopulationModels.CarColors[r.Range(0, PopulationModels.CarColors.Length)]);
        Draw(o.CreateChild("Body"), mesh);
        var car = o.AddComponent(new CarAIController { startSpeed = r.Range(carSpeedMin, carSpeedMax), length = len });
        car.Place(CarLanes, lane, along);
        return car;
    }

    public BcycleGyroController? SpawnCyclist()
    {
        var r = rng ??= new Rng(seed);
        // Uses a fixed clearance, as all cyclists are the same size.
        if (!FreePlace(BikeLanes, 6f, out var lane, out float along)) return null;
        var o = Scene.CreateObject($"Cyclist {++made}", bikesRoot);
        o.Tag = "Bcycle";
        o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false, mass = 90f });
        o.AddComponent(new BoxCollider { size = new Vector3(0.6f, 1.7f, 1.8f), center = new Vector3(0f, 0.85f, 0f) });
        var mesh = PopulationModels.Cyclist(Assets, Pick(r, PopulationModels.ShirtColors), Pick(r, PopulationModels.SkinColors));
        Draw(o.CreateChild("Body"), mesh);
        var bike = o.AddComponent(new BcycleGyroController { startSpeed = r.Range(4f, 6f) });
        bike.Place(BikeLanes, lane, along);
        return bike;
    }

    /// <summary>Makes a pedestrian on lane <paramref name="w"/> of <paramref name="path"/>.</summary>
    public Passersby SpawnWalker(WalkPath path, int w, float along, MovePathParams? param)
    {
        ArgumentNullException.ThrowIfNull(path);
        var r = rng ??= new Rng(seed);
        var o = Scene.CreateObject($"Pedestrian {++made}", walkersRoot);
        o.Tag = "People";
        o.Layer = PeopleLayer;
        var loop = path.LoopOf(w);
        if (loop != null) o.Transform.Position = loop.Path.Sample(along);
        o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false, mass = 70f });
        var trigger = o.AddComponent(new CapsuleCollider { isTrigger = true, radius = 0.3f, height = 1.75f, center = new Vector3(0f, 0.88f, 0f) });

        var shirt = Pick(r, PopulationModels.ShirtColors);
        var trousers = Pick(r, PopulationModels.TrouserColors);
        var skin = Pick(r, PopulationModels.SkinColors);
        var hair = r.Value < 0.5f ? Color.Parse("#2B1D14") : r.Value < 0.5f ? Color.Parse("#6B4A2B") : Color.Parse("#C9A76A");
        var hips = o.CreateChild("Hips", new Vector3(0f, 0.95f, 0f));
        hips.Layer = PeopleLayer;
        Draw(hips, PopulationModels.WalkerBody(Assets, shirt, trousers, skin, hair));
        var bones = new List<RagdollBone> { new() { bone = hips.Transform, radius = 0.2f, height = 0.85f, center = new Vector3(0f, 0.32f, 0f), mass = 30f } };
        var joints = new AnimatorJoint[4];
        int k = 0;
        foreach (float side in new[] { -0.1f, 0.1f })
        {
            var leg = hips.CreateChild(side < 0f ? "LegL" : "LegR", new Vector3(side, -0.04f, 0f));
            leg.Layer = PeopleLayer;
            Draw(leg, PopulationModels.WalkerLeg(Assets, trousers));
            bones.Add(new RagdollBone { bone = leg.Transform, parent = 0, radius = 0.08f, height = 0.9f, center = new Vector3(0f, -0.45f, 0f), mass = 10f });
            joints[k++] = new AnimatorJoint { bone = leg.Transform, axis = Vector3.UnitX, amplitude = 28f, phase = side < 0f ? 0f : 0.5f };
        }
        foreach (float side in new[] { -0.27f, 0.27f })
        {
            var arm = hips.CreateChild(side < 0f ? "ArmL" : "ArmR", new Vector3(side, 0.56f, 0f));
            arm.Layer = PeopleLayer;
            Draw(arm, PopulationModels.WalkerArm(Assets, shirt, skin));
            bones.Add(new RagdollBone { bone = arm.Transform, parent = 0, radius = 0.06f, height = 0.6f, center = new Vector3(0f, -0.3f, 0f), mass = 5f });
            joints[k++] = new AnimatorJoint { bone = arm.Transform, axis = Vector3.UnitX, amplitude = 22f, phase = side < 0f ? 0.5f : 0f };
        }
        o.AddComponent(PopulationModels.WalkerAnimator(joints, hips.Transform));
        var mp = o.AddComponent<MovePath>();
        mp.Place(path, w, along);
        bool run = param?.run ?? r.Value < 0.05f;
        var walker = o.AddComponent(new Passersby
        {
            movePath = mp,
            ragdoll = bones.ToArray(),
            walkSpeed = r.Range(1.1f, 1.5f),
            sideways = r.Range(-0.3f, 0.3f),
            animationState = run ? PeopleAnimState.run : PeopleAnimState.walk,
            lastState = run ? PeopleAnimState.run : PeopleAnimState.walk,
        });
        o.AddComponent(new PeopleController { passersby = walker });
        o.AddComponent(new NPCStats { destroy = true, timeToDestroy = knockDownSeconds, boundsMass = 12f, col = [trigger] });
        return walker;
    }

    private void Draw(SceneObject o, Mesh mesh)
    {
        o.AddComponent(new MeshFilter { mesh = mesh });
        // The material is the same for all agents, so colours are chosen when the mesh is made.
        o.AddComponent(new MeshRenderer { sharedMaterials = [PopulationModels.Paint(Assets)] });
    }

    private static Color Pick(Rng r, Color[] colors) => colors[r.Range(0, colors.Length)];

    /// <summary>A random spot on a lane with room around it, away from the player's vehicle.</summary>
    private bool FreePlace(LaneNetwork lanes, float clearance, out RoadLane lane, out float along)
    {
        // Callers must have set rng first.
        var r = rng!;
        var bus = Registry.Player;
        for (int attempt = 0; attempt < 40; attempt++)
        {
            lane = lanes.Lanes[r.Range(0, lanes.Lanes.Length)];
            // Keeps clear of both lane ends: a lane of 60 gives 3 to 52. On lanes of 11 or less
            // both bounds are 3.
            along = r.Range(3f, MathF.Max(3f, lane.Path.Length - 8f));
            var p = lane.Path.Sample(along);
            // With no player registered, this test is skipped.
            if (bus != null && Vector3.Distance(p, bus.Position) < playerClearance) continue;
            if (!Registry.IsRoadClear(p, clearance)) continue;
            return true;
        }
        // After 40 failed tries the out values are only fillers; callers must check the result
        // before using them.
        lane = lanes.Lanes[0];
        along = 0f;
        return false;
    }
}
