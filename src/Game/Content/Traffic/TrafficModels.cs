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

    public static Mesh CarHousing(AssetRegistry assets) =>
        ModelKit.Cached(assets, "traffic_car_housing", () =>
        {
            var b = new MeshBuilder();
            b.AddBevelledBox(new Vector3(0f, 0.525f, 0f), new Vector3(0.4f, 1.05f, 0.26f), 0.04f);
            b.AddBevelledBox(new Vector3(0.36f, 0.18f, 0f), new Vector3(0.34f, 0.34f, 0.26f), 0.03f);
            b.AddBox(new Vector3(0.1f, 0.525f, -0.145f), new Vector3(0.86f, 1.2f, 0.03f));
            foreach (var lamp in CarLamps) Visor(b, lamp, LensRadius);
            return b.ToMesh();
        });

    public static Mesh WalkHousing(AssetRegistry assets) =>
        ModelKit.Cached(assets, "traffic_walk_housing", () =>
        {
            var b = new MeshBuilder();
            b.AddBevelledBox(new Vector3(0f, 0.355f, 0f), new Vector3(0.34f, 0.71f, 0.22f), 0.035f);
            foreach (var lamp in WalkLamps) Visor(b, lamp, WalkLensRadius);
            return b.ToMesh();
        });

    // A hood over the lens keeps the look of a real signal and shades it from the sun.
    private static void Visor(MeshBuilder b, Vector3 lamp, float radius)
    {
        b.AddBox(lamp + new Vector3(0f, radius + 0.02f, 0.07f), new Vector3(radius * 2.3f, 0.025f, 0.15f));
        b.AddBox(lamp + new Vector3(-radius - 0.02f, 0f, 0.05f), new Vector3(0.02f, radius * 1.9f, 0.11f));
        b.AddBox(lamp + new Vector3(radius + 0.02f, 0f, 0.05f), new Vector3(0.02f, radius * 1.9f, 0.11f));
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
