using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws the garage hall, made in code when the object is created: a tiled, polished floor, three walls
/// with panelling, a roller door and an amber band, ceiling beams with light panels. The front (−Z) is
/// open for the camera. The object's origin is the floor's middle.
/// </summary>
public sealed class GarageRoomModel : Component
{
    public const string PartName = "RoomMesh";

    /// <summary>Width (X), depth (Z) and height of the hall, metres.</summary>
    public Vector3 size = new(34f, 26f, 9f);
    public Color floor = Color.Parse("#5B5F66");
    public Color wall = Color.Parse("#2C3038");
    public Color accent = Color.Parse("#F2B705");

    protected override void OnCreate()
    {
        var key = ModelKit.Key("garage_room", size.X, size.Y, size.Z, floor.r, floor.g, floor.b, wall.r, wall.g, wall.b, accent.r, accent.g, accent.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(size, floor, wall, accent));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[]
        {
            VehicleMaterials.Get(Assets, VehicleMaterials.Ground),
            VehicleMaterials.Get(Assets, VehicleMaterials.Trim),
            VehicleMaterials.Get(Assets, VehicleMaterials.Lamp),
        }, castShadows: false);
    }

    /// <summary>Sub-meshes: floor, walls and fittings, light panels.</summary>
    public static Mesh Build(Vector3 size, Color floor, Color wall, Color accent)
    {
        var s = Vector3.Max(size, new Vector3(8f, 8f, 4f));
        float hx = s.X * 0.5f, hz = s.Y * 0.5f, h = s.Z;
        var b = new MeshBuilder();

        // Floor: 2 m tiles in two close greys, with dark joints.
        const float tile = 2f;
        for (float x = -hx; x < hx - 1e-3f; x += tile)
            for (float z = -hz; z < hz - 1e-3f; z += tile)
            {
                int ix = (int)MathF.Floor((x + hx) / tile), iz = (int)MathF.Floor((z + hz) / tile);
                b.Color = (ix + iz) % 2 == 0 ? floor : floor * 0.92f;
                b.AddPlane(new Vector3(x + tile * 0.5f, 0f, z + tile * 0.5f), tile - 0.04f, tile - 0.04f);
            }
        b.Color = floor * 0.55f;
        b.AddPlane(new Vector3(0f, -0.005f, 0f), s.X, s.Y);
        // A painted bay line round the display area.
        b.Color = accent;
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddPlane(new Vector3(side * 9.5f, 0.004f, 0f), 0.15f, 19.15f);
            b.AddPlane(new Vector3(0f, 0.004f, side * 9.5f), 19.15f, 0.15f);
        }

        b.NextSubMesh();
        // Walls: back and both sides, seen from inside.
        b.Color = wall;
        ModelKit.Panel(b, new Vector3(0f, h * 0.5f, hz), -Vector3.UnitZ, Vector3.UnitY, s.X, h);
        ModelKit.Panel(b, new Vector3(-hx, h * 0.5f, 0f), Vector3.UnitX, Vector3.UnitY, s.Y, h);
        ModelKit.Panel(b, new Vector3(hx, h * 0.5f, 0f), -Vector3.UnitX, Vector3.UnitY, s.Y, h);
        // Ceiling, dark, with beams across.
        b.Color = wall * 0.6f;
        ModelKit.Panel(b, new Vector3(0f, h, 0f), -Vector3.UnitY, Vector3.UnitZ, s.X, s.Y);
        b.Color = wall * 0.8f;
        for (float z = -hz + 3f; z < hz; z += 5f) b.AddBox(new Vector3(0f, h - 0.3f, z), new Vector3(s.X, 0.5f, 0.35f));
        // Vertical panelling on the walls.
        b.Color = wall * 1.25f;
        for (float x = -hx + 2f; x < hx - 1f; x += 4f) b.AddBox(new Vector3(x, h * 0.5f, hz - 0.06f), new Vector3(0.12f, h, 0.12f));
        for (float z = -hz + 2f; z < hz - 1f; z += 4f)
        {
            b.AddBox(new Vector3(-hx + 0.06f, h * 0.5f, z), new Vector3(0.12f, h, 0.12f));
            b.AddBox(new Vector3(hx - 0.06f, h * 0.5f, z), new Vector3(0.12f, h, 0.12f));
        }
        // Skirting and the amber band at eye height.
        b.Color = Color.Parse("#1A1C20");
        b.AddBox(new Vector3(0f, 0.2f, hz - 0.1f), new Vector3(s.X, 0.4f, 0.2f));
        b.AddBox(new Vector3(-hx + 0.1f, 0.2f, 0f), new Vector3(0.2f, 0.4f, s.Y));
        b.AddBox(new Vector3(hx - 0.1f, 0.2f, 0f), new Vector3(0.2f, 0.4f, s.Y));
        b.Color = accent;
        b.AddBox(new Vector3(0f, 2.6f, hz - 0.14f), new Vector3(s.X, 0.22f, 0.04f));
        b.AddBox(new Vector3(-hx + 0.14f, 2.6f, 0f), new Vector3(0.04f, 0.22f, s.Y));
        b.AddBox(new Vector3(hx - 0.14f, 2.6f, 0f), new Vector3(0.04f, 0.22f, s.Y));
        // A roller door in the back wall, slats and a frame with warning stripes.
        float doorW = MathF.Min(8f, s.X * 0.4f), doorH = MathF.Min(6f, h - 1.5f);
        b.Color = Color.Parse("#8A9099");
        for (float y = 0.25f; y < doorH; y += 0.25f) b.AddBox(new Vector3(0f, y, hz - 0.2f), new Vector3(doorW, 0.22f, 0.06f));
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 12; i++)
            {
                b.Color = i % 2 == 0 ? accent : Color.Parse("#17181A");
                b.AddBox(new Vector3(side * (doorW * 0.5f + 0.2f), doorH * (i + 0.5f) / 12f, hz - 0.2f), new Vector3(0.36f, doorH / 12f, 0.1f));
            }
        b.Color = Color.Parse("#17181A");
        b.AddBox(new Vector3(0f, doorH + 0.3f, hz - 0.25f), new Vector3(doorW + 0.8f, 0.6f, 0.3f));
        // Tool benches and tyre stacks along the side walls.
        for (int side = -1; side <= 1; side += 2)
        {
            b.Color = Color.Parse("#B3261E");
            b.AddBevelledBox(new Vector3(side * (hx - 0.6f), 0.5f, -3f), new Vector3(1f, 1f, 3.5f), 0.04f);
            b.Color = Color.Parse("#6B7078");
            b.AddBox(new Vector3(side * (hx - 0.6f), 1.02f, -3f), new Vector3(1.05f, 0.04f, 3.6f));
            b.Color = Color.Parse("#1B1B1D");
            for (int t = 0; t < 4; t++) b.AddCylinder(new Vector3(side * (hx - 0.9f), 0.15f + t * 0.3f, 4f), 0.5f, 0.28f, 16);
            for (int t = 0; t < 3; t++) b.AddCylinder(new Vector3(side * (hx - 0.9f), 0.15f + t * 0.3f, 5.2f), 0.5f, 0.28f, 16);
        }

        b.NextSubMesh();
        // Light panels under the beams.
        b.Color = Color.Parse("#FFF6E4");
        for (float z = -hz + 5.5f; z < hz - 1f; z += 5f)
            for (float x = -hx + 4f; x < hx - 2f; x += 6.5f)
                b.AddBox(new Vector3(x, h - 0.58f, z), new Vector3(3f, 0.06f, 0.5f));

        var mesh = b.ToMesh("garage_room");
        mesh.RecalculateBounds();
        return mesh;
    }
}
