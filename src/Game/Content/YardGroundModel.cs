using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content;

/// <summary>
/// Draws a depot yard's ground, made in code when the object is created: asphalt in slightly different
/// patches, a painted border, a row of parking bays, a driving lane with a dashed centre line and a
/// grass verge round it. The object's origin is the middle of the yard at ground level.
/// </summary>
public sealed class YardGroundModel : Component
{
    public const string PartName = "GroundMesh";

    public Vector2 size = new(160f, 160f);
    public Color asphalt = Color.Parse("#4A4E54");
    public Color paint = Color.Parse("#EDEDE6");
    public Color lanePaint = Color.Parse("#F2B705");
    public Color grass = Color.Parse("#5E8C3A");
    public int seed = 7;

    protected override void OnCreate()
    {
        var key = ModelKit.Key("yard_" + seed, size.X, size.Y, asphalt.r, asphalt.g, asphalt.b, grass.r, grass.g, grass.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(size, asphalt, paint, lanePaint, grass, seed));
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { VehicleMaterials.Get(Assets, VehicleMaterials.Ground) }, castShadows: false);
    }

    public static Mesh Build(Vector2 size, Color asphalt, Color paint, Color lanePaint, Color grass, int seed)
    {
        var b = new MeshBuilder();
        float hx = size.X * 0.5f, hz = size.Y * 0.5f;

        // The verge round the yard, then the asphalt in 10 m patches of a little lighter or darker grey.
        b.Color = grass;
        b.AddPlane(new Vector3(0f, -0.01f, 0f), size.X + 120f, size.Y + 120f);
        const float patch = 10f;
        for (float x = -hx; x < hx - 1e-3f; x += patch)
            for (float z = -hz; z < hz - 1e-3f; z += patch)
            {
                float k = 0.94f + Hash(seed, (int)MathF.Floor(x), (int)MathF.Floor(z)) * 0.1f;
                b.Color = new Color(asphalt.r * k, asphalt.g * k, asphalt.b * k);
                b.AddPlane(new Vector3(x + patch * 0.5f, 0f, z + patch * 0.5f), patch, patch);
            }

        const float line = 0.15f, h = 0.012f;
        b.Color = paint;
        // Border.
        Stripe(b, new Vector3(0f, h, hz - 2f), size.X - 4f, line);
        Stripe(b, new Vector3(0f, h, -hz + 2f), size.X - 4f, line);
        StripeZ(b, new Vector3(hx - 2f, h, 0f), size.Y - 4f, line);
        StripeZ(b, new Vector3(-hx + 2f, h, 0f), size.Y - 4f, line);

        // Bus bays along the far side: 4 m wide, 14 m deep.
        float bayDepth = 14f, bayWidth = 4f;
        float bayZ = hz - 4f - bayDepth * 0.5f;
        for (float x = -hx * 0.6f; x <= hx * 0.6f + 1e-3f; x += bayWidth)
            StripeZ(b, new Vector3(x, h, bayZ), bayDepth, line);
        Stripe(b, new Vector3(0f, h, bayZ - bayDepth * 0.5f), hx * 1.2f, line);

        // A lane across the yard with a dashed yellow centre.
        float laneZ = -hz * 0.45f;
        Stripe(b, new Vector3(0f, h, laneZ - 3.5f), size.X - 12f, line);
        Stripe(b, new Vector3(0f, h, laneZ + 3.5f), size.X - 12f, line);
        b.Color = lanePaint;
        for (float x = -hx + 8f; x < hx - 8f; x += 6f) Stripe(b, new Vector3(x + 1.5f, h, laneZ), 3f, line);

        var mesh = b.ToMesh("yard");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A repeatable 0 … 1 value per patch (the same yard every run).</summary>
    private static float Hash(int seed, int x, int z)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)z * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFF) / 65535f;
    }

    private static void Stripe(MeshBuilder b, Vector3 center, float length, float width) => b.AddPlane(center, length, width);

    private static void StripeZ(MeshBuilder b, Vector3 center, float length, float width) => b.AddPlane(center, width, length);
}
