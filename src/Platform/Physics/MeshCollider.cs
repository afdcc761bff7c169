using System.Numerics;
using System.Reflection;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Terminus.Platform.Physics;

/// <summary>
/// Level geometry as triangles: give it <see cref="vertices"/> and <see cref="indices"/> (three per triangle,
/// front faces wound clockwise seen from the front), or a <see cref="sharedMesh"/>: any object with
/// <c>Vertices</c> (Vector3[]) and <c>Indices</c> (int[]), such as a rendering mesh. Only static or kinematic:
/// a triangle soup has no volume to simulate. Rays hit the front faces only.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public int[] indices = Array.Empty<int>();

    /// <summary>Used when <see cref="vertices"/> is empty.</summary>
    public object? sharedMesh;

    private TriangleMesh? cached;
    private object? cachedVertices;
    private object? cachedIndices;
    private ShapeFrame cachedFrame;
    private bool warned;

    internal override bool CanBeDynamic => false;

    /// <summary>Call after changing the arrays in place; the shapes are rebuilt before the next step.</summary>
    public void MarkChanged()
    {
        cached = null;
        world?.MarkShapesDirty(this);
    }

    internal override void BuildShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var mesh = GetMesh(frame);
        if (mesh == null) return;
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangle(this, mesh, i));
    }

    private TriangleMesh? GetMesh(in ShapeFrame frame)
    {
        if (!TryGetArrays(out var verts, out var idx)) return null;
        if (cached != null && ReferenceEquals(cachedVertices, verts) && ReferenceEquals(cachedIndices, idx) && SameFrame(cachedFrame, frame))
            return cached;
        if (idx.Length % 3 != 0 || idx.Length == 0)
        {
            Warn($"has {idx.Length} indices, not a whole number of triangles; it does not collide.");
            return null;
        }
        var placed = new JVector[verts.Length];
        for (int i = 0; i < verts.Length; i++) placed[i] = frame.Place(verts[i]);
        foreach (int k in idx)
        {
            if ((uint)k >= (uint)verts.Length)
            {
                Warn($"has an index {k} outside its {verts.Length} vertices; it does not collide.");
                return null;
            }
        }
        try
        {
            cached = new TriangleMesh(placed, idx, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or TriangleMesh.DegenerateTriangleException)
        {
            Warn($"could not be built ({e.Message}); it does not collide.");
            return null;
        }
        cachedVertices = verts;
        cachedIndices = idx;
        cachedFrame = frame;
        return cached;
    }

    private static bool SameFrame(in ShapeFrame a, in ShapeFrame b) =>
        a.Rotation == b.Rotation && a.Translation == b.Translation && a.Scale == b.Scale;

    private bool TryGetArrays(out Vector3[] verts, out int[] idx)
    {
        verts = vertices;
        idx = indices;
        if ((verts == null || verts.Length == 0) && sharedMesh != null)
        {
            verts = Read<Vector3[]>(sharedMesh, "Vertices") ?? Array.Empty<Vector3>();
            idx = Read<int[]>(sharedMesh, "Indices") ?? Read<int[]>(sharedMesh, "Triangles") ?? Array.Empty<int>();
        }
        verts ??= Array.Empty<Vector3>();
        idx ??= Array.Empty<int>();
        return verts.Length > 0 && idx.Length > 0;
    }

    private static T? Read<T>(object source, string name) where T : class
    {
        var type = source.GetType();
        var p = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
        if (p != null && p.GetIndexParameters().Length == 0 && p.GetValue(source) is T pv) return pv;
        var f = type.GetField(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
        return f?.GetValue(source) as T;
    }

    internal void Warn(string message)
    {
        if (warned) return;
        warned = true;
        Log.Warn($"{SceneObject.Path}: MeshCollider {message}");
    }
}
