using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws the garage's turntable, made in code when the object is created: a low round plinth, a ribbed
/// turning disc on it and a ring of amber lights round the edge. The disc's top is at <see cref="height"/>.
/// </summary>
public sealed class TurntableModel : Component
{
    public const string PartName = "TurntableMesh";

    public float radius = 8f;
    public float height = 0.2f;
    public Color color = Color.Parse("#2F333A");
    public Color accent = Color.Parse("#F2B705");

    protected override void OnCreate()
    {
        var key = ModelKit.Key("turntable", radius, height, color.r, color.g, color.b, accent.r, accent.g, accent.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(radius, height, color, accent));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[]
        {
            VehicleMaterials.Get(Assets, VehicleMaterials.Metal),
            VehicleMaterials.Get(Assets, VehicleMaterials.Lamp),
        });
    }

    /// <summary>Sub-meshes: the metal disc, the lights.</summary>
    public static Mesh Build(float radius, float height, Color color, Color accent)
    {
        radius = MathF.Max(1f, radius);
        height = MathF.Max(0.05f, height);
        var b = new MeshBuilder { Color = color * 0.7f };
        b.AddFrustum(new Vector3(0f, height * 0.3f, 0f), radius + 0.35f, radius + 0.2f, height * 0.6f, 48);
        b.Color = color;
        b.AddCylinder(new Vector3(0f, height * 0.8f, 0f), radius, height * 0.4f, 48);
        // Ribs from the centre show the turning.
        b.Color = color * 1.35f;
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            b.Transform = Matrix4x4.CreateRotationY(a);
            b.AddBox(new Vector3(0f, height + 0.005f, radius * 0.55f), new Vector3(0.06f, 0.01f, radius * 0.8f));
        }
        b.Transform = Matrix4x4.Identity;
        b.Color = color * 0.5f;
        b.AddCylinder(new Vector3(0f, height + 0.008f, 0f), radius * 0.12f, 0.016f, 24);

        b.NextSubMesh();
        b.Color = accent;
        for (int i = 0; i < 36; i++)
        {
            float a = i * MathF.Tau / 36f;
            b.AddBox(new Vector3(MathF.Sin(a) * (radius + 0.27f), height * 0.62f, MathF.Cos(a) * (radius + 0.27f)), new Vector3(0.18f, 0.05f, 0.18f));
        }
        var mesh = b.ToMesh("turntable");
        mesh.RecalculateBounds();
        return mesh;
    }
}
