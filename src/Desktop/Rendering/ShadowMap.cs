using System.Numerics;
using Raylib_cs;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// The sun's depth map: depth-only framebuffers seen from the sun through an orthographic box that
/// covers the first <c>ShadowDistance</c> metres in front of the main camera. The city never moves,
/// so its depth is drawn into a cached map only when the box moves (it jumps in steps of a quarter
/// of its size) or the city changes; each frame copies that back where the moving casters were last
/// drawn and adds them again.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint cacheFbo;
    private uint cacheTexture;
    private uint liveFbo;
    private uint liveTexture;
    private Vector3 cachedFocus;
    private Vector3 cachedSun;
    private float cachedRadius;
    private int cachedStaticVersion = -1;

    public int Size { get; private set; }

    /// <summary>The map the surfaces sample: the cached city plus this frame's moving casters.</summary>
    public uint DepthTexture => liveTexture;

    /// <summary>The city alone, for the copy at the start of each frame.</summary>
    public uint CacheTexture => cacheTexture;

    public Matrix4x4 ViewProjection { get; private set; } = Matrix4x4.Identity;

    public Frustum Frustum { get; private set; }

    /// <summary>World size of one texel, for the receivers' normal offset.</summary>
    public float TexelWorld { get; private set; }

    public bool Valid => cacheFbo != 0 && liveFbo != 0;

    /// <summary>True when the cached city depth no longer matches the box (redraw it with <see cref="BeginCache"/>).</summary>
    public bool CacheStale { get; private set; } = true;

    /// <summary>Makes (or remakes) the framebuffers at <paramref name="size"/> texels; false when the driver refuses them.</summary>
    public bool Ensure(int size)
    {
        if (Valid && size == Size) return true;
        Release();
        if (!Make(size, out cacheFbo, out cacheTexture) || !Make(size, out liveFbo, out liveTexture))
        {
            Release();
            return false;
        }
        Size = size;
        CacheStale = true;
        return true;
    }

    private static bool Make(int size, out uint fbo, out uint texture)
    {
        texture = 0;
        fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        texture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Clamp so lookups past the edge read the border texel, never wrap to the other side.
        Rlgl.TextureParameters(texture, GlConst.TextureWrapS, GlConst.ClampToEdge);
        Rlgl.TextureParameters(texture, GlConst.TextureWrapT, GlConst.ClampToEdge);
        return ok;
    }

    /// <summary>
    /// Aims the box around <paramref name="focus"/>, <paramref name="radius"/> metres each way, looking along
    /// <paramref name="sunDirection"/>. <paramref name="staticVersion"/> names the state of the city's geometry.
    /// </summary>
    public void Aim(Vector3 focus, float radius, Vector3 sunDirection, int staticVersion)
    {
        var dir = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = Mathx.LookRotation(dir, up);
        // The box jumps in quarter steps, and is made larger by a step, so the camera stays covered between jumps.
        float step = radius * 0.25f;
        float boxRadius = radius + step;
        var view0 = Camera.ViewFromPose(Vector3.Zero, rotation);
        var local = Vector3.Transform(focus, view0);
        local.X = MathF.Round(local.X / step) * step;
        local.Y = MathF.Round(local.Y / step) * step;
        local.Z = MathF.Round(local.Z / step) * step;
        Matrix4x4.Invert(view0, out var inv0);
        var snapped = Vector3.Transform(local, inv0);

        CacheStale |= snapped != cachedFocus || dir != cachedSun || boxRadius != cachedRadius || staticVersion != cachedStaticVersion;
        if (!CacheStale) return;
        cachedFocus = snapped;
        cachedSun = dir;
        cachedRadius = boxRadius;
        cachedStaticVersion = staticVersion;

        float depthRange = boxRadius * 2f + 240f;
        var eye = snapped - dir * (depthRange * 0.5f);
        var view = Camera.ViewFromPose(eye, rotation);
        var proj = Camera.Orthographic(boxRadius, 1f, 0.5f, depthRange);
        ViewProjection = view * proj;
        Frustum = Frustum.FromViewProjection(ViewProjection);
        TexelWorld = boxRadius * 2f / Math.Max(1, Size);
    }

    /// <summary>Binds the cache and clears it, ready for the city's casters.</summary>
    public void BeginCache()
    {
        Bind(cacheFbo);
        CacheStale = false;
        liveIsCopy = false;
    }

    /// <summary>
    /// Binds this frame's map holding the cached city, ready for the moving casters. Copies the depth
    /// straight across when the driver can (true); otherwise it is cleared and the caller copies it with a shader (false).
    /// </summary>
    public bool BeginLive()
    {
        if (GlNative.CanCopyTexture)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(cacheFbo);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(liveTexture);
            RestoreLive();
            Rlgl.DisableTexture();
            Rlgl.EnableFramebuffer(liveFbo);
            Rlgl.Viewport(0, 0, Size, Size);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(false, false, false, false);
            return true;
        }
        Bind(liveFbo);
        return false;
    }

    // The live map differs from the cache only where moving casters were drawn since the last copy:
    // those tiles are copied back, not the whole map (a software rasteriser copies on the drawing thread).
    private const int Tiles = 32;
    private readonly bool[] touched = new bool[Tiles * Tiles];
    private bool liveIsCopy;

    private void RestoreLive()
    {
        if (!liveIsCopy)
        {
            GlNative.CopyToBoundTexture(Size);
            Array.Clear(touched);
            liveIsCopy = true;
            return;
        }
        int tile = Size / Tiles;
        for (int y = 0; y < Tiles; y++)
        {
            int x = 0;
            while (x < Tiles)
            {
                if (!touched[y * Tiles + x])
                {
                    x++;
                    continue;
                }
                int start = x;
                while (x < Tiles && touched[y * Tiles + x]) touched[y * Tiles + x++] = false;
                // The last row and column take what a size not divisible by the tiles leaves over.
                int x0 = start * tile, y0 = y * tile;
                int x1 = x == Tiles ? Size : x * tile, y1 = y == Tiles - 1 ? Size : y0 + tile;
                GlNative.CopyRegionToBoundTexture(x0, y0, x1 - x0, y1 - y0);
            }
        }
    }

    /// <summary>Notes that a caster inside <paramref name="bounds"/> is drawn into this frame's map.</summary>
    public void MarkDrawn(in Bounds bounds)
    {
        if (Size <= 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var c = bounds.Center;
        var e = bounds.Extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? c.X + e.X : c.X - e.X, (i & 2) != 0 ? c.Y + e.Y : c.Y - e.Y, (i & 4) != 0 ? c.Z + e.Z : c.Z - e.Z);
            var p = Vector4.Transform(new Vector4(corner, 1f), ViewProjection);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        // From -1..1 to tiles, one texel wider each way for the rasteriser's rounding.
        float toTiles = Tiles * 0.5f, texel = 2f / Size;
        int tx0 = Math.Clamp((int)MathF.Floor((minX - texel + 1f) * toTiles), 0, Tiles - 1);
        int tx1 = Math.Clamp((int)MathF.Floor((maxX + texel + 1f) * toTiles), 0, Tiles - 1);
        int ty0 = Math.Clamp((int)MathF.Floor((minY - texel + 1f) * toTiles), 0, Tiles - 1);
        int ty1 = Math.Clamp((int)MathF.Floor((maxY + texel + 1f) * toTiles), 0, Tiles - 1);
        if (maxX < -1f || minX > 1f || maxY < -1f || minY > 1f) return;
        for (int y = ty0; y <= ty1; y++)
            for (int x = tx0; x <= tx1; x++)
                touched[y * Tiles + x] = true;
    }

    private void Bind(uint fbo)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
    }

    public void End()
    {
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Forces the city to be drawn again (new geometry, a device reset).</summary>
    public void Invalidate() => CacheStale = true;

    private void Release()
    {
        // rlgl frees the attached depth texture together with the framebuffer.
        if (cacheFbo != 0) Rlgl.UnloadFramebuffer(cacheFbo);
        else if (cacheTexture != 0) Rlgl.UnloadTexture(cacheTexture);
        if (liveFbo != 0) Rlgl.UnloadFramebuffer(liveFbo);
        else if (liveTexture != 0) Rlgl.UnloadTexture(liveTexture);
        cacheFbo = cacheTexture = liveFbo = liveTexture = 0;
        Size = 0;
        CacheStale = true;
        liveIsCopy = false;
    }

    public void Dispose() => Release();
}
