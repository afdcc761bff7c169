using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and colours. Front faces wind
/// clockwise seen from the front (the normal of a, b, c is (b − a) × (c − a) in this left-handed world).
/// Setting an array bumps <see cref="Version"/> and the renderer uploads the mesh again. The triangles
/// may be split into sub-meshes, each drawn with the renderer's material of the same index.
/// </summary>
public sealed class Mesh
{
    private static int nextId;
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[]? normals;
    private Vector2[]? uv;
    private Color[]? colors;
    private int[][] subMeshes = { Array.Empty<int>() };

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

    /// <summary>Indices of all sub-meshes.</summary>
    public int IndexCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Length;
            return n;
        }
    }

    public int TriangleCount => IndexCount / 3;

    /// <summary>Number of sub-meshes (at least 1); growing it adds empty ones.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            value = Math.Max(1, value);
            if (value == subMeshes.Length) return;
            var next = new int[value][];
            for (int i = 0; i < value; i++) next[i] = i < subMeshes.Length ? subMeshes[i] : Array.Empty<int>();
            subMeshes = next;
            Version++;
        }
    }

    /// <summary>The triangles of one sub-mesh, three indices each.</summary>
    public int[] GetIndices(int subMesh) => (uint)subMesh < (uint)subMeshes.Length ? subMeshes[subMesh] : Array.Empty<int>();

    /// <summary>Replaces one sub-mesh's triangles (the count grows when needed).</summary>
    public void SetIndices(int subMesh, int[] indexArray)
    {
        if (subMesh < 0) return;
        if (subMesh >= subMeshes.Length) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = indexArray ?? Array.Empty<int>();
        Version++;
    }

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

    /// <summary>Three indices per triangle: the first sub-mesh's (setting it makes the mesh a single sub-mesh).</summary>
    public int[] Indices
    {
        get => subMeshes[0];
        set { subMeshes = new[] { value ?? Array.Empty<int>() }; Version++; }
    }

    /// <summary>Replaces the whole geometry at once (one version bump).</summary>
    public void SetData(Vector3[] positions, Vector3[]? normalArray, Vector2[]? uvArray, Color[]? colorArray, int[] indexArray)
    {
        vertices = positions ?? Array.Empty<Vector3>();
        normals = normalArray;
        uv = uvArray;
        colors = colorArray;
        subMeshes = new[] { indexArray ?? Array.Empty<int>() };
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
        foreach (var indices in subMeshes)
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
