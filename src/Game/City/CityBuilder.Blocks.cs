using System.Numerics;
using Terminus.Game.Content.City;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.City;

// The blocks: sidewalks with rounded kerbs, then what stands on each kind of block.
internal sealed partial class CityBuilder
{
    private static readonly Color[] HouseWalls =
    [
        Color.Parse("#F2E6CF"), Color.Parse("#F5F1E8"), Color.Parse("#EFD9B4"), Color.Parse("#DCE6EC"), Color.Parse("#F0CDB8"), Color.Parse("#E3E8D2"),
    ];

    /// <summary>
    /// Shared by Houses, for both of its roof types, and by the gabled roofs in Shops, so a change
    /// here shows on both kinds of block.
    /// </summary>
    private static readonly Color[] Roofs =
    [
        Color.Parse("#B5543A"), Color.Parse("#9C4732"), Color.Parse("#5A5F66"), Color.Parse("#6E4B3A"), Color.Parse("#C06A45"),
    ];

    /// <summary>
    /// Used for the apartment slabs and also for the flats above the shops.
    /// </summary>
    private static readonly Color[] ApartmentWalls =
    [
        Color.Parse("#E9DCC6"), Color.Parse("#D9C2A3"), Color.Parse("#C9D3D9"), Color.Parse("#E6C9B0"), Color.Parse("#D8D8CF"), Color.Parse("#E8D7A8"), Color.Parse("#C98F74"),
    ];

    /// <summary>
    /// Besides the offices that are not glass, the podium and the pavilion in Towers pick from
    /// these.
    /// </summary>
    private static readonly Color[] OfficeWalls =
    [
        Color.Parse("#D5D8DB"), Color.Parse("#BFC6CC"), Color.Parse("#E0DCD2"), Color.Parse("#A9B3BA"), Color.Parse("#CDBFA8"),
    ];

    /// <summary>
    /// Glass offices and the towers both pick from this palette.
    /// </summary>
    private static readonly Color[] TowerGlass =
    [
        Color.Parse("#7FA8C9"), Color.Parse("#86B9B3"), Color.Parse("#A7B4C2"), Color.Parse("#C4A77F"), Color.Parse("#6F93B8"), Color.Parse("#9BBFD6"),
    ];

    private static readonly Color[] ShopColours =
    [
        Color.Parse("#C8352E"), Color.Parse("#2D6CB5"), Color.Parse("#2E8B57"), Color.Parse("#E09F1F"), Color.Parse("#7A3E9D"), Color.Parse("#D2602B"), Color.Parse("#1F8A8C"),
    ];

    private static readonly Color RoofDeck = Color.Parse("#7C7F84");
    private static readonly Color Parapet = Color.Parse("#9EA2A7");
    private static readonly Color Stone = Color.Parse("#B8B2A6");

    /// <summary>A side of a square: a corner, the direction along the side, and the direction into the square.</summary>
    private readonly record struct Frame(Vector3 Origin, Vector3 Along, Vector3 Inward)
    {
        /// <summary>
        /// s runs along the side from its start corner, t runs into the block from the edge, and
        /// negative t lies outside the edge. SideOf gives origins at Y = 0, so y is a height above
        /// zero and not above the block's ground; callers add b.Y themselves.
        /// </summary>
        public Vector3 At(float s, float t, float y = 0f) => Origin + Along * s + Inward * t + new Vector3(0f, y, 0f);
    }

    /// <summary>
    /// The sides follow one another round the square, each starting where the one before ends, so
    /// their start corners cover the four corners once. Even sides run along X and odd ones along
    /// Z. Sides n and n + 2 start at diagonally opposite corners, which Offices and Towers use to
    /// keep two buildings apart. Any number other than 0, 1 or 2 gives the last side, so callers
    /// that compute a side wrap it with % 4.
    /// </summary>
    private static Frame SideOf(float x0, float z0, float x1, float z1, int side) => side switch
    {
        0 => new Frame(new Vector3(x0, 0f, z0), Vector3.UnitX, Vector3.UnitZ),
        1 => new Frame(new Vector3(x1, 0f, z0), Vector3.UnitZ, -Vector3.UnitX),
        2 => new Frame(new Vector3(x1, 0f, z1), -Vector3.UnitX, -Vector3.UnitZ),
        _ => new Frame(new Vector3(x0, 0f, z1), -Vector3.UnitZ, Vector3.UnitX),
    };

    private void BuildBlock(SceneObject owner, int bx, int bz, SceneObject lot)
    {
        var set = new MeshSet();
        char kind = L.BlockKind(bx, bz);
        bool apron = IsApron(bx, bz);
        var (x0, z0, x1, z1) = L.BlockKerbs(bx, bz);
        Sidewalks(set, x0, z0, x1, z1, apron, kind == 'T');
        StreetTrees(set, x0, z0, x1, z1, apron, bx + bz * 1000);

        var inner = new Inner(x0 + w, z0 + w, x1 - w, z1 - w, h);
        // Inside the sidewalks the ground stands at kerb height too, except on the aprons.
        if (!apron)
            set.Walkable(new Vector3(inner.X0, h, inner.Z0), new Vector3(inner.X1, h, inner.Z0), new Vector3(inner.X1, h, inner.Z1), new Vector3(inner.X0, h, inner.Z1));
        switch (kind)
        {
            case 'H': Houses(set, inner); break;
            case 'A': Apartments(set, inner); break;
            case 'O': Offices(set, inner); break;
            case 'D': Towers(set, inner); break;
            case 'S': Shops(set, inner); break;
            case 'P': Park(set, inner); break;
            case 'T': Terminal(set, inner, bx + bz * 1000); break;
            case 'L': ParkingLot(set, inner, lot, bx + bz * 1000); break;
            case 'U': Suburb(set, inner); break;
            case 'W': Warehouses(set, inner); break;
            case 'Y': Depot(set, inner, bx + bz * 1000, owner); break;
            case 'Q': Quay(set, inner); break;
            default: Flat(set[CityMaterials.Paving], inner.Min, inner.Max, h); break;
        }
        Emit(set, owner);
    }

    /// <summary>The buildable square inside a block's sidewalks, and the height of its ground.</summary>
    private readonly record struct Inner(float X0, float Z0, float X1, float Z1, float Y)
    {
        public Vector2 Min => new(X0, Z0);
        public Vector2 Max => new(X1, Z1);
        public float Size => X1 - X0;
        /// <summary>Length of a side (0 and 2 run along X, 1 and 3 along Z): a block beside an avenue is not square.</summary>
        public float Len(int side) => side % 2 == 0 ? X1 - X0 : Z1 - Z0;
        public Vector3 Centre => new((X0 + X1) * 0.5f, Y, (Z0 + Z1) * 0.5f);
        public Frame Side(int side) => SideOf(X0, Z0, X1, Z1, side);
    }

    // Sidewalks: four straight strips with a kerbstone edge, four rounded corners, asphalt in the curve;
    // the terminal and the lot open a level entrance in the middle of each side.
    private void Sidewalks(MeshSet set, float x0, float z0, float x1, float z1, bool apron, bool terminal)
    {
        var paving = set[CityMaterials.Paving];
        var asphalt = set[CityMaterials.Asphalt];
        const int arcSteps = 7;
        Span<Vector3> arc = stackalloc Vector3[arcSteps + 1];
        for (int side = 0; side < 4; side++)
        {
            var f = SideOf(x0, z0, x1, z1, side);
            float len = side % 2 == 0 ? x1 - x0 : z1 - z0;
            // Straight part, split by an entrance.
            float g0 = len * 0.5f - EntranceWidth * 0.5f, g1 = len * 0.5f + EntranceWidth * 0.5f;
            if (apron)
            {
                StraightWalk(set, f, r, g0);
                StraightWalk(set, f, g1, len - r);
                var floor = terminal ? paving : asphalt;
                floor.Color = terminal ? ApronColour : Color.White;
                Quad(floor, f.At(g0, 0f), f.At(g1, 0f), f.At(g1, w), f.At(g0, w), 0f);
                paving.Color = KerbColour;
                // Faces of the sidewalk's ends at the entrance, and its inner edge along the apron.
                Face(paving, f.At(g0, 0f), f.At(g0, w), f.Along);
                Face(paving, f.At(g1, w), f.At(g1, 0f), -f.Along);
                Face(paving, f.At(r, w), f.At(g0, w), f.Inward);
                Face(paving, f.At(g1, w), f.At(len - r, w), f.Inward);
            }
            else
            {
                StraightWalk(set, f, r, len - r);
            }

            // The rounded corner at the start of this side.
            var centre = f.At(r, r);
            for (int k = 0; k <= arcSteps; k++)
            {
                float ang = k / (float)arcSteps * MathF.PI * 0.5f;
                // From the previous side's kerb (a = 0, b = r) round to this side's kerb (a = r, b = 0).
                arc[k] = f.At(r - r * MathF.Cos(ang), r - r * MathF.Sin(ang));
            }
            var hub = f.At(w, w, h);
            paving.Color = Color.White;
            Tri(paving, hub, f.At(w, r, h), f.At(0f, r, h));
            for (int k = 0; k < arcSteps; k++) Tri(paving, hub, arc[k] + Up(h), arc[k + 1] + Up(h));
            Tri(paving, hub, f.At(r, 0f, h), f.At(r, w, h));
            set.Walkable(hub, f.At(w, r, h), f.At(0f, r, h));
            for (int k = 0; k < arcSteps; k++) set.Walkable(hub, arc[k] + Up(h), arc[k + 1] + Up(h));
            set.Walkable(hub, f.At(r, 0f, h), f.At(r, w, h));
            paving.Color = KerbColour;
            for (int k = 0; k < arcSteps; k++) Face(paving, arc[k], arc[k + 1], arc[k] - centre + arc[k + 1] - centre);
            if (apron)
            {
                Face(paving, f.At(w, r), f.At(w, w), f.Inward + f.Along);
                Face(paving, f.At(w, w), f.At(r, w), f.Inward + f.Along);
            }
            // Asphalt fills the curve between the kerb and the block's corner.
            asphalt.Color = Color.White;
            var k0 = f.At(0f, 0f);
            for (int k = 0; k < arcSteps; k++) Tri(asphalt, k0, arc[k], arc[k + 1]);
        }
        paving.Color = Color.White;
    }

    private static readonly Color ApronColour = Color.Parse("#D8D4CC");

    private void StraightWalk(MeshSet set, Frame f, float s0, float s1)
    {
        if (s1 <= s0) return;
        var paving = set[CityMaterials.Paving];
        set.Walkable(f.At(s0, 0f, h), f.At(s1, 0f, h), f.At(s1, w, h), f.At(s0, w, h));
        const float kerbStone = 0.3f;
        paving.Color = KerbColour;
        Quad(paving, f.At(s0, 0f), f.At(s1, 0f), f.At(s1, kerbStone), f.At(s0, kerbStone), h);
        Face(paving, f.At(s0, 0f), f.At(s1, 0f), -f.Inward);
        paving.Color = Color.White;
        Quad(paving, f.At(s0, kerbStone), f.At(s1, kerbStone), f.At(s1, w), f.At(s0, w), h);
    }

    /// <summary>
    /// How far along a block's side, from its kerb corner, the sidewalk is kept clear of lamps: a 12 m bus
    /// turning at full lock from its lane between the stop line and the junction's middle comes out over
    /// the sidewalk of the road it turns into for about this far.
    /// </summary>
    public const float CornerClear = 14f;

    // Trees a little back from the kerb, lamps at its edge with their arms over the road.
    private void StreetTrees(MeshSet set, float x0, float z0, float x1, float z1, bool apron, int group)
    {
        var plain = set.Detail(CityMaterials.Plain);
        var lamp = set.Detail(CityMaterials.Lamp);
        float lampSpacing = MathF.Max(10f, g.lampSpacing);
        for (int side = 0; side < 4; side++)
        {
            var f = SideOf(x0, z0, x1, z1, side);
            float len = side % 2 == 0 ? x1 - x0 : z1 - z0;
            float start = r + 3f, end = len - r - 3f;
            bool InEntrance(float s) => apron && MathF.Abs(s - len * 0.5f) < EntranceWidth * 0.5f + 2f;
            int lampCount = Math.Max(1, (int)MathF.Floor((end - start) / lampSpacing) + 1);
            // As many lamps as the spacing gives, but the first and last stand back from the corners, where a
            // bus turning at full lock rides over the sidewalk.
            float lampStart = MathF.Min(MathF.Max(start, CornerClear), len * 0.5f), lampEnd = len - lampStart;
            float lampStep = lampCount > 1 ? (lampEnd - lampStart) / (lampCount - 1) : 0f;
            var lampsHere = new List<float>();
            for (int k = 0; k < lampCount; k++)
            {
                // Alternate sides of the street: each block lights its own side with every other lamp.
                float s = lampCount > 1 ? lampStart + lampStep * k : len * 0.5f;
                // Trees keep clear of where the lamps stood before they moved back from the corners too, so
                // the city's trees (and all it draws after them) stay where they were.
                float slot = lampCount > 1 ? start + (end - start) / (lampCount - 1) * k : s;
                if (!InEntrance(slot)) lampsHere.Add(slot);
                if (InEntrance(s)) continue;
                var at = f.At(s, 0.5f, h);
                var lens = StreetFurniture.LampPost(plain, lamp, at, -f.Inward);
                set.Solid(at, new Vector3(0.35f, StreetFurniture.LampHeight, 0.35f));
                lamps.Add(new Lamp(group, lens));
                lampsHere.Add(s);
            }
            if (g.streetTreeSpacing <= 0f) continue;
            for (float s = start + g.streetTreeSpacing * 0.5f; s < end; s += g.streetTreeSpacing)
            {
                if (InEntrance(s)) continue;
                bool nearLamp = false;
                foreach (var ls in lampsHere)
                    if (MathF.Abs(ls - s) < 3f) nearLamp = true;
                if (nearLamp || s < CornerClear || s > len - CornerClear || rng.Value < 0.12f) continue;
                var at = f.At(s, 1.6f, h);
                float height = rng.Range(6f, 9f);
                StreetFurniture.Tree(plain, at, height, Pick(StreetFurniture.Leaves), false, rng.Range(0, 6));
                crowns.Add(StreetFurniture.Crown(at, height, false));
                // A square of soil round the trunk.
                plain.Color = Color.Parse("#5B4A3A");
                Quad(plain, at + new Vector3(-0.6f, 0f, -0.6f), at + new Vector3(-0.6f, 0f, 0.6f), at + new Vector3(0.6f, 0f, 0.6f), at + new Vector3(0.6f, 0f, -0.6f), 0.01f);
                plain.Color = Color.White;
                set.Solid(at, new Vector3(0.5f, 3f, 0.5f));
            }
        }
    }

    // H: detached houses with gardens round a green middle.
    private void Houses(MeshSet set, Inner b)
    {
        Flat(set[CityMaterials.Ground], b.Min, b.Max, b.Y);
        var walls = set[CityMaterials.Windows];
        var plain = set[CityMaterials.Plain];
        var small = set.Detail(CityMaterials.Plain);
        var paving = set[CityMaterials.Paving];
        const float plotDepth = 17f;
        for (int side = 0; side < 4; side++)
        {
            var f = b.Side(side);
            float s0 = side % 2 == 0 ? 0f : plotDepth, s1 = side % 2 == 0 ? b.Size : b.Size - plotDepth;
            int plots = Math.Max(1, (int)MathF.Round((s1 - s0) / 13f));
            float pw = (s1 - s0) / plots;
            for (int p = 0; p < plots; p++)
            {
                float ps = s0 + pw * p;
                if (rng.Value > g.density)
                {
                    Tree(set, f.At(ps + pw * 0.5f, 8f, b.Y), 7f);
                    continue;
                }
                float hw = rng.Range(7f, MathF.Min(10f, pw - 2.5f)), hd = rng.Range(7f, 9.5f);
                float setback = rng.Range(3f, 4.5f);
                float sc = ps + pw * 0.5f + rng.Range(-0.6f, 0.6f);
                int floors = Floors(g.houseFloors);
                float height = floors * 3f;
                var c = f.At(sc, setback + hd * 0.5f, b.Y);
                var (sx, sz) = Plan(f, hw, hd);
                walls.Color = Pick(HouseWalls);
                BuildingKit.Walls(walls, c, sx, sz, floors, 3f, CityTextures.BandHouse, rng.Range(0, 64));
                plain.Color = walls.Color;
                var roof = Pick(Roofs);
                var top = c + Up(height);
                if (rng.Value < 0.65f) BuildingKit.GableRoof(plain, top, sx, sz, rng.Range(2.2f, 3.4f), roof, walls.Color);
                else BuildingKit.HipRoof(plain, top, sx, sz, rng.Range(2f, 3f), roof);
                // A chimney on some.
                if (rng.Value < 0.5f)
                {
                    small.Color = Color.Parse("#8A5444");
                    small.AddBox(top + f.Along * (hw * 0.25f) + Up(2f), new Vector3(0.6f, 2.2f, 0.6f));
                }
                set.Solid(c, new Vector3(sx, height + 2f, sz));
                // The path to the door, and a hedge along the front with a gap for it.
                paving.Color = Color.White;
                Quad(paving, f.At(sc - 0.7f, 0f), f.At(sc + 0.7f, 0f), f.At(sc + 0.7f, setback), f.At(sc - 0.7f, setback), b.Y + 0.02f);
                Hedge(set, small, f.At(ps + 0.8f, 0.6f, b.Y), f.At(sc - 1.4f, 0.6f, b.Y), 0.9f, 0.6f);
                Hedge(set, small, f.At(sc + 1.4f, 0.6f, b.Y), f.At(ps + pw - 0.8f, 0.6f, b.Y), 0.9f, 0.6f);
                if (rng.Value < 0.65f) Tree(set, f.At(ps + rng.Range(2f, pw - 2f), plotDepth - 2.2f, b.Y), rng.Range(5f, 8f));
            }
        }
        // The shared green in the middle.
        for (int k = 0; k < 5; k++)
            Tree(set, b.Centre + new Vector3(rng.Range(-12f, 12f), 0f, rng.Range(-12f, 12f)), rng.Range(6f, 10f), rng.Value < 0.3f);
    }

    // A: apartment slabs round a courtyard, balconies on the street side.
    private void Apartments(MeshSet set, Inner b)
    {
        Flat(set[CityMaterials.Ground], b.Min, b.Max, b.Y);
        var walls = set[CityMaterials.Windows];
        var plain = set[CityMaterials.Plain];
        var small = set.Detail(CityMaterials.Plain);
        const float depth = 12f, back = 2f;
        for (int side = 0; side < 4; side++)
        {
            var f = b.Side(side);
            float s0 = side % 2 == 0 ? back : back + depth + 2f, s1 = side % 2 == 0 ? b.Size - back : b.Size - back - depth - 2f;
            float split = rng.Value < 0.6f ? rng.Range(0.35f, 0.65f) : 1f;
            float cut = s0 + (s1 - s0) * split;
            var pieces = split < 1f ? new[] { (s0, cut - 1.5f), (cut + 1.5f, s1) } : new[] { (s0, s1) };
            foreach (var (a0, a1) in pieces)
            {
                if (rng.Value > g.density + 0.05f) continue;
                float len = a1 - a0;
                int floors = Floors(g.apartmentFloors);
                float fh = g.floorHeight, height = floors * fh;
                var c = f.At((a0 + a1) * 0.5f, back + depth * 0.5f, b.Y);
                var (sx, sz) = Plan(f, len, depth);
                walls.Color = Pick(ApartmentWalls);
                BuildingKit.Walls(walls, c, sx, sz, floors, fh, CityTextures.BandApartment, rng.Range(0, 64));
                BuildingKit.FlatRoof(plain, c + Up(height), sx, sz, RoofDeck, walls.Color * 0.92f);
                plain.Color = Parapet;
                plain.AddBox(c + Up(height + 1.2f) + f.Along * (len * 0.2f), Size(f, 4f, 2.4f, 4f));
                set.Solid(c, new Vector3(sx, height + 2f, sz));
                // Balconies on the street side, every other bay from the first floor up.
                var front = -f.Inward;
                small.Color = Color.Lerp(walls.Color, Color.White, 0.4f);
                int bays = Math.Max(1, (int)MathF.Round(len / BuildingKit.Bay));
                float bay = len / bays;
                for (int fl = 1; fl < floors; fl += 2)
                    for (int k = 1; k < bays - 1; k += 2)
                    {
                        var at = f.At(a0 + bay * (k + 0.5f), back, b.Y + fl * fh) + front * 0.55f;
                        small.AddBox(at + Up(0.5f), Size(f, bay * 0.8f, 1f, 1.1f));
                    }
                // A canopy over the door.
                small.Color = Parapet;
                small.AddBox(f.At((a0 + a1) * 0.5f, back - 0.8f, b.Y + 2.9f), Size(f, 3f, 0.15f, 1.6f));
                set.Solid(f.At((a0 + a1) * 0.5f, back - 0.8f, b.Y), Size(f, 3f, 2.98f, 1.6f));
            }
        }
        // The courtyard: trees, benches and a path round.
        for (int k = 0; k < 6; k++)
            Tree(set, b.Centre + new Vector3(rng.Range(-13f, 13f), 0f, rng.Range(-13f, 13f)), rng.Range(6f, 9f));
        StreetFurniture.Bench(small, b.Centre + new Vector3(-5f, 0f, 0f), Vector3.UnitX);
        StreetFurniture.Bench(small, b.Centre + new Vector3(5f, 0f, 0f), -Vector3.UnitX);
    }

    // O: office buildings on a paved plaza with planted trees.
    private void Offices(MeshSet set, Inner b)
    {
        // Lawns with a paved walk round the edge.
        var walk = set[CityMaterials.Paving];
        walk.Color = Color.Parse("#D6D2CA");
        Flat(walk, b.Min, new Vector2(b.X1, b.Z0 + 3f), b.Y);
        Flat(walk, new Vector2(b.X0, b.Z1 - 3f), b.Max, b.Y);
        Flat(walk, new Vector2(b.X0, b.Z0 + 3f), new Vector2(b.X0 + 3f, b.Z1 - 3f), b.Y);
        Flat(walk, new Vector2(b.X1 - 3f, b.Z0 + 3f), new Vector2(b.X1, b.Z1 - 3f), b.Y);
        walk.Color = Color.White;
        Flat(set[CityMaterials.Ground], new Vector2(b.X0 + 3f, b.Z0 + 3f), new Vector2(b.X1 - 3f, b.Z1 - 3f), b.Y);
        var plain = set[CityMaterials.Plain];
        int corner = rng.Range(0, 4);
        var f = b.Side(corner);
        float w1 = rng.Range(26f, 34f), d1 = rng.Range(22f, 28f);
        Office(set, f.At(3f + w1 * 0.5f, 3f + d1 * 0.5f, b.Y), f, w1, d1, Floors(g.officeFloors), rng.Value < 0.4f);
        var f2 = b.Side((corner + 2) % 4);
        float w2 = rng.Range(20f, 28f), d2 = rng.Range(16f, 22f);
        Office(set, f2.At(3f + w2 * 0.5f, 3f + d2 * 0.5f, b.Y), f2, w2, d2, Math.Max(3, Floors(g.officeFloors) - 3), rng.Value < 0.3f);
        // Planted trees along the plaza.
        for (int k = 0; k < 6; k++)
        {
            var side = b.Side((corner + 1 + (k % 2) * 2) % 4);
            var at = side.At(8f + k * 9f, 6f, b.Y);
            var small = set.Detail(CityMaterials.Plain);
            small.Color = Stone;
            small.AddBox(at + Up(0.3f), new Vector3(2f, 0.6f, 2f));
            set.Solid(at, new Vector3(2f, 0.6f, 2f));
            Tree(set, at + Up(0.6f), rng.Range(5f, 7f));
        }
        StreetFurniture.Bench(set.Detail(CityMaterials.Plain), b.Centre, Vector3.UnitZ);
    }

    private void Office(MeshSet set, Vector3 c, Frame f, float width, float depth, int floors, bool glass)
    {
        var (sx, sz) = Plan(f, width, depth);
        float fh = g.floorHeight + 0.4f;
        float height = floors * fh;
        var plain = set[CityMaterials.Plain];
        if (glass)
        {
            var gw = set[CityMaterials.GlassWindows];
            gw.Color = Pick(TowerGlass);
            BuildingKit.GlassWalls(gw, c, sx, sz, height, fh);
        }
        else
        {
            var walls = set[CityMaterials.Windows];
            walls.Color = Pick(OfficeWalls);
            BuildingKit.Walls(walls, c, sx, sz, floors, fh, CityTextures.BandOffice, rng.Range(0, 64));
        }
        // A plant floor set back on the roof.
        BuildingKit.FlatRoof(plain, c + Up(height), sx, sz, RoofDeck, Parapet);
        plain.Color = Parapet;
        plain.AddBevelledBox(c + Up(height + 1.6f), new Vector3(sx * 0.45f, 3.2f, sz * 0.45f), 0.1f);
        // An entrance canopy.
        var small = set.Detail(CityMaterials.Plain);
        small.Color = Color.Parse("#3E4A56");
        small.AddBox(c - f.Inward * (depth * 0.5f + 1.2f) + Up(3.6f), Size(f, 8f, 0.25f, 2.4f));
        set.Solid(c - f.Inward * (depth * 0.5f + 1.2f), Size(f, 8f, 3.73f, 2.4f));
        set.Solid(c, new Vector3(sx, height + 4f, sz));
    }

    // D: towers of glass on a podium of shops, or one tall tower on a plaza.
    private void Towers(MeshSet set, Inner b)
    {
        var plaza = set[CityMaterials.Paving];
        plaza.Color = Color.Parse("#C9CDD2");
        Flat(plaza, b.Min, b.Max, b.Y);
        plaza.Color = Color.White;
        var plain = set[CityMaterials.Plain];
        var walls = set[CityMaterials.Windows];
        if (rng.Value < 0.55f)
        {
            // Leaves 4 units of plaza round the podium. Its two floors of 4.2 make the 8.4 that
            // the roof and the bases of the towers below repeat, so these numbers must change
            // together.
            float pw = b.Size - 8f;
            var c = b.Centre;
            walls.Color = Pick(OfficeWalls);
            BuildingKit.Walls(walls, c, pw, pw, 2, 4.2f, CityTextures.BandOffice, rng.Range(0, 64), CityTextures.BandShop);
            BuildingKit.FlatRoof(plain, c + Up(8.4f), pw, pw, RoofDeck, Parapet);
            set.Solid(c, new Vector3(pw, 9f, pw));
            int corner = rng.Range(0, 4);
            var f = b.Side(corner);
            // The tower's middle is 17 from both edges and it is at most 24 wide, so it comes no
            // nearer than 5 to the block's edge and stays on the podium, which begins at 4. The
            // second one, at 16 and up to 20 wide, keeps 6. Width and depth share a range, so no
            // swap by Plan is needed.
            Tower(set, f.At(6f + 11f, 6f + 11f, b.Y + 8.4f), rng.Range(18f, 24f), rng.Range(18f, 24f), Floors(g.towerFloors));
            var f2 = b.Side((corner + 2) % 4);
            Tower(set, f2.At(6f + 10f, 6f + 10f, b.Y + 8.4f), rng.Range(16f, 20f), rng.Range(16f, 20f), Math.Max(6, Floors(g.towerFloors) - 8));
        }
        else
        {
            float s = rng.Range(24f, 30f);
            // The walls reach at most 15 + 6 = 21 from the centre. The pavilion takes up 3 to 11
            // from the edge, so the two stay clear of each other while the inner size is over 64.
            Tower(set, b.Centre + new Vector3(rng.Range(-6f, 6f), 0f, rng.Range(-6f, 6f)), s, s, Floors(g.towerFloors) + 4);
            // A low pavilion and trees on the plaza.
            var f = b.Side(rng.Range(0, 4));
            var pc = f.At(b.Size * 0.5f, 7f, b.Y);
            walls.Color = Pick(OfficeWalls);
            var (sx, sz) = Plan(f, 30f, 8f);
            BuildingKit.Walls(walls, pc, sx, sz, 1, 4.5f, CityTextures.BandShop, 3);
            BuildingKit.FlatRoof(plain, pc + Up(4.5f), sx, sz, RoofDeck, Parapet);
            set.Solid(pc, new Vector3(sx, 5f, sz));
            for (int k = 0; k < 4; k++)
            {
                var at = b.Side((k + 1) % 4).At(10f + k * 5f, 5f, b.Y);
                Tree(set, at, rng.Range(5f, 7f));
            }
        }
    }

    /// <summary>
    /// c is the middle of the foot, which may be the podium's roof and not the ground. width and
    /// depth go straight to X and Z.
    /// </summary>
    private void Tower(MeshSet set, Vector3 c, float width, float depth, int floors)
    {
        var glass = set[CityMaterials.GlassWindows];
        var plain = set[CityMaterials.Plain];
        glass.Color = Pick(TowerGlass);
        float fh = 3.6f;
        // Half the towers are a single shaft. The rest step back after 60 to 80 per cent of the
        // floors: 25 floors at 0.7 give 17 below, 61.2 high, and 8 above, 28.8 high, on a plan of
        // 72 per cent.
        int lower = rng.Value < 0.5f ? floors : (int)(floors * rng.Range(0.6f, 0.8f));
        float h1 = lower * fh;
        BuildingKit.GlassWalls(glass, c, width, depth, h1, fh);
        var top = c + Up(h1);
        float tw = width, td = depth;
        if (lower < floors)
        {
            // A setback upper part.
            tw = width * 0.72f;
            td = depth * 0.72f;
            plain.Color = Parapet;
            plain.AddBox(top + Up(0.3f), new Vector3(width, 0.6f, depth));
            float h2 = (floors - lower) * fh;
            BuildingKit.GlassWalls(glass, top + Up(0.6f), tw, td, h2, fh);
            // top has to move past the setback slab and the upper part, because the crown, the
            // mast and the solid below are all measured from it.
            top += Up(0.6f + h2);
        }
        // The crown: a bevelled cap, and a mast on the tall ones.
        plain.Color = Color.Parse("#D9DDE1");
        plain.AddBevelledBox(top + Up(1.2f), new Vector3(tw + 0.4f, 2.4f, td + 0.4f), 0.3f);
        plain.Color = Parapet;
        plain.AddBox(top + Up(3.6f), new Vector3(tw * 0.5f, 2.4f, td * 0.5f));
        if (floors > 20)
        {
            plain.Color = Color.Parse("#C0C4C8");
            // The cap and the box on it are 2.4 high each, so the mast's foot is at 4.8; half its
            // length of 12 is added because the position is its middle.
            plain.AddCylinder(top + Up(4.8f + 6f), 0.25f, 12f, 6);
        }
        // Starts at height zero even for a tower on a podium, and top.Y is likewise an absolute
        // height, so the two agree and the solid runs through the podium to just above the roof.
        set.Solid(new Vector3(c.X, 0f, c.Z), new Vector3(width, top.Y + 4f, depth));
    }

    // S: shops along the street with awnings and signs, flats above, a yard behind.
    private void Shops(MeshSet set, Inner b)
    {
        var yard = set[CityMaterials.Paving];
        yard.Color = Color.Parse("#E2D3BD");
        Flat(yard, b.Min, b.Max, b.Y);
        yard.Color = Color.White;
        var walls = set[CityMaterials.Windows];
        var plain = set[CityMaterials.Plain];
        const float depth = 14f;
        for (int side = 0; side < 4; side++)
        {
            var f = b.Side(side);
            float s0 = side % 2 == 0 ? 0.5f : depth + 1f, s1 = side % 2 == 0 ? b.Size - 0.5f : b.Size - depth - 1f;
            float s = s0;
            while (s1 - s > 8f)
            {
                float uw = MathF.Min(rng.Range(9f, 14f), s1 - s);
                if (s1 - s - uw < 8f) uw = s1 - s;
                var c = f.At(s + uw * 0.5f, 0.5f + depth * 0.5f, b.Y);
                var (sx, sz) = Plan(f, uw, depth);
                int floors = Floors(g.shopFloors);
                float fh = 3.4f, height = floors * fh;
                walls.Color = Pick(ApartmentWalls);
                BuildingKit.Walls(walls, c, sx, sz, floors, fh, CityTextures.BandApartment, rng.Range(0, 64), CityTextures.BandShop);
                if (rng.Value < 0.75f) BuildingKit.FlatRoof(plain, c + Up(height), sx, sz, RoofDeck, walls.Color * 0.9f);
                else BuildingKit.GableRoof(plain, c + Up(height), sx, sz, 2.5f, Pick(Roofs), walls.Color);
                var front = -f.Inward;
                var colour = Pick(ShopColours);
                var frontBottom = f.At(s + uw * 0.5f, 0.5f, b.Y);
                var small = set.Detail(CityMaterials.Plain);
                BuildingKit.Awning(small, frontBottom, front, uw - 1.2f, 3.1f, colour, new Color(0.96f, 0.95f, 0.92f));
                // Down to its lip at 2.4 m: at a bus's height, so as solid as the shop behind it.
                set.Solid(frontBottom + front * 0.8f, Size(f, uw - 1.2f, 3.15f, 1.6f));
                BuildingKit.Sign(small, frontBottom + Up(3.5f), front, MathF.Min(uw - 2f, 6f), 0.8f, colour);
                set.Solid(c, new Vector3(sx, height + 2f, sz));
                s += uw;
            }
        }
        // The yard behind: a few trees and bins.
        for (int k = 0; k < 4; k++) Tree(set, b.Centre + new Vector3(rng.Range(-10f, 10f), 0f, rng.Range(-10f, 10f)), rng.Range(5f, 8f));
    }

    // P: lawns crossed by paths, a fountain in the middle, trees and benches.
    private void Park(MeshSet set, Inner b)
    {
        Flat(set[CityMaterials.Ground], b.Min, b.Max, b.Y);
        var paving = set[CityMaterials.Paving];
        var plain = set[CityMaterials.Plain];
        var c = b.Centre;
        float half = b.Size * 0.5f, pathW = 3.5f;
        paving.Color = Color.Parse("#E3D6BC");
        Flat(paving, new Vector2(c.X - half, c.Z - pathW * 0.5f), new Vector2(c.X + half, c.Z + pathW * 0.5f), b.Y + 0.02f);
        Flat(paving, new Vector2(c.X - pathW * 0.5f, c.Z - half), new Vector2(c.X + pathW * 0.5f, c.Z + half), b.Y + 0.02f);
        paving.AddDisc(c + Up(0.03f), 10f, 20);
        paving.Color = Color.White;
        // The fountain.
        plain.Color = Stone;
        plain.AddCylinder(c + Up(0.3f), 4.2f, 0.6f, 16);
        plain.Color = Color.Parse("#4F86B0");
        plain.AddDisc(c + Up(0.62f), 3.8f, 16);
        plain.Color = Stone;
        plain.AddCylinder(c + Up(1.2f), 0.5f, 2.4f, 8);
        plain.AddCylinder(c + Up(2.3f), 1.3f, 0.25f, 10);
        set.Solid(c, new Vector3(8.4f, 0.8f, 8.4f));
        // Benches round the plaza and along the paths.
        for (int k = 0; k < 4; k++)
        {
            var dir = k switch { 0 => Vector3.UnitX, 1 => Vector3.UnitZ, 2 => -Vector3.UnitX, _ => -Vector3.UnitZ };
            var side = new Vector3(dir.Z, 0f, -dir.X);
            StreetFurniture.Bench(set.Detail(CityMaterials.Plain), c + dir * 6.5f + side * 6.5f, -side);
            StreetFurniture.Bench(set.Detail(CityMaterials.Plain), c + dir * 20f + side * 2.6f, -side);
        }
        // Trees on the lawns, clear of the paths and the plaza.
        int planted = 0;
        for (int tries = 0; tries < 200 && planted < 34; tries++)
        {
            var p = new Vector3(rng.Range(-half + 2.5f, half - 2.5f), 0f, rng.Range(-half + 2.5f, half - 2.5f));
            if (MathF.Abs(p.X) < pathW || MathF.Abs(p.Z) < pathW || p.Length() < 13f) continue;
            Tree(set, c + p, rng.Range(6f, 11f), rng.Value < 0.3f);
            planted++;
        }
        // Hedges at the corners.
        for (int side = 0; side < 4; side++)
        {
            var f = b.Side(side);
            Hedge(set, set.Detail(CityMaterials.Plain), f.At(1f, 1f, b.Y), f.At(half - 5f, 1f, b.Y), 1.1f, 0.9f);
            Hedge(set, set.Detail(CityMaterials.Plain), f.At(half + 5f, 1f, b.Y), f.At(b.Size - 1f, 1f, b.Y), 1.1f, 0.9f);
        }
    }

    // T: the bus terminal: a hall and a café along the north edge with platforms and canopies in front;
    // the rest of the apron stays open for the bays. A lamp under each canopy lights the platform and
    // the apron in front of it at night.
    private void Terminal(MeshSet set, Inner b, int group)
    {
        var paving = set[CityMaterials.Paving];
        paving.Color = ApronColour;
        Flat(paving, b.Min, b.Max, 0f);
        paving.Color = Color.White;
        var walls = set[CityMaterials.Windows];
        var glass = set[CityMaterials.GlassWindows];
        var plain = set[CityMaterials.Plain];
        var paint = set[CityMaterials.Paint];
        var c = b.Centre;
        float north = b.Z1, gap = EntranceWidth * 0.5f + 2f;
        const float depth = 11f;
        // The hall west of the north entrance, the café east of it.
        for (int wing = -1; wing <= 1; wing += 2)
        {
            float xa = wing < 0 ? b.X0 + 1f : c.X + gap, xb = wing < 0 ? c.X - gap : b.X1 - 1f;
            float len = xb - xa;
            var centre = new Vector3((xa + xb) * 0.5f, 0f, north - depth * 0.5f - 0.5f);
            float height = wing < 0 ? 9f : 6f;
            if (wing < 0)
            {
                glass.Color = Color.Parse("#8FB7CF");
                BuildingKit.GlassWalls(glass, centre, len, depth, height, 4.5f);
                // A clock tower at the hall's east end.
                plain.Color = Color.Parse("#E8E2D6");
                var tower = new Vector3(xb - 3f, 0f, centre.Z);
                plain.AddBevelledBox(tower + Up(8f), new Vector3(4f, 16f, 4f), 0.15f);
                plain.Color = Color.Parse("#F4F1E8");
                plain.AddCylinder(tower + Up(13.5f) - Vector3.UnitZ * 2.05f, 1.3f, 0.1f, 16);
                plain.Color = Color.Parse("#C8352E");
                plain.AddBox(tower + Up(16.4f), new Vector3(4.4f, 0.8f, 4.4f));
                set.Solid(tower, new Vector3(4f, 17f, 4f));
            }
            else
            {
                walls.Color = Color.Parse("#EFE4CF");
                BuildingKit.Walls(walls, centre, len, depth, 1, height, CityTextures.BandShop, 5);
            }
            // A folded roof slab in the terminal's colour, overhanging.
            plain.Color = Color.Parse("#2F5F8A");
            plain.AddBevelledBox(centre + Up(height + 0.25f), new Vector3(len + 1.2f, 0.5f, depth + 1.2f), 0.12f);
            set.Solid(centre, new Vector3(len, height + 1f, depth));

            // The platform along its front with a long canopy on posts at the back.
            float pz0 = north - depth - 0.5f - 3.2f, pz1 = north - depth - 0.5f;
            paving.Color = Color.Parse("#CFC9BD");
            var pc = new Vector3((xa + xb) * 0.5f, 0.075f, (pz0 + pz1) * 0.5f);
            plain.Color = Color.Parse("#B9B3A7");
            plain.AddBox(pc, new Vector3(len, 0.15f, pz1 - pz0));
            paint.Color = Color.Parse("#F2C230");
            Flat(paint, new Vector2(xa, pz0 + 0.05f), new Vector2(xb, pz0 + 0.35f), 0.16f);
            // The canopy ends over the platform's edge, so a bus at the platform stands clear of it; the
            // platform with its posts, benches and canopy is one solid a bus pulls up to.
            float cz0 = pz0 - 0.2f, cz1 = pz1 + 0.1f;
            plain.Color = Color.Parse("#F4F4F0");
            plain.AddBox(new Vector3(pc.X, 4.7f, (cz0 + cz1) * 0.5f), new Vector3(len, 0.25f, cz1 - cz0));
            plain.Color = Color.Parse("#2F5F8A");
            plain.AddBox(new Vector3(pc.X, 4.95f, cz0 + 0.15f), new Vector3(len, 0.25f, 0.3f));
            set.Solid(new Vector3(pc.X, 0f, (cz0 + cz1) * 0.5f), new Vector3(len, 5.1f, cz1 - cz0));
            lamps.Add(new Lamp(group, new Vector3(pc.X, 4.5f, (cz0 + cz1) * 0.5f), Range: 22f));
            for (float x = xa + 2f; x <= xb - 1.5f; x += 7f)
            {
                plain.Color = StreetFurniture.PoleGrey;
                plain.AddBox(new Vector3(x, 2.35f, pz1 - 0.6f), new Vector3(0.25f, 4.7f, 0.25f));
                StreetFurniture.Bench(plain, new Vector3(x + 3.5f, 0.15f, pz1 - 1.2f), -Vector3.UnitZ);
            }
            // Bay lines in front of the platform, angled for buses pulling in from the east.
            paint.Color = Color.White;
            for (float x = xa + 4f; x < xb - 4f; x += 14f)
                Stripe(paint, new Vector3(x, 0f, pz0), Vector3.Normalize(new Vector3(0.5f, 0f, -1f)), new Vector3(-1f, 0f, -0.5f) / 1.118f, 0f, 6f, 0f, 0.15f);
        }
        // A painted lane arrow pattern in the middle of the apron, and the entrances' dropped kerbs.
        paint.Color = Color.Parse("#F2C230");
        Flat(paint, new Vector2(c.X - 0.15f, b.Z0 + 4f), new Vector2(c.X + 0.15f, north - depth - 8f), PaintLift);
    }

    // L: the parking lot: rows of marked spaces; cars fill the northern rows, the south stays free.
    private void ParkingLot(MeshSet set, Inner b, SceneObject lot, int group)
    {
        var asphalt = set[CityMaterials.Asphalt];
        asphalt.Color = Color.White;
        Flat(asphalt, b.Min, b.Max, 0f);
        var paint = set[CityMaterials.Paint];
        var plain = set[CityMaterials.Plain];
        var lamp = set[CityMaterials.Lamp];
        paint.Color = Color.White;
        var c = b.Centre with { Y = 0f };
        const float space = 2.6f;
        // Rows: (v of the row's aisle-side edge, the way a parked car faces, u ranges, holds cars).
        var rows = new (float V0, float V1, float Facing, float U0, float U1, float U2, float U3, bool Cars)[]
        {
            (29.8f, 35f, 1f, -34f, -9f, 9f, 34f, true),
            (17.6f, 22.8f, -1f, -27f, 27f, 0f, 0f, true),
            (12.4f, 17.6f, 1f, -27f, 27f, 0f, 0f, true),
            (-35f, -29.8f, -1f, -34f, -9f, 9f, 34f, false),
        };
        var template = assets.Prefab("city/parked_car");
        int carIndex = 0;
        foreach (var row in rows)
        {
            for (int part = 0; part < 2; part++)
            {
                float u0 = part == 0 ? row.U0 : row.U2, u1 = part == 0 ? row.U1 : row.U3;
                if (u1 <= u0) continue;
                int n = (int)MathF.Floor((u1 - u0) / space);
                for (int k = 0; k <= n; k++)
                {
                    float u = u0 + k * space;
                    Flat(paint, new Vector2(c.X + u - 0.07f, c.Z + row.V0), new Vector2(c.X + u + 0.07f, c.Z + row.V1), PaintLift);
                    if (k == n || !row.Cars || rng.Value > g.lotCarShare) continue;
                    var at = new Vector3(c.X + u + space * 0.5f, 0f, c.Z + (row.V0 + row.V1) * 0.5f);
                    if (template == null) continue;
                    var car = scene.Instantiate(template, at, Mathx.Euler(0f, row.Facing > 0f ? 0f : 180f, 0f), lot.Transform);
                    car.Name = $"Parked car {++carIndex}";
                    var model = car.GetComponent<ParkedCarModel>();
                    if (model != null)
                    {
                        model.shape = (Content.Population.CarShape)rng.Range(0, 5);
                        model.colorIndex = rng.Range(0, Content.Population.PopulationModels.CarColors.Length);
                        model.Rebuild();
                    }
                    Objects++;
                }
            }
        }
        if (template == null) scene.Host.Log.Warn("CityGenerator: the prefab city/parked_car is missing; the parking lot stays empty.");
        // Lamps at the lot's inner corners (real lights, so the lot is lit at night), cones at the ends of the middle rows.
        for (int k = 0; k < 4; k++)
        {
            float su = k % 2 == 0 ? -1f : 1f, sv = k < 2 ? -1f : 1f;
            var at = new Vector3(c.X + su * 34.3f, 0f, c.Z + sv * 34.3f);
            var lens = StreetFurniture.LampPost(plain, lamp, at, Vector3.Normalize(new Vector3(-su, 0f, 0f)));
            set.Solid(at, new Vector3(0.35f, StreetFurniture.LampHeight, 0.35f));
            lamps.Add(new Lamp(group, lens, Range: 26f));
        }
        var cone = assets.Prefab("city/cone");
        var barrier = assets.Prefab("city/barrier");
        if (cone != null)
            foreach (var (u, v) in new[] { (-28f, 13.5f), (-28f, 21.5f), (28f, 13.5f), (28f, 21.5f) })
                scene.Instantiate(cone, new Vector3(c.X + u, 0f, c.Z + v), Quaternion.Identity, lot.Transform);
        if (barrier != null)
            foreach (var v in new[] { 24.6f, 28f })
                scene.Instantiate(barrier, new Vector3(c.X + 33.5f, 0f, c.Z + v), Mathx.Euler(0f, 90f, 0f), lot.Transform);
    }

    // Shared small helpers for blocks.

    /// <summary>A hedge from <paramref name="from"/> to <paramref name="to"/>, solid: it stands at a bus's height.</summary>
    private static void Hedge(MeshSet set, MeshBuilder b, Vector3 from, Vector3 to, float height, float width)
    {
        StreetFurniture.Hedge(b, from, to, height, width);
        var d = to - from;
        set.Solid((from + to) * 0.5f, new Vector3(MathF.Abs(d.X) + width, height, MathF.Abs(d.Z) + width));
    }

    private void Tree(MeshSet set, Vector3 at, float height, bool conifer = false)
    {
        StreetFurniture.Tree(set.Detail(CityMaterials.Plain), at, height, Pick(StreetFurniture.Leaves), conifer, rng.Range(0, 6));
        crowns.Add(StreetFurniture.Crown(at, height, conifer));
        set.Solid(at, new Vector3(0.5f, 3f, 0.5f));
    }

    /// <summary>A plan <paramref name="along"/> wide on a side and <paramref name="deep"/> into the block, as X and Z sizes.</summary>
    private static (float X, float Z) Plan(Frame f, float along, float deep) =>
        MathF.Abs(f.Along.X) > 0.5f ? (along, deep) : (deep, along);

    private static Vector3 Size(Frame f, float along, float height, float deep)
    {
        var (x, z) = Plan(f, along, deep);
        return new Vector3(x, height, z);
    }

    private static Vector3 Up(float y) => new(0f, y, 0f);

    /// <summary>
    /// a to d must go round the quad in order, at the height they have plus y. The point one unit
    /// below the middle tells the mesh builder which side is the back, so the top shows whether the
    /// corners run clockwise or not.
    /// </summary>
    private static void Quad(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, float y)
    {
        Span<Vector3> q = [a + Up(y), b + Up(y), c + Up(y), d + Up(y)];
        m.AddConvexFacing(q, (a + c) * 0.5f + Up(y - 1f));
    }

    /// <summary>
    /// Takes its corners at their final height, unlike Quad, and faces up in the same way, with the
    /// reference point one unit below the middle.
    /// </summary>
    private static void Tri(MeshBuilder m, Vector3 a, Vector3 b, Vector3 c)
    {
        Span<Vector3> t = [a, b, c];
        m.AddConvexFacing(t, (a + b + c) / 3f - Vector3.UnitY);
    }

    /// <summary>A kerb-high vertical face from ground point a to b, facing <paramref name="outward"/>.</summary>
    private void Face(MeshBuilder m, Vector3 a, Vector3 b, Vector3 outward)
    {
        Span<Vector3> q = [a, b, b + Up(h), a + Up(h)];
        // The reference point lies behind the face, opposite to outward. Only the side that
        // outward points to matters, so callers may pass sums that are not of unit length, but not
        // a zero vector or one that lies in the face.
        m.AddConvexFacing(q, (a + b) * 0.5f + Up(h * 0.5f) - outward);
    }
}
