using System.Numerics;
using Raylib_cs;
using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// The cameras' post effects. A camera with sun rays or colour grading on draws into <see cref="Begin"/>'s
/// offscreen picture (colour and depth textures) instead of its target; <see cref="Apply"/> then finds the
/// bright sky around the sun at a quarter of the size, smears it towards the sun in two radial passes, and
/// writes the picture plus the rays, graded, into the camera's own target. Cameras without effects never
/// come here.
/// </summary>
internal sealed unsafe class PostEffects : IDisposable
{
    private const int Downsample = 4;

    private readonly GpuProgram mask;
    private readonly GpuProgram blur;
    private readonly GpuProgram[] composite = new GpuProgram[4];
    private Target scene;
    private Target raysA;
    private Target raysB;

    public PostEffects(Func<string, string, string, GpuProgram> load)
    {
        mask = load("post sun mask", ShaderSources.PostVertex, ShaderSources.SunMaskFragment);
        blur = load("post radial blur", ShaderSources.PostVertex, ShaderSources.RadialBlurFragment);
        for (int i = 1; i < composite.Length; i++)
            composite[i] = load($"post composite {i}", ShaderSources.PostVertex, ShaderSources.CompositeFragment(rays: (i & 1) != 0, grade: (i & 2) != 0));
        mask.Use();
        mask.SetSampler("sceneColor", 0);
        mask.SetSampler("sceneDepth", 1);
        blur.Use();
        blur.SetSampler("source", 0);
        for (int i = 1; i < composite.Length; i++)
        {
            composite[i].Use();
            composite[i].SetSampler("sceneColor", 0);
            composite[i].SetSampler("rays", 1);
        }
        Rlgl.DisableShader();
    }

    /// <summary>The offscreen picture a camera with effects draws into, or 0 when the driver refused it.</summary>
    public uint Begin(int width, int height)
    {
        if (!Ensure(ref scene, width, height, withDepth: true)) return 0;
        int rw = Math.Max(1, width / Downsample), rh = Math.Max(1, height / Downsample);
        if (!Ensure(ref raysA, rw, rh, withDepth: false) || !Ensure(ref raysB, rw, rh, withDepth: false)) return 0;
        return scene.Fbo;
    }

    /// <summary>The effects a camera asks for this frame, and what its sun rays need; null rays when they are off or the sun is not ahead.</summary>
    public static bool Wanted(Camera cam, Vector3 sceneSunDirection, bool hasSceneSun, out SunShafts? rays, out Vector2 sunAt, out float strength, out ColorGrading? grading)
    {
        rays = cam.GetComponent<SunShafts>();
        grading = cam.GetComponent<ColorGrading>();
        if (grading is { IsActive: false }) grading = null;
        sunAt = default;
        strength = 0f;
        if (rays is { IsActive: true })
        {
            bool own = rays.sun is { IsActiveAndEnabled: true };
            var dir = own ? rays.sun!.Direction : sceneSunDirection;
            float light = own ? rays.sun!.intensity : 1f;
            if ((own || hasSceneSun) && SunShafts.TryGetSunViewport(cam, dir, out sunAt, out float facing))
                strength = Math.Clamp(rays.intensity, 0f, 3f) * Smooth(facing / 0.35f) * Math.Clamp(light, 0f, 1.5f);
            // Far off the screen the rays would only smear the edge.
            var off = Vector2.Max(Vector2.Zero, Vector2.Max(-sunAt, sunAt - Vector2.One));
            strength *= 1f - Smooth(off.Length() / 0.6f);
        }
        if (strength <= 0.001f) rays = null;
        return rays != null || grading != null;
    }

    /// <summary>Writes the offscreen picture with the effects into the framebuffer <paramref name="fbo"/> (0: the window) at the given rectangle.</summary>
    public void Apply(RenderStats stats, uint skyVao, uint fbo, int x, int y, int w, int h, SunShafts? rays, Vector2 sunAt, float strength, ColorGrading? grading)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(skyVao);
        if (rays != null)
        {
            float aspect = (float)scene.Width / Math.Max(1, scene.Height);
            Rlgl.EnableFramebuffer(raysA.Fbo);
            Rlgl.Viewport(0, 0, raysA.Width, raysA.Height);
            mask.Use();
            GpuProgram.Set(mask.Loc("sunPos"), sunAt);
            GpuProgram.Set(mask.Loc("aspect"), aspect);
            GpuProgram.Set(mask.Loc("threshold"), Math.Clamp(float.IsFinite(rays.threshold) ? rays.threshold : 0.6f, 0f, 0.99f));
            GpuProgram.Set(mask.Loc("sunRadius"), Math.Clamp(float.IsFinite(rays.sunRadius) ? rays.sunRadius : 0.12f, 0.001f, 1f));
            Bind(0, scene.Color);
            Bind(1, scene.Depth);
            Draw(stats);

            // Long strides first, then short ones that fill the gaps between them.
            float radius = Math.Clamp(float.IsFinite(rays.blurRadius) ? rays.blurRadius : 0.7f, 0f, 1f);
            blur.Use();
            GpuProgram.Set(blur.Loc("sunPos"), sunAt);
            Rlgl.EnableFramebuffer(raysB.Fbo);
            GpuProgram.Set(blur.Loc("radius"), radius);
            Bind(0, raysA.Color);
            Bind(1, 0);
            Draw(stats);
            Rlgl.EnableFramebuffer(raysA.Fbo);
            GpuProgram.Set(blur.Loc("radius"), radius / ShaderSources.RadialBlurSamples);
            Bind(0, raysB.Color);
            Draw(stats);
        }

        if (fbo != 0) Rlgl.EnableFramebuffer(fbo);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(x, y, w, h);
        var program = composite[(rays != null ? 1 : 0) | (grading != null ? 2 : 0)];
        program.Use();
        if (rays != null) GpuProgram.Set(program.Loc("rayColor"), rays.tint.ToVector3() * strength);
        if (grading != null)
        {
            GpuProgram.Set(program.Loc("grade"), grading.Parameters);
            GpuProgram.Set(program.Loc("vignette"), grading.VignetteAmount);
        }
        Bind(0, scene.Color);
        Bind(1, rays != null ? raysA.Color : 0);
        Draw(stats);
        Bind(1, 0);
        Bind(0, 0);
        Rlgl.DisableVertexArray();
        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
    }

    private static void Draw(RenderStats stats)
    {
        Rlgl.DrawVertexArray(0, 3);
        stats.PostPasses++;
        stats.DrawCalls++;
    }

    private static void Bind(int unit, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        if (texture != 0) Rlgl.EnableTexture(texture);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static bool Ensure(ref Target t, int width, int height, bool withDepth)
    {
        if (t.Fbo != 0 && t.Width == width && t.Height == height) return true;
        Release(ref t);
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(color, GlConst.TextureMinFilter, GlConst.Linear);
        Rlgl.TextureParameters(color, GlConst.TextureMagFilter, GlConst.Linear);
        Rlgl.TextureParameters(color, GlConst.TextureWrapS, GlConst.ClampToEdge);
        Rlgl.TextureParameters(color, GlConst.TextureWrapT, GlConst.ClampToEdge);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        uint depth = 0;
        if (withDepth)
        {
            depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        t = new Target { Fbo = fbo, Color = color, Depth = depth, Width = width, Height = height };
        if (!ok) Release(ref t);
        return ok;
    }

    private static void Release(ref Target t)
    {
        // rlgl frees the attached depth texture together with the framebuffer, not the colour one.
        if (t.Fbo != 0) Rlgl.UnloadFramebuffer(t.Fbo);
        if (t.Color != 0) Rlgl.UnloadTexture(t.Color);
        t = default;
    }

    public void Dispose()
    {
        Release(ref scene);
        Release(ref raysA);
        Release(ref raysB);
        mask.Dispose();
        blur.Dispose();
        for (int i = 1; i < composite.Length; i++) composite[i].Dispose();
    }

    private struct Target
    {
        public uint Fbo;
        public uint Color;
        public uint Depth;
        public int Width;
        public int Height;
    }
}
