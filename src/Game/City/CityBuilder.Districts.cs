using System.Numerics;
using Terminus.Game.Content.City;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.City;

// The outer districts round downtown: the suburb's houses behind front gardens, and the industrial
// harbour's warehouses, bus depot and container quay.
internal sealed partial class CityBuilder
{
    private static readonly Color[] ShedWalls =
    [
        Color.Parse("#A7ADB0"), Color.Parse("#8E9A8F"), Color.Parse("#B9A890"), Color.Parse("#7F8C99"), Color.Parse("#C2BCAF"),
    ];

    private static readonly Color[] ContainerColours =
    [
        Color.Parse("#B6402F"), Color.Parse("#2F5E9C"), Color.Parse("#2E7D4F"), Color.Parse("#D39A2A"), Color.Parse("#6B6F75"), Color.Parse("#C45D2A"), Color.Parse("#1F7C80"),
    ];

    private static readonly Color Concrete = Color.Parse("#BDB9B1");
    private static readonly Color FenceGrey = Color.Parse("#8C9196");
    private static readonly Color PicketWhite = Color.Parse("#F3F1EA");

    // U: the suburb: low houses far back behind front lawns, a white fence or a hedge along the
    // sidewalk with a gate and a driveway, a tree in most front gardens, back gardens in the middle.
    private void Suburb(MeshSet set, Inner b)
    {
        Flat(set[CityMaterials.Ground], b.Min, b.Max, b.Y);
        var walls = set[CityMaterials.Windows];
        var plain = set[CityMaterials.Plain];
        var small = set.Detail(CityMaterials.Plain);
        var paving = set[CityMaterials.Paving];
        const float plotDepth = 30f;
        for (int side = 0; side < 4; side++)
        {
            var f = b.Side(side);
            float s0 = side % 2 == 0 ? 0f : plotDepth, s1 = side % 2 == 0 ? b.Size : b.Size - plotDepth;
            int plots = Math.Max(1, (int)MathF.Round((s1 - s0) / 17f));
            float pw = (s1 - s0) / plots;
            bool picket = rng.Value < 0.5f;
            for (int p = 0; p < plots; p++)
            {
                float ps = s0 + pw * p;
                float hw = rng.Range(8f, MathF.Min(11f, pw - 5f)), hd = rng.Range(7.5f, 9.5f);
                float setback = rng.Range(9f, 11.5f);
                float sc = ps + pw * 0.5f + rng.Range(-1f, 1f) - 1.5f;
                int floors = rng.Value < 0.7f ? 1 : 2;
                float height = floors * 3f;
                var c = f.At(sc, setback + hd * 0.5f, b.Y);
                var (sx, sz) = Plan(f, hw, hd);
                walls.Color = Pick(HouseWalls);
                BuildingKit.Walls(walls, c, sx, sz, floors, 3f, CityTextures.BandHouse, rng.Range(0, 64));
                plain.Color = walls.Color;
                var top = c + Up(height);
                if (rng.Value < 0.7f) BuildingKit.GableRoof(plain, top, sx, sz, rng.Range(2.4f, 3.6f), Pick(Roofs), walls.Color);
                else BuildingKit.HipRoof(plain, top, sx, sz, rng.Range(2f, 3f), Pick(Roofs));
                set.Solid(c, new Vector3(sx, height + 2f, sz));
                // The driveway beside the house, the path to the door, the fence or hedge with gaps for both.
                float dw = ps + pw - 3.6f;
                paving.Color = Color.Parse("#CFCAC0");
                Quad(paving, f.At(dw - 1.5f, 0f), f.At(dw + 1.5f, 0f), f.At(dw + 1.5f, setback + hd), f.At(dw - 1.5f, setback + hd), b.Y + 0.02f);
                paving.Color = Color.White;
                Quad(paving, f.At(sc - 0.6f, 0f), f.At(sc + 0.6f, 0f), f.At(sc + 0.6f, setback), f.At(sc - 0.6f, setback), b.Y + 0.02f);
                // The gaps are for looks: the side's fence line is one solid (below), the gardens behind it unreachable.
                if (picket)
                {
                    Fence(null, small, f.At(ps + 0.4f, 0.4f, b.Y), f.At(sc - 1.2f, 0.4f, b.Y), 0.9f, PicketWhite);
                    Fence(null, small, f.At(sc + 1.2f, 0.4f, b.Y), f.At(dw - 1.8f, 0.4f, b.Y), 0.9f, PicketWhite);
                }
                else
                {
                    StreetFurniture.Hedge(small, f.At(ps + 0.8f, 0.6f, b.Y), f.At(sc - 1.2f, 0.6f, b.Y), 0.8f, 0.6f);
                    StreetFurniture.Hedge(small, f.At(sc + 1.2f, 0.6f, b.Y), f.At(dw - 1.8f, 0.6f, b.Y), 0.8f, 0.6f);
                }
                // Between neighbours a hedge from the fence back to the house line.
                StreetFurniture.Hedge(small, f.At(ps + 0.4f, 1.2f, b.Y), f.At(ps + 0.4f, setback - 1f, b.Y), 0.9f, 0.5f);
                if (rng.Value < 0.8f) Tree(set, f.At(ps + rng.Range(2.5f, pw * 0.4f), rng.Range(3.5f, setback - 3f), b.Y), rng.Range(5f, 8f), rng.Value < 0.25f);
            }
            var line = f.At(b.Len(side) * 0.5f, 0.45f, b.Y);
            set.Solid(line, Size(f, b.Len(side), 0.9f, 0.5f));
        }
        // The back gardens in the middle.
        for (int k = 0; k < 3; k++)
            Tree(set, b.Centre + new Vector3(rng.Range(-6f, 6f), 0f, rng.Range(-6f, 6f)), rng.Range(7f, 10f), rng.Value < 0.4f);
    }

    /// <summary>The block's ground paved in concrete, kerb to kerb, as the industrial yards are.</summary>
    private static void ConcreteYard(MeshSet set, Inner b)
    {
        var paving = set[CityMaterials.Paving];
        paving.Color = Concrete;
        Flat(paving, b.Min, b.Max, b.Y);
        paving.Color = Color.White;
    }

    // W: warehouses: two long sheds with shallow roofs on a concrete yard, loading doors facing the
    // street on one side, a fence along the sidewalk and a few pallets.
    private void Warehouses(MeshSet set, Inner b)
    {
        ConcreteYard(set, b);
        var plain = set[CityMaterials.Plain];
        var small = set.Detail(CityMaterials.Plain);
        bool alongX = rng.Value < 0.5f;
        float shedLong = b.Size - 12f, shedDeep = b.Size * 0.5f - 10f;
        for (int k = -1; k <= 1; k += 2)
        {
            float off = k * (shedDeep * 0.5f + 4f);
            var c = b.Centre + (alongX ? new Vector3(0f, 0f, off) : new Vector3(off, 0f, 0f));
            float sx = alongX ? shedLong : shedDeep, sz = alongX ? shedDeep : shedLong;
            float height = rng.Range(7.5f, 10.5f);
            var wall = Pick(ShedWalls);
            plain.Color = wall;
            plain.AddBox(c + Up(height * 0.5f), new Vector3(sx, height, sz));
            BuildingKit.GableRoof(plain, c + Up(height), sx, sz, 1.6f, Color.Parse("#6C7378"), wall);
            // A band of skylight windows under the eaves and the loading doors on the side facing out.
            var outward = alongX ? new Vector3(0f, 0f, k) : new Vector3(k, 0f, 0f);
            var along = alongX ? Vector3.UnitX : Vector3.UnitZ;
            float faceOff = (alongX ? sz : sx) * 0.5f + 0.05f;
            int doors = Math.Max(2, (int)(shedLong / 11f));
            for (int d = 0; d < doors; d++)
            {
                float s = -shedLong * 0.5f + shedLong * (d + 0.5f) / doors;
                var at = c + outward * faceOff + along * s;
                small.Color = Color.Parse("#4A5057");
                small.AddBox(at + Up(2.2f), alongX ? new Vector3(4f, 4.4f, 0.1f) : new Vector3(0.1f, 4.4f, 4f));
                small.Color = Color.Parse("#E0B43A");
                small.AddBox(at + Up(4.7f), alongX ? new Vector3(4.6f, 0.25f, 0.12f) : new Vector3(0.12f, 0.25f, 4.6f));
            }
            small.Color = Color.Parse("#CFE0EA");
            small.AddBox(c + outward * faceOff + Up(height - 1.2f), alongX ? new Vector3(sx - 2f, 0.8f, 0.1f) : new Vector3(0.1f, 0.8f, sz - 2f));
            set.Solid(c, new Vector3(sx, height + 1.6f, sz));
            // Pallets stacked by the doors.
            for (int pz = 0; pz < 3; pz++)
            {
                var at = c + outward * (faceOff + 2.5f) + along * rng.Range(-shedLong * 0.4f, shedLong * 0.4f);
                small.Color = Color.Parse("#A07A4E");
                float stack = rng.Range(0.4f, 1.6f);
                small.AddBox(at + Up(stack * 0.5f), new Vector3(1.2f, stack, 1.2f));
                set.Solid(at, new Vector3(1.2f, stack, 1.2f));
            }
        }
        // A wire fence round the yard, open in the middle of each side.
        for (int side = 0; side < 4; side++)
        {
            var f = b.Side(side);
            Fence(set, small, f.At(0.5f, 0.4f, b.Y), f.At(b.Len(side) * 0.5f - 7f, 0.4f, b.Y), 2f, FenceGrey);
            Fence(set, small, f.At(b.Len(side) * 0.5f + 7f, 0.4f, b.Y), f.At(b.Len(side) - 0.5f, 0.4f, b.Y), 2f, FenceGrey);
        }
    }

    // Y: the bus depot: a wide open asphalt apron entered from every side, a long shed on posts along
    // its north edge with buses parked under it, a workshop at its west end and painted bays. Its gates
    // (the west, south and east entrances; the shed closes the north one) have warning lamps and a signal.
    private void Depot(MeshSet set, Inner b, int group, SceneObject owner)
    {
        DepotGates(b, owner);
        var asphalt = set[CityMaterials.Asphalt];
        asphalt.Color = Color.White;
        Flat(asphalt, b.Min, b.Max, 0f);
        var plain = set[CityMaterials.Plain];
        var walls = set[CityMaterials.Windows];
        var paint = set[CityMaterials.Paint];
        var c = b.Centre with { Y = 0f };
        float north = b.Z1;
        const float shedDeep = 16f;
        float shedX0 = b.X0 + 14f, shedX1 = b.X1 - 1f;
        float shedZ = north - shedDeep * 0.5f - 0.5f;
        // The workshop.
        walls.Color = Color.Parse("#D9D3C4");
        var shop = new Vector3(b.X0 + 7f, 0f, north - 11f);
        BuildingKit.Walls(walls, shop, 12f, 20f, 2, 3.6f, CityTextures.BandPlain, rng.Range(0, 64));
        BuildingKit.FlatRoof(plain, shop + Up(7.2f), 12f, 20f, RoofDeck, Parapet);
        set.Solid(shop, new Vector3(12f, 8f, 20f));
        // The shed: a roof on two rows of posts.
        plain.Color = Color.Parse("#2F5F8A");
        plain.AddBox(new Vector3((shedX0 + shedX1) * 0.5f, 6.6f, shedZ), new Vector3(shedX1 - shedX0, 0.5f, shedDeep));
        for (float x = shedX0 + 1f; x <= shedX1 - 0.5f; x += 9f)
            foreach (float z in new[] { shedZ - shedDeep * 0.5f + 0.5f, shedZ + shedDeep * 0.5f - 0.5f })
            {
                plain.Color = StreetFurniture.PoleGrey;
                plain.AddBox(new Vector3(x, 3.2f, z), new Vector3(0.4f, 6.4f, 0.4f));
                set.Solid(new Vector3(x, 0f, z), new Vector3(0.4f, 6.6f, 0.4f));
            }
        lamps.Add(new Lamp(group, new Vector3((shedX0 + shedX1) * 0.5f, 6.2f, shedZ)));
        // Buses nose-in under the shed, in the depot's colours.
        int bay = 0;
        for (float x = shedX0 + 4f; x < shedX1 - 3f; x += 5f, bay++)
        {
            paint.Color = Color.White;
            Flat(paint, new Vector2(x - 2.5f - 0.07f, shedZ - shedDeep * 0.5f - 4f), new Vector2(x - 2.5f + 0.07f, shedZ + shedDeep * 0.5f - 1f), PaintLift);
            if (rng.Value < 0.3f) continue;
            var at = new Vector3(x, 0f, shedZ + 0.5f);
            ParkedBus(set, at, rng.Value < 0.5f ? Color.Parse("#D8452F") : Color.Parse("#F1B82D"));
        }
        // A yellow walkway along the shed's front and bay numbers' boxes on the apron.
        paint.Color = Color.Parse("#F2C230");
        Flat(paint, new Vector2(shedX0, shedZ - shedDeep * 0.5f - 0.4f), new Vector2(shedX1, shedZ - shedDeep * 0.5f - 0.1f), PaintLift);
        Flat(paint, new Vector2(c.X - 0.15f, b.Z0 + 4f), new Vector2(c.X + 0.15f, shedZ - shedDeep * 0.5f - 6f), PaintLift);
        paint.Color = Color.White;
    }

    /// <summary>The depot's gate sides (see <see cref="Inner.Side"/>) and the names their objects carry.</summary>
    public static readonly (int Side, string Name)[] DepotGateSides = [(0, "South Gate"), (1, "East Gate"), (3, "West Gate")];

    // At each gate, on the sidewalk either side of the way in: the amber warning lamps on the driver's
    // left, the gate's signal on the right with its entry head facing the road. Set back from the gap
    // and the kerb, where the sidewalk keeps no trees or lamp posts, out of a turning bus's sweep.
    // The prefabs carry no colliders.
    private void DepotGates(Inner b, SceneObject owner)
    {
        var lampsPrefab = assets.Prefab("city/warning_lamps");
        var signalPrefab = assets.Prefab("city/gate_signal");
        if (lampsPrefab == null || signalPrefab == null)
        {
            scene.Host.Log.Warn("CityGenerator: the prefab city/warning_lamps or city/gate_signal is missing; the depot's gates stand without lamps.");
            return;
        }
        var gates = Child(owner, "Depot Gates");
        float half = EntranceWidth * 0.5f + 1.5f, back = -0.9f;
        foreach (var (side, name) in DepotGateSides)
        {
            var f = b.Side(side);
            float mid = b.Len(side) * 0.5f;
            var outward = -f.Inward;
            var facing = Mathx.Euler(0f, MathF.Atan2(outward.X, outward.Z) * Mathx.Rad2Deg, 0f);
            var gate = Child(gates, name);
            gate.Transform.LocalPosition = f.At(mid, back, b.Y);
            var lampsAt = scene.Instantiate(lampsPrefab, f.At(mid - half, back, b.Y), facing, gate.Transform);
            lampsAt.Name = "Warning Lamps";
            var signal = scene.Instantiate(signalPrefab, f.At(mid + half, back, b.Y), facing, gate.Transform);
            signal.Name = "Signal";
            Objects += 2;
        }
    }

    /// <summary>A parked bus, facing north, its back at <paramref name="at"/> minus half its length.</summary>
    private static void ParkedBus(MeshSet set, Vector3 at, Color body)
    {
        var plain = set.Detail(CityMaterials.Plain);
        plain.Color = body;
        plain.AddBevelledBox(at + Up(1.75f), new Vector3(2.5f, 2.9f, 11.5f), 0.2f);
        plain.Color = Color.Parse("#2B3A46");
        plain.AddBox(at + Up(2.15f), new Vector3(2.56f, 1.1f, 10.6f));
        plain.Color = Color.Parse("#222222");
        foreach (float z in new[] { -3.6f, 3.6f })
            plain.AddCylinder(at + new Vector3(0f, 0.5f, z), 0.5f, 2.6f, 10);
        set.Solid(at, new Vector3(2.5f, 3.3f, 11.5f));
    }

    // Q: the container quay: stacks of containers in rows on a concrete yard, a gantry crane over one
    // row, and bollards with a fence along the sidewalk.
    private void Quay(MeshSet set, Inner b)
    {
        ConcreteYard(set, b);
        var plain = set[CityMaterials.Plain];
        var small = set.Detail(CityMaterials.Plain);
        var paint = set[CityMaterials.Paint];
        const float cl = 12.2f, cw = 2.5f, ch = 2.6f;
        float z = b.Z0 + 6f;
        int row = 0;
        while (z + cw * 3 < b.Z1 - 6f)
        {
            for (float x = b.X0 + 5f; x + cl < b.X1 - 4f; x += cl + 0.6f)
            {
                int highest = 0;
                for (int lane = 0; lane < 3; lane++)
                {
                    int high = rng.Range(0, 5);
                    highest = Math.Max(highest, high);
                    for (int k = 0; k < high; k++)
                    {
                        plain.Color = Pick(ContainerColours);
                        plain.AddBox(new Vector3(x + cl * 0.5f, b.Y + ch * (k + 0.5f), z + cw * (lane + 0.5f)), new Vector3(cl, ch - 0.05f, cw - 0.08f));
                    }
                }
                // One solid for the slot's three stacks: nothing drives between them.
                if (highest > 0) set.Solid(new Vector3(x + cl * 0.5f, b.Y, z + cw * 1.5f), new Vector3(cl, ch * highest, cw * 3f));
            }
            paint.Color = Color.Parse("#F2C230");
            Flat(paint, new Vector2(b.X0 + 4f, z - 1.2f), new Vector2(b.X1 - 4f, z - 1f), b.Y + PaintLift);
            z += cw * 3 + 7f;
            row++;
        }
        paint.Color = Color.White;
        // The gantry crane: two frames on rails spanning the stacks, a beam and a trolley.
        float gx = b.X0 + b.Size * rng.Range(0.3f, 0.7f);
        plain.Color = Color.Parse("#D9A321");
        foreach (float x in new[] { gx - 4f, gx + 4f })
            foreach (float zz in new[] { b.Z0 + 2f, b.Z1 - 2f })
            {
                plain.AddBox(new Vector3(x, b.Y + 9f, zz), new Vector3(0.8f, 18f, 0.8f));
                set.Solid(new Vector3(x, b.Y, zz), new Vector3(0.8f, 18f, 0.8f));
            }
        foreach (float x in new[] { gx - 4f, gx + 4f })
            plain.AddBox(new Vector3(x, b.Y + 18.3f, b.Centre.Z), new Vector3(1f, 1.2f, b.Z1 - b.Z0 - 2f));
        plain.AddBox(new Vector3(gx, b.Y + 18.9f, b.Centre.Z), new Vector3(9.6f, 0.8f, 3f));
        plain.Color = Color.Parse("#3C4147");
        plain.AddBox(new Vector3(gx, b.Y + 16.8f, b.Centre.Z + rng.Range(-15f, 15f)), new Vector3(3f, 2f, 3f));
        // Bollards and a low fence along the sidewalk, with a gate in the middle of each side.
        for (int side = 0; side < 4; side++)
        {
            var f = b.Side(side);
            Fence(set, small, f.At(0.5f, 0.4f, b.Y), f.At(b.Len(side) * 0.5f - 7f, 0.4f, b.Y), 1.6f, FenceGrey);
            Fence(set, small, f.At(b.Len(side) * 0.5f + 7f, 0.4f, b.Y), f.At(b.Len(side) - 0.5f, 0.4f, b.Y), 1.6f, FenceGrey);
        }
    }

    /// <summary>A thin fence from <paramref name="from"/> to <paramref name="to"/>: a rail panel on posts, solid (with a set) as it stands at a bus's height.</summary>
    private static void Fence(MeshSet? set, MeshBuilder b, Vector3 from, Vector3 to, float height, Color colour)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.5f) return;
        var dir = d / len;
        b.Color = colour;
        var mid = (from + to) * 0.5f;
        var panel = MathF.Abs(dir.X) > 0.5f ? new Vector3(len, height * 0.75f, 0.06f) : new Vector3(0.06f, height * 0.75f, len);
        b.AddBox(mid + Up(height * 0.5f), panel);
        for (float s = 0f; s <= len + 0.01f; s += 5f)
            b.AddBox(from + dir * MathF.Min(s, len) + Up(height * 0.5f), new Vector3(0.12f, height, 0.12f));
        set?.Solid(mid, new Vector3(MathF.Abs(d.X) + 0.2f, height, MathF.Abs(d.Z) + 0.2f));
    }
}
