using System.Numerics;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Traffic;

/// <summary>
/// Meshes, materials and lit maps of the traffic lights and street props, made once per registry and
/// shared. Lamps glow by emission alone (no real lights), so a city full of them costs draws, not lighting.
/// </summary>
internal static class TrafficModels
{
    public const float LensRadius = 0.135f;
    public const float WalkLensRadius = 0.12f;

    public static Material Shared(AssetRegistry assets, string name, Color color, float gloss = 0.2f)
    {
        if (assets.Get<Material>("material", name) is { } m) return m;
        m = new Material { Name = name, MainColor = color };
        m.SetFloat(Material.GlossinessProperty, gloss);
        assets.Register("material", name, m);
        return m;
    }

    public static Material Housing(AssetRegistry assets) => Shared(assets, "traffic_housing", Color.Parse("#1C1F22"), 0.35f);

    public static Material Pole(AssetRegistry assets) => Shared(assets, "traffic_pole", Color.Parse("#5A6066"), 0.5f);

    public static Color LitColor(SignalLamp lamp) => lamp switch
    {
        SignalLamp.Red => new Color(1f, 0.13f, 0.07f),
        SignalLamp.Yellow => new Color(1f, 0.68f, 0.08f),
        SignalLamp.Green or SignalLamp.Arrow => new Color(0.12f, 1f, 0.5f),
        SignalLamp.WalkRed => new Color(1f, 0.22f, 0.12f),
        _ => new Color(0.55f, 1f, 0.8f),
    };

    /// <summary>The lens asset every head copies for itself: dim colour while dark, its lit map and a bright emission while lit.</summary>
    public static Material Lens(AssetRegistry assets, SignalLamp lamp)
    {
        string name = "traffic_lens_" + lamp.ToString().ToLowerInvariant();
        if (assets.Get<Material>("material", name) is { } m) return m;
        var c = LitColor(lamp);
        m = new Material { Name = name, MainColor = new Color(0.04f + c.r * 0.16f, 0.04f + c.g * 0.16f, 0.04f + c.b * 0.16f) };
        m.SetFloat(Material.GlossinessProperty, 0.85f);
        m.SetColor(Material.EmissionColorProperty, new Color(2.2f, 2.2f, 2.2f));
        m.SetTexture(Material.EmissionMapProperty, LitMap(assets, lamp));
        assets.Register("material", name, m);
        return m;
    }

    public static Texture LitMap(AssetRegistry assets, SignalLamp lamp)
    {
        string name = "traffic_lit_" + lamp.ToString().ToLowerInvariant();
        if (assets.Get<Texture>("texture", name) is { } t) return t;
        t = ProceduralTextures.LampLens(64, LitColor(lamp), arrow: lamp == SignalLamp.Arrow);
        t.Name = name;
        assets.Register("texture", name, t);
        return t;
    }

    /// <summary>
    /// A lamp: an empty first part (the housing draws the rim) and the lens disc facing +Z as the
    /// second, whose material the head switches. Its map spans the disc.
    /// </summary>
    public static Mesh LensMesh(AssetRegistry assets, float radius) =>
        ModelKit.Cached(assets, ModelKit.Key("traffic_lens", radius), () =>
        {
            var b = new MeshBuilder();
            b.NextSubMesh();
            const int segments = 16;
            int centre = b.AddVertex(Vector3.Zero, Vector3.UnitZ, new Vector2(0.5f, 0.5f));
            for (int k = 0; k <= segments; k++)
            {
                float a = k * MathF.Tau / segments;
                var p = new Vector2(MathF.Cos(a), MathF.Sin(a));
                b.AddVertex(new Vector3(p.X * radius, p.Y * radius, 0f), Vector3.UnitZ, new Vector2(0.5f + 0.5f * p.X, 0.5f - 0.5f * p.Y));
            }
            for (int k = 0; k < segments; k++) b.AddTriangleIndices(centre, centre + 1 + k, centre + 2 + k);
            return b.ToMesh();
        });

    /// <summary>Lamp centres of a vehicle head (origin at its bottom centre, facing +Z): red, yellow, green, arrow.</summary>
    public static readonly Vector3[] CarLamps =
    [
        new(0f, 0.87f, 0.136f),
        new(0f, 0.525f, 0.136f),
        new(0f, 0.18f, 0.136f),
        new(0.36f, 0.18f, 0.136f),
    ];

    /// <summary>Lamp centres of a pedestrian head: red above green.</summary>
    public static readonly Vector3[] WalkLamps =
    [
        new(0f, 0.52f, 0.116f),
        new(0f, 0.19f, 0.116f),
    ];

    // Junctions hold many heads, so the housings keep to plain boxes chamfered only round the face the
    // road sees, with no back where the back plate covers it, and visors as thin double-sided hoods.
    public static Mesh CarHousing(AssetRegistry assets) =>
        ModelKit.Cached(assets, "traffic_car_housing", () =>
        {
            var b = new MeshBuilder();
            FrontChamferedBox(b, new Vector3(0f, 0.525f, 0f), new Vector3(0.4f, 1.05f, 0.26f), 0.04f, back: false);
            FrontChamferedBox(b, new Vector3(0.36f, 0.18f, 0f), new Vector3(0.34f, 0.34f, 0.26f), 0.03f, back: false);
            b.AddBox(new Vector3(0.1f, 0.525f, -0.145f), new Vector3(0.86f, 1.2f, 0.03f));
            foreach (var lamp in CarLamps) Visor(b, lamp, LensRadius);
            return b.ToMesh();
        });

    public static Mesh WalkHousing(AssetRegistry assets) =>
        ModelKit.Cached(assets, "traffic_walk_housing", () =>
        {
            var b = new MeshBuilder();
            FrontChamferedBox(b, new Vector3(0f, 0.355f, 0f), new Vector3(0.34f, 0.71f, 0.22f), 0.035f, back: true);
            foreach (var lamp in WalkLamps) Visor(b, lamp, WalkLensRadius);
            return b.ToMesh();
        });

    // A box whose front (+Z) edges are cut by the chamfer: front, four chamfer strips, four sides and,
    // when asked, the back (18 or 20 triangles).
    private static void FrontChamferedBox(MeshBuilder b, Vector3 centre, Vector3 size, float chamfer, bool back)
    {
        var e = size * 0.5f;
        float fz = e.Z, iz = e.Z - chamfer, bz = -e.Z;
        float ix = e.X - chamfer, iy = e.Y - chamfer;
        Span<Vector3> q = stackalloc Vector3[4];
        Quad(b, q, centre, centre, new(-ix, -iy, fz), new(ix, -iy, fz), new(ix, iy, fz), new(-ix, iy, fz));
        // Chamfer strips between the face and the sides.
        Quad(b, q, centre, centre, new(-ix, iy, fz), new(ix, iy, fz), new(e.X, e.Y, iz), new(-e.X, e.Y, iz));
        Quad(b, q, centre, centre, new(-ix, -iy, fz), new(ix, -iy, fz), new(e.X, -e.Y, iz), new(-e.X, -e.Y, iz));
        Quad(b, q, centre, centre, new(ix, -iy, fz), new(ix, iy, fz), new(e.X, e.Y, iz), new(e.X, -e.Y, iz));
        Quad(b, q, centre, centre, new(-ix, -iy, fz), new(-ix, iy, fz), new(-e.X, e.Y, iz), new(-e.X, -e.Y, iz));
        // Sides back to the rear face.
        Quad(b, q, centre, centre, new(-e.X, e.Y, iz), new(e.X, e.Y, iz), new(e.X, e.Y, bz), new(-e.X, e.Y, bz));
        Quad(b, q, centre, centre, new(-e.X, -e.Y, iz), new(e.X, -e.Y, iz), new(e.X, -e.Y, bz), new(-e.X, -e.Y, bz));
        Quad(b, q, centre, centre, new(e.X, -e.Y, iz), new(e.X, e.Y, iz), new(e.X, e.Y, bz), new(e.X, -e.Y, bz));
        Quad(b, q, centre, centre, new(-e.X, -e.Y, iz), new(-e.X, e.Y, iz), new(-e.X, e.Y, bz), new(-e.X, -e.Y, bz));
        if (back) Quad(b, q, centre, centre, new(-e.X, -e.Y, bz), new(e.X, -e.Y, bz), new(e.X, e.Y, bz), new(-e.X, e.Y, bz));
    }

    private static void Quad(MeshBuilder b, Span<Vector3> q, Vector3 centre, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        q[0] = centre + p0;
        q[1] = centre + p1;
        q[2] = centre + p2;
        q[3] = centre + p3;
        b.AddConvexFacing(q, inside);
    }

    // A hood over the lens keeps the look of a real signal and shades it from the sun: a top and two
    // cheeks, each a thin plate seen from both sides (12 triangles).
    private static void Visor(MeshBuilder b, Vector3 lamp, float radius)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        float hx = radius * 1.15f, top = radius + 0.02f, side = radius + 0.02f, hy = radius * 0.95f;
        // Top: from the housing face out 0.15 m.
        var t0 = new Vector3(-hx, top, 0f);
        var t1 = new Vector3(hx, top, 0f);
        var t2 = new Vector3(hx, top, 0.145f);
        var t3 = new Vector3(-hx, top, 0.145f);
        Quad(b, q, lamp, lamp + new Vector3(0f, top - 1f, 0.07f), t0, t1, t2, t3);
        Quad(b, q, lamp, lamp + new Vector3(0f, top + 1f, 0.07f), t0, t1, t2, t3);
        for (int s = -1; s <= 1; s += 2)
        {
            var c0 = new Vector3(s * side, -hy, 0f);
            var c1 = new Vector3(s * side, hy, 0f);
            var c2 = new Vector3(s * side, hy, 0.105f);
            var c3 = new Vector3(s * side, -hy, 0.105f);
            Quad(b, q, lamp, lamp + new Vector3(s * (side - 1f), 0f, 0.05f), c0, c1, c2, c3);
            Quad(b, q, lamp, lamp + new Vector3(s * (side + 1f), 0f, 0.05f), c0, c1, c2, c3);
        }
    }

    /// <summary>
    /// An upright prism of <paramref name="sides"/> faces around <paramref name="centre"/>, with flat
    /// polygon caps (sides − 2 triangles each) where asked: the street props' round parts.
    /// </summary>
    public static void Prism(MeshBuilder b, Vector3 centre, float bottomRadius, float topRadius, float height, int sides, bool topCap = true, bool bottomCap = true)
    {
        Span<Vector3> lo = stackalloc Vector3[sides];
        Span<Vector3> hi = stackalloc Vector3[sides];
        Span<Vector3> q = stackalloc Vector3[4];
        float h = height * 0.5f;
        for (int k = 0; k < sides; k++)
        {
            float a = k * MathF.Tau / sides;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            lo[k] = centre + d * bottomRadius - Vector3.UnitY * h;
            hi[k] = centre + d * topRadius + Vector3.UnitY * h;
        }
        for (int k = 0; k < sides; k++)
        {
            int n = (k + 1) % sides;
            q[0] = lo[k];
            q[1] = hi[k];
            q[2] = hi[n];
            q[3] = lo[n];
            b.AddConvexFacing(q, centre);
        }
        if (topCap) b.AddConvexFacing(hi, centre);
        if (bottomCap) b.AddConvexFacing(lo, centre);
    }

    public static Mesh PoleMesh(AssetRegistry assets, float height) =>
        ModelKit.Cached(assets, ModelKit.Key("traffic_pole", height), () =>
        {
            var b = new MeshBuilder();
            b.AddCylinder(new Vector3(0f, height / 2f, 0f), 0.065f, height, 10);
            b.AddCylinder(new Vector3(0f, 0.1f, 0f), 0.12f, 0.2f, 10);
            b.AddDisc(new Vector3(0f, height, 0f), 0.065f, 10);
            return b.ToMesh();
        });

    /// <summary>A drawn part that never moves: batched with every other part of its material.</summary>
    public static SceneObject StaticPart(SceneObject parent, string name, Mesh mesh, Material material, bool castShadows = true)
    {
        var part = ModelKit.Part(parent, name, mesh, [material], castShadows);
        part.GetComponent<MeshRenderer>()!.isStatic = true;
        return part;
    }
}
