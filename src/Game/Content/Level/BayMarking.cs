using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Level;

/// <summary>
/// The painted marking of a final bay, made in code when the object is created, on this object's own
/// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> (the level outcome tints that renderer's
/// material: white while the bus is outside, green while it stands fully inside). A translucent
/// fill, a solid border, and chevrons at the far end pointing the way in; +Z is the way the bus faces.
/// </summary>
public sealed class BayMarking : Component
{
    public float width = 3.8f;
    public float length = 14f;
    public Color fill = Color.Parse("#F2B70559");
    public Color line = Color.Parse("#FFD23AFF");
    public float lineWidth = 0.2f;

    protected override void OnCreate()
    {
        var key = ModelKit.Key("bay_marking", width, length, lineWidth, fill.r, fill.g, fill.b, fill.a, line.r, line.g, line.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(width, length, lineWidth, fill, line));
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.mesh = mesh;
        var renderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        // Its own material: the tint must not reach other bays.
        renderer.sharedMaterials = new Material?[]
        {
            new Material(Material.UnlitShader) { Name = "bay_marking", RenderMode = RenderMode.Transparent, RenderQueueOffset = -10 },
        };
        renderer.castShadows = false;
        renderer.receiveShadows = false;
    }

    public static Mesh Build(float width, float length, float lineWidth, Color fill, Color line)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hl = length * 0.5f;
        b.Color = fill;
        b.AddPlane(new Vector3(0f, 0.02f, 0f), width, length);
        b.Color = line;
        const float y = 0.025f;
        b.AddPlane(new Vector3(-hw + lineWidth * 0.5f, y, 0f), lineWidth, length);
        b.AddPlane(new Vector3(hw - lineWidth * 0.5f, y, 0f), lineWidth, length);
        b.AddPlane(new Vector3(0f, y, hl - lineWidth * 0.5f), width, lineWidth);
        b.AddPlane(new Vector3(0f, y, -hl + lineWidth * 0.5f), width, lineWidth);
        // Chevrons near the front line: "drive in this way".
        for (int k = 0; k < 2; k++)
        {
            float tipZ = hl - 1.2f - k * 1.1f;
            Chevron(b, new Vector3(0f, y, tipZ), MathF.Min(hw - 0.5f, 1.1f), 0.7f, lineWidth * 1.3f);
        }
        var mesh = b.ToMesh("bay_marking");
        mesh.RecalculateBounds();
        return mesh;
    }

    private static void Chevron(MeshBuilder b, Vector3 tip, float halfSpan, float depth, float thickness)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            var end = tip + new Vector3(side * halfSpan, 0f, -depth);
            var dir = Vector3.Normalize(end - tip);
            var across = new Vector3(-dir.Z, 0f, dir.X) * (thickness * 0.5f);
            FlatQuad(b, tip - across, tip + across, end + across, end - across);
        }
    }

    /// <summary>A quad on the ground facing up, whichever way round its corners go.</summary>
    private static void FlatQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        if (Vector3.Cross(p1 - p0, p2 - p0).Y >= 0f) b.AddQuad(p0, p1, p2, p3, Vector3.UnitY, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
        else b.AddQuad(p3, p2, p1, p0, Vector3.UnitY, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
    }
}
