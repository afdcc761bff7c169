/*
 * Turns game meshes, textures and render textures into GL objects and hands out their handles.
 * Each lookup finds an entry by the object's Id, compares its version (meshes, textures) or size
 * (render targets), and then returns, refreshes or remakes the copy. Meshes go through Upload,
 * which cuts them into parts with one shared PartBuilder, remap table and set of staging arrays,
 * so two uploads must not overlap. Entries hold only weak references to the game objects; Sweep,
 * called regularly, frees those whose object has been collected. Meshes from UploadOwned stay
 * outside that scheme until Free or Dispose.
 */
using System.Buffers.Binary;
using System.Numerics;
using Raylib_cs;
using Terminus.Platform.Rendering;
using Mesh = Terminus.Platform.Rendering.Mesh;
using PColor = Terminus.Platform.Rendering.Color;
using PTexture = Terminus.Platform.Rendering.Texture;
using PTexture2D = Terminus.Platform.Rendering.Texture2D;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// GPU copies of the game's meshes, textures and render textures, made on first use and remade when
/// the game object's version changes. Copies whose object the game dropped are freed every few seconds.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Counted in calls to Sweep, not in time: 599 unforced calls return early and the 600th does
    /// the work.
    /// </summary>
    private const int SweepInterval = 600;

    private readonly Dictionary<int, MeshEntry> meshes = new();
    private readonly Dictionary<int, TextureEntry> textures = new();
    private readonly Dictionary<int, TargetEntry> targets = new();
    /// <summary>
    /// Kept apart from the mesh cache because no weak reference tracks these copies, so Sweep
    /// passes over them.
    /// </summary>
    private readonly HashSet<GpuMesh> owned = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> sweepScratch = new();
    /// <summary>
    /// Staging arrays only grow and keep old bytes between uploads. Uploads must therefore pass
    /// their own computed length, not the array's.
    /// </summary>
    private byte[] stageVertex = Array.Empty<byte>();
    private ushort[] stageIndex = Array.Empty<ushort>();
    /// <summary>
    /// A source vertex belongs to the current part only if its remapStamp equals stamp; remapIndex
    /// then gives its local index. Raising stamp forgets the whole table at once, with no clearing
    /// between parts.
    /// </summary>
    private int[] remapStamp = Array.Empty<int>();
    private int[] remapIndex = Array.Empty<int>();
    private int stamp;
    private readonly PartBuilder partBuilder = new();
    private int framesSinceSweep;

    /// <summary>
    /// Uploads two textures at once, so the GL context must already be current when this is
    /// constructed.
    /// </summary>
    public GpuResources()
    {
        White = LoadSolid(255, 255, 255, 255);
        Black = LoadSolid(0, 0, 0, 255);
    }

    /// <summary>A 1×1 white texture for materials without a picture.</summary>
    public uint White { get; }

    public uint Black { get; }

    public int MeshCount => meshes.Count;

    /// <summary>
    /// Includes render targets, but not the built-in white and black textures.
    /// </summary>
    public int TextureCount => textures.Count + targets.Count;

    // Meshes.

    public GpuMesh? GetMesh(Mesh? mesh)
    {
        // A mesh without vertices has no GPU copy, and nothing is cached for it, so it is looked
        // at afresh on the next call.
        if (mesh == null || mesh.VertexCount == 0) return null;
        if (meshes.TryGetValue(mesh.Id, out var entry))
        {
            // A changed version makes a whole new GpuMesh, and the old one loses its parts.
            // Callers should ask again for each use instead of keeping the result.
            if (entry.Gpu.Version == mesh.Version) return entry.Gpu;
            Unload(entry.Gpu);
            meshes.Remove(mesh.Id);
        }
        var gpu = Upload(new Source(mesh));
        meshes[mesh.Id] = new MeshEntry(new WeakReference<Mesh>(mesh), gpu);
        return gpu;
    }

    /// <summary>
    /// Uploads a mesh whose caller keeps only the GPU copy (the merged static pieces): the mesh itself may be
    /// dropped at once. The copy lives until <see cref="Free"/> or disposal.
    /// </summary>
    public GpuMesh UploadOwned(Mesh mesh)
    {
        var gpu = Upload(new Source(mesh));
        owned.Add(gpu);
        return gpu;
    }

    /// <summary>Frees a copy made by <see cref="UploadOwned(Mesh)"/>.</summary>
    public void Free(GpuMesh gpu)
    {
        // The set decides whether anything is freed: a second call with the same copy, or one with
        // a copy from GetMesh, does nothing.
        if (owned.Remove(gpu)) Unload(gpu);
    }

    /// <summary>Copies of meshes the renderer holds on the GPU only.</summary>
    public int OwnedMeshCount => owned.Count;

    /// <summary>The arrays of a mesh, read without copying; missing ones are empty.</summary>
    private readonly ref struct Source
    {
        private readonly Mesh mesh;

        public Source(Mesh mesh)
        {
            this.mesh = mesh;
            Id = mesh.Id;
            Version = mesh.Version;
            Dynamic = mesh.IsDynamic;
            SubMeshCount = mesh.SubMeshCount;
            Vertices = mesh.Vertices;
            Normals = mesh.Normals;
            Uv = mesh.Uv;
            Colors = mesh.Colors;
        }

        public int Id { get; }
        public int Version { get; }
        public bool Dynamic { get; }
        public int SubMeshCount { get; }
        public ReadOnlySpan<Vector3> Vertices { get; }
        public ReadOnlySpan<Vector3> Normals { get; }
        public ReadOnlySpan<Vector2> Uv { get; }
        public ReadOnlySpan<PColor> Colors { get; }

        /// <summary>
        /// Fetched per sub-mesh on demand, unlike the vertex arrays, which are read once in the
        /// constructor.
        /// </summary>
        public ReadOnlySpan<int> Indices(int subMesh) => mesh.GetIndices(subMesh);
    }

    /// <summary>
    /// Walks the sub-meshes triangle by triangle, renumbering the vertices they use from 0 in each
    /// part. Vertices that no triangle uses are left out and those shared across a part boundary
    /// are stored twice, so the parts' vertex counts need not add up to the mesh's VertexCount.
    /// </summary>
    private GpuMesh Upload(scoped in Source mesh)
    {
        var gpu = new GpuMesh(mesh.Id) { Version = mesh.Version, VertexCount = mesh.Vertices.Length };
        int n = mesh.Vertices.Length;
        // New arrays hold zeros, so stamp restarts at 0 and is raised to 1 before the first
        // lookup; no vertex then looks already mapped.
        if (remapStamp.Length < n)
        {
            remapStamp = new int[n];
            remapIndex = new int[n];
            stamp = 0;
        }
        var parts = new List<GpuMeshPart>(1);
        // One part builder for every upload: its lists grow to a part's size once instead of for each mesh.
        var builder = partBuilder;
        builder.Begin(mesh.SubMeshCount);
        stamp++;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            builder.BeginSubMesh(s);
            var idx = mesh.Indices(s);
            // One or two indices left over after the last full triangle are ignored.
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                // The unsigned comparison rejects negative and too large indices in one test: -1
                // becomes 4294967295. One bad corner drops the whole triangle, which keeps Map and
                // the vertex reads within bounds.
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                // Assumes the worst case of three new vertices. At 65,532 the triangle still fits
                // (65,535); at 65,533 the part is closed first, so no triangle is split and each
                // local index fits in a ushort.
                if (builder.VertexCount + 3 > ushort.MaxValue)
                {
                    parts.Add(builder.Upload(mesh, this));
                    builder.Reset();
                    builder.BeginSubMesh(s);
                    // Local indices start again at 0 in the new part, so mappings from the closed
                    // part must stop matching.
                    stamp++;
                }
                // Our front faces wind clockwise as seen; OpenGL's default front is counter-clockwise, so swap two corners.
                builder.AddIndex(Map(a, builder));
                builder.AddIndex(Map(c, builder));
                builder.AddIndex(Map(b, builder));
            }
        }
        // A mesh with no usable triangle still gets one part, so Parts is never empty after an
        // upload.
        if (builder.IndexCountTotal > 0 || parts.Count == 0) parts.Add(builder.Upload(mesh, this));
        gpu.Parts = parts.ToArray();
        return gpu;
    }

    /// <summary>
    /// At least doubles when it grows, so slowly rising sizes do not allocate each time. The old
    /// contents are not carried over, and the result may be longer than asked.
    /// </summary>
    private T[] Staging<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
        return array;
    }

    /// <summary>
    /// Gives the vertex's index in the current part, adding it on first use so that triangles
    /// sharing a corner share one stored vertex.
    /// </summary>
    private int Map(int original, PartBuilder builder)
    {
        if (remapStamp[original] == stamp) return remapIndex[original];
        remapStamp[original] = stamp;
        int local = builder.AddVertex(original);
        remapIndex[original] = local;
        return local;
    }

    /// <summary>Collects one part's vertices (as indices into the source mesh) and triangles.</summary>
    private sealed class PartBuilder
    {
        private readonly List<int> source = new();
        private readonly List<ushort> indices = new();
        private int[] start = Array.Empty<int>();
        private int[] count = Array.Empty<int>();
        private int current;

        /// <summary>Starts a mesh of <paramref name="subMeshes"/> sub-meshes.</summary>
        public void Begin(int subMeshes)
        {
            // The range arrays must match the sub-mesh count exactly, since Upload clones them
            // whole into the part. Reset zeroes them when they are reused.
            if (start.Length != subMeshes)
            {
                start = new int[subMeshes];
                count = new int[subMeshes];
            }
            Reset();
        }

        public int VertexCount => source.Count;

        public int IndexCountTotal => indices.Count;

        /// <summary>
        /// Zeroed ranges mean that a sub-mesh with no triangles in this part reads as start 0,
        /// count 0.
        /// </summary>
        public void Reset()
        {
            source.Clear();
            indices.Clear();
            Array.Clear(start);
            Array.Clear(count);
        }

        /// <summary>
        /// Must come before the sub-mesh's AddIndex calls, one sub-mesh after another, so that each
        /// range is contiguous. Two sub-meshes of 6 and 3 indices give starts 0 and 6, counts 6 and
        /// 3.
        /// </summary>
        public void BeginSubMesh(int s)
        {
            current = s;
            start[s] = indices.Count;
            count[s] = 0;
        }

        public int AddVertex(int original)
        {
            source.Add(original);
            return source.Count - 1;
        }

        public void AddIndex(int local)
        {
            indices.Add((ushort)local);
            count[current]++;
        }

        /// <summary>
        /// Writes the collected vertices and indices into new GL buffers and returns the part. The
        /// builder keeps its contents; the caller resets it before filling the next part.
        /// </summary>
        public GpuMeshPart Upload(scoped in Source mesh, GpuResources owner)
        {
            int vc = source.Count;
            // The staging arrays are the owner's and are reused: a part is at most 65,535 vertices, and
            // arrays that size made anew for each part would be large-object garbage for every upload.
            int size = Math.Max(vc, 1);
            var mv = mesh.Vertices;
            var mn = mesh.Normals;
            var muv = mesh.Uv;
            var mc = mesh.Colors;
            // One interleaved buffer in a compact layout (the driver keeps its own copy of every buffer):
            // position as floats, the normal in 10 bits a component, the colour in bytes, and texture
            // coordinates as half floats where they stay within ±2 (a thousandth of the picture or finer), else floats.
            bool halfUv = true;
            // The test is written as a negated "within 2" so that a NaN coordinate also selects
            // full floats. One coordinate out of range switches the whole part, because a part has
            // a single stride.
            for (int i = 0; i < vc && halfUv; i++)
            {
                int o = source[i];
                if (o < muv.Length && !(MathF.Abs(muv[o].X) <= 2f && MathF.Abs(muv[o].Y) <= 2f)) halfUv = false;
            }
            int uvSize = halfUv ? 4 : 8;
            // 24 bytes a vertex with half-float coordinates, 28 with floats. The offsets written
            // below must agree with those given to SetVertexAttribute.
            int stride = 12 + 4 + 4 + uvSize;
            var data = owner.Staging(ref owner.stageVertex, size * stride);
            for (int i = 0; i < vc; i++)
            {
                int o = source[i];
                var at = data.AsSpan(i * stride, stride);
                var v = mv[o];
                BinaryPrimitives.WriteSingleLittleEndian(at, v.X);
                BinaryPrimitives.WriteSingleLittleEndian(at[4..], v.Y);
                BinaryPrimitives.WriteSingleLittleEndian(at[8..], v.Z);
                // Attribute arrays may be shorter than the vertex array: a missing normal becomes
                // straight up, a missing colour white and missing coordinates zero.
                BinaryPrimitives.WriteUInt32LittleEndian(at[12..], PackNormal(o < mn.Length ? mn[o] : Vector3.UnitY));
                var c = o < mc.Length ? mc[o] : PColor.White;
                at[16] = PColor.ToByte(c.r);
                at[17] = PColor.ToByte(c.g);
                at[18] = PColor.ToByte(c.b);
                at[19] = PColor.ToByte(c.a);
                var uv = o < muv.Length ? muv[o] : Vector2.Zero;
                if (halfUv)
                {
                    BinaryPrimitives.WriteHalfLittleEndian(at[20..], (Half)uv.X);
                    BinaryPrimitives.WriteHalfLittleEndian(at[22..], (Half)uv.Y);
                }
                else
                {
                    BinaryPrimitives.WriteSingleLittleEndian(at[20..], uv.X);
                    BinaryPrimitives.WriteSingleLittleEndian(at[24..], uv.Y);
                }
            }
            // An empty part still uploads one vertex, so its buffer has a size. The staging array
            // may hold bytes of an earlier mesh, hence the clearing; the colour is then set to
            // opaque white.
            if (vc == 0)
            {
                Array.Clear(data, 0, stride);
                data[16] = data[17] = data[18] = data[19] = 255;
            }
            var idx = owner.Staging(ref owner.stageIndex, indices.Count);
            indices.CopyTo(idx);
            // The ranges are cloned because the builder clears and refills its own arrays for the
            // next part.
            var part = new GpuMeshPart
            {
                VertexCount = vc,
                SubMeshStart = (int[])start.Clone(),
                SubMeshCount = (int[])count.Clone(),
            };
            bool dynamic = mesh.Dynamic;
            part.Vao = Rlgl.LoadVertexArray();
            // The vertex array stays bound from here until the index buffer is loaded, since it
            // records both the attribute layout and the element buffer binding.
            Rlgl.EnableVertexArray(part.Vao);
            fixed (byte* p = data)
                part.VertexVbo = Rlgl.LoadVertexBuffer(p, size * stride, dynamic);
            // The programs' attribute locations: 0 position, 1 texture coordinates, 2 normal, 3 colour.
            Rlgl.SetVertexAttribute(0, 3, GlConst.Float, false, stride, 0);
            Rlgl.EnableVertexAttribute(0);
            // This packed type needs size 4 although the normal has three components; the two bits
            // left over stay zero.
            Rlgl.SetVertexAttribute(2, 4, GlConst.Int2101010Rev, true, stride, 12);
            Rlgl.EnableVertexAttribute(2);
            Rlgl.SetVertexAttribute(3, 4, GlConst.UnsignedByte, true, stride, 16);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.SetVertexAttribute(1, 2, halfUv ? GlConst.HalfFloat : GlConst.Float, false, stride, 20);
            Rlgl.EnableVertexAttribute(1);
            // Without indices IndexVbo stays 0, which Unload takes to mean that there is no buffer
            // to free.
            if (indices.Count > 0)
                fixed (ushort* p = idx)
                    part.IndexVbo = Rlgl.LoadVertexBufferElement(p, indices.Count * sizeof(ushort), dynamic);
            // The vertex array is unbound first, so that later buffer binds cannot alter what it
            // recorded.
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            return part;
        }
    }

    /// <summary>A unit normal as three signed 10-bit components (x lowest), as GL reads INT_2_10_10_10_REV normalised.</summary>
    internal static uint PackNormal(Vector3 n)
    {
        // Non-finite values become 0 and the rest are clamped, so the result fits ten bits in
        // two's complement: 1 gives 511 (0x1FF), -1 gives -511, masked to 0x201.
        static uint Component(float f) => (uint)(int)MathF.Round(Math.Clamp(float.IsFinite(f) ? f : 0f, -1f, 1f) * 511f) & 0x3FFu;
        // The mask keeps a negative component's sign bits out of its neighbours. Straight up (0,
        // 1, 0) packs to 511 << 10, or 0x7FC00.
        return Component(n.X) | (Component(n.Y) << 10) | (Component(n.Z) << 20);
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var p in gpu.Parts)
        {
            Rlgl.UnloadVertexArray(p.Vao);
            Rlgl.UnloadVertexBuffer(p.VertexVbo);
            if (p.IndexVbo != 0) Rlgl.UnloadVertexBuffer(p.IndexVbo);
        }
        // Anyone still holding this GpuMesh then finds no parts instead of deleted GL ids.
        gpu.Parts = Array.Empty<GpuMeshPart>();
    }

    // Textures.

    /// <summary>The GL texture id for a texture (white when null), uploading or drawing-target-making as needed.</summary>
    public uint GetTextureId(PTexture? texture, uint fallback)
    {
        // Null, a released render texture and any other kind of texture all give the caller's
        // fallback.
        switch (texture)
        {
            case null: return fallback;
            case RenderTexture rt:
                {
                    var target = GetTarget(rt);
                    return target.HasValue ? target.Value.Texture.Id : fallback;
                }
            case PTexture2D t2d: return GetTexture(t2d);
            default: return fallback;
        }
    }

    private uint GetTexture(PTexture2D t)
    {
        if (textures.TryGetValue(t.Id, out var entry))
        {
            if (entry.Version == t.Version) return entry.Id;
            // With an unchanged size the pixels are replaced in place and the GL id stays valid. A
            // new size needs a new texture, and so a new id.
            if (entry.Width == t.Width && entry.Height == t.Height)
            {
                var flipped = Flip(t);
                fixed (byte* p = flipped)
                    Rlgl.UpdateTexture(entry.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
                if (t.Mipmaps)
                {
                    int m = 1;
                    // rlgl writes the number of levels through the pointer; it is not needed here.
                    Rlgl.GenTextureMipmaps(entry.Id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, &m);
                }
                ApplySampling(entry.Id, t, t.Mipmaps);
                // The entry is an immutable value, so the copy with the new version has to be
                // stored back.
                textures[t.Id] = entry with { Version = t.Version };
                return entry.Id;
            }
            Rlgl.UnloadTexture(entry.Id);
            textures.Remove(t.Id);
        }
        uint id = UploadTexture(t);
        textures[t.Id] = new TextureEntry(new WeakReference<PTexture>(t), id, t.Version, t.Width, t.Height);
        return id;
    }

    private static uint UploadTexture(PTexture2D t)
    {
        var flipped = Flip(t);
        uint id;
        fixed (byte* p = flipped)
            id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (t.Mipmaps)
        {
            int m = 1;
            Rlgl.GenTextureMipmaps(id, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, &m);
        }
        ApplySampling(id, t, t.Mipmaps);
        return id;
    }

    // Pictures are kept top row first; texture coordinates put v = 0 at the bottom, as OpenGL stores it.
    private static byte[] Flip(PTexture2D t)
    {
        // Four bytes a pixel, rows tightly packed. With a height of 3, row 0 goes to row 2, row 1
        // stays and row 2 goes to row 0.
        int row = t.Width * 4;
        var src = t.Pixels;
        var dst = new byte[src.Length];
        for (int y = 0; y < t.Height; y++)
            Buffer.BlockCopy(src, y * row, dst, (t.Height - 1 - y) * row, row);
        return dst;
    }

    private static void ApplySampling(uint id, PTexture t, bool mipmaps)
    {
        // Point filtering ignores mipmaps even when they exist. The mipmapped filter is chosen
        // only if levels were generated, as a texture lacking them would be incomplete in OpenGL.
        int min = t.FilterMode switch
        {
            FilterMode.Point => GlConst.Nearest,
            _ => mipmaps ? GlConst.LinearMipmapLinear : GlConst.Linear,
        };
        // Magnification has no mipmapped mode, so only nearest or linear apply.
        int mag = t.FilterMode == FilterMode.Point ? GlConst.Nearest : GlConst.Linear;
        int wrap = t.WrapMode == TextureWrapMode.Clamp ? GlConst.ClampToEdge : GlConst.Repeat;
        Rlgl.TextureParameters(id, GlConst.TextureMinFilter, min);
        Rlgl.TextureParameters(id, GlConst.TextureMagFilter, mag);
        Rlgl.TextureParameters(id, GlConst.TextureWrapS, wrap);
        Rlgl.TextureParameters(id, GlConst.TextureWrapT, wrap);
    }

    private static uint LoadSolid(byte r, byte g, byte b, byte a)
    {
        var px = new[] { r, g, b, a };
        fixed (byte* p = px)
            return Rlgl.LoadTexture(p, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    // Render targets.

    /// <summary>The raylib target of a render texture, made or remade to its size; null once released.</summary>
    public RenderTexture2D? GetTarget(RenderTexture rt)
    {
        // A released target is freed here at once instead of waiting for Sweep. A resized one is
        // unloaded and made anew, so its former contents are lost and handles returned earlier are
        // no longer valid.
        if (targets.TryGetValue(rt.Id, out var entry))
        {
            if (rt.IsReleased)
            {
                Raylib.UnloadRenderTexture(entry.Target);
                targets.Remove(rt.Id);
                return null;
            }
            if (entry.Width == rt.Width && entry.Height == rt.Height) return entry.Target;
            Raylib.UnloadRenderTexture(entry.Target);
            targets.Remove(rt.Id);
        }
        if (rt.IsReleased) return null;
        var target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
        // No mipmaps are generated for render targets, hence false.
        ApplySampling(target.Texture.Id, rt, false);
        rt.MarkCreated();
        targets[rt.Id] = new TargetEntry(new WeakReference<RenderTexture>(rt), target, rt.Width, rt.Height);
        return target;
    }

    /// <summary>Frees GPU copies of objects the game no longer holds, and released targets; runs every few seconds.</summary>
    public void Sweep(bool force = false)
    {
        // A forced call skips the count and also restarts it.
        if (!force && ++framesSinceSweep < SweepInterval) return;
        framesSinceSweep = 0;
        sweepScratch.Clear();
        // A weak reference empties only after the garbage collector has taken the object, so a
        // copy can outlive the last use of its mesh by more than one sweep. Ids are gathered first
        // and removed afterwards.
        foreach (var (id, e) in meshes)
            if (!e.Source.TryGetTarget(out _)) sweepScratch.Add(id);
        foreach (int id in sweepScratch)
        {
            Unload(meshes[id].Gpu);
            meshes.Remove(id);
        }
        // The list must be emptied between kinds: a mesh id left in it would be looked up in the
        // texture dictionary and throw.
        sweepScratch.Clear();
        foreach (var (id, e) in textures)
            if (!e.Source.TryGetTarget(out _)) sweepScratch.Add(id);
        foreach (int id in sweepScratch)
        {
            Rlgl.UnloadTexture(textures[id].Id);
            textures.Remove(id);
        }
        sweepScratch.Clear();
        foreach (var (id, e) in targets)
            if (!e.Source.TryGetTarget(out var rt) || rt.IsReleased) sweepScratch.Add(id);
        foreach (int id in sweepScratch)
        {
            Raylib.UnloadRenderTexture(targets[id].Target);
            targets.Remove(id);
        }
    }

    /// <summary>
    /// Frees cached and owned copies alike, then the two built-in textures. The GL context must
    /// still be current, and no id handed out earlier may be used afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values) Unload(e.Gpu);
        meshes.Clear();
        foreach (var g in owned) Unload(g);
        owned.Clear();
        foreach (var e in textures.Values) Rlgl.UnloadTexture(e.Id);
        textures.Clear();
        foreach (var e in targets.Values) Raylib.UnloadRenderTexture(e.Target);
        targets.Clear();
        Rlgl.UnloadTexture(White);
        Rlgl.UnloadTexture(Black);
    }

    /// <summary>
    /// Needs no version of its own, since the GpuMesh carries the one it was uploaded from.
    /// </summary>
    private readonly record struct MeshEntry(WeakReference<Mesh> Source, GpuMesh Gpu);

    private readonly record struct TextureEntry(WeakReference<PTexture> Source, uint Id, int Version, int Width, int Height);

    private readonly record struct TargetEntry(WeakReference<RenderTexture> Source, RenderTexture2D Target, int Width, int Height);
}
