using System.Numerics;
using Terminus.Game.Presentation;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Guidance;

/// <summary>
/// Chevrons painted on the road along the next stretch of the route (about 150 m ahead of the bus),
/// pointing the way to drive. Unlit and bright, so they read by day and by night, and lifted a few
/// centimetres off the road so they never flicker into it. The mesh is this object's own and keeps its
/// size: it is rebuilt in place only when the route is planned again or the bus has come one chevron
/// further. Hidden when the player switched the route guide line off in the settings.
/// </summary>
public sealed class RouteGuideLine : Component
{
    public const int MaxChevrons = 48;
    private const int VerticesPerChevron = 8;

    public RouteGuide? guide;
    /// <summary>Metres of the route ahead of the bus that carry chevrons.</summary>
    public float ahead = 150f;
    /// <summary>Metres from one chevron to the next.</summary>
    public float spacing = 6f;
    /// <summary>Metres ahead of the bus's centre where the first may be (under its nose is wasted).</summary>
    public float start = 7f;
    public float halfSpan = 1.4f;
    public float depth = 1.5f;
    public float thickness = 0.7f;
    /// <summary>Height above the road.</summary>
    public float lift = 0.06f;
    public Color color = Color.Parse("#2FD6FF");

    private Mesh? mesh;
    private MeshRenderer? meshRenderer;
    private Vector3[] vertices = [];
    private int builtVersion = -1;
    private int builtFirst = int.MinValue;
    private bool on = true;

    /// <summary>Chevrons drawn now (0 when hidden or without a route).</summary>
    public int ChevronCount { get; private set; }

    /// <summary>The line's mesh (null until created).</summary>
    public Mesh? Mesh => mesh;

    /// <summary>False when the setting hides the line.</summary>
    public bool Shown => on && meshRenderer is { Enabled: true };

    protected override void OnCreate()
    {
        int count = MaxChevrons * VerticesPerChevron;
        vertices = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var uv = new Vector2[count];
        var indices = new int[MaxChevrons * 12];
        for (int v = 0; v < count; v++)
        {
            normals[v] = Vector3.UnitY;
            colors[v] = color;
        }
        for (int c = 0; c < MaxChevrons * 2; c++)
        {
            int v = c * 4, i = c * 6;
            indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
            indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        }
        mesh = new Mesh("route_guide_line") { IsDynamic = true };
        mesh.SetData(vertices, normals, uv, colors, indices);
        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.mesh = mesh;
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        meshRenderer.sharedMaterials = [new Material(Material.UnlitShader) { Name = "route_guide_line", DoubleSided = true }];
        meshRenderer.castShadows = false;
        meshRenderer.receiveShadows = false;
    }

    protected override void OnFirstFrame()
    {
        on = RouteGuideSetting.IsOn(Profile);
        if (meshRenderer != null) meshRenderer.Enabled = on;
    }

    protected override void OnLateFrame()
    {
        if (!on || mesh == null) return;
        guide ??= FindObjectOfType<RouteGuide>();
        if (guide == null || !guide.HasRoute)
        {
            if (ChevronCount > 0) Build(null, 0);
            return;
        }
        int first = (int)MathF.Ceiling((guide.Progress + start) / spacing);
        if (guide.Version == builtVersion && first == builtFirst) return;
        builtVersion = guide.Version;
        builtFirst = first;
        Build(guide, first);
    }

    private void Build(RouteGuide? g, int first)
    {
        int n = 0;
        if (g != null)
        {
            var path = g.Path;
            float end = MathF.Min(path.Length, g.Progress + ahead);
            int from = g.PathIndex;
            float base0 = path.DistanceAt(from);
            for (int k = 0; n < MaxChevrons; k++)
            {
                float s = (first + k) * spacing;
                if (s > end) break;
                var p = path.Ahead(from, s - base0);
                var q = path.Ahead(from, s - base0 + 1f);
                var t = q - p;
                t.Y = 0f;
                if (t.LengthSquared() < 1e-6f) continue;
                t = Vector3.Normalize(t);
                Chevron(n++, p + Vector3.UnitY * lift, t);
            }
        }
        // The rest fold into a point on the first, so the mesh's bounds stay round the line.
        var rest = n > 0 ? vertices[0] : Vector3.Zero;
        for (int v = n * VerticesPerChevron; v < vertices.Length; v++) vertices[v] = rest;
        ChevronCount = n;
        mesh!.MarkChanged();
    }

    /// <summary>A "&gt;" pointing along <paramref name="t"/>: two arms from the tip back to either side.</summary>
    private void Chevron(int index, Vector3 centre, Vector3 t)
    {
        var r = new Vector3(t.Z, 0f, -t.X);
        var tip = centre + t * (depth * 0.5f);
        var back = centre - t * (depth * 0.5f);
        int v = index * VerticesPerChevron;
        var along = t * thickness;
        for (int side = 0; side < 2; side++)
        {
            var end = back + r * (side == 0 ? halfSpan : -halfSpan);
            vertices[v++] = tip;
            vertices[v++] = end;
            vertices[v++] = end + along;
            vertices[v++] = tip + along;
        }
    }
}
