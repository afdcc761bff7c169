using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using PColor = Terminus.Platform.Rendering.Color;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// Merges renderers marked static into a few big meshes: one per material, layer, shadow flags and draw
/// distance in each square cell of the ground, so frustum and distance culling still work on the merged
/// pieces. Small details go in smaller cells of their own, which stop being drawn at the detail distance.
/// Rebuilt when a static renderer joins, leaves or changes; a "static" renderer that keeps moving is left
/// out after that. A merged piece is uploaded as it is made and only its GPU copy is kept: the sources
/// stay on their renderers, so holding the merged arrays as well would keep the city twice in memory.
/// A rebuild first sorts what goes where, then merges one piece at a time in a single builder, so the
/// whole city is never held merged at once and a rebuild leaves (almost) no garbage.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Metres per cell side for buildings and streets: about one block, so what is behind the camera drops out.</summary>
    public const float CellSize = 96f;

    /// <summary>Metres per cell side for details: small enough that the detail distance cuts them off near where it says.</summary>
    public const float DetailCellSize = 48f;

    private readonly List<StaticBatch> batches = new();
    private readonly List<Member> members = new();
    private readonly HashSet<Renderer> batched = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> restless = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BatchKey, List<Piece>> pending = new();
    private readonly MeshBuilder merge = new();
    private readonly Dictionary<(int id, int version), bool> flatMeshes = new();
    private RenderRegistry? registry;
    private int builtVersion = -1;
    private int rebuilds;

    public IReadOnlyList<StaticBatch> Batches => batches;

    public int Rebuilds => rebuilds;

    public int BatchedRenderers => batched.Count;

    /// <summary>True when the renderer is drawn as part of a batch this frame.</summary>
    public bool IsBatched(Renderer r) => r.isStatic && batched.Contains(r);

    /// <summary>Brings the batches up to date with the scene; old merged meshes are freed.</summary>
    public void Update(RenderRegistry reg, GpuResources gpu)
    {
        bool dirty = reg != registry || reg.StaticVersion != builtVersion;
        if (!dirty)
        {
            // A static renderer that moved or changed mesh or material needs a rebuild (and is not trusted again).
            for (int i = 0; i < members.Count; i++)
            {
                var m = members[i];
                if (m.Changed())
                {
                    restless.Add(m.Renderer);
                    dirty = true;
                }
            }
        }
        if (dirty) Rebuild(reg, gpu);
    }

    /// <summary>Frees every merged piece and forgets the scene's renderers (its scene is gone); the next update builds anew.</summary>
    public void Forget(GpuResources gpu)
    {
        foreach (var b in batches) gpu.Free(b.Gpu);
        batches.Clear();
        members.Clear();
        batched.Clear();
        restless.Clear();
        pending.Clear();
        flatMeshes.Clear();
        registry = null;
        builtVersion = -1;
    }

    private void Rebuild(RenderRegistry reg, GpuResources gpu)
    {
        rebuilds++;
        if (registry != reg) restless.Clear();
        registry = reg;
        builtVersion = reg.StaticVersion;
        foreach (var b in batches) gpu.Free(b.Gpu);
        batches.Clear();
        members.Clear();
        batched.Clear();
        foreach (var pieces in pending.Values) pieces.Clear();

        var list = reg.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not MeshRenderer r || !r.isStatic || restless.Contains(r)) continue;
            var mesh = r.Mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            bool anyOpaque = false;
            for (int s = 0; s < mesh.SubMeshCount && s < r.sharedMaterials.Length; s++)
            {
                var mat = r.sharedMaterials[s];
                if (mat != null && !mat.IsTransparent && mat.Shader != Material.MirrorShader) anyOpaque = true;
            }
            // Transparent and mirror surfaces are drawn one by one (sorted, or with their own texture).
            if (!anyOpaque) continue;
            bool allOpaque = true;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var mat = s < r.sharedMaterials.Length ? r.sharedMaterials[s] : null;
                if (mat != null && (mat.IsTransparent || mat.Shader == Material.MirrorShader)) allOpaque = false;
            }
            if (!allOpaque) continue;

            var world = r.Transform.LocalToWorld;
            var bounds = mesh.Bounds.Transformed(world);
            var center = bounds.Center;
            bool detail = DrawDistance.IsDetail(r, bounds);
            float cell = detail ? DetailCellSize : CellSize;
            int cx = (int)MathF.Floor(center.X / cell), cz = (int)MathF.Floor(center.Z / cell);
            // Something that spans several cells (the road markings, the hedge round the city) is cut along
            // them, so what lies behind the camera or far off drops out with its cell.
            bool split = MathF.Max(bounds.Extents.X, bounds.Extents.Z) > cell * 0.5f;
            bool flat = IsFlat(mesh);
            for (int s = 0; s < mesh.SubMeshCount && s < r.sharedMaterials.Length; s++)
            {
                var mat = r.sharedMaterials[s];
                if (mat == null || mesh.GetIndices(s).Length == 0) continue;
                var key = new BatchKey(mat, r.SceneObject.Layer, r.castShadows, r.receiveShadows, cx, cz, detail, r.cullDistance > 0f ? r.cullDistance : 0f);
                if (split) SortAcrossCells(key, mesh, s, world, cell, flat);
                else PiecesFor(key).Add(new Piece(mesh, s, world, flat, null));
            }
            members.Add(new Member(r, r.Transform.Version, mesh, mesh.Version, (Material?[])r.sharedMaterials.Clone(), r.sharedMaterials));
            batched.Add(r);
        }
        // Each batch's pieces in the order they were met, cut where a piece would take it past the vertex limit.
        foreach (var (key, pieces) in pending)
        {
            bool smooth = false;
            foreach (var p in pieces)
            {
                int adds = p.Triangles != null ? p.Triangles.Length * 3 : p.Mesh.VertexCount;
                if (merge.VertexCount > 0 && merge.VertexCount + adds > 60000)
                {
                    Flush(key, smooth, gpu);
                    smooth = false;
                }
                merge.Color = PColor.White;
                if (p.Triangles != null) merge.AddTriangles(p.Mesh, p.SubMesh, p.World, p.Triangles);
                else AddSubMesh(merge, p.Mesh, p.SubMesh, p.World);
                if (!p.Flat) smooth = true;
            }
            if (merge.VertexCount > 0) Flush(key, smooth, gpu);
        }
        // The lists of pieces (emptied: they named the scene's meshes) and the one builder keep their room for the next rebuild.
        foreach (var pieces in pending.Values) pieces.Clear();
        cellTriangles.Clear();
    }

    private List<Piece> PiecesFor(BatchKey key)
    {
        if (!pending.TryGetValue(key, out var list))
        {
            list = new List<Piece>();
            pending[key] = list;
        }
        return list;
    }

    private readonly Dictionary<(int X, int Z), List<int>> cellTriangles = new();

    /// <summary>Sorts one sub-mesh's triangles into the cells their centres fall in and gives each cell's share to that cell's batch.</summary>
    private void SortAcrossCells(BatchKey key, Mesh mesh, int subMesh, Matrix4x4 world, float cell, bool flat)
    {
        foreach (var list in cellTriangles.Values) list.Clear();
        var v = mesh.Vertices;
        var idx = mesh.GetIndices(subMesh);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var c = Vector3.Transform((v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f, world);
            var at = ((int)MathF.Floor(c.X / cell), (int)MathF.Floor(c.Z / cell));
            if (!cellTriangles.TryGetValue(at, out var list)) cellTriangles[at] = list = new List<int>();
            list.Add(t);
        }
        foreach (var (at, list) in cellTriangles)
        {
            if (list.Count == 0) continue;
            PiecesFor(key with { CellX = at.X, CellZ = at.Z }).Add(new Piece(mesh, subMesh, world, flat, list.ToArray()));
        }
    }

    private void Flush(BatchKey key, bool smooth, GpuResources gpu)
    {
        // Uploaded now rather than when the piece first comes into view, so driving into new streets costs nothing;
        // straight from the builder, so no merged arrays are left behind.
        batches.Add(new StaticBatch(gpu.UploadOwned(merge), key.Material, key.Layer, key.CastShadows, key.ReceiveShadows, merge.BoundsSoFar, !smooth, key.Detail, key.CullDistance));
        merge.Clear();
    }

    /// <summary>True when every vertex normal is its triangle's face normal (a faceted mesh): such batches may light from the face alone.</summary>
    private bool IsFlat(Mesh mesh)
    {
        if (flatMeshes.TryGetValue((mesh.Id, mesh.Version), out bool flat)) return flat;
        flat = true;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        if (n == null || n.Length < v.Length) flat = false;
        for (int s = 0; flat && s < mesh.SubMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (int i = 0; flat && i + 2 < idx.Length; i += 3)
            {
                var fn = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
                if (fn.LengthSquared() < 1e-20f) continue;
                fn = Vector3.Normalize(fn);
                for (int k = 0; k < 3; k++)
                    if (Vector3.Dot(fn, n![idx[i + k]]) < 0.999f) flat = false;
            }
        }
        if (flatMeshes.Count > 4096) flatMeshes.Clear();
        flatMeshes[(mesh.Id, mesh.Version)] = flat;
        return flat;
    }

    private static void AddSubMesh(MeshBuilder mb, Mesh mesh, int subMesh, Matrix4x4 world)
    {
        // Only the sub-mesh's triangles go in: a one-sub-mesh view of the source.
        if (mesh.SubMeshCount == 1)
        {
            mb.Color = PColor.White;
            mb.Add(mesh, world);
            return;
        }
        var view = new Mesh();
        view.SetData(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Colors, mesh.GetIndices(subMesh));
        mb.Color = PColor.White;
        mb.Add(view, world);
    }

    /// <summary>One renderer's sub-mesh bound for a batch (or, for one cut along the cells, the triangles in one cell).</summary>
    private readonly record struct Piece(Mesh Mesh, int SubMesh, Matrix4x4 World, bool Flat, int[]? Triangles);

    private readonly record struct BatchKey(Material Material, int Layer, bool CastShadows, bool ReceiveShadows, int CellX, int CellZ, bool Detail, float CullDistance);

    private readonly struct Member
    {
        private readonly int transformVersion;
        private readonly Mesh mesh;
        private readonly int meshVersion;
        private readonly Material?[] materials;
        private readonly Material?[] array;

        public Member(Renderer renderer, int transformVersion, Mesh mesh, int meshVersion, Material?[] materials, Material?[] array)
        {
            Renderer = renderer;
            this.transformVersion = transformVersion;
            this.mesh = mesh;
            this.meshVersion = meshVersion;
            this.materials = materials;
            this.array = array;
        }

        public Renderer Renderer { get; }

        public bool Changed()
        {
            var r = (MeshRenderer)Renderer;
            _ = r.Transform.LocalToWorld; // brings the version up to date
            if (r.Transform.Version != transformVersion) return true;
            var m = r.Mesh;
            if (!ReferenceEquals(m, mesh) || m.Version != meshVersion) return true;
            var now = r.sharedMaterials;
            if (!ReferenceEquals(now, array) || now.Length != materials.Length) return true;
            for (int i = 0; i < now.Length; i++)
                if (!ReferenceEquals(now[i], materials[i])) return true;
            return false;
        }
    }
}

/// <summary>One merged piece of static geometry: details stop at the detail distance, a set <paramref name="CullDistance"/> (above 0) at that.</summary>
internal sealed record StaticBatch(GpuMesh Gpu, Material Material, int Layer, bool CastShadows, bool ReceiveShadows, Bounds Bounds, bool Flat, bool Detail, float CullDistance);
