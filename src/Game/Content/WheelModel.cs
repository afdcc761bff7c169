using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws a road wheel, made in code when the object is created: a faceted tyre with a shoulder, a
/// polished rim with hub and wheel nuts on both faces. The axle is the object's X axis, so the drive
/// model can give it the wheel collider's pose as it is.
/// </summary>
public sealed class WheelModel : Component
{
    public const string PartName = "WheelMesh";

    public float radius = 0.5f;
    public float width = 0.32f;
    public Color tyreColor = Color.Parse("#1B1B1D");
    public Color rimColor = Color.Parse("#C9CDD2");

    protected override void OnCreate()
    {
        var key = ModelKit.Key("wheel", radius, width, tyreColor.r, tyreColor.g, tyreColor.b, rimColor.r, rimColor.g, rimColor.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(radius, width, tyreColor, rimColor));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[]
        {
            VehicleMaterials.Get(Assets, VehicleMaterials.Trim),
            VehicleMaterials.Get(Assets, VehicleMaterials.Metal),
        });
    }

    /// <summary>Sub-mesh 0 the rubber, 1 the metal.</summary>
    public static Mesh Build(float radius, float width, Color tyre, Color rim)
    {
        radius = MathF.Max(0.05f, radius);
        width = MathF.Max(0.02f, width);
        var b = new MeshBuilder();
        // Cylinders stand on Y; the wheel turns about X.
        var toAxle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        b.Transform = toAxle;
        b.Color = tyre;
        b.AddCylinder(Vector3.Zero, radius, width * 0.8f, 18);
        b.AddFrustum(new Vector3(0f, width * 0.45f, 0f), radius, radius * 0.9f, width * 0.1f, 18, caps: false);
        b.AddFrustum(new Vector3(0f, -width * 0.45f, 0f), radius * 0.9f, radius, width * 0.1f, 18, caps: false);
        b.AddCylinder(Vector3.Zero, radius * 0.9f, width * 0.98f, 18);

        b.NextSubMesh();
        b.Color = rim;
        b.AddCylinder(Vector3.Zero, radius * 0.62f, width + 0.01f, 14);
        b.Color = rim * 0.55f;
        b.AddCylinder(Vector3.Zero, radius * 0.22f, width + 0.05f, 10);
        b.Transform = Matrix4x4.Identity;
        // Nuts and vents on both faces show the wheel turning.
        for (int face = -1; face <= 1; face += 2)
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f;
                var p = new Vector3(face * (width * 0.5f + 0.012f), MathF.Sin(a) * radius * 0.4f, MathF.Cos(a) * radius * 0.4f);
                b.Color = Color.Parse("#3A3D42");
                b.AddBox(p, new Vector3(0.01f, radius * 0.1f, radius * 0.1f));
            }
        var mesh = b.ToMesh("wheel");
        mesh.RecalculateBounds();
        return mesh;
    }
}
