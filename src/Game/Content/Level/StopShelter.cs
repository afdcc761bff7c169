using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Level;

/// <summary>
/// A bus-stop shelter, made in code when the object is created: a glass back wall, a roof with an
/// amber edge, two posts, a bench and a timetable board. It opens towards −X (the road, when the stop
/// faces the driving direction); its origin is the middle of its footprint at ground level. The
/// collider is the scene's.
/// </summary>
public sealed class StopShelter : Component
{
    public const string PartName = "ShelterMesh";

    /// <summary>Length along the road (z) and depth across it (x).</summary>
    public Vector2 size = new(1.6f, 4.2f);
    public float height = 2.5f;
    public Color frame = Color.Parse("#2B2E33");
    public Color accent = Color.Parse("#F2B705");

    protected override void OnCreate()
    {
        var key = ModelKit.Key("shelter", size.X, size.Y, height, frame.r, frame.g, frame.b, accent.r, accent.g, accent.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(size, height, frame, accent));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[]
        {
            VehicleMaterials.Get(Assets, VehicleMaterials.Trim),
            VehicleMaterials.Get(Assets, VehicleMaterials.Glass),
        });
    }

    public static Mesh Build(Vector2 size, float height, Color frame, Color accent)
    {
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;
        var b = new MeshBuilder();
        b.Color = frame;
        // Posts at the four corners and the roof.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.AddBox(new Vector3(sx * (hx - 0.05f), height * 0.5f, sz * (hz - 0.05f)), new Vector3(0.08f, height, 0.08f));
        b.AddBevelledBox(new Vector3(-0.1f, height + 0.06f, 0f), new Vector3(size.X + 0.4f, 0.12f, size.Y + 0.2f), 0.03f);
        b.Color = accent;
        b.AddBox(new Vector3(-hx - 0.3f, height + 0.06f, 0f), new Vector3(0.02f, 0.14f, size.Y + 0.2f));
        // The bench and the board.
        b.Color = Color.Parse("#8D6E63");
        b.AddBox(new Vector3(hx - 0.35f, 0.45f, 0f), new Vector3(0.4f, 0.06f, size.Y * 0.7f));
        b.Color = frame;
        b.AddBox(new Vector3(hx - 0.35f, 0.22f, -size.Y * 0.3f), new Vector3(0.3f, 0.44f, 0.06f));
        b.AddBox(new Vector3(hx - 0.35f, 0.22f, size.Y * 0.3f), new Vector3(0.3f, 0.44f, 0.06f));
        b.Color = Color.Parse("#F4F4F0");
        b.AddBox(new Vector3(hx - 0.1f, 1.5f, hz - 0.55f), new Vector3(0.04f, 0.9f, 0.7f));
        b.Color = Color.Parse("#1F5FBF");
        b.AddBox(new Vector3(hx - 0.12f, 1.9f, hz - 0.55f), new Vector3(0.04f, 0.16f, 0.7f));

        // Glass: the back wall and the two ends.
        b.NextSubMesh();
        b.Color = new Color(0.75f, 0.88f, 0.95f, 0.35f);
        b.AddBox(new Vector3(hx - 0.05f, height * 0.55f, 0f), new Vector3(0.03f, height * 0.8f, size.Y - 0.12f));
        b.AddBox(new Vector3(0f, height * 0.55f, hz - 0.05f), new Vector3(size.X - 0.12f, height * 0.8f, 0.03f));
        b.AddBox(new Vector3(0f, height * 0.55f, -hz + 0.05f), new Vector3(size.X - 0.12f, height * 0.8f, 0.03f));
        var mesh = b.ToMesh("shelter");
        mesh.RecalculateBounds();
        return mesh;
    }
}
