using System.Numerics;
using Raylib_cs;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// The sun's depth map: depth-only framebuffers seen from the sun through an orthographic box that
/// covers the first <c>ShadowDistance</c> metres in front of the main camera. The city never moves,
/// so its depth is drawn into a cached map only when the box moves (it jumps in steps of a quarter
/// of its size) or the city changes; each frame copies that and adds the moving casters.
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
            GlNative.CopyToBoundTexture(Size);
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
    }

    public void Dispose() => Release();
}
