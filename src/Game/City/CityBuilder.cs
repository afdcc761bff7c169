using System.Numerics;
using Terminus.Game.Content.City;
using Terminus.Game.Driving;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.City;

/// <summary>
/// Does the work of <see cref="CityGenerator"/>: lays the ground, the roads and their markings, the
/// junction and crosswalk objects, then each block (see the Blocks part), then the lamps' switchable
/// parts. Every random choice comes from one generator seeded by the city's seed, in a fixed order.
/// </summary>
internal sealed partial class CityBuilder
{
    public static readonly HashSet<char> KnownKinds = ['H', 'A', 'O', 'D', 'S', 'P', 'T', 'L', 'U', 'W', 'Y', 'Q'];

    /// <summary>Height of painted markings above the asphalt: enough to stay in front of it far away.</summary>
    private const float PaintLift = 0.025f;

    /// <summary>Width of the entrances of the terminal and the parking lot.</summary>
    public const float EntranceWidth = 16f;

    private readonly CityGenerator g;
    private readonly CityLayout L;
    private readonly AssetRegistry assets;
    private readonly Scene scene;
    private readonly Rng rng;
    private readonly List<Lamp> lamps = new();
    private readonly List<Vector4> crowns = new();
    private readonly float r;
    private readonly float w;
    private readonly float h;

    public CityBuilder(CityGenerator generator, CityLayout layout, AssetRegistry assets, Scene scene)
    {
        g = generator;
        L = layout;
        this.assets = assets;
        this.scene = scene;
        rng = new Rng(generator.seed);
        w = L.SidewalkWidth;
        r = Math.Clamp(generator.kerbRadius, w + 0.5f, L.BlockOuter * 0.3f);
        h = Math.Clamp(generator.kerbHeight, 0f, 0.12f);
    }

    public int Triangles { get; private set; }
    public int Objects { get; private set; }
    public int Colliders { get; private set; }

    // Range above 0: always a real light of that range (the terminal's and the car park's), besides the street lamps' few.
    private readonly record struct Lamp(int Group, Vector3 Lens, float Range = 0f);

    // West, south, east and north edges of the carriageways' outer rectangle.
    private float X0 => L.RoadX(0) - L.HalfRoadI(0);
    private float X1 => L.RoadX(L.BlocksX) + L.HalfRoadI(L.BlocksX);
    private float Z0 => L.RoadZ(0) - L.HalfRoadJ(0);
    private float Z1 => L.RoadZ(L.BlocksZ) + L.HalfRoadJ(L.BlocksZ);

    public void Build(SceneObject root)
    {
        BuildGround(Child(root, "Ground"));
        BuildRoads(Child(root, "Roads", "Road"));
        BuildJunctions(Child(root, "Junctions"), Child(root, "Crosswalks"));
        var blocks = Child(root, "Blocks");
        var lot = Child(root, "ParkingLot");
        for (int bz = 0; bz < L.BlocksZ; bz++)
            for (int bx = 0; bx < L.BlocksX; bx++)
                BuildBlock(Child(blocks, $"Block {bx}_{bz}"), bx, bz, lot);
        BuildRoadworks(Child(root, "Roadworks"));
        BuildLamps(Child(root, "Lamps"));
        root.AddComponent<TreeCrowns>().Set(crowns);
    }

    private SceneObject Child(SceneObject parent, string name, string? tag = null)
    {
        var o = parent.CreateChild(name);
        o.IsStatic = true;
        if (tag != null) o.Tag = tag;
        Objects++;
        return o;
    }

    private void Emit(MeshSet set, SceneObject owner)
    {
        Triangles += set.Emit(owner, assets, CastsShadow);
        Colliders += set.ColliderCount;
        Objects += owner.Transform.ChildCount;
    }

    private static bool CastsShadow(string material) =>
        material is not (CityMaterials.Ground or CityMaterials.Asphalt or CityMaterials.Paint or CityMaterials.Paving);

    // The ground: grass all round, beyond the outer sidewalks, one big collider under everything, and a
    // hedge with trees along the edge that keeps a vehicle in.
    private void BuildGround(SceneObject ground)
    {
        var set = new MeshSet();
        float far = 900f;
        var grass = set[CityMaterials.Ground];
        float ox0 = X0 - w, ox1 = X1 + w, oz0 = Z0 - w, oz1 = Z1 + w;
        Flat(grass, new Vector2(ox0 - far, oz0 - far), new Vector2(ox1 + far, oz0), 0f);
        Flat(grass, new Vector2(ox0 - far, oz1), new Vector2(ox1 + far, oz1 + far), 0f);
        Flat(grass, new Vector2(ox0 - far, oz0), new Vector2(ox0, oz1), 0f);
        Flat(grass, new Vector2(ox1, oz0), new Vector2(ox1 + far, oz1), 0f);

        // The outer sidewalk round the whole city, its kerb facing the outer roads.
        var paving = set[CityMaterials.Paving];
        paving.Color = Color.White;
        Flat(paving, new Vector2(ox0, oz0), new Vector2(ox1, Z0), h);
        Flat(paving, new Vector2(ox0, Z1), new Vector2(ox1, oz1), h);
        Flat(paving, new Vector2(ox0, Z0), new Vector2(X0, Z1), h);
        Flat(paving, new Vector2(X1, Z0), new Vector2(ox1, Z1), h);
        foreach (var (a, b) in new[] { (new Vector2(ox0, oz0), new Vector2(ox1, Z0)), (new Vector2(ox0, Z1), new Vector2(ox1, oz1)), (new Vector2(ox0, Z0), new Vector2(X0, Z1)), (new Vector2(X1, Z0), new Vector2(ox1, Z1)) })
            set.Walkable(new Vector3(a.X, h, a.Y), new Vector3(b.X, h, a.Y), new Vector3(b.X, h, b.Y), new Vector3(a.X, h, b.Y));
        paving.Color = KerbColour;
        KerbFace(paving, new Vector3(X0, 0f, Z0), new Vector3(X1, 0f, Z0), Vector3.UnitZ);
        KerbFace(paving, new Vector3(X1, 0f, Z1), new Vector3(X0, 0f, Z1), -Vector3.UnitZ);
        KerbFace(paving, new Vector3(X0, 0f, Z1), new Vector3(X0, 0f, Z0), Vector3.UnitX);
        KerbFace(paving, new Vector3(X1, 0f, Z0), new Vector3(X1, 0f, Z1), -Vector3.UnitX);

        // A little under the roads, so a wheel on a road finds the road (and its tag) first.
        float m = g.margin;
        var centre = new Vector3((X0 + X1) * 0.5f, -1.02f, (Z0 + Z1) * 0.5f);
        ground.AddComponent(new BoxCollider { center = centre, size = new Vector3(X1 - X0 + 2f * m, 2f, Z1 - Z0 + 2f * m) });
        Colliders++;

        // Trees on the verge and a hedge at the edge of the ground.
        var plain = set.Detail(CityMaterials.Plain);
        float e = m - 4f;
        StreetFurniture.Hedge(plain, new Vector3(X0 - e, 0f, Z0 - e), new Vector3(X1 + e, 0f, Z0 - e), 1.4f, 1.2f);
        StreetFurniture.Hedge(plain, new Vector3(X0 - e, 0f, Z1 + e), new Vector3(X1 + e, 0f, Z1 + e), 1.4f, 1.2f);
        StreetFurniture.Hedge(plain, new Vector3(X0 - e, 0f, Z0 - e), new Vector3(X0 - e, 0f, Z1 + e), 1.4f, 1.2f);
        StreetFurniture.Hedge(plain, new Vector3(X1 + e, 0f, Z0 - e), new Vector3(X1 + e, 0f, Z1 + e), 1.4f, 1.2f);
        set.Solid(new Vector3((X0 + X1) * 0.5f, 0f, Z0 - e), new Vector3(X1 - X0 + 2f * e + 1.2f, 1.4f, 1.2f));
        set.Solid(new Vector3((X0 + X1) * 0.5f, 0f, Z1 + e), new Vector3(X1 - X0 + 2f * e + 1.2f, 1.4f, 1.2f));
        set.Solid(new Vector3(X0 - e, 0f, (Z0 + Z1) * 0.5f), new Vector3(1.2f, 1.4f, Z1 - Z0 + 2f * e));
        set.Solid(new Vector3(X1 + e, 0f, (Z0 + Z1) * 0.5f), new Vector3(1.2f, 1.4f, Z1 - Z0 + 2f * e));
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side % 2 == 0;
            float fixedCoord = side switch { 0 => Z0 - w - 9f, 1 => X1 + w + 9f, 2 => Z1 + w + 9f, _ => X0 - w - 9f };
            float from = alongX ? X0 - 20f : Z0 - 20f, to = alongX ? X1 + 20f : Z1 + 20f;
            for (float s = from; s < to; s += 15f + rng.Value * 10f)
            {
                float jitter = rng.Range(-4f, 14f) * (side is 0 or 3 ? -1f : 1f);
                var at = alongX ? new Vector3(s, 0f, fixedCoord + jitter) : new Vector3(fixedCoord + jitter, 0f, s);
                float height = rng.Range(6f, 11f);
                // In the order the arguments were drawn before: the city's seed makes the same trees.
                var leaves = Pick(StreetFurniture.Leaves);
                bool conifer = rng.Value < 0.35f;
                StreetFurniture.Tree(plain, at, height, leaves, conifer, rng.Range(0, 6));
                crowns.Add(StreetFurniture.Crown(at, height, conifer));
                set.Solid(at, new Vector3(0.5f, 3f, 0.5f));
            }
        }
        Emit(set, ground);
    }

    // Asphalt under every road and junction, the colliders tagged "Road", and the markings.
    private void BuildRoads(SceneObject roads)
    {
        var set = new MeshSet();
        var asphalt = set[CityMaterials.Asphalt];
        for (int i = 0; i <= L.BlocksX; i++)
        {
            float x = L.RoadX(i), hr = L.HalfRoadI(i);
            Flat(asphalt, new Vector2(x - hr, Z0), new Vector2(x + hr, Z1), 0f);
            roads.AddComponent(new BoxCollider { center = new Vector3(x, -0.25f, (Z0 + Z1) * 0.5f), size = new Vector3(2f * hr, 0.5f, Z1 - Z0) });
            Colliders++;
        }
        for (int j = 0; j <= L.BlocksZ; j++)
        {
            float z = L.RoadZ(j), hr = L.HalfRoadJ(j);
            Flat(asphalt, new Vector2(X0, z - hr), new Vector2(X1, z + hr), 0f);
            roads.AddComponent(new BoxCollider { center = new Vector3((X0 + X1) * 0.5f, -0.25f, z), size = new Vector3(X1 - X0, 0.5f, 2f * hr) });
            Colliders++;
        }
        // The terminal's and the lot's aprons are roads too: flat, open, entered from all four sides.
        for (int bz = 0; bz < L.BlocksZ; bz++)
            for (int bx = 0; bx < L.BlocksX; bx++)
            {
                if (!IsApron(bx, bz)) continue;
                var (kx0, kz0, kx1, kz1) = L.BlockKerbs(bx, bz);
                roads.AddComponent(new BoxCollider { center = new Vector3((kx0 + kx1) * 0.5f, -0.25f, (kz0 + kz1) * 0.5f), size = new Vector3(kx1 - kx0, 0.5f, kz1 - kz0) });
                Colliders++;
            }

        var paint = set[CityMaterials.Paint];
        for (int j = 0; j <= L.BlocksZ; j++)
            for (int i = 0; i <= L.BlocksX; i++)
            {
                if (i < L.BlocksX) Markings(paint, i, j, i + 1, j);
                if (j < L.BlocksZ) Markings(paint, i, j, i, j + 1);
            }
        Emit(set, roads);
    }

    private bool IsApron(int bx, int bz) => CityLayout.IsApron(L.BlockKind(bx, bz));

    /// <summary>Centre and edge lines, stop lines and zebra crossings of the road from junction a to its neighbour b.</summary>
    private void Markings(MeshBuilder paint, int ia, int ja, int ib, int jb)
    {
        var a = L.Junction(ia, ja);
        var d = Vector3.Normalize(L.Junction(ib, jb) - a);
        var right = new Vector3(d.Z, 0f, -d.X);
        int di = ib - ia, dj = jb - ja;
        float p = L.BlockPitch, hr = L.HalfRoadOf(ia, ja, ib, jb);
        // Each end's stop line stands back from the road it crosses there (further at an avenue).
        float stopA = L.CrossHalf(ia, ja, di, dj) + 6f, stopB = L.CrossHalf(ib, jb, -di, -dj) + 6f;
        var white = new Color(0.93f, 0.93f, 0.9f);
        paint.Color = white;

        // The centre line: solid on the approach to each stop line, dashed between; an avenue's is
        // solid and double all along, with dashed lines between its lanes.
        float solid = 12f;
        int lanes = L.LanesOf(ia, ja, ib, jb);
        if (lanes > 1)
        {
            Stripe(paint, a, d, right, stopA + 0.4f, p - stopB - 0.4f, -0.2f, 0.15f);
            Stripe(paint, a, d, right, stopA + 0.4f, p - stopB - 0.4f, 0.2f, 0.15f);
            for (int k = 1; k < lanes; k++)
                foreach (int side in new[] { -1, 1 })
                    for (float s = stopA + 3f; s + 3f <= p - stopB - 3f; s += 9f) Stripe(paint, a, d, right, s, s + 3f, side * (hr - L.LaneWidth * k), 0.15f);
        }
        else
        {
            Stripe(paint, a, d, right, stopA + 0.4f, stopA + solid, 0f, 0.15f);
            Stripe(paint, a, d, right, p - stopB - solid, p - stopB - 0.4f, 0f, 0.15f);
            for (float s = stopA + solid + 3f; s + 3f <= p - stopB - solid - 1f; s += 6f) Stripe(paint, a, d, right, s, s + 3f, 0f, 0.15f);
        }

        // Edge lines along both kerbs, broken where a terminal or lot entrance opens on that side.
        for (int side = -1; side <= 1; side += 2)
        {
            bool gap = SideHasEntrance(ia, ja, ib, jb, side);
            float off = side * (hr - 0.35f);
            if (!gap) Stripe(paint, a, d, right, stopA, p - stopB, off, 0.15f);
            else
            {
                Stripe(paint, a, d, right, stopA, p * 0.5f - EntranceWidth * 0.5f - 1f, off, 0.15f);
                Stripe(paint, a, d, right, p * 0.5f + EntranceWidth * 0.5f + 1f, p - stopB, off, 0.15f);
            }
        }

        // At each end that is a junction of three or four roads: the crossing and the stop line of the lanes coming in.
        if (L.Arms(ia, ja) >= 3)
        {
            Zebra(paint, a, d, right, stopA - 6f, hr);
            Stripe(paint, a, d, right, stopA, stopA + 0.45f, -hr * 0.5f, hr - 0.2f);
        }
        if (L.Arms(ib, jb) >= 3)
        {
            var b = L.Junction(ib, jb);
            Zebra(paint, b, -d, -right, stopB - 6f, hr);
            Stripe(paint, b, -d, -right, stopB, stopB + 0.45f, -hr * 0.5f, hr - 0.2f);
        }
    }

    /// <summary>True when the block on that side of the road (+1 right of a→b, −1 left) opens onto it at the middle.</summary>
    private bool SideHasEntrance(int ia, int ja, int ib, int jb, int side)
    {
        int bx, bz;
        if (ja == jb)
        {
            // Along X from a to b (b east of a): right is south.
            bx = Math.Min(ia, ib);
            bool south = (ib > ia) == (side > 0);
            bz = south ? ja - 1 : ja;
        }
        else
        {
            bz = Math.Min(ja, jb);
            bool east = (jb > ja) == (side > 0);
            bx = east ? ia : ia - 1;
        }
        return IsApron(bx, bz);
    }

    // Zebra stripes spanning the carriageway (half width hr), 4 m long, centred 3 m beyond the crossed road's edge (cross from the junction centre).
    private static void Zebra(MeshBuilder paint, Vector3 junction, Vector3 d, Vector3 right, float cross, float hr)
    {
        float s0 = cross + 1f, s1 = cross + 5f;
        int stripes = Math.Max(2, (int)MathF.Floor(2f * hr / 1f));
        float pitch = 2f * hr / stripes;
        for (int k = 0; k < stripes; k++)
        {
            float off = -hr + pitch * (k + 0.5f);
            Stripe(paint, junction, d, right, s0, s1, off, pitch * 0.5f);
        }
    }

    /// <summary>A painted rectangle from <paramref name="s0"/> to <paramref name="s1"/> along the road, centred <paramref name="offset"/> right of the centre line.</summary>
    private static void Stripe(MeshBuilder paint, Vector3 from, Vector3 d, Vector3 right, float s0, float s1, float offset, float width)
    {
        if (s1 <= s0) return;
        var c0 = from + d * s0 + right * offset + new Vector3(0f, PaintLift, 0f);
        var c1 = from + d * s1 + right * offset + new Vector3(0f, PaintLift, 0f);
        var hw = right * (width * 0.5f);
        Span<Vector3> q = [c0 - hw, c1 - hw, c1 + hw, c0 + hw];
        paint.AddConvexFacing(q, (c0 + c1) * 0.5f - Vector3.UnitY);
    }

    // Empty slots at every junction (the traffic lights go there) and one object per crosswalk.
    private void BuildJunctions(SceneObject junctions, SceneObject crosswalks)
    {
        for (int j = 0; j <= L.BlocksZ; j++)
            for (int i = 0; i <= L.BlocksX; i++)
            {
                var slot = Child(junctions, $"Junction {i}_{j}");
                slot.Transform.LocalPosition = L.Junction(i, j);
                if (L.Arms(i, j) < 3) continue;
                foreach (var (di, dj, letter, yaw) in Arms)
                {
                    if (!L.IsJunction(i + di, j + dj)) continue;
                    var cw = Child(crosswalks, $"Crosswalk {i}_{j} {letter}");
                    cw.Transform.LocalPosition = L.Junction(i, j) + new Vector3(di, 0f, dj) * (L.CrossHalf(i, j, di, dj) + 3f);
                    cw.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
                }
            }
    }

    /// <summary>The four ways out of a junction: index steps, the letter crosswalks are named by, and the yaw facing that way.</summary>
    public static readonly (int Di, int Dj, char Letter, float Yaw)[] Arms =
    [
        (0, 1, 'N', 0f), (1, 0, 'E', 90f), (0, -1, 'S', 180f), (-1, 0, 'W', 270f),
    ];

    // The lamps of each block switch together: one lightsControl per block with its beams, the few real
    // lights, the lens flares of those, and a halo per lamp (many halos on one object).
    private void BuildLamps(SceneObject parent)
    {
        var groups = new SortedDictionary<int, List<Lamp>>();
        foreach (var l in lamps)
        {
            if (!groups.TryGetValue(l.Group, out var list)) groups[l.Group] = list = new List<Lamp>();
            list.Add(l);
        }
        int every = Math.Max(1, lamps.Count(l => l.Range <= 0f) / Math.Max(1, g.realLamps));
        int index = 0, real = 0, area = 0;
        bool on = g.lightsOn;
        CityMaterials.SetLit(assets, on);
        foreach (var (group, list) in groups)
        {
            var owner = Child(parent, $"Lamps {group % 1000}_{group / 1000}");
            var beam = Child(owner, "Beam");
            var light = Child(owner, "Light");
            var flare = Child(owner, "Flare");
            var halo = Child(owner, "Halo");
            var beams = new MeshBuilder();
            foreach (var lamp in list)
            {
                StreetFurniture.Beam(beams, lamp.Lens);
                halo.AddComponent(new Billboard { color = new Color(1f, 0.8f, 0.55f) * 0.55f, size = 2.4f, offset = lamp.Lens, fadeDistance = 320f });
                bool always = lamp.Range > 0f;
                if (always || (index++ % every == every / 2 && real < g.realLamps))
                {
                    if (!always) real++;
                    var lo = Child(light, always ? $"Area lamp {++area}" : $"Lamp {real}");
                    lo.Transform.LocalPosition = lamp.Lens - new Vector3(0f, 0.4f, 0f);
                    lo.AddComponent(new Light { type = LightType.Point, color = new Color(1f, 0.8f, 0.55f), intensity = always ? 2.6f : 2.2f, range = always ? lamp.Range : 18f });
                    flare.AddComponent(new Billboard { flare = true, color = new Color(1f, 0.85f, 0.6f) * 0.5f, size = 3f, offset = lamp.Lens });
                }
            }
            beam.AddComponent<MeshFilter>().mesh = beams.ToMesh("lamp beams");
            beam.AddComponent(new MeshRenderer { sharedMaterials = new Material?[] { CityMaterials.Get(assets, CityMaterials.Beam) }, castShadows = false, receiveShadows = false });
            owner.AddComponent(new lightsControl
            {
                volumetricLight = beam,
                lightSource = light,
                lensFlare = flare,
                halo = halo,
                volumetricLightStatus = on,
                lightSourceStatus = on,
                lensFlareStatus = on,
                haloStatus = on,
            });
            // Off until the first frame switches them, so a day scene never shows a night frame.
            foreach (var part in new[] { beam, light, flare, halo }) part.SetActive(on);
        }
    }

    // Helpers.

    private static readonly Color KerbColour = Color.Parse("#C9C5BD");

    private T Pick<T>(T[] items) => items[rng.Range(0, items.Length)];

    private int Floors(Vector2 range) => rng.Range((int)MathF.Round(range.X), (int)MathF.Round(range.Y) + 1);

    /// <summary>A flat rectangle facing up at height <paramref name="y"/>, corners (x0, z0) and (x1, z1); texture in metres.</summary>
    private static void Flat(MeshBuilder b, Vector2 min, Vector2 max, float y)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        Span<Vector3> q = [new(min.X, y, min.Y), new(min.X, y, max.Y), new(max.X, y, max.Y), new(max.X, y, min.Y)];
        b.AddConvexFacing(q, new Vector3((min.X + max.X) * 0.5f, y - 1f, (min.Y + max.Y) * 0.5f));
    }

    /// <summary>The kerb's face from <paramref name="a"/> to <paramref name="b"/> (on the road), facing <paramref name="towardsRoad"/>, up to the sidewalk.</summary>
    private void KerbFace(MeshBuilder m, Vector3 a, Vector3 b, Vector3 towardsRoad)
    {
        Span<Vector3> q = [a, b, b + new Vector3(0f, h, 0f), a + new Vector3(0f, h, 0f)];
        m.AddConvexFacing(q, (a + b) * 0.5f + new Vector3(0f, h * 0.5f, 0f) - towardsRoad);
    }
}
