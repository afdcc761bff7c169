using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Level;

/// <summary>
/// A few low-poly people waiting (at a stop, or by the final bay at the finish), made in code when the
/// object is created: legs, body, arms and head in varied clothes, spread over <see cref="area"/> and
/// facing the object's forward, each turned a little. One mesh, one draw, shared by equal groups.
/// </summary>
public sealed class PassengerGroup : Component
{
    public const string PartName = "PeopleMesh";

    public int count = 4;

    /// <summary>Width (x) and depth (z) of the patch they stand on, in metres.</summary>
    public Vector2 area = new(4f, 1.2f);

    public int seed = 1;

    private static readonly Color[] Shirts =
    [
        Color.Parse("#C8102E"), Color.Parse("#1F5FBF"), Color.Parse("#2E8B57"), Color.Parse("#F2B705"),
        Color.Parse("#E8701A"), Color.Parse("#6A4C93"), Color.Parse("#F4F4F0"), Color.Parse("#138C8C"),
    ];

    private static readonly Color[] Trousers =
    [
        Color.Parse("#2B2E33"), Color.Parse("#34495E"), Color.Parse("#5D4037"), Color.Parse("#7F8C8D"), Color.Parse("#1A2A44"),
    ];

    private static readonly Color[] Skins =
    [
        Color.Parse("#F1C27D"), Color.Parse("#E0AC69"), Color.Parse("#C68642"), Color.Parse("#8D5524"), Color.Parse("#FFDBAC"),
    ];

    protected override void OnCreate()
    {
        int n = Math.Clamp(count, 0, 24);
        var key = ModelKit.Key("passengers_" + seed, n, area.X, area.Y);
        var mesh = ModelKit.Cached(Assets, key, () => Build(n, area, seed));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { VehicleMaterials.Get(Assets, VehicleMaterials.Trim) });
    }

    public static Mesh Build(int count, Vector2 area, int seed)
    {
        var b = new MeshBuilder();
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
        {
            // Spread along the width in even slots with a little jitter, so nobody stands inside another.
            float slot = count <= 1 ? 0f : (i / (float)(count - 1) - 0.5f) * area.X;
            float x = slot + (rng.Range(0f, 1f) - 0.5f) * MathF.Min(0.4f, area.X / Math.Max(1, count));
            float z = (rng.Range(0f, 1f) - 0.5f) * area.Y;
            float yaw = (rng.Range(0f, 1f) - 0.5f) * 0.9f;
            float tall = 0.9f + rng.Range(0f, 1f) * 0.2f;
            var place = Matrix4x4.CreateScale(tall) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, 0f, z);
            Person(b, place, Shirts[rng.Range(0, Shirts.Length)], Trousers[rng.Range(0, Trousers.Length)], Skins[rng.Range(0, Skins.Length)], rng.Range(0, 4) == 0);
        }
        var mesh = b.ToMesh("passengers");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One standing person, 1.75 m tall before <paramref name="place"/> scales them, facing +Z.</summary>
    private static void Person(MeshBuilder b, Matrix4x4 place, Color shirt, Color trousers, Color skin, bool bag)
    {
        b.Transform = place;
        b.Color = Color.Parse("#202124");
        b.AddBox(new Vector3(-0.1f, 0.04f, 0.04f), new Vector3(0.13f, 0.08f, 0.26f));
        b.AddBox(new Vector3(0.1f, 0.04f, 0.04f), new Vector3(0.13f, 0.08f, 0.26f));
        b.Color = trousers;
        b.AddBox(new Vector3(-0.1f, 0.47f, 0f), new Vector3(0.15f, 0.8f, 0.17f));
        b.AddBox(new Vector3(0.1f, 0.47f, 0f), new Vector3(0.15f, 0.8f, 0.17f));
        b.Color = shirt;
        b.AddBevelledBox(new Vector3(0f, 1.13f, 0f), new Vector3(0.44f, 0.56f, 0.24f), 0.05f);
        b.AddBox(new Vector3(-0.27f, 1.1f, 0f), new Vector3(0.1f, 0.52f, 0.12f));
        b.AddBox(new Vector3(0.27f, 1.1f, 0f), new Vector3(0.1f, 0.52f, 0.12f));
        b.Color = skin;
        b.AddBox(new Vector3(-0.27f, 0.8f, 0f), new Vector3(0.09f, 0.1f, 0.1f));
        b.AddBox(new Vector3(0.27f, 0.8f, 0f), new Vector3(0.09f, 0.1f, 0.1f));
        b.AddBox(new Vector3(0f, 1.45f, 0f), new Vector3(0.1f, 0.08f, 0.1f));
        b.AddSphere(new Vector3(0f, 1.6f, 0f), 0.13f, 5, 8, smooth: false);
        if (bag)
        {
            b.Color = Color.Parse("#5D4037");
            b.AddBox(new Vector3(0f, 1.12f, -0.2f), new Vector3(0.3f, 0.4f, 0.14f));
        }
        b.Transform = Matrix4x4.Identity;
    }
}
