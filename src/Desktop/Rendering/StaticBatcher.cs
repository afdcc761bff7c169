using System.Collections.Concurrent;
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
/// The merged pieces are put together on a worker thread while the renderer's thread uploads them, in a
/// fixed order, so a merge gives the same pieces however the threads ran. When a scene goes, its merged pieces are kept (with what they
/// were made from) while only small scenes are shown; a scene whose static renderers give exactly the
/// same inputs (the city copied for a level's reload, or entered again from the garage) takes them as
/// they are instead of merging the city again.
/// </summary>
internal sealed class StaticBatcher
{
    /// <summary>Metres per cell side for buildings and streets: about one block, so what is behind the camera drops out.</summary>
    public const float CellSize = 96f;

    /// <summary>Metres per cell side for details: small enough that the detail distance cuts them off near where it says.</summary>
    public const float DetailCellSize = 48f;

    /// <summary>Vertices at most in one merged piece (each of its GPU parts stays under 65,536).</summary>
    private const int MaxVertices = 60000;

    private readonly List<StaticBatch> batches = new();
    private readonly List<Member> members = new();
    private readonly HashSet<Renderer> batched = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Renderer> restless = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int id, int version), bool> flatMeshes = new();
    private List<Piece> pieces = new();
    private Kept? kept;
    private RenderRegistry? registry;
    private int builtVersion = -1;
    private int rebuilds;
    private int merges;
    private int takenOver;

    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>Times the set of batches was replaced (merged anew or taken over).</summary>
    public int Rebuilds => rebuilds;

    /// <summary>Times the static geometry was merged anew.</summary>
    public int Merges => merges;

    /// <summary>Times a scene took over the pieces kept from the one before.</summary>
    public int TakenOver => takenOver;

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

    /// <summary>
    /// Forgets the scene's renderers (its scene is gone); the next update builds anew. The merged pieces
    /// are kept, with what they were made from, for a next scene that has the same static geometry.
    /// </summary>
    public void Forget(GpuResources gpu)
    {
        if (batches.Count > 0)
        {
            FreeKept(gpu);
            kept = new Kept(pieces, batches.ToArray(), members.Count);
            pieces = new List<Piece>();
        }
        batches.Clear();
        members.Clear();
        batched.Clear();
        restless.Clear();
        registry = null;
        builtVersion = -1;
    }

    private void FreeKept(GpuResources gpu)
    {
        if (kept == null) return;
        foreach (var b in kept.Batches) gpu.Free(b.Gpu);
        kept = null;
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
        var next = new List<Piece>(pieces.Count);
        Collect(reg, next);
        pieces = next;
        if (kept != null)
        {
            if (Same(kept.Pieces, next))
            {
                batches.AddRange(kept.Batches);
                kept = null;
                takenOver++;
                return;
            }
            // A small scene (the garage, a menu) leaves the kept pieces for the next visit to the big one;
            // another big one lets them go before it merges, so two cities are never held at once.
            if (members.Count * 4 >= kept.Members) FreeKept(gpu);
        }
        if (next.Count == 0) return;
        merges++;
        Merge(next, gpu);
    }

    /// <summary>Lists the static renderers to merge (as members) and what each of their sub-meshes adds, in the registry's order.</summary>
    private void Collect(RenderRegistry reg, List<Piece> into)
    {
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
                into.Add(new Piece(key, mesh, mesh.Version, s, world, split ? cell : 0f, flat));
            }
            members.Add(new Member(r, r.Transform.Version, mesh, mesh.Version, (Material?[])r.sharedMaterials.Clone(), r.sharedMaterials));
            batched.Add(r);
        }
    }

    private static bool Same(List<Piece> a, List<Piece> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].Same(b[i])) return false;
        return true;
    }

    /// <summary>
    /// Merges the pieces: sorts the triangles of those that span cells into their cells (on all cores),
    /// decides which merged piece each part goes in (a piece is closed when the next part would take it
    /// over <see cref="MaxVertices"/>), then puts the merged pieces together on a worker while this thread
    /// uploads them, in that order.
    /// </summary>
    private void Merge(List<Piece> list, GpuResources gpu)
    {
        var cuts = new CellCut[]?[list.Count];
        var spanning = new List<int>();
        for (int i = 0; i < list.Count; i++)
            if (list[i].Cell > 0f) spanning.Add(i);
        Parallel.For(0, spanning.Count, () => new CutScratch(), (j, _, scratch) =>
        {
            int i = spanning[j];
            cuts[i] = Cut(list[i], scratch);
            return scratch;
        }, _ => { });

        var open = new Dictionary<BatchKey, Chunk>();
        var order = new List<Chunk>();
        // Cells in the order they were first met, over every spanning piece of this merge.
        var cellRank = new Dictionary<(int X, int Z), int>();
        var ranked = new List<(int Rank, int Cut)>();
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (cuts[i] is not { } pieceCuts)
            {
                Place(p.Key, new Part(i, -1), p.Mesh.VertexCount, p.Mesh.VertexCount, p.Flat);
                continue;
            }
            ranked.Clear();
            for (int c = 0; c < pieceCuts.Length; c++)
            {
                var at = (pieceCuts[c].X, pieceCuts[c].Z);
                if (!cellRank.TryGetValue(at, out int rank)) cellRank[at] = rank = cellRank.Count;
                ranked.Add((rank, c));
            }
            ranked.Sort();
            foreach (var (_, c) in ranked)
            {
                var cut = pieceCuts[c];
                Place(p.Key with { CellX = cut.X, CellZ = cut.Z }, new Part(i, c), cut.Triangles.Length * 3, cut.Vertices, p.Flat);
            }
        }
        foreach (var chunk in open.Values)
            if (chunk.Vertices > 0) order.Add(chunk);

        // One thread puts the merged pieces together while this one (which owns the GL context) uploads
        // them in order; a few finished pieces wait at most, so the merged arrays are never all held at once.
        using var ready = new BlockingCollection<Mesh>(boundedCapacity: 16);
        using var stop = new CancellationTokenSource();
        var maker = Task.Run(() =>
        {
            try
            {
                var mb = new MeshBuilder();
                foreach (var chunk in order) ready.Add(Build(chunk, list, cuts, mb), stop.Token);
            }
            finally
            {
                ready.CompleteAdding();
            }
        });
        try
        {
            int k = 0;
            foreach (var mesh in ready.GetConsumingEnumerable())
            {
                var chunk = order[k++];
                var key = chunk.Key;
                // Uploaded now rather than when the piece first comes into view, so driving into new streets costs nothing.
                batches.Add(new StaticBatch(gpu.UploadOwned(mesh), key.Material, key.Layer, key.CastShadows, key.ReceiveShadows, mesh.Bounds, !chunk.Smooth, key.Detail, key.CullDistance));
            }
        }
        catch
        {
            stop.Cancel();
            throw;
        }
        finally
        {
            try { maker.Wait(); }
            catch (AggregateException e) when (stop.IsCancellationRequested && e.InnerExceptions.All(x => x is OperationCanceledException)) { }
        }

        void Place(BatchKey key, Part part, int room, int adds, bool flat)
        {
            if (!open.TryGetValue(key, out var chunk)) open[key] = chunk = new Chunk(key);
            if (chunk.Vertices + room > MaxVertices)
            {
                if (chunk.Vertices > 0) order.Add(chunk);
                open[key] = chunk = new Chunk(key);
            }
            chunk.Parts.Add(part);
            chunk.Vertices += adds;
            if (!flat) chunk.Smooth = true;
        }
    }

    private static Mesh Build(Chunk chunk, List<Piece> list, CellCut[]?[] cuts, MeshBuilder mb)
    {
        mb.Clear();
        mb.Color = PColor.White;
        foreach (var part in chunk.Parts)
        {
            var p = list[part.Piece];
            if (part.Cut < 0) AddSubMesh(mb, p.Mesh, p.SubMesh, p.World);
            else mb.AddTriangles(p.Mesh, p.SubMesh, p.World, cuts[part.Piece]![part.Cut].Triangles);
        }
        var key = chunk.Key;
        var mesh = mb.ToMesh($"static_{key.Material.Name}_{key.CellX}_{key.CellZ}");
        mb.Clear();
        return mesh;
    }

    /// <summary>Sorts one sub-mesh's triangles into the cells their centres fall in (cells in the order first met), counting the vertices each cell's share uses.</summary>
    private static CellCut[] Cut(in Piece p, CutScratch scratch)
    {
        var v = p.Mesh.Vertices;
        var idx = p.Mesh.GetIndices(p.SubMesh);
        var cells = scratch.Cells;
        var lists = scratch.Lists;
        cells.Clear();
        lists.Clear();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var c = Vector3.Transform((v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f, p.World);
            var at = ((int)MathF.Floor(c.X / p.Cell), (int)MathF.Floor(c.Z / p.Cell));
            if (!cells.TryGetValue(at, out int slot))
            {
                cells[at] = slot = lists.Count;
                lists.Add(new List<int>());
            }
            lists[slot].Add(t);
        }
        var result = new CellCut[lists.Count];
        if (scratch.Stamp.Length < v.Length) scratch.Stamp = new int[v.Length];
        var stamp = scratch.Stamp;
        foreach (var (at, slot) in cells)
        {
            var tris = lists[slot];
            int mark = ++scratch.Mark, used = 0;
            foreach (int t in tris)
                for (int k = 0; k < 3; k++)
                {
                    int vi = idx[t + k];
                    if ((uint)vi >= (uint)stamp.Length || stamp[vi] == mark) continue;
                    stamp[vi] = mark;
                    used++;
                }
            result[slot] = new CellCut(at.Item1, at.Item2, tris.ToArray(), used);
        }
        return result;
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

    /// <summary>What one sub-mesh of a static renderer adds: where it goes, and with <paramref name="Cell"/> above 0 the cell size it is cut along.</summary>
    private readonly record struct Piece(BatchKey Key, Mesh Mesh, int MeshVersion, int SubMesh, Matrix4x4 World, float Cell, bool Flat)
    {
        public bool Same(in Piece o) =>
            ReferenceEquals(Mesh, o.Mesh) && MeshVersion == o.MeshVersion && Mesh.Version == MeshVersion && SubMesh == o.SubMesh
            && World == o.World && Cell == o.Cell && Flat == o.Flat && Key == o.Key;
    }

    /// <summary>One cell's share of a piece that spans cells: the first corners of its triangles and how many vertices they use.</summary>
    private readonly record struct CellCut(int X, int Z, int[] Triangles, int Vertices);

    /// <summary>A piece whole (<paramref name="Cut"/> −1) or one cell's share of it.</summary>
    private readonly record struct Part(int Piece, int Cut);

    private sealed class Chunk(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public readonly List<Part> Parts = new();
        public int Vertices;
        public bool Smooth;
    }

    private sealed class CutScratch
    {
        public readonly Dictionary<(int, int), int> Cells = new();
        public readonly List<List<int>> Lists = new();
        public int[] Stamp = Array.Empty<int>();
        public int Mark;
    }

    /// <summary>The merged pieces of a scene that went, with what they were made from.</summary>
    private sealed record Kept(List<Piece> Pieces, StaticBatch[] Batches, int Members);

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
