using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws the cabin's steering wheel, made in code when the object is created: a rim of short faceted
/// pieces, three spokes, a hub and the column. The rim lies in the object's XY plane facing −Z (the
/// driver); the column runs along +Z into the dashboard.
/// </summary>
public sealed class CabinWheelModel : Component
{
    public const string PartName = "SteeringWheelMesh";

    public float radius = 0.25f;
    public float thickness = 0.035f;
    public Color color = Color.Parse("#1E2024");
    public Color hubColor = Color.Parse("#3C4046");

    protected override void OnCreate()
    {
        var key = ModelKit.Key("cabin_wheel", radius, thickness, color.r, color.g, color.b, hubColor.r, hubColor.g, hubColor.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(radius, thickness, color, hubColor));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { VehicleMaterials.Get(Assets, VehicleMaterials.Trim) });
    }

    public static Mesh Build(float radius, float thickness, Color color, Color hub)
    {
        var b = new MeshBuilder { Color = color };
        const int pieces = 16;
        float piece = MathF.Tau * radius / pieces * 1.08f;
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.Tau / pieces;
            b.Transform = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(MathF.Cos(a + MathF.PI / 2f) * radius, MathF.Sin(a + MathF.PI / 2f) * radius, 0f);
            b.AddBox(Vector3.Zero, new Vector3(piece, thickness, thickness));
        }
        // Spokes at 9, 3 and 6 o'clock.
        foreach (float a in new[] { 0f, MathF.PI, -MathF.PI / 2f })
        {
            b.Transform = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius * 0.5f, MathF.Sin(a) * radius * 0.5f, 0.01f);
            b.AddBox(Vector3.Zero, new Vector3(radius, thickness * 0.8f, thickness * 0.5f));
        }
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        b.Color = hub;
        b.AddCylinder(new Vector3(0f, 0.02f, 0f), radius * 0.28f, 0.05f, 10);
        b.AddCylinder(new Vector3(0f, 0.2f, 0f), 0.03f, 0.35f, 6);
        b.Transform = Matrix4x4.Identity;
        var mesh = b.ToMesh("cabin_wheel");
        mesh.RecalculateBounds();
        return mesh;
    }
}
