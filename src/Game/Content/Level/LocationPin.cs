using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Level;

/// <summary>
/// A map pin hanging in the air over a place the player should find (a stop), made in code when the
/// object is created: a ball over a cone pointing down at it, unlit so it reads from afar and at night.
/// </summary>
public sealed class LocationPin : Component
{
    public const string PartName = "PinMesh";

    public float size = 1.6f;
    public Color color = Color.Parse("#F2B705");

    protected override void OnCreate()
    {
        var key = ModelKit.Key("pin", size, color.r, color.g, color.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(size, color));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { VehicleMaterials.Get(Assets, VehicleMaterials.Lamp) }, castShadows: false);
    }

    public static Mesh Build(float size, Color color)
    {
        var b = new MeshBuilder { Color = color };
        float r = size * 0.5f;
        b.AddSphere(new Vector3(0f, r * 1.1f, 0f), r, 8, 14);
        b.AddFrustum(new Vector3(0f, -r * 0.35f, 0f), 0.02f, r * 0.82f, r * 2f, 14, smooth: true, caps: false);
        b.Color = Color.White;
        b.AddSphere(new Vector3(0f, r * 1.1f, -r * 0.62f), r * 0.42f, 6, 10);
        var mesh = b.ToMesh("pin");
        mesh.RecalculateBounds();
        return mesh;
    }
}
