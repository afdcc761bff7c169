using System.Numerics;
using System.Threading;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and colours. Front faces wind
/// clockwise seen from the front (the normal of a, b, c is (b − a) × (c − a) in this left-handed world).
/// Setting an array bumps <see cref="Version"/> and the renderer uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    private static int nextId;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[]? normals;
    private Vector2[]? uv;
    private Color[]? colors;
    private int[] indices = Array.Empty<int>();

    public Mesh(string name = "")
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
    }

    /// <summary>Unique per mesh in this process; the renderer keys its GPU copy and its instancing by it.</summary>
    public int Id { get; }

    public string Name { get; set; }

    /// <summary>Bumped on every change of the geometry.</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the mesh changes often (trails, water); the renderer keeps its buffers updatable.</summary>
    public bool IsDynamic { get; set; }

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    public int IndexCount => indices.Length;

    public int TriangleCount => indices.Length / 3;

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); Version++; }
    }

    /// <summary>Null until set; <see cref="RecalculateNormals"/> makes them from the triangles.</summary>
    public Vector3[]? Normals
    {
        get => normals;
        set { normals = value; Version++; }
    }

    public Vector2[]? Uv
    {
        get => uv;
        set { uv = value; Version++; }
    }

    /// <summary>Per-vertex colours, multiplied with the material's colour; null means white.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; Version++; }
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices
    {
        get => indices;
        set { indices = value ?? Array.Empty<int>(); Version++; }
    }

    /// <summary>Replaces the whole geometry at once (one version bump).</summary>
    public void SetData(Vector3[] positions, Vector3[]? normalArray, Vector2[]? uvArray, Color[]? colorArray, int[] indexArray)
    {
        vertices = positions ?? Array.Empty<Vector3>();
        normals = normalArray;
        uv = uvArray;
        colors = colorArray;
        indices = indexArray ?? Array.Empty<int>();
        RecalculateBounds();
        Version++;
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void Clear() => SetData(Array.Empty<Vector3>(), null, null, null, Array.Empty<int>());

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var fn = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += fn;
            n[b] += fn;
            n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        Version++;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
