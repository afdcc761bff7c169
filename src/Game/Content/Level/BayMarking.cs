using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Level;

/// <summary>
/// The painted marking of a final bay, made in code when the object is created, on this object's own
/// <see cref="MeshFilter"/> and <see cref="MeshRenderer"/> (the level outcome tints that renderer's
/// material: white while the bus is outside, green while it stands fully inside). A translucent
/// fill, a solid border, and chevrons at the far end pointing the way in; +Z is the way the bus faces.
/// A reverse bay (<see cref="reverse"/>) has its chevrons and "REVERSE IN" at the mouth instead.
/// </summary>
public sealed class BayMarking : Component
{
    public float width = 3.8f;
    public float length = 14f;
    public Color fill = Color.Parse("#F2B70559");
    public Color line = Color.Parse("#FFD23AFF");
    public float lineWidth = 0.2f;

    /// <summary>
    /// A bay the bus backs into: the chevrons stand at the mouth (the front line) pointing in, and
    /// "REVERSE IN" is painted inside the mouth, upright seen from the back of the bay towards the mouth.
    /// </summary>
    public bool reverse;

    protected override void OnCreate()
    {
        var key = ModelKit.Key("bay_marking", width, length, lineWidth, fill.r, fill.g, fill.b, fill.a, line.r, line.g, line.b, reverse ? 1 : 0);
        var mesh = ModelKit.Cached(Assets, key, () => Build(width, length, lineWidth, fill, line, reverse));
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

    public static Mesh Build(float width, float length, float lineWidth, Color fill, Color line, bool reverse = false)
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
        if (reverse) ReverseSigns(b, y, hw, hl, lineWidth);
        else
        {
            // Chevrons near the front line: "drive in this way".
            for (int k = 0; k < 2; k++)
            {
                float tipZ = hl - 1.2f - k * 1.1f;
                Chevron(b, new Vector3(0f, y, tipZ), MathF.Min(hw - 0.5f, 1.1f), 0.7f, lineWidth * 1.3f);
            }
        }
        var mesh = b.ToMesh("bay_marking");
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A reverse bay's mouth: two chevrons just inside the front line pointing into the bay (the way the
    /// bus moves as it backs in), then "REVERSE IN" in two lines, upright seen from the bay's back
    /// towards its mouth (the follow view behind a bus backing in, the parking view).
    /// </summary>
    private static void ReverseSigns(MeshBuilder b, float y, float hw, float hl, float lineWidth)
    {
        float span = MathF.Min(hw - 0.5f, 1.1f);
        for (int k = 0; k < 2; k++)
            Chevron(b, new Vector3(0f, y, hl - 1.9f - k * 1.1f), span, -0.7f, lineWidth * 1.3f);
        // Upright in the parking view (the bay's front up) and from behind a bus about to back in: the
        // letters' tops towards +Z, reading along +X.
        // Stretched along the bay as road lettering is, so it reads from a low view.
        float unit = MathF.Min(0.4f, (hw * 2f - 0.8f) / 9.7f), tall = unit * 2.2f, stroke = unit * 0.3f;
        float top = hl - 3.4f;
        Word(b, "REVERSE", new Vector3(0f, y, top - 1.4f * tall), unit, tall, stroke);
        Word(b, "IN", new Vector3(0f, y, top - 2.8f * tall - 0.5f), unit, tall, stroke);
    }

    // Strokes of the few capitals the marking needs, on a 0..1 wide, 0..1.4 tall grid.
    private static readonly Dictionary<char, float[]> Strokes = new()
    {
        ['R'] = [0, 0, 0, 1.4f, 0, 1.4f, 0.8f, 1.4f, 0.8f, 1.4f, 1, 1.2f, 1, 1.2f, 1, 0.9f, 1, 0.9f, 0.8f, 0.7f, 0.8f, 0.7f, 0, 0.7f, 0.45f, 0.7f, 1, 0],
        ['E'] = [0, 0, 0, 1.4f, 0, 1.4f, 1, 1.4f, 0, 0.7f, 0.8f, 0.7f, 0, 0, 1, 0],
        ['V'] = [0, 1.4f, 0.5f, 0, 0.5f, 0, 1, 1.4f],
        ['S'] = [1, 1.4f, 0, 1.4f, 0, 1.4f, 0, 0.7f, 0, 0.7f, 1, 0.7f, 1, 0.7f, 1, 0, 1, 0, 0, 0],
        ['I'] = [0.5f, 0, 0.5f, 1.4f, 0.2f, 1.4f, 0.8f, 1.4f, 0.2f, 0, 0.8f, 0],
        ['N'] = [0, 0, 0, 1.4f, 0, 1.4f, 1, 0, 1, 0, 1, 1.4f],
    };

    /// <summary>A word centred on <paramref name="at"/> (its baseline), each grid unit <paramref name="unit"/> wide and <paramref name="tall"/> long.</summary>
    private static void Word(MeshBuilder b, string word, Vector3 at, float unit, float tall, float stroke)
    {
        float pitch = unit * 1.45f;
        float start = -(word.Length * pitch - (pitch - unit)) * 0.5f;
        for (int i = 0; i < word.Length; i++)
        {
            if (!Strokes.TryGetValue(word[i], out var s)) continue;
            float left = start + i * pitch;
            for (int k = 0; k + 3 < s.Length; k += 4)
            {
                // Letter x runs along +X (the reader's right), letter up along +Z.
                var p = at + new Vector3(left + s[k] * unit, 0f, s[k + 1] * tall);
                var q = at + new Vector3(left + s[k + 2] * unit, 0f, s[k + 3] * tall);
                Bar(b, p, q, stroke);
            }
        }
    }

    private static void Bar(MeshBuilder b, Vector3 from, Vector3 to, float thickness)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-8f) return;
        var dir = Vector3.Normalize(d);
        var across = new Vector3(-dir.Z, 0f, dir.X) * (thickness * 0.5f);
        // Reach half a stroke past each end so the joints close.
        from -= dir * (thickness * 0.5f);
        to += dir * (thickness * 0.5f);
        FlatQuad(b, from - across, from + across, to + across, to - across);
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
