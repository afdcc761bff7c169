using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Content.Level;

/// <summary>
/// Draws a checkpoint, made in code when the object is created: a glowing ring painted on the road and
/// a curtain of light rising from it, 1 m tall before the object's height scale (the checkpoint pulses
/// that scale), bright at the foot and fading upwards. Added to the picture, so it glows at night too.
/// </summary>
public sealed class CheckpointBeacon : Component
{
    public const string PartName = "BeaconMesh";

    public float radius = 2.6f;
    public Color color = Color.Parse("#FFC21A");

    protected override void OnCreate()
    {
        var key = ModelKit.Key("checkpoint", radius, color.r, color.g, color.b);
        var mesh = ModelKit.Cached(Assets, key, () => Build(radius, color));
        var material = Assets.Get<Material>("material", "checkpoint_glow") ?? Glow(Assets);
        ModelKit.Part(SceneObject, PartName, mesh, new Material?[] { material }, castShadows: false);
    }

    private static Material Glow(Terminus.Platform.Content.AssetRegistry assets)
    {
        var m = new Material(Material.UnlitShader) { Name = "checkpoint_glow", RenderMode = RenderMode.Additive, DoubleSided = true };
        assets.Register("material", "checkpoint_glow", m);
        return m;
    }

    public static Mesh Build(float radius, Color color)
    {
        const int segments = 32;
        var b = new MeshBuilder();
        float inner = radius - 0.35f;
        var bright = new Color(color.r, color.g, color.b, 1f);
        var dark = new Color(0f, 0f, 0f, 1f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));

            // The ring on the road, just above it.
            b.Color = bright;
            var lift = new Vector3(0f, 0.03f, 0f);
            int r0 = b.AddVertex(d0 * inner + lift, Vector3.UnitY, new Vector2(0f, 0f));
            int r1 = b.AddVertex(d0 * radius + lift, Vector3.UnitY, new Vector2(1f, 0f));
            int r2 = b.AddVertex(d1 * radius + lift, Vector3.UnitY, new Vector2(1f, 1f));
            int r3 = b.AddVertex(d1 * inner + lift, Vector3.UnitY, new Vector2(0f, 1f));
            b.AddTriangleIndices(r0, r2, r1);
            b.AddTriangleIndices(r0, r3, r2);

            // The curtain: full colour at the foot, black (nothing added) at the top.
            var n = Vector3.Normalize(d0 + d1);
            b.Color = bright;
            int w0 = b.AddVertex(d0 * radius, n, new Vector2(0f, 0f));
            int w1 = b.AddVertex(d1 * radius, n, new Vector2(1f, 0f));
            b.Color = dark;
            int w2 = b.AddVertex(d1 * radius + Vector3.UnitY, n, new Vector2(1f, 1f));
            int w3 = b.AddVertex(d0 * radius + Vector3.UnitY, n, new Vector2(0f, 1f));
            b.AddTriangleIndices(w0, w3, w2);
            b.AddTriangleIndices(w0, w2, w1);
        }
        var mesh = b.ToMesh("checkpoint");
        mesh.RecalculateBounds();
        return mesh;
    }
}
