using System.Numerics;
using Terminus.Platform.Animation;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Population;

/// <summary>
/// Low-poly models of the city's population, made in code and cached per shape and colour: cars of
/// several body styles, cyclists, and pedestrians in five parts (body, two legs, two arms) that an
/// animator swings and a ragdoll can throw. Vertex colours carry the paint, so one material serves all.
/// </summary>
public static class PopulationModels
{
    public const string PaintMaterial = "population_paint";

    public static readonly Color[] CarColors =
    [
        Color.Parse("#C8352E"), Color.Parse("#2D5DA8"), Color.Parse("#F0F0EC"), Color.Parse("#2B2D31"),
        Color.Parse("#8D9399"), Color.Parse("#3F8F5A"), Color.Parse("#E0A526"), Color.Parse("#6B3F8F"),
        Color.Parse("#1F7C8C"), Color.Parse("#B8653A"),
    ];

    public static readonly Color[] ShirtColors =
    [
        Color.Parse("#D9483B"), Color.Parse("#3A6FC4"), Color.Parse("#F2C14E"), Color.Parse("#4E9F6E"),
        Color.Parse("#EDEDED"), Color.Parse("#8E5BB5"), Color.Parse("#E07B39"), Color.Parse("#2F3A4A"),
    ];

    public static readonly Color[] TrouserColors =
    [
        Color.Parse("#2E3B55"), Color.Parse("#3B3B3B"), Color.Parse("#6E5A45"), Color.Parse("#4A5D3A"), Color.Parse("#1E1E24"),
    ];

    public static readonly Color[] SkinColors =
    [
        Color.Parse("#F1C9A5"), Color.Parse("#D9A47A"), Color.Parse("#A8734E"), Color.Parse("#6E4A32"),
    ];

    private static readonly Color Tyre = Color.Parse("#1B1C1E");
    private static readonly Color Glass = Color.Parse("#27323D");
    private static readonly Color Trim = Color.Parse("#3A3D42");
    private static readonly Color HeadLamp = Color.Parse("#F4F1DE");
    private static readonly Color TailLamp = Color.Parse("#B3201A");

    public static void Register(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        assets.RegisterFactory("material", PaintMaterial, () =>
        {
            var m = new Material(Material.StandardShader) { Name = PaintMaterial };
            m.SetFloat(Material.GlossinessProperty, 0.45f);
            return m;
        });
    }

    /// <summary>The shared paint of the population's models (registered on first use when start-up did not).</summary>
    public static Material Paint(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        if (assets.Get<Material>("material", PaintMaterial) is { } m) return m;
        Register(assets);
        return assets.Get<Material>("material", PaintMaterial) ?? VehicleMaterials.Get(assets, VehicleMaterials.Trim);
    }

    /// <summary>Overall length of a car of that style, metres.</summary>
    public static float CarLength(CarShape shape) => shape switch
    {
        CarShape.Hatchback => 3.9f,
        CarShape.Van => 4.9f,
        CarShape.Pickup => 5.0f,
        _ => 4.4f,
    };

    public static Mesh Car(AssetRegistry assets, CarShape shape, Color paint) =>
        ModelKit.Cached(assets, ModelKit.Key("ai_car_" + shape, paint.r, paint.g, paint.b), () => BuildCar(shape, paint));

    public static Mesh BuildCar(CarShape shape, Color paint)
    {
        // Cars fill the car parks by the dozen, so each is kept near a hundred triangles: plain prisms
        // with chamfers only on the edges the eye sees, lamps as flat plates, six-sided wheels with
        // no inner face.
        var b = new MeshBuilder();
        float len = CarLength(shape), w = 1.8f, half = len * 0.5f;
        if (shape == CarShape.Taxi) paint = Color.Parse("#F2C230");
        switch (shape)
        {
            case CarShape.Van:
                b.Color = paint;
                SideProfile(b, w, 0.35f, 1.95f, half, 0.12f, 0.12f);
                b.Color = Glass;
                Plate(b, new Vector3(0f, 1.5f, half + 0.005f), Vector3.UnitZ, new Vector3(w * 0.46f, 0f, 0f), new Vector3(0f, 0.275f, 0f));
                Plate(b, new Vector3(w * 0.5f + 0.005f, 1.5f, 0.2f), Vector3.UnitX, new Vector3(0f, 0f, 0.8f), new Vector3(0f, 0.225f, 0f));
                Plate(b, new Vector3(-w * 0.5f - 0.005f, 1.5f, 0.2f), -Vector3.UnitX, new Vector3(0f, 0f, 0.8f), new Vector3(0f, 0.225f, 0f));
                break;
            case CarShape.Pickup:
                b.Color = paint;
                SideProfile(b, w, 0.41f, 1.03f, half, 0.1f, 0.1f);
                SideProfile(b, w * 0.94f, 1.0f, 1.7f, 0.8f, 0.08f, 0.08f, 0.35f);
                b.Color = Glass;
                b.AddBox(new Vector3(0f, 1.4f, 0.35f), new Vector3(w * 0.96f, 0.42f, 1.5f));
                b.Color = Trim;
                Plate(b, new Vector3(0f, 1.065f, -1.3f), Vector3.UnitY, new Vector3(w * 0.45f, 0f, 0f), new Vector3(0f, 0f, 1.05f));
                break;
            default:
                {
                    float cabinLen = shape == CarShape.Hatchback ? 2.1f : 2.2f;
                    float cabinZ = shape == CarShape.Hatchback ? -0.35f : -0.15f;
                    b.Color = paint;
                    SideProfile(b, w, 0.35f, 0.97f, half, 0.12f, 0.12f);
                    b.Color = Glass;
                    // The cabin leans in a little at the top, as the bevelled box it stands for did.
                    SideProfile(b, w * 0.86f, 0.95f, 1.41f, cabinLen * 0.5f, 0.1f, 0.1f, cabinZ);
                    b.Color = paint;
                    b.AddBox(new Vector3(0f, 1.43f, cabinZ - 0.05f), new Vector3(w * 0.88f, 0.07f, cabinLen * 0.82f));
                    if (shape == CarShape.Taxi)
                    {
                        b.Color = Color.Parse("#1E1E1E");
                        b.AddBox(new Vector3(0f, 1.55f, cabinZ), new Vector3(0.6f, 0.18f, 0.26f));
                    }
                    break;
                }
        }
        // Bumpers, lamps and wheels are the same on every style.
        b.Color = Trim;
        Bumper(b, w, half, 1f);
        Bumper(b, w, half, -1f);
        b.Color = HeadLamp;
        Plate(b, new Vector3(-0.62f, 0.72f, half + 0.01f), Vector3.UnitZ, new Vector3(0.17f, 0f, 0f), new Vector3(0f, 0.07f, 0f));
        Plate(b, new Vector3(0.62f, 0.72f, half + 0.01f), Vector3.UnitZ, new Vector3(0.17f, 0f, 0f), new Vector3(0f, 0.07f, 0f));
        b.Color = TailLamp;
        Plate(b, new Vector3(-0.66f, 0.78f, -half - 0.01f), -Vector3.UnitZ, new Vector3(0.15f, 0f, 0f), new Vector3(0f, 0.08f, 0f));
        Plate(b, new Vector3(0.66f, 0.78f, -half - 0.01f), -Vector3.UnitZ, new Vector3(0.15f, 0f, 0f), new Vector3(0f, 0.08f, 0f));
        b.Color = Tyre;
        float axle = half - 0.85f;
        foreach (float z in new[] { axle, -axle })
            foreach (float x in new[] { -1f, 1f })
                CarWheel(b, new Vector3(x * (w * 0.5f - 0.1f), 0.34f, z), 0.34f, 0.24f, x);
        return b.ToMesh();
    }

    // A body part seen from the side: a box from bottom to top, half as long as halfLength each way of
    // z, with its top front and top back edges cut by the chamfers (20 triangles).
    private static void SideProfile(MeshBuilder b, float width, float bottom, float top, float halfLength, float front, float back, float z = 0f)
    {
        Span<Vector2> outline =
        [
            new(z - halfLength, bottom), new(z + halfLength, bottom),
            new(z + halfLength, top - front), new(z + halfLength - front, top),
            new(z - halfLength + back, top), new(z - halfLength, top - back),
        ];
        var keep = b.Transform;
        // The outline is drawn in (z, y); turn the extrusion's Z into the car's X (a turn, not a mirror, so faces keep their winding).
        b.Transform = new Matrix4x4(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, -1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f) * keep;
        b.AddExtrusion(outline, width);
        b.Transform = keep;
    }

    // A bumper pressed against the body: its face, top, bottom and ends; the back is inside the body.
    private static void Bumper(MeshBuilder b, float w, float half, float side)
    {
        float hx = w * 0.49f, y0 = 0.35f, y1 = 0.55f, z0 = side * (half - 0.02f), z1 = side * (half + 0.08f);
        var inside = new Vector3(0f, 0.45f, side * (half - 0.5f));
        Span<Vector3> q = stackalloc Vector3[4];
        Quad(b, q, inside, new(-hx, y0, z1), new(hx, y0, z1), new(hx, y1, z1), new(-hx, y1, z1));
        Quad(b, q, inside, new(-hx, y1, z0), new(hx, y1, z0), new(hx, y1, z1), new(-hx, y1, z1));
        Quad(b, q, inside, new(-hx, y0, z0), new(hx, y0, z0), new(hx, y0, z1), new(-hx, y0, z1));
        Quad(b, q, inside, new(-hx, y0, z0), new(-hx, y1, z0), new(-hx, y1, z1), new(-hx, y0, z1));
        Quad(b, q, inside, new(hx, y0, z0), new(hx, y1, z0), new(hx, y1, z1), new(hx, y0, z1));
    }

    private static void Quad(MeshBuilder b, Span<Vector3> q, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        q[0] = p0;
        q[1] = p1;
        q[2] = p2;
        q[3] = p3;
        b.AddConvexFacing(q, inside);
    }

    // A flat rectangle facing along normal, spanning ±u and ±v around its centre.
    private static void Plate(MeshBuilder b, Vector3 centre, Vector3 normal, Vector3 u, Vector3 v)
    {
        Span<Vector3> q = stackalloc Vector3[4];
        Quad(b, q, centre - normal, centre - u - v, centre - u + v, centre + u + v, centre + u - v);
    }

    // A six-sided tyre across X; its face towards the car (side −outward) is never seen (16 triangles).
    private static void CarWheel(MeshBuilder b, Vector3 at, float radius, float width, float outward)
    {
        const int sides = 6;
        Span<Vector3> ring = stackalloc Vector3[sides];
        Span<Vector3> q = stackalloc Vector3[4];
        float hw = width * 0.5f;
        for (int k = 0; k < sides; k++)
        {
            // A corner at the bottom, so the tyre touches the road.
            float a = k * MathF.Tau / sides;
            ring[k] = new Vector3(0f, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        for (int k = 0; k < sides; k++)
        {
            var r0 = ring[k];
            var r1 = ring[(k + 1) % sides];
            Quad(b, q, at, at + r0 - Vector3.UnitX * hw, at + r1 - Vector3.UnitX * hw, at + r1 + Vector3.UnitX * hw, at + r0 + Vector3.UnitX * hw);
        }
        for (int k = 0; k < sides; k++) ring[k] = at + ring[k] + Vector3.UnitX * (outward * hw);
        b.AddConvexFacing(ring, at);
    }

    public static Mesh Cyclist(AssetRegistry assets, Color shirt, Color skin) =>
        ModelKit.Cached(assets, ModelKit.Key("ai_cyclist", shirt.r, shirt.g, shirt.b, skin.r, skin.g, skin.b), () => BuildCyclist(shirt, skin));

    public static Mesh BuildCyclist(Color shirt, Color skin)
    {
        var b = new MeshBuilder { Color = Tyre };
        Wheel(b, new Vector3(0f, 0.35f, 0.55f), 0.35f, 0.05f);
        Wheel(b, new Vector3(0f, 0.35f, -0.55f), 0.35f, 0.05f);
        b.Color = Color.Parse("#C0392B");
        b.AddBox(new Vector3(0f, 0.62f, 0f), new Vector3(0.05f, 0.05f, 0.9f));
        b.AddBox(new Vector3(0f, 0.5f, 0.2f), new Vector3(0.05f, 0.5f, 0.05f));
        b.AddBox(new Vector3(0f, 0.55f, 0.5f), new Vector3(0.05f, 0.45f, 0.05f));
        b.Color = Trim;
        b.AddBox(new Vector3(0f, 0.95f, -0.15f), new Vector3(0.14f, 0.05f, 0.24f));
        b.AddBox(new Vector3(0f, 1.0f, 0.5f), new Vector3(0.55f, 0.04f, 0.04f));
        // The rider leans over the bars.
        b.Color = Color.Parse("#2E3B55");
        b.AddBox(new Vector3(-0.12f, 0.7f, 0f), new Vector3(0.13f, 0.5f, 0.14f));
        b.AddBox(new Vector3(0.12f, 0.62f, 0.05f), new Vector3(0.13f, 0.5f, 0.14f));
        b.Color = shirt;
        b.Transform = Matrix4x4.CreateRotationX(-0.45f) * Matrix4x4.CreateTranslation(0f, 1.3f, 0.02f);
        b.AddBevelledBox(Vector3.Zero, new Vector3(0.38f, 0.55f, 0.22f), 0.05f);
        b.Transform = Matrix4x4.Identity;
        b.AddBox(new Vector3(-0.22f, 1.2f, 0.3f), new Vector3(0.09f, 0.09f, 0.45f));
        b.AddBox(new Vector3(0.22f, 1.2f, 0.3f), new Vector3(0.09f, 0.09f, 0.45f));
        b.Color = skin;
        b.AddSphere(new Vector3(0f, 1.66f, 0.2f), 0.12f, 5, 8, smooth: false);
        b.Color = Color.Parse("#E8E8E8");
        b.AddSphere(new Vector3(0f, 1.72f, 0.18f), 0.13f, 4, 8, smooth: false);
        return b.ToMesh();
    }

    /// <summary>The pedestrian's body: hips, torso and head, with the hips at the origin.</summary>
    public static Mesh WalkerBody(AssetRegistry assets, Color shirt, Color trousers, Color skin, Color hair) =>
        ModelKit.Cached(assets, ModelKit.Key("walker_body", shirt.r, shirt.g, shirt.b, trousers.r, trousers.g, trousers.b, skin.r, skin.g, skin.b, hair.r, hair.g, hair.b), () =>
        {
            var b = new MeshBuilder { Color = trousers };
            b.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.36f, 0.18f, 0.22f));
            b.Color = shirt;
            b.AddBevelledBox(new Vector3(0f, 0.34f, 0f), new Vector3(0.42f, 0.5f, 0.24f), 0.06f);
            b.Color = skin;
            b.AddBox(new Vector3(0f, 0.62f, 0f), new Vector3(0.1f, 0.08f, 0.1f));
            b.AddSphere(new Vector3(0f, 0.76f, 0f), 0.12f, 4, 6, smooth: false);
            b.Color = hair;
            b.AddSphere(new Vector3(0f, 0.81f, -0.02f), 0.12f, 3, 6, smooth: false);
            return b.ToMesh();
        });

    // Limbs are a hand's width across: a bevel there never shows, so they are plain boxes.

    /// <summary>A leg hanging from the hip at the origin, shoe at the bottom.</summary>
    public static Mesh WalkerLeg(AssetRegistry assets, Color trousers) =>
        ModelKit.Cached(assets, ModelKit.Key("walker_leg", trousers.r, trousers.g, trousers.b), () =>
        {
            var b = new MeshBuilder { Color = trousers };
            b.AddBox(new Vector3(0f, -0.42f, 0f), new Vector3(0.15f, 0.84f, 0.17f));
            b.Color = Tyre;
            b.AddBox(new Vector3(0f, -0.88f, 0.04f), new Vector3(0.14f, 0.08f, 0.26f));
            return b.ToMesh();
        });

    /// <summary>An arm hanging from the shoulder at the origin, hand at the bottom.</summary>
    /// <summary>The animator that swings a walker's <paramref name="joints"/> and bobs its <paramref name="body"/>: standing, walking, running.</summary>
    public static Animator WalkerAnimator(AnimatorJoint[] joints, Transform body) => new()
    {
        joints = joints,
        body = body,
        states =
        [
            new AnimatorState { name = "idle1", rate = 0.3f, strength = 0.05f },
            new AnimatorState { name = "walk", rate = 0.9f, strength = 1f, bob = 0.03f, lean = 3f },
            new AnimatorState { name = "run", rate = 1.5f, strength = 1.7f, bob = 0.07f, lean = 12f },
        ],
    };

    public static Mesh WalkerArm(AssetRegistry assets, Color shirt, Color skin) =>
        ModelKit.Cached(assets, ModelKit.Key("walker_arm", shirt.r, shirt.g, shirt.b, skin.r, skin.g, skin.b), () =>
        {
            var b = new MeshBuilder { Color = shirt };
            b.AddBox(new Vector3(0f, -0.2f, 0f), new Vector3(0.1f, 0.42f, 0.11f));
            b.Color = skin;
            b.AddBox(new Vector3(0f, -0.5f, 0f), new Vector3(0.08f, 0.2f, 0.09f));
            return b.ToMesh();
        });

    private static void Wheel(MeshBuilder b, Vector3 at, float radius, float width)
    {
        var keep = b.Transform;
        b.Transform = Matrix4x4.CreateRotationZ(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(at) * keep;
        b.AddCylinder(Vector3.Zero, radius, width, 10);
        b.Transform = keep;
    }
}
