using System.Numerics;
using Raylib_cs;
using Terminus.Desktop.UI;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Material = Terminus.Platform.Rendering.Material;
using PColor = Terminus.Platform.Rendering.Color;
using PTexture = Terminus.Platform.Rendering.Texture;
using RColor = Raylib_cs.Color;
using SurfaceOptions = Terminus.Desktop.Rendering.ShaderSources.SurfaceOptions;

namespace Terminus.Desktop.Rendering;

/// <summary>
/// Draws a scene with raylib: the sun's shadow map, then every enabled camera by depth (each into its
/// target texture or its part of the window, clearing to the sky, a colour or only depth), opaque
/// geometry (merged static batches, instanced repeats, single renderers), transparent geometry far to
/// near, effects (trails, particles, world text, halos), and finally the UI. Everything stays in the
/// game's left-handed world; the view matrix turns it into OpenGL's right-handed camera space and the
/// mesh upload swaps the winding to match.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    /// <summary>
    /// Sets the size of both instanceMatrices and the GPU buffer behind it. DrawInstancedRun splits
    /// longer runs, so 2500 copies become calls of 1024, 1024 and 452.
    /// </summary>
    private const int MaxInstances = 1024;
    /// <summary>Triangles of the lit pass handed to the rasteriser at a time (see <see cref="DrawOpaque"/>).</summary>
    private const int FlushTriangles = 12000;
    /// <summary>
    /// How deep cameras may draw inside one another, as when a mirror shows another mirror.
    /// DrawCamera counts nesting from 1, so passes has one slot more than this.
    /// </summary>
    private const int MaxNesting = 3;
    /// <summary>
    /// The texture units double as indexes into boundTextures, so a new unit needs a longer array
    /// there as well.
    /// </summary>
    private const int TextureUnitMain = 0;
    private const int TextureUnitEmission = 1;
    private const int TextureUnitShadow = 2;
    private const int TextureUnitReflection = 3;

    private readonly GameHost host;
    private readonly GpuResources gpu;
    // Surface programs by their compiled options, made the first time a material needs them.
    private readonly SurfaceProgram?[] surfaces = new SurfaceProgram?[2048];
    private readonly GpuProgram depth;
    private readonly GpuProgram depthInstanced;
    private readonly GpuProgram sky;
    private readonly GpuProgram copyDepth;
    private readonly GpuProgram effect;
    private readonly List<Run> runs = new(1024);
    private readonly Comparison<Run> nearFirst = (a, b) => a.Distance.CompareTo(b.Distance);
    private readonly ShadowMap shadow = new();
    private readonly StaticBatcher batcher = new();
    private readonly EffectBatch effects;
    private readonly WorldTextTextures texts = new();
    private readonly UiPainter ui;
    private readonly PostEffects post;
    private readonly Pass[] passes = new Pass[MaxNesting + 1];
    private readonly List<Camera> frameCameras = new();
    private readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);
    private readonly Comparison<DrawItem> batchingOrder = DrawItem.CompareForBatching;
    private readonly Comparison<DrawItem> blendingOrder = DrawItem.CompareBackToFront;
    private readonly Comparison<DrawItem> shadowOrder = DrawItem.CompareForShadow;
    private readonly Matrix4x4[] instanceMatrices = new Matrix4x4[MaxInstances];
    private readonly uint[] boundTextures = new uint[4];
    private readonly Terminus.Platform.Rendering.Texture2D softDisc = ProceduralTextures.SoftDisc(64);
    private readonly Terminus.Platform.Rendering.Texture2D glow = ProceduralTextures.Glow(64, PColor.White, 1.6f);
    private readonly List<DrawItem> shadowItems = new(1024);
    private readonly uint skyVao;
    private readonly uint skyVbo;
    private readonly uint instanceVbo;
    private RenderTexture2D sceneTarget;
    private bool sceneTargetActive;
    private int nesting;
    private long passCounter;
    private bool inFrame;
    private bool framePending;
    private bool disposed;
    private Environment env;
    private bool shadowsThisFrame;
    private int cullState = -1;
    private bool sweepAfterSwitch;
    private bool collectAfterFirstMerge;
    private string? screenshotPath;
    private readonly bool hardwareShadow;
    private uint shadowCompareTexture;

    public RaylibRenderer(GameHost host)
    {
        this.host = host;
        host.SceneSwitched += LetGoOfScene;
        gpu = new GpuResources();
        hardwareShadow = GlNative.Available;
        depth = Load("depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        depthInstanced = Load("depth instanced", ShaderSources.DepthVertexInstanced, ShaderSources.DepthFragment);
        sky = Load("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        copyDepth = Load("copy depth", ShaderSources.CopyDepthVertex, ShaderSources.CopyDepthFragment);
        copyDepth.Use();
        copyDepth.SetSampler("source", 0);
        effect = Load("effect", ShaderSources.EffectVertex, ShaderSources.EffectFragment);
        // Surface programs are compiled when first drawn with: a city uses about 25 of the 64 common ones,
        // and every compiled program holds about half a megabyte in the driver. A compile takes a
        // millisecond or two; the driver's own code generation happens on the first draw either way.
        effect.Use();
        effect.SetSampler("texture0", 0);
        Rlgl.DisableShader();
        effects = new EffectBatch { Program = effect };

        // One triangle covering the screen for the sky.
        var tri = new[] { new Vector3(-1f, -1f, 0f), new Vector3(3f, -1f, 0f), new Vector3(-1f, 3f, 0f) };
        skyVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(skyVao);
        fixed (Vector3* p = tri) skyVbo = Rlgl.LoadVertexBuffer(p, tri.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, GlConst.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();

        fixed (Matrix4x4* p = instanceMatrices)
            instanceVbo = Rlgl.LoadVertexBuffer(p, instanceMatrices.Length * sizeof(Matrix4x4), true);
        Rlgl.DisableVertexBuffer();

        post = new PostEffects(Load);
        ui = new UiPainter(host) { TextureSource = RaylibTexture };
    }

    private readonly double[] phaseMs = new double[Enum.GetValues<RenderPhase>().Length];
    private readonly double[] phaseCpuMs = new double[Enum.GetValues<RenderPhase>().Length];
    private long phaseStart;
    private TimeSpan phaseCpuStart;
    private RenderPhase phase;

    /// <summary>
    /// For profiling only: waits for the GPU at every change of <see cref="RenderPhase"/> and adds up the time
    /// each took in <see cref="PhaseMilliseconds"/>. The waits cost the overlap of CPU and GPU work, so frames are slower.
    /// </summary>
    public bool TimePhases { get; set; }

    /// <summary>For profiling only: parts of the frame left out from now on (the picture is then incomplete).</summary>
    public RenderPart ProfileSkip { get; set; }

    private bool Skip(RenderPart part) => (ProfileSkip & part) != 0;

    /// <summary>Milliseconds spent in each phase since timing started, by <see cref="RenderPhase"/>.</summary>
    public ReadOnlySpan<double> PhaseMilliseconds => phaseMs;

    /// <summary>Processor milliseconds of the whole process (the rasteriser's threads too) in each phase.</summary>
    public ReadOnlySpan<double> PhaseCpuMilliseconds => phaseCpuMs;

    /// <summary>
    /// Ends the running phase, charges its time to that phase's slot and starts the next one. Does
    /// nothing unless TimePhases is set.
    /// </summary>
    private void Phase(RenderPhase next)
    {
        if (!TimePhases) return;
        // Queued raylib geometry is sent and the GPU waited for before the clock is read;
        // otherwise work issued in this phase would be counted in a later one.
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        var cpu = System.Environment.CpuUsage.TotalTime;
        // Zero means that no interval is open, as on the first call of a frame, so there is
        // nothing to charge yet.
        if (phaseStart != 0)
        {
            phaseMs[(int)phase] += System.Diagnostics.Stopwatch.GetElapsedTime(phaseStart, now).TotalMilliseconds;
            phaseCpuMs[(int)phase] += (cpu - phaseCpuStart).TotalMilliseconds;
        }
        phaseStart = now;
        phaseCpuStart = cpu;
        phase = next;
    }

    /// <summary>What the last frame cost.</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>Static batches in use now.</summary>
    public int StaticBatchCount => batcher.Batches.Count;

    /// <summary>Times the static geometry was merged anew (a scene with the same static geometry as the last one takes its pieces over).</summary>
    public int StaticMerges => batcher.Merges;

    /// <summary>The outcome of the last screenshot: its path, or null when it failed.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Writes the next frame, UI included, to a PNG file just before it is shown.</summary>
    public void RequestScreenshot(string path) => screenshotPath = path;

    /// <summary>The GL texture id of a game texture or render texture, for the UI painter; 0 when it has none.</summary>
    public uint TextureId(PTexture? texture) => texture == null ? 0 : gpu.GetTextureId(texture, 0);

    /// <summary>The raylib texture of a game texture or render texture (render textures are stored bottom row first).</summary>
    public Raylib_cs.Texture2D? RaylibTexture(PTexture? texture)
    {
        if (texture == null) return null;
        uint id = gpu.GetTextureId(texture, 0);
        if (id == 0) return null;
        return new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }


    /// <summary>The pixels a camera last drew into a render texture (rows from the top), or null when it has none yet.</summary>
    public Terminus.Platform.Rendering.Texture2D? ReadPixels(RenderTexture texture)
    {
        // Null comes back both for a texture not created yet and for one without a GPU target.
        if (!texture.IsCreated) return null;
        var target = gpu.GetTarget(texture);
        if (target == null) return null;
        var image = Raylib.LoadImageFromTexture(target.Value.Texture);
        // Render targets are stored bottom row first.
        Raylib.ImageFlipVertical(ref image);
        // LoadImageColors returns unmanaged memory, as the image itself is, so both are freed by
        // hand below once the bytes have been copied.
        var colors = Raylib.LoadImageColors(image);
        var picture = new Terminus.Platform.Rendering.Texture2D(image.Width, image.Height, mipmaps: false) { Name = texture.Name };
        // Copies four bytes per pixel in R, G, B, A order, so pixel 5 fills bytes 20 to 23.
        for (int i = 0, n = image.Width * image.Height; i < n; i++)
        {
            picture.Pixels[i * 4] = colors[i].R;
            picture.Pixels[i * 4 + 1] = colors[i].G;
            picture.Pixels[i * 4 + 2] = colors[i].B;
            picture.Pixels[i * 4 + 3] = colors[i].A;
        }
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return picture;
    }

    /// <summary>Compiles every common surface program (the city's and its lamps', glossy or glowing, shadowed or not); returns how many there are.</summary>
    public int CompileCommonSurfaces()
    {
        var shadowed = host.Quality.Level >= QualitySettings.High ? SurfaceOptions.Shadows | SurfaceOptions.SoftShadows : SurfaceOptions.Shadows;
        int n = 0;
        foreach (var o in CommonSurfaces(shadowed))
        {
            Surface(o);
            n++;
        }
        Rlgl.DisableShader();
        return n;
    }

    /// <summary>
    /// Lists the option sets worth compiling at start. Three solids times three looks make nine
    /// pairs, less flat normals with specular makes eight, and the three two-way choices of shadow,
    /// lights and plain turn those into 64.
    /// </summary>
    private static IEnumerable<SurfaceOptions> CommonSurfaces(SurfaceOptions shadowed)
    {
        var solid = new[] { SurfaceOptions.None, SurfaceOptions.Instanced, SurfaceOptions.FlatNormals };
        var looks = new[] { SurfaceOptions.None, SurfaceOptions.Specular, SurfaceOptions.Emission };
        foreach (var s in solid)
            foreach (var l in looks)
                foreach (var shadow in new[] { SurfaceOptions.None, shadowed })
                    foreach (var lights in new[] { SurfaceOptions.None, SurfaceOptions.Lights })
                        foreach (var plain in new[] { SurfaceOptions.None, SurfaceOptions.Plain })
                            if (!(s == SurfaceOptions.FlatNormals && l == SurfaceOptions.Specular)) yield return s | l | shadow | lights | plain;
    }

    /// <summary>
    /// Returns the program for a set of options, compiling it on the first request. The options
    /// value is the index into surfaces, so combined flags must stay below 2048.
    /// </summary>
    private SurfaceProgram Surface(SurfaceOptions options)
    {
        var sp = surfaces[(int)options];
        if (sp != null) return sp;
        var program = Load($"surface {options}", ShaderSources.Vertex(options), ShaderSources.Fragment(options, hardwareShadow));
        // Sampler units are stored in the program, so setting them once after compiling is enough
        // for its whole life.
        program.Use();
        program.SetSampler("texture0", TextureUnitMain);
        program.SetSampler("emissionMap", TextureUnitEmission);
        program.SetSampler("shadowMap", TextureUnitShadow);
        program.SetSampler("reflectionTex", TextureUnitReflection);
        sp = new SurfaceProgram(program, new LitLocations(program));
        surfaces[(int)options] = sp;
        return sp;
    }

    private sealed record SurfaceProgram(GpuProgram Program, LitLocations Locations);

    /// <summary>
    /// Turns a failed compile into an exception, so the rest of the renderer can treat a loaded
    /// program as non-null.
    /// </summary>
    private GpuProgram Load(string name, string vs, string fs) =>
        GpuProgram.Load(name, vs, fs) ?? throw new InvalidOperationException($"The {name} shader did not compile; see the log above.");

    // The frame.

    public void Render(Scene scene)
    {
        if (disposed) return;
        inFrame = true;
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        // The last frame is shown only now: its last pixels were shaded while the game ran this frame's step.
        FinishShownFrame();
        Raylib.BeginDrawing();
        try
        {
            Stats.BeginFrame();
            Phase(RenderPhase.Setup);
            var reg = RenderRegistry.Of(scene);
            // The first frame after a scene switch frees the GPU copies of the old scene's meshes at once.
            gpu.Sweep(sweepAfterSwitch);
            sweepAfterSwitch = false;
            if (Stats.Frames % 600 == 0) texts.Sweep();
            batcher.Update(reg, gpu);
            if (collectAfterFirstMerge && batcher.Batches.Count > 0) CollectAfterFirstMerge();
            Stats.StaticRenderersBatched = batcher.BatchedRenderers;
            PrepareEnvironment(scene, reg);
            PrepareWorldTexts(reg);

            frameCameras.Clear();
            for (int i = 0; i < reg.Cameras.Count; i++) frameCameras.Add(reg.Cameras[i]);
            frameCameras.Sort(byDepth);

            Rlgl.DrawRenderBatchActive();
            // A first camera that clears the whole window makes clearing it here a waste of a full-screen pass.
            if (!FirstCameraClearsScreen()) Raylib.ClearBackground(RColor.Black);
            BeginSceneTarget();
            Phase(RenderPhase.Shadows);
            RenderShadows(scene, reg);
            foreach (var cam in frameCameras)
            {
                if (!cam.IsActiveAndEnabled) continue;
                DrawCamera(cam);
            }
            EndSceneTarget();
            RestoreState();

            // The 3D picture is shaded while the UI is set up.
            GlNative.Flush();
            Phase(RenderPhase.Ui);
            long uiStart = GC.GetAllocatedBytesForCurrentThread();
            Stats.AllocatedBytes = uiStart - allocStart;
            try
            {
                if (!Skip(RenderPart.Ui)) ui.Paint(scene);
            }
            catch (Exception e)
            {
                host.Log.Exception(e, "UI painter");
            }
            Stats.UiAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - uiStart;
            Phase(RenderPhase.Setup);
            phaseStart = 0;

            if (screenshotPath != null)
            {
                string path = screenshotPath;
                screenshotPath = null;
                LastScreenshot = WriteScreenshot(path) ? path : null;
            }
        }
        finally
        {
            // What is left to shade is handed over; the swap waits for the next frame (or FinishShownFrame).
            Rlgl.DrawRenderBatchActive();
            GlNative.Flush();
            framePending = true;
            inFrame = false;
        }
    }

    /// <summary>
    /// Puts the frame drawn last on the screen (and reads the window's input events) if it is still waiting.
    /// A software rasteriser draws on its own threads; leaving the swap until the next frame lets the game's
    /// step run while it finishes, instead of this thread waiting for it.
    /// </summary>
    public void FinishShownFrame()
    {
        // Without a waiting frame this does nothing, so Render, Dispose and outside callers can
        // all call it without a double swap.
        if (!framePending) return;
        framePending = false;
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Looks at the first enabled camera that draws to the window. It must clear colour and cover
    /// everything: a viewport of (0, 0, 1, 1) passes, while (0, 0, 0.5, 1) or a depth-only clear
    /// leaves the black clear to Render.
    /// </summary>
    private bool FirstCameraClearsScreen()
    {
        foreach (var c in frameCameras)
        {
            if (!c.IsActiveAndEnabled || c.targetTexture != null) continue;
            var v = c.viewport;
            return c.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor && v.X <= 0f && v.Y <= 0f && v.Z >= 1f && v.W >= 1f;
        }
        return false;
    }

    /// <summary>Draws one camera now (a reflection, a map view), nested in a frame or on its own.</summary>
    public void RenderCamera(Camera camera)
    {
        if (disposed || camera == null || camera.IsDestroyed || camera.SceneObject.Scene == null) return;
        if (!inFrame)
        {
            // Outside a frame (a game call from its own moment): bring the scene's state up to date first.
            var scene = camera.SceneObject.Scene;
            // No shadow pass runs here. If the last frame left shadowsThisFrame set, this camera
            // reads that frame's shadow map.
            var reg = RenderRegistry.Of(scene);
            batcher.Update(reg, gpu);
            PrepareEnvironment(scene, reg);
            DrawCamera(camera);
            // Outside a frame nobody else resets the state, so the camera's shader, target and
            // depth settings are undone here.
            RestoreState();
            return;
        }
        DrawCamera(camera);
    }

    /// <summary>
    /// Saves the window's current pixels, creating the folder if needed. File and path errors are
    /// logged and give false, so they do not break the frame.
    /// </summary>
    private bool WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The UI may still sit in raylib's batch; without this flush it would be missing from
            // the picture.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok) host.Log.Info($"Screenshot written to {path}");
            else host.Log.Error($"Could not write the screenshot {path}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            host.Log.Error($"Could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }

    // The lower render scale of the Low level: screen cameras draw into a smaller picture that is stretched.

    private void BeginSceneTarget()
    {
        // Sets up the reduced picture when the render scale is below 1; otherwise cameras draw
        // straight to the window.
        float scale = host.Quality.RenderScale;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (scale >= 0.999f || w <= 0 || h <= 0)
        {
            sceneTargetActive = false;
            return;
        }
        // At scale 0.75 a window of 1280 by 720 gives a target of 960 by 540. The floor of 16
        // keeps tiny windows from asking for an empty texture.
        int sw = Math.Max(16, (int)(w * scale)), sh = Math.Max(16, (int)(h * scale));
        if (sceneTarget.Id == 0 || sceneTarget.Texture.Width != sw || sceneTarget.Texture.Height != sh)
        {
            if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
            sceneTarget = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(sceneTarget.Texture, TextureFilter.Bilinear);
        }
        // DrawCamera reads this flag to send cameras without a target texture here instead of to
        // the window.
        sceneTargetActive = true;
        Rlgl.EnableFramebuffer(sceneTarget.Id);
        Rlgl.Viewport(0, 0, sw, sh);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableFramebuffer();
    }

    private void EndSceneTarget()
    {
        if (!sceneTargetActive) return;
        RestoreState();
        var src = new Rectangle(0, 0, sceneTarget.Texture.Width, -sceneTarget.Texture.Height);
        // Copied over the window, not blended: blending read every pixel of the window back, and where a
        // see-through surface left the picture's alpha below one it mixed in the window's last frame.
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(sceneTarget.Texture, src, new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // The environment: sun, sky, ambient light, fog.

    private struct Environment
    {
        public Light? Sun;
        public Vector3 SunDir;
        public Vector3 SunColor;
        public Vector3 AmbientSky;
        public Vector3 AmbientGround;
        public Vector3 FogColor;
        public float FogDensity;
        public Material? Sky;
        /// <summary>
        /// Kept with the values so that a pass reads lights, renderers and effects from the same
        /// scene as its sun and fog.
        /// </summary>
        public RenderRegistry Registry;
        public Scene Scene;
    }

    private void PrepareEnvironment(Scene scene, RenderRegistry reg)
    {
        var settings = RenderSettings.Of(scene);
        // A sun named in the settings wins if it is enabled; otherwise the strongest directional
        // light is taken.
        Light? sun = settings.Sun != null && settings.Sun.IsActiveAndEnabled ? settings.Sun : null;
        if (sun == null)
        {
            // Starts below zero so that even a directional light of intensity 0 is chosen. The
            // strict comparison lets the earlier light keep a tie.
            float best = -1f;
            for (int i = 0; i < reg.Lights.Count; i++)
            {
                var l = reg.Lights[i];
                if (l.type != LightType.Directional) continue;
                float s = l.intensity * l.color.MaxChannel;
                if (s > best)
                {
                    best = s;
                    sun = l;
                }
            }
        }
        var skyMat = settings.Skybox;
        var (ambSky, ambGround) = settings.CurrentAmbient(skyMat);
        // With no sun the direction is straight down, so it stays a valid unit vector, while the
        // black sun colour removes its effect on lit surfaces.
        env = new Environment
        {
            Sun = sun,
            SunDir = sun != null ? Vector3.Normalize(sun.Transform.Forward) : new Vector3(0f, -1f, 0f),
            SunColor = sun != null ? sun.Radiance.ToVector3() : Vector3.Zero,
            AmbientSky = ambSky.ToVector3(),
            AmbientGround = ambGround.ToVector3(),
            FogColor = settings.CurrentFogColor(skyMat).ToVector3(),
            FogDensity = settings.Fog ? MathF.Max(0f, settings.FogDensity) : 0f,
            Sky = skyMat,
            Registry = reg,
            Scene = scene,
        };
        int lights = 0;
        for (int i = 0; i < reg.Lights.Count; i++) if (reg.Lights[i].type != LightType.Directional) lights++;
        Stats.Lights = lights;
    }

    /// <summary>
    /// Requests the text pictures before any camera has bound its target; DrawEffects asks for them
    /// again when it draws the quads.
    /// </summary>
    private void PrepareWorldTexts(RenderRegistry reg)
    {
        for (int i = 0; i < reg.WorldTexts.Count; i++) texts.Get(reg.WorldTexts[i]);
    }

    // Shadows.

    private void RenderShadows(Scene scene, RenderRegistry reg)
    {
        shadowsThisFrame = false;
        if (Skip(RenderPart.Shadows)) return;
        var q = host.Quality;
        var sun = env.Sun;
        if (!q.Shadows || sun == null || !sun.shadows || sun.intensity <= 0f || q.ShadowDistance <= 0f) return;
        Camera? main = null;
        foreach (var c in frameCameras)
            if (c.IsActiveAndEnabled && c.targetTexture == null && c.allowShadows) main = c;
        if (main == null)
            foreach (var c in frameCameras)
                if (c.IsActiveAndEnabled && c.allowShadows) { main = c; break; }
        if (main == null) return;
        if (!shadow.Ensure(q.ShadowResolution)) return;

        var camToWorld = main.CameraToWorldMatrix;
        var forward = Vector3.Normalize(-new Vector3(camToWorld.M31, camToWorld.M32, camToWorld.M33));
        float dist = MathF.Min(q.ShadowDistance, main.farClipPlane);
        var focus = main.ViewPosition + forward * (dist * 0.42f);
        float radius = dist * 0.62f;
        shadow.Aim(focus, radius, env.SunDir, batcher.Rebuilds);
        var frustum = shadow.Frustum;
        SetCull(doubleSided: false, invert: false, force: true);
        depth.Use();
        GpuProgram.SetRowMatrix(depth.Loc("matViewProj"), shadow.ViewProjection);
        depthInstanced.Use();
        GpuProgram.SetRowMatrix(depthInstanced.Loc("matViewProj"), shadow.ViewProjection);

        if (shadow.CacheStale)
        {
            // The city: drawn once here, then copied every frame until the box moves.
            shadowItems.Clear();
            Collect(shadowItems, null, frustum, -1, Vector3.Zero, shadowCasters: true, CollectParts.Batches);
            shadow.BeginCache();
            DrawShadowItems();
            shadow.End();
        }

        if (!shadow.BeginLive())
        {
            copyDepth.Use();
            GpuProgram.Set(copyDepth.Loc("size"), (float)shadow.Size);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(shadow.CacheTexture);
            Rlgl.DisableBackfaceCulling();
            cullState = -1;
            Rlgl.EnableVertexArray(skyVao);
            Rlgl.DrawVertexArray(0, 3);
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Stats.DrawCalls++;
            Stats.ShadowDrawCalls++;
        }
        Array.Clear(boundTextures);
        SetCull(doubleSided: false, invert: false, force: true);

        shadowItems.Clear();
        Collect(shadowItems, null, frustum, -1, Vector3.Zero, shadowCasters: true, CollectParts.Renderers);
        foreach (var item in shadowItems) shadow.MarkDrawn(item.Bounds);
        DrawShadowItems();
        shadow.End();
        if (hardwareShadow && shadowCompareTexture != shadow.DepthTexture)
        {
            // Filtered depth comparison in the sampler: each lookup blends four compared texels.
            shadowCompareTexture = shadow.DepthTexture;
            Rlgl.TextureParameters(shadow.DepthTexture, GlConst.TextureMinFilter, GlConst.Linear);
            Rlgl.TextureParameters(shadow.DepthTexture, GlConst.TextureMagFilter, GlConst.Linear);
            Rlgl.ActiveTextureSlot(TextureUnitShadow);
            Rlgl.EnableTexture(shadow.DepthTexture);
            GlNative.TexParameter(GlNative.TextureCompareMode, GlNative.CompareRefToTexture);
            GlNative.TexParameter(GlNative.TextureCompareFunc, GlNative.LessEqual);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
            Array.Clear(boundTextures);
        }
        shadowsThisFrame = true;
    }

    private void DrawShadowItems()
    {
        // Brings items of the same shadow group next to each other, which the run search below
        // depends on.
        shadowItems.Sort(shadowOrder);
        int trianglesBefore = Stats.Triangles;
        int mvpModel = depth.Loc("matModel");
        int n = shadowItems.Count;
        int i = 0;
        while (i < n)
        {
            int j = i + 1;
            var first = shadowItems[i];
            while (j < n && first.SameShadowGroup(shadowItems[j])) j++;
            SetCull(first.Material.DoubleSided, invert: false);
            // Two or more equal items go out as one instanced call; a single one is cheaper with
            // its matrix as a uniform.
            if (j - i >= 2)
            {
                depthInstanced.Use();
                DrawInstancedRun(shadowItems, i, j - i, DrawKind.Shadow);
            }
            else
            {
                depth.Use();
                GpuProgram.SetRowMatrix(mvpModel, first.Model);
                DrawPart(first.Part, first.Start, first.Count);
                Stats.ShadowDrawCalls++;
            }
            i = j;
        }
        // The draw helpers add to the common triangle count, so the shadow share is the difference
        // from before the loop.
        Stats.ShadowTriangles += Stats.Triangles - trianglesBefore;
    }

    // Cameras.

    private sealed class Pass
    {
        // Sized for a city up front, so a camera turning towards more of it does not grow them mid-drive.
        public readonly List<DrawItem> Opaque = new(1024);
        public readonly List<DrawItem> Transparent = new(128);
        public readonly LightPicker Lights = new();
        /// <summary>
        /// Identifies this pass; UseSurface compares it with the stamp a program last saw.
        /// </summary>
        public long Stamp;
        public Frustum Frustum;
        public Matrix4x4 ViewProjection;
        public Vector3 ViewPos;
        public Vector4 Viewport;
        public Vector3 Right;
        public Vector3 Up;
        public bool Invert;
        public bool Shadows;
        public Camera Camera = null!;
        /// <summary>
        /// Null when this camera draws no sky. Clear sets it again for each pass, since Pass
        /// objects are reused.
        /// </summary>
        public Material? Sky;
        public SkyColors SkyColors;
    }

    /// <summary>Items that draw together (one instanced call or one single draw), and how near the nearest is.</summary>
    private readonly record struct Run(int Start, int Count, float Distance);

    private void DrawCamera(Camera cam)
    {
        if (nesting >= MaxNesting) return;
        var previous = Camera.Current;
        Camera.Current = cam;
        nesting++;
        try
        {
            // Things that prepare for this camera (a mirror renders its reflection here) run before it draws.
            cam.Scene.NotifyBeforeRender(cam);
            if (!ReferenceEquals(env.Scene, cam.Scene)) PrepareEnvironment(cam.Scene, RenderRegistry.Of(cam.Scene));

            int tw, th;
            uint fbo = 0;
            if (cam.targetTexture != null)
            {
                var t = gpu.GetTarget(cam.targetTexture);
                if (t == null) return;
                fbo = t.Value.Id;
                tw = t.Value.Texture.Width;
                th = t.Value.Texture.Height;
            }
            else if (sceneTargetActive)
            {
                fbo = sceneTarget.Id;
                tw = sceneTarget.Texture.Width;
                th = sceneTarget.Texture.Height;
            }
            else
            {
                tw = Raylib.GetRenderWidth();
                th = Raylib.GetRenderHeight();
            }
            var vp = cam.viewport;
            int x = (int)MathF.Round(Math.Clamp(vp.X, 0f, 1f) * tw), y = (int)MathF.Round(Math.Clamp(vp.Y, 0f, 1f) * th);
            int w = (int)MathF.Round(Math.Clamp(vp.Z, 0f, 1f) * tw), h = (int)MathF.Round(Math.Clamp(vp.W, 0f, 1f) * th);
            w = Math.Min(w, tw - x);
            h = Math.Min(h, th - y);
            if (w <= 0 || h <= 0) return;

            // Post effects (the outermost camera only: a mirror inside it would share the offscreen picture):
            // the camera draws into an offscreen picture that the effects then write into its target.
            SunShafts? rays = null;
            ColorGrading? grading = null;
            Vector2 sunAt = default;
            float rayStrength = 0f;
            uint targetFbo = fbo;
            int targetX = x, targetY = y;
            bool postThis = nesting == 1 && cam.clearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor
                && PostEffects.Wanted(cam, env.SunDir, env.Sun != null, out rays, out sunAt, out rayStrength, out grading);
            if (postThis)
            {
                uint offscreen = post.Begin(w, h);
                if (offscreen != 0)
                {
                    fbo = offscreen;
                    x = y = 0;
                    tw = w;
                    th = h;
                }
                else postThis = false;
            }

            var pass = passes[nesting] ??= new Pass();
            pass.Camera = cam;
            pass.Stamp = ++passCounter;
            var view = cam.WorldToCameraMatrix;
            var proj = cam.ProjectionMatrix;
            pass.ViewProjection = view * proj;
            pass.Frustum = Frustum.FromViewProjection(pass.ViewProjection);
            var camToWorld = Matrix4x4.Invert(view, out var inv) ? inv : Matrix4x4.Identity;
            pass.ViewPos = camToWorld.Translation;
            pass.Right = Vector3.Normalize(new Vector3(camToWorld.M11, camToWorld.M12, camToWorld.M13));
            pass.Up = Vector3.Normalize(new Vector3(camToWorld.M21, camToWorld.M22, camToWorld.M23));
            pass.Invert = cam.invertCulling;
            pass.Viewport = new Vector4(x, y, w, h);
            pass.Shadows = shadowsThisFrame && cam.allowShadows;
            pass.Lights.Prepare(env.Registry.Lights, pass.Frustum, cam.cullingMask);

            Rlgl.DrawRenderBatchActive();
            if (fbo != 0) Rlgl.EnableFramebuffer(fbo);
            else Rlgl.DisableFramebuffer();
            Rlgl.Viewport(x, y, w, h);
            bool partial = x != 0 || y != 0 || w != tw || h != th;
            if (partial)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, y, w, h);
            }
            ResetBindings();
            Clear(cam, pass);

            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            Phase(RenderPhase.Setup);
            pass.Opaque.Clear();
            pass.Transparent.Clear();
            // A perspective view draws nothing the fog hides and no small thing far off; a map view from
            // high above (orthographic, its fog lifted) keeps everything.
            float far = float.PositiveInfinity, detail = float.PositiveInfinity;
            if (!cam.orthographic)
            {
                far = MathF.Min(cam.farClipPlane, DrawDistance.FogEnd(env.FogDensity));
                detail = host.Quality.DetailDistance > 0f ? host.Quality.DetailDistance : float.PositiveInfinity;
            }
            Collect(pass.Opaque, pass.Transparent, pass.Frustum, cam.cullingMask, pass.ViewPos, shadowCasters: false, CollectParts.All, far, detail);
            DrawOpaque(pass);
            Phase(RenderPhase.Sky);
            if (pass.Sky != null && !Skip(RenderPart.Sky)) DrawSky(pass, pass.SkyColors, pass.Sky);
            Phase(RenderPhase.Transparent);
            if (!Skip(RenderPart.Transparent)) DrawTransparent(pass);
            Phase(RenderPhase.Effects);
            if (!Skip(RenderPart.Effects)) DrawEffects(pass);
            if (postThis)
            {
                Phase(RenderPhase.Post);
                ResetBindings();
                post.Apply(Stats, skyVao, targetFbo, targetX, targetY, w, h, rays, sunAt, rayStrength, grading);
                cullState = -1;
                fbo = targetFbo;
            }

            Rlgl.DisableVertexArray();
            if (partial) Rlgl.DisableScissorTest();
            if (fbo != 0) Rlgl.DisableFramebuffer();
            if (cam.targetTexture != null) cam.targetTexture.DrawCount++;
            Stats.CamerasDrawn++;
        }
        finally
        {
            nesting--;
            Camera.Current = previous;
            // Give the outer camera (if any) back a clean state; it sets its own target before drawing.
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            cullState = -1;
        }
    }

    private void Clear(Camera cam, Pass pass)
    {
        pass.Sky = null;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                {
                    // The camera's own enabled Skybox with a material goes before the scene's sky.
                    var skyMat = cam.GetComponent<Skybox>() is { IsActiveAndEnabled: true, material: not null } own ? own.material : env.Sky;
                    if (skyMat == null) goto case CameraClearFlags.SolidColor;
                    var colors = SkyMaterial.Evaluate(skyMat);
                    // The screen is cleared to the horizon colour, which is also what stays
                    // visible if DrawSky has to give up.
                    Rlgl.ClearColor(colors.Horizon.ByteAt(0), colors.Horizon.ByteAt(1), colors.Horizon.ByteAt(2), 255);
                    Rlgl.ClearScreenBuffers();
                    pass.Sky = skyMat;
                    pass.SkyColors = colors;
                    break;
                }
            case CameraClearFlags.SolidColor:
                {
                    var c = cam.backgroundColor;
                    Rlgl.ClearColor(c.ByteAt(0), c.ByteAt(1), c.ByteAt(2), c.ByteAt(3));
                    Rlgl.ClearScreenBuffers();
                    break;
                }
            case CameraClearFlags.Depth:
                // ClearScreenBuffers clears colour and depth together, so colour writes are masked
                // while depth is wiped and the earlier cameras' picture stays.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
    }

    private void DrawSky(Pass pass, SkyColors colors, Material skyMat)
    {
        // The shader turns screen positions back into view directions through this inverse;
        // without one there is nothing to draw.
        if (!Matrix4x4.Invert(pass.ViewProjection, out var inv)) return;
        sky.Use();
        GpuProgram.SetRowMatrix(sky.Loc("invViewProj"), inv);
        GpuProgram.Set(sky.Loc("skyTop"), colors.Top.ToVector3());
        GpuProgram.Set(sky.Loc("skyHorizon"), colors.Horizon.ToVector3());
        GpuProgram.Set(sky.Loc("skyGround"), colors.Ground.ToVector3());
        GpuProgram.Set(sky.Loc("sunDir"), env.SunDir);
        var sunColor = env.Sun != null ? env.Sun.color.ToVector3() * MathF.Min(1.5f, env.Sun.intensity) : Vector3.Zero;
        GpuProgram.Set(sky.Loc("sunColor"), sunColor);
        float sunSize = skyMat.GetFloat(SkyMaterial.SunSizeProperty, 0.035f);
        // The sun disc is compared by cosine, so the smaller angle has the larger value: the
        // default 0.035 radians gives about 0.99939 for the outer edge and 0.99970 for the inner
        // one.
        GpuProgram.Set(sky.Loc("sunCos"), new Vector2(MathF.Cos(sunSize), MathF.Cos(sunSize * 0.7f)));
        GpuProgram.Set(sky.Loc("dayBlend"), colors.Blend);
        Rlgl.EnableDepthTest();
        // The sky is tested against depth but leaves no depth of its own, so later transparent
        // items and effects are not hidden by it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        cullState = -1;
        Rlgl.EnableVertexArray(skyVao);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        Stats.DrawCalls++;
        Rlgl.EnableDepthMask();
    }

    // Gathering what to draw.

    [Flags]
    private enum CollectParts
    {
        Batches = 1,
        Renderers = 2,
        All = 3,
    }

    /// <summary>
    /// Gathers what is in <paramref name="frustum"/>; with a finite <paramref name="far"/> (metres from
    /// <paramref name="viewPos"/>) also drops what lies beyond it, and details beyond <paramref name="detail"/>.
    /// </summary>
    private void Collect(List<DrawItem> opaque, List<DrawItem>? transparent, in Frustum frustum, int mask, Vector3 viewPos, bool shadowCasters,
        CollectParts parts = CollectParts.All, float far = float.PositiveInfinity, float detail = float.PositiveInfinity)
    {
        bool distanced = far < float.PositiveInfinity || detail < float.PositiveInfinity;
        var batches = batcher.Batches;
        for (int i = 0; i < batches.Count && (parts & CollectParts.Batches) != 0; i++)
        {
            var b = batches[i];
            if (shadowCasters && !b.CastShadows) continue;
            if ((mask & (1 << b.Layer)) == 0) continue;
            if (distanced)
            {
                float limit = MathF.Min(far, b.CullDistance > 0f ? b.CullDistance : b.Detail ? detail : float.PositiveInfinity);
                if (b.Bounds.SqrDistance(viewPos) > limit * limit) continue;
            }
            if (!frustum.Intersects(b.Bounds)) continue;
            foreach (var part in b.Gpu.Parts)
            {
                if (part.SubMeshCount.Length == 0 || part.SubMeshCount[0] == 0) continue;
                opaque.Add(new DrawItem
                {
                    Part = part,
                    Start = part.SubMeshStart[0],
                    Count = part.SubMeshCount[0],
                    Material = b.Material,
                    Model = Matrix4x4.Identity,
                    Bounds = b.Bounds,
                    ReceiveShadows = b.ReceiveShadows,
                    Merged = true,
                    Flat = b.Flat,
                    Detail = b.Detail,
                });
            }
        }

        if ((parts & CollectParts.Renderers) == 0) return;
        var loose = LooseRenderers();
        for (int i = 0; i < loose.Count; i++)
        {
            ref readonly var l = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(loose)[i];
            var r = l.Renderer;
            if (shadowCasters && !r.castShadows) continue;
            if ((mask & (1 << l.Layer)) == 0) continue;
            var bounds = l.Bounds;
            if (distanced)
            {
                float limit = MathF.Min(far, DrawDistance.Limit(r, bounds, detail));
                if (bounds.SqrDistance(viewPos) > limit * limit) continue;
            }
            if (!frustum.Intersects(bounds)) continue;
            var g = l.Gpu;
            var model = l.Model;
            var mats = r.sharedMaterials;
            int cell = l.Cell;
            float distance = Vector3.DistanceSquared(bounds.Center, viewPos);
            foreach (var part in g.Parts)
            {
                for (int s = 0; s < part.SubMeshCount.Length && s < mats.Length; s++)
                {
                    var mat = mats[s];
                    if (mat == null || part.SubMeshCount[s] == 0) continue;
                    if (shadowCasters && mat.IsTransparent) continue;
                    var item = new DrawItem
                    {
                        Part = part,
                        Start = part.SubMeshStart[s],
                        Count = part.SubMeshCount[s],
                        Material = mat,
                        Model = model,
                        Bounds = bounds,
                        ReceiveShadows = r.receiveShadows,
                        Cell = cell,
                        Distance = distance,
                    };
                    if (mat.IsTransparent && transparent != null) transparent.Add(item);
                    else opaque.Add(item);
                }
            }
        }
    }

    /// <summary>A renderer drawn on its own this frame, with what every pass asks of it worked out once.</summary>
    private readonly struct LooseRenderer(MeshRenderer renderer, int layer, Matrix4x4 model, Bounds bounds, GpuMesh gpu)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly int Layer = layer;
        public readonly Matrix4x4 Model = model;
        public readonly Bounds Bounds = bounds;
        public readonly GpuMesh Gpu = gpu;
        /// <summary>
        /// Worked out from the centre of the world bounds, once per frame instead of once per pass.
        /// </summary>
        public readonly int Cell = CellOf(bounds.Center);
    }

    private readonly List<MeshRenderer> unbatched = new();
    private readonly List<LooseRenderer> loose = new();
    /// <summary>
    /// The registry, its version and the batch rebuild count for which unbatched was built. A
    /// change in any of them means the membership must be worked out again.
    /// </summary>
    private RenderRegistry? unbatchedRegistry;
    private int unbatchedVersion = -1, unbatchedRebuilds = -1;
    /// <summary>
    /// The frame for which loose was filled, or -1 when it must be filled on the next request.
    /// </summary>
    private long looseFrame = -1;

    /// <summary>
    /// The mesh renderers not merged into a batch, with their place and bounds for this frame. The shadow
    /// pass, the cameras and any reflection share them: most of a city's renderers are merged, and
    /// looking each one up again in every pass cost more than drawing the rest.
    /// </summary>
    private List<LooseRenderer> LooseRenderers()
    {
        var reg = env.Registry;
        var list = reg.Renderers;
        // Membership changes rarely, so this full scan is kept apart from the refresh of matrices
        // and bounds below.
        if (reg != unbatchedRegistry || list.Version != unbatchedVersion || batcher.Rebuilds != unbatchedRebuilds)
        {
            unbatchedRegistry = reg;
            unbatchedVersion = list.Version;
            unbatchedRebuilds = batcher.Rebuilds;
            unbatched.Clear();
            for (int i = 0; i < list.Count; i++)
                if (list[i] is MeshRenderer r && !batcher.IsBatched(r)) unbatched.Add(r);
            // Membership changed, so the positions gathered earlier in this frame are dropped too.
            looseFrame = -1;
        }
        // Inside a frame the list holds for every pass; a camera drawn on its own takes the state of now.
        if (inFrame && looseFrame == Stats.Frames) return loose;
        // Outside a frame the mark stays -1, so the next request reads the transforms afresh.
        looseFrame = inFrame ? Stats.Frames : -1;
        loose.Clear();
        foreach (var r in unbatched)
        {
            var mesh = r.Mesh;
            // Renderers with no mesh, or an empty one, are left out here, so the passes can use
            // the GPU mesh without checking.
            if (mesh == null || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            var g = gpu.GetMesh(mesh);
            if (g == null) continue;
            loose.Add(new LooseRenderer(r, r.SceneObject.Layer, model, mesh.Bounds.Transformed(model), g));
        }
        return loose;
    }

    /// <summary>Metres: wide flat pieces are drawn after what is nearer than this.</summary>
    private const float FloorsAfter = 40f;

    // Ground, roads, sidewalks, squares: thin and wide.
    private static bool IsWideFlat(in Bounds b) => b.Extents.Y < 0.6f && MathF.Max(b.Extents.X, b.Extents.Z) > 8f;

    /// <summary>
    /// Packs the 32 m square holding a point into one int, x in the high 16 bits and z in the low.
    /// For x 70 and z -10 the cells are 2 and -1; the mask makes -1 into 65535, giving 196607.
    /// </summary>
    private static int CellOf(Vector3 p)
    {
        int cx = (int)MathF.Floor(p.X / 32f) & 0xFFFF, cz = (int)MathF.Floor(p.Z / 32f) & 0xFFFF;
        return (cx << 16) | cz;
    }

    // Drawing geometry.

    private void DrawOpaque(Pass pass)
    {
        var items = pass.Opaque;
        items.Sort(batchingOrder);
        int n = items.Count;
        int i = 0;
        runs.Clear();
        while (i < n)
        {
            int j = i + 1;
            var first = items[i];
            float near = first.Bounds.SqrDistance(pass.ViewPos);
            while (j < n && first.SameGroup(items[j]))
            {
                near = MathF.Min(near, items[j].Bounds.SqrDistance(pass.ViewPos));
                j++;
            }
            runs.Add(new Run(i, j - i, IsWideFlat(first.Bounds) ? MathF.Max(near, FloorsAfter * FloorsAfter) + near * 1e-3f : near));
            i = j;
        }
        // Near to far, so the depth test rejects hidden pixels before they are shaded, except that ground,
        // roads and sidewalks wait for everything nearer than FloorsAfter: the bus and the street in
        // front hide much of them. (Last of all, their pixels would be shaded only at the end of the frame,
        // with the rasteriser idle before.) A depth-only pre-pass of the buildings paid for itself while
        // shading cost more; now it costs this thread, which sets up every triangle for the software
        // rasteriser, more than it saves its workers.
        runs.Sort(nearFirst);
        Phase(RenderPhase.Opaque);
        // A software rasteriser shades on its worker threads only what it was handed; handing it the
        // lit geometry in slices lets it shade one slice while this thread sets up the next, instead of
        // all of it after the last draw.
        Rlgl.DrawRenderBatchActive();
        bool slices = !Skip(RenderPart.FlushSlices);
        if (slices) GlNative.Flush();
        int flushedAt = Stats.Triangles;
        foreach (var run in runs)
        {
            if (run.Count >= 2) DrawLitInstanced(pass, items, run.Start, run.Count);
            else DrawLit(pass, items[run.Start]);
            if (slices && Stats.Triangles - flushedAt >= FlushTriangles)
            {
                GlNative.Flush();
                flushedAt = Stats.Triangles;
            }
        }
        GlNative.Flush();
        Rlgl.EnableDepthMask();
    }

    private void DrawTransparent(Pass pass)
    {
        var items = pass.Transparent;
        if (items.Count == 0) return;
        // Blending depends on order, so far items go first; this also rules out gathering equal
        // items into instanced draws.
        items.Sort(blendingOrder);
        Rlgl.EnableColorBlend();
        // Transparent surfaces are hidden by opaque ones but write no depth, so they do not cut
        // holes into what is blended after them.
        Rlgl.DisableDepthMask();
        var blend = BlendMode.Alpha;
        SetBlend(blend);
        foreach (var item in items)
        {
            var want = item.Material.RenderMode == RenderMode.Additive ? BlendMode.Additive : BlendMode.Alpha;
            // Switched just when the mode differs, because SetBlend costs a batch flush and all
            // remembered texture bindings.
            if (want != blend) SetBlend(blend = want);
            DrawLit(pass, item);
        }
        SetBlend(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
    }

    private void DrawLit(Pass pass, in DrawItem item)
    {
        // The lights are chosen first because their number decides whether the program needs a
        // light loop at all.
        int lights = pass.Lights.Pick(item.Bounds, host.Quality.PixelLightCount, out long signature);
        var loc = UseSurface(pass, instanced: false, item.Material, item.ReceiveShadows && InShadowBox(pass, item.Bounds), lights > 0, flat: item.Flat && !item.Material.DoubleSided);
        BindLights(loc, pass, lights, signature);
        GpuProgram.SetRowMatrix(loc.MatModel, item.Model);
        // Vertices of a merged batch are already in world space and its model is the identity, so
        // its normals need no matrix worked out.
        if (!item.Merged) GpuProgram.SetColumnMatrix(loc.MatNormal, NormalMatrix(item.Model));
        else GpuProgram.SetColumnMatrix(loc.MatNormal, Matrix4x4.Identity);
        DrawPart(item.Part, item.Start, item.Count);
        if (item.Merged) Stats.StaticBatchesDrawn++;
        else Stats.SingleDraws++;
    }

    private void DrawLitInstanced(Pass pass, List<DrawItem> items, int start, int count)
    {
        var first = items[start];
        var bounds = first.Bounds;
        // All copies share one set of light uniforms, so the lights are chosen for the box around
        // the whole run, and the shadow test uses the same box.
        for (int k = 1; k < count; k++) bounds.Encapsulate(items[start + k].Bounds);
        int lights = pass.Lights.Pick(bounds, host.Quality.PixelLightCount, out long signature);
        var loc = UseSurface(pass, instanced: true, first.Material, first.ReceiveShadows && InShadowBox(pass, bounds), lights > 0);
        BindLights(loc, pass, lights, signature);
        DrawInstancedRun(items, start, count, DrawKind.Lit);
    }

    private enum DrawKind
    {
        Lit,
        Shadow,
    }

    private void DrawInstancedRun(List<DrawItem> items, int start, int count, DrawKind kind)
    {
        var first = items[start];
        // The part's vertex array must point at the instance buffer before the first instanced
        // draw.
        EnsureInstanceAttributes(first.Part);
        int done = 0;
        while (done < count)
        {
            // Each round reuses the start of the same buffer: 1500 copies are drawn as 1024 and
            // then 476.
            int n = Math.Min(MaxInstances, count - done);
            for (int k = 0; k < n; k++) instanceMatrices[k] = items[start + done + k].Model;
            fixed (Matrix4x4* p = instanceMatrices)
                Rlgl.UpdateVertexBuffer(instanceVbo, p, n * sizeof(Matrix4x4), 0);
            Rlgl.EnableVertexArray(first.Part.Vao);
            Rlgl.DrawVertexArrayElementsInstanced(first.Start, first.Count, null, n);
            Stats.DrawCalls++;
            Stats.Triangles += first.Count / 3 * n;
            if (kind == DrawKind.Shadow) Stats.ShadowDrawCalls++;
            else if (kind == DrawKind.Lit)
            {
                Stats.InstancedDraws++;
                Stats.InstancedObjects += n;
            }
            done += n;
        }
    }

    private void EnsureInstanceAttributes(GpuMeshPart part)
    {
        // A vertex array remembers its attribute setup, so this is done once for each mesh part.
        if (part.InstanceBuffer == instanceVbo) return;
        Rlgl.EnableVertexArray(part.Vao);
        Rlgl.EnableVertexBuffer(instanceVbo);
        for (uint i = 0; i < 4; i++)
        {
            // A matrix takes four vec4 attributes, 8 to 11, at byte offsets 0, 16, 32 and 48 of
            // each 64-byte entry. The divisor of 1 moves on once per instance instead of once per
            // vertex.
            Rlgl.SetVertexAttribute(8 + i, 4, GlConst.Float, false, sizeof(Matrix4x4), (int)(i * 16));
            Rlgl.EnableVertexAttribute(8 + i);
            Rlgl.SetVertexAttributeDivisor(8 + i, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        part.InstanceBuffer = instanceVbo;
    }

    /// <summary>
    /// Issues one indexed draw. The count is in indices, so three make a triangle; the caller must
    /// have its program and uniforms set.
    /// </summary>
    private void DrawPart(GpuMeshPart part, int start, int count)
    {
        Rlgl.EnableVertexArray(part.Vao);
        Rlgl.DrawVertexArrayElements(start, count, null);
        Stats.DrawCalls++;
        Stats.Triangles += count / 3;
    }

    private static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        // Column-vector normal matrix = inverse of the row-vector model (see GpuProgram.SetRowMatrix).
        if (!Matrix4x4.Invert(model, out var inv)) return Matrix4x4.Identity;
        // Normals are directions, so the translation is dropped. Using the inverse keeps them
        // upright under uneven scale: a model stretched to twice its width halves the x part of
        // the normal before it is normalised.
        inv.M41 = inv.M42 = inv.M43 = 0f;
        return inv;
    }

    // Surfaces wholly outside the sun's shadow box use the program without the shadow lookup.
    private bool InShadowBox(Pass pass, in Bounds bounds) => pass.Shadows && shadow.Frustum.Intersects(bounds);

    /// <summary>
    /// Sorts shaders into 0 for lit, 1 for unlit (skies included) and 2 for mirror. An unknown
    /// shader counts as lit.
    /// </summary>
    private static int ShadingOf(Material mat) => mat.Shader switch
    {
        Material.UnlitShader => 1,
        SkyMaterial.SkyShader => 1,
        Material.MirrorShader => 2,
        _ => 0,
    };

    /// <summary>
    /// Without the keyword the result is zero, which also keeps the emission code out of the chosen
    /// program. With the keyword but no colour set, the emission map counts in full, as if
    /// multiplied by white.
    /// </summary>
    private static Vector3 EmissionOf(Material mat) =>
        !mat.IsKeywordEnabled(Material.EmissionKeyword) ? Vector3.Zero
        : (mat.HasColor(Material.EmissionColorProperty) ? mat.GetColor(Material.EmissionColorProperty) : PColor.White).ToVector3();

    private LitLocations UseSurface(Pass pass, bool instanced, Material mat, bool receiveShadows, bool lit, bool flat = false)
    {
        int shading = ShadingOf(mat);
        var options = flat ? SurfaceOptions.FlatNormals : SurfaceOptions.None;
        if (lit && shading == 0) options |= SurfaceOptions.Lights;
        // A surface without a picture takes its colour from the material and the vertices alone.
        if (mat.MainTexture == null && shading != 2) options |= SurfaceOptions.Plain;
        if (instanced) options |= SurfaceOptions.Instanced;
        if (mat.RenderMode == RenderMode.Cutout) options |= SurfaceOptions.Cutout;
        // Matte surfaces (the default) skip the sun's highlight altogether.
        if (mat.GetFloat(Material.GlossinessProperty, 0f) > 0.01f && shading == 0) options |= SurfaceOptions.Specular;
        if (EmissionOf(mat) != Vector3.Zero) options |= SurfaceOptions.Emission;
        if (shading == 1) options |= SurfaceOptions.Unlit;
        else if (shading == 2) options |= SurfaceOptions.Mirror;
        else if (pass.Shadows && receiveShadows && !Skip(RenderPart.ShadowLookup))
            options |= host.Quality.Level >= QualitySettings.High ? SurfaceOptions.Shadows | SurfaceOptions.SoftShadows : SurfaceOptions.Shadows;
        var sp = Surface(options);
        var program = sp.Program;
        var loc = sp.Locations;
        program.Use();
        if (program.CameraStamp != pass.Stamp)
        {
            program.CameraStamp = pass.Stamp;
            loc.Material = null;
            loc.LightSignature = -1;
            GpuProgram.SetRowMatrix(loc.MatViewProj, pass.ViewProjection);
            GpuProgram.Set(loc.ViewPos, pass.ViewPos);
            GpuProgram.Set(loc.ViewportRect, pass.Viewport);
            GpuProgram.Set(loc.SunDir, env.SunDir);
            GpuProgram.Set(loc.SunColor, env.SunColor);
            GpuProgram.Set(loc.AmbientSky, env.AmbientSky);
            GpuProgram.Set(loc.AmbientGround, env.AmbientGround);
            GpuProgram.Set(loc.FogColor, env.FogColor);
            GpuProgram.Set(loc.FogDensity, env.FogDensity);
            GpuProgram.Set(loc.FaceSign, pass.Invert ? -1f : 1f);
            GpuProgram.SetRowMatrix(loc.LightViewProj, shadow.ViewProjection);
            GpuProgram.Set(loc.ShadowTexel, shadow.Size > 0 ? 1f / shadow.Size : 0f);
            GpuProgram.Set(loc.ShadowBias, 0.00025f);
            GpuProgram.Set(loc.ShadowNormalOffset, shadow.TexelWorld * 1.5f);
        }
        BindMaterial(loc, mat, pass, (options & SurfaceOptions.Shadows) != 0, shading);
        return loc;
    }

    private void BindMaterial(LitLocations loc, Material mat, Pass pass, bool shadows, int shading)
    {
        SetCull(mat.DoubleSided, pass.Invert);
        // Textures are checked on each draw even if the material is unchanged, because units are
        // shared by all programs and another one may have rebound them.
        if (shadows) BindTexture(TextureUnitShadow, shadow.DepthTexture);
        var emission = EmissionOf(mat);
        if (shading != 2 && mat.MainTexture != null) BindTexture(TextureUnitMain, gpu.GetTextureId(mat.MainTexture, gpu.White));
        if (emission != Vector3.Zero) BindTexture(TextureUnitEmission, gpu.GetTextureId(mat.GetTexture(Material.EmissionMapProperty), gpu.White));
        if (shading == 2) BindTexture(TextureUnitReflection, gpu.GetTextureId(mat.GetTexture(Material.ReflectionTextureProperty), gpu.Black));

        // Uniforms stay with their program, so the same material at the same version is already in
        // place. Version is compared because a material can be edited between draws.
        if (ReferenceEquals(loc.Material, mat) && loc.MaterialVersion == mat.Version) return;
        loc.Material = mat;
        loc.MaterialVersion = mat.Version;
        GpuProgram.Set(loc.ColDiffuse, mat.MainColor.ToVector4());
        var scale = mat.MainTextureScale;
        var offset = mat.MainTextureOffset;
        GpuProgram.Set(loc.TexST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        GpuProgram.Set(loc.EmissionColor, emission);
        GpuProgram.Set(loc.Glossiness, Math.Clamp(mat.GetFloat(Material.GlossinessProperty, 0f), 0f, 1f));
        GpuProgram.Set(loc.AlphaCutoff, mat.GetFloat("_Cutoff", 0.5f));
        GpuProgram.Set(loc.DoubleSided, mat.DoubleSided ? 1 : 0);
    }

    /// <summary>Hands the lights just picked to a program that loops over them (programs without lights have no use for them).</summary>
    private void BindLights(LitLocations loc, Pass pass, int n, long signature)
    {
        // With no lights the program has no light loop to feed. An equal signature means that the
        // arrays sent last are still right, which saves uploading them for neighbouring objects.
        if (n == 0 || signature == loc.LightSignature) return;
        loc.LightSignature = signature;
        GpuProgram.Set(loc.LightCount, n);
        GpuProgram.Set(loc.PointLightCount, pass.Lights.PointCount);
        GpuProgram.Set(loc.LightPosRange, pass.Lights.PosRange, n);
        GpuProgram.Set(loc.LightColorType, pass.Lights.ColorType, n);
        GpuProgram.Set(loc.LightDirCone, pass.Lights.DirCone, n);
        GpuProgram.Set(loc.LightReach, pass.Lights.Reach);
    }

    /// <summary>raylib flushes its own batch on a blend change, unbinding programs and textures: forget what was bound.</summary>
    private void SetBlend(BlendMode mode)
    {
        Rlgl.SetBlendMode(mode);
        Array.Clear(boundTextures);
    }

    private void BindTexture(int unit, uint id)
    {
        // Skips a bind that is already in place, which holds just as long as boundTextures tells
        // the truth.
        if (boundTextures[unit] == id) return;
        boundTextures[unit] = id;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        // Unit 0 is made active again because raylib and the direct binds elsewhere expect it.
        Rlgl.ActiveTextureSlot(0);
    }

    private void ResetBindings()
    {
        Array.Clear(boundTextures);
        cullState = -1;
    }

    /// <summary>Face culling for a material: none when double sided, else back faces (front faces when inverted).</summary>
    private void SetCull(bool doubleSided, bool invert, bool force = false)
    {
        // Double sided goes before inversion, since a surface seen from both sides has no face to
        // drop.
        int state = doubleSided ? 0 : invert ? 2 : 1;
        if (!force && state == cullState) return;
        cullState = state;
        if (state == 0)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(state == 2 ? GlConst.CullFront : GlConst.CullBack);
    }

    // Effects: trails, particles, world text, halos.

    private void DrawEffects(Pass pass)
    {
        var reg = env.Registry;
        if (reg.Trails.Count == 0 && reg.Particles.Count == 0 && reg.WorldTexts.Count == 0 && reg.Billboards.Count == 0) return;
        // Sends what raylib still holds before the program and depth settings change under it.
        Rlgl.DrawRenderBatchActive();
        effect.Use();
        GpuProgram.SetRowMatrix(effect.Loc("matViewProj"), pass.ViewProjection);
        GpuProgram.Set(effect.Loc("viewPos"), pass.ViewPos);
        GpuProgram.Set(effect.Loc("fogColor"), env.FogColor);
        GpuProgram.Set(effect.Loc("fogDensity"), env.FogDensity);
        Rlgl.DisableBackfaceCulling();
        cullState = -1;
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        // The effect batch keeps a running total, so this pass's share is the difference at the
        // end.
        int before = effects.DrawCalls;
        var mask = pass.Camera.cullingMask;
        float now = host.Time.Time;

        uint white = gpu.White;
        for (int i = 0; i < reg.Trails.Count; i++)
        {
            var t = reg.Trails[i];
            // A trail needs two points to span a ribbon.
            if ((mask & (1 << t.SceneObject.Layer)) == 0 || t.PointCount < 2) continue;
            if (!pass.Frustum.Intersects(t.WorldBounds)) continue;
            effects.Use(gpu.GetTextureId(t.texture, white), false);
            DrawTrail(t, pass, now);
        }

        for (int i = 0; i < reg.Particles.Count; i++)
        {
            var ps = reg.Particles[i];
            if ((mask & (1 << ps.SceneObject.Layer)) == 0 || ps.ParticleCount == 0) continue;
            if (!pass.Frustum.Intersects(ps.WorldBounds)) continue;
            effects.Use(gpu.GetTextureId(ps.texture ?? softDisc, white), ps.additive);
            for (int k = 0; k < ps.ParticleCount; k++)
            {
                ref readonly var p = ref ps.GetParticle(k);
                float life = p.Life;
                float half = ps.SizeAt(life) * 0.5f;
                float a = p.Rotation * Mathx.Deg2Rad;
                // Turns the camera's right and up axes by the particle's angle, so the quad keeps
                // facing the viewer. At 90 degrees r becomes up and u becomes minus right.
                var r = (pass.Right * MathF.Cos(a) + pass.Up * MathF.Sin(a)) * half;
                var u = (pass.Up * MathF.Cos(a) - pass.Right * MathF.Sin(a)) * half;
                effects.Quad(p.Position - r - u, p.Position - r + u, p.Position + r + u, p.Position + r - u, ps.ColorAt(life));
            }
        }

        for (int i = 0; i < reg.WorldTexts.Count; i++)
        {
            var wt = reg.WorldTexts[i];
            if ((mask & (1 << wt.SceneObject.Layer)) == 0) continue;
            var tex = texts.Get(wt);
            if (tex == null) continue;
            var tr = wt.Transform;
            var c = tr.Position;
            var scale = tr.LossyScale;
            float hh = wt.height * 0.5f * MathF.Abs(scale.Y);
            // The width follows from the unscaled height, so the y scale in hh is divided out
            // again. Height 1, aspect 3 and scale (2, 1, 1) give a half height of 0.5 and a half
            // width of 3; the small floor avoids dividing by zero.
            float hw = hh * tex.Value.aspect * MathF.Abs(scale.X) / MathF.Max(1e-6f, MathF.Abs(scale.Y));
            var right = tr.Right * hw;
            var up = tr.Up * hh;
            // The sum of the half sizes is at least the half diagonal, so this sphere holds the
            // text at any rotation.
            if (!pass.Frustum.IntersectsSphere(c, hw + hh)) continue;
            // Readable to a viewer looking along the object's forward: its right is the object's +X.
            if (!wt.doubleSided && Vector3.Dot(pass.ViewPos - c, tr.Forward) > 0f) continue;
            effects.Use(tex.Value.texture, false);
            effects.Quad(c - right - up, c - right + up, c + right + up, c + right - up,
                new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f),
                PColor.White, PColor.White, PColor.White, PColor.White);
        }

        bool flares = pass.Camera.GetComponent<FlareLayer>() is { IsActiveAndEnabled: true };
        for (int i = 0; i < reg.Billboards.Count; i++)
        {
            var b = reg.Billboards[i];
            if ((mask & (1 << b.SceneObject.Layer)) == 0) continue;
            // Flares appear just for cameras with an enabled FlareLayer; plain halos need no such
            // component.
            if (b.flare && !flares) continue;
            var c = b.WorldPosition;
            float half = b.size * 0.5f;
            if (!pass.Frustum.IntersectsSphere(c, half)) continue;
            float fade = 1f;
            if (b.fadeDistance > 0f)
            {
                float d = Vector3.Distance(c, pass.ViewPos);
                // Full brightness up to half the fade distance, then falling to nothing at one and
                // a half times it. With a fade distance of 40 that is 1 at 20 m, 0.5 at 40 m and 0
                // at 60 m.
                fade = Math.Clamp(1.5f - d / b.fadeDistance, 0f, 1f);
                if (fade <= 0f) continue;
            }
            var color = b.color * fade;
            effects.Use(gpu.GetTextureId(b.texture ?? glow, white), true);
            // Pull the quad a little towards the camera so it is not cut by the lamp it sits in.
            var towards = Vector3.Normalize(pass.ViewPos - c) * MathF.Min(half, 0.5f);
            var q = c + towards;
            var r = pass.Right * half;
            var u = pass.Up * half;
            effects.Quad(q - r - u, q - r + u, q + r + u, q + r - u, color);
            if (b.flare)
            {
                // A flare adds a dimmer streak four times as wide as the halo and 0.12 times as
                // high, lying along the camera's right axis.
                var sr = pass.Right * half * 4f;
                var su = pass.Up * half * 0.12f;
                effects.Quad(q - sr - su, q - sr + su, q + sr + su, q + sr - su, color * 0.6f);
            }
        }

        // The collected quads must be drawn before depth writes come back on and the blend mode is
        // reset.
        effects.Flush();
        Stats.EffectDraws += effects.DrawCalls - before;
        Stats.DrawCalls += effects.DrawCalls - before;
        Rlgl.EnableDepthMask();
        SetBlend(BlendMode.Alpha);
    }

    /// <summary>
    /// Builds a ribbon with one quad between neighbouring points, carrying the last edge over so
    /// that adjoining quads share their corners and leave no gaps.
    /// </summary>
    private void DrawTrail(TrailRenderer t, Pass pass, float now)
    {
        int n = t.PointCount;
        float run = 0f;
        var prev = t.GetPoint(0);
        Vector3 prevLeft = default, prevRight = default;
        PColor prevColor = default;
        for (int i = 0; i < n; i++)
        {
            var p = t.GetPoint(i);
            // The direction at a point runs from its predecessor to its successor, which smooths
            // bends; at either end the point itself stands in for the missing neighbour.
            var next = i + 1 < n ? t.GetPoint(i + 1).Position : p.Position;
            var back = i > 0 ? t.GetPoint(i - 1).Position : p.Position;
            var tangent = next - back;
            // Points in the same place give no direction to normalise, so the camera's right axis
            // is used instead.
            if (tangent.LengthSquared() < 1e-10f) tangent = pass.Right;
            tangent = Vector3.Normalize(tangent);
            float age = t.AgeFraction(p, now);
            float half = t.WidthAt(age) * 0.5f;
            Vector3 side;
            var pos = p.Position;
            if (t.alignment == TrailAlignment.Flat)
            {
                var up = p.Up.LengthSquared() > 1e-8f ? Vector3.Normalize(p.Up) : Vector3.UnitY;
                side = Vector3.Cross(up, tangent);
                pos += up * t.surfaceOffset;
            }
            else
            {
                // Perpendicular to both the trail and the line of sight, so the ribbon turns its
                // full width to the viewer.
                side = Vector3.Cross(tangent, pass.ViewPos - pos);
            }
            // Looking straight along the trail makes the cross product vanish; the camera's right
            // axis then keeps the width.
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) * half : pass.Right * half;
            var left = pos - side;
            var right = pos + side;
            var color = t.ColorAt(age);
            if (i > 0)
            {
                float seg = Vector3.Distance(prev.Position, p.Position);
                // The texture runs along the trail by length, not by point number. Points at 0, 2
                // and 5 m give u from 0 to 2 and then 2 to 5, so uneven spacing does not stretch
                // the picture.
                float u0 = run, u1 = run + seg;
                run = u1;
                effects.Quad(prevLeft, left, right, prevRight,
                    new Vector2(u0, 0f), new Vector2(u1, 0f), new Vector2(u1, 1f), new Vector2(u0, 1f),
                    prevColor, color, color, prevColor);
            }
            prev = p;
            prevLeft = left;
            prevRight = right;
            prevColor = color;
        }
    }

    /// <summary>
    /// Puts back the state raylib's own 2D drawing expects and resets the caches to match. The
    /// flush comes first, so queued geometry is still drawn with the state it was queued under.
    /// </summary>
    private void RestoreState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlConst.CullBack);
        cullState = -1;
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Array.Clear(boundTextures);
    }

    /// <summary>
    /// The old scene is gone: what the renderer held of it (merged pieces, world texts, the lists of the
    /// last frame) is let go now, so the collection the scene switch makes frees the whole old scene.
    /// </summary>
    private void LetGoOfScene(Scene next)
    {
        if (disposed) return;
        texts.Sweep();
        batcher.Forget(gpu);
        unbatched.Clear();
        loose.Clear();
        unbatchedRegistry = null;
        looseFrame = -1;
        frameCameras.Clear();
        runs.Clear();
        shadowItems.Clear();
        env = default;
        sweepAfterSwitch = true;
        collectAfterFirstMerge = host.CollectOnSceneSwitch;
    }

    /// <summary>
    /// One compacting collection once a new scene's static city is merged and on the GPU, in the first frame
    /// the player still waits for: what the load and the first merge left behind (about 30 MB in the city)
    /// is handed back before the driver's own memory grows on top of it. Once per scene switch.
    /// </summary>
    private void CollectAfterFirstMerge()
    {
        collectAfterFirstMerge = false;
        var (ms, held) = HeapCompaction.Run();
        host.Log.Info($"Renderer: the static city merged; collected in {ms:F0} ms, {held / 1e6:F1} MB held.");
    }

    public void Dispose()
    {
        if (disposed) return;
        host.SceneSwitched -= LetGoOfScene;
        FinishShownFrame();
        disposed = true;
        texts.Dispose();
        effects.Dispose();
        post.Dispose();
        shadow.Dispose();
        gpu.Dispose();
        if (sceneTarget.Id != 0) Raylib.UnloadRenderTexture(sceneTarget);
        Rlgl.UnloadVertexArray(skyVao);
        Rlgl.UnloadVertexBuffer(skyVbo);
        Rlgl.UnloadVertexBuffer(instanceVbo);
        foreach (var sp in surfaces) sp?.Program.Dispose();
        foreach (var p in new[] { depth, depthInstanced, sky, effect, copyDepth }) p.Dispose();
    }

    /// <summary>Uniform locations of a lit program, and what it was last given.</summary>
    private sealed class LitLocations
    {
        public readonly int MatViewProj, MatModel, MatNormal, LightViewProj, TexST, ShadowNormalOffset;
        public readonly int ColDiffuse, EmissionColor, Glossiness, AlphaCutoff, FaceSign, DoubleSided;
        public readonly int ViewportRect, ViewPos, SunDir, SunColor, AmbientSky, AmbientGround, FogColor, FogDensity;
        public readonly int ShadowTexel, ShadowBias, LightCount, PointLightCount, LightPosRange, LightColorType, LightDirCone, LightReach;
        /// <summary>
        /// The material and its version last sent to this program; BindMaterial compares both to
        /// skip the upload.
        /// </summary>
        public Material? Material;
        public int MaterialVersion;
        /// <summary>
        /// Starts at -1, as it also does at each new pass, to mark that no lights have been sent
        /// yet.
        /// </summary>
        public long LightSignature = -1;

        /// <summary>
        /// Looks the locations up by name once per program, so drawing does not have to search for
        /// them. The names must match the uniforms in the shader sources.
        /// </summary>
        public LitLocations(GpuProgram p)
        {
            MatViewProj = p.Loc("matViewProj");
            MatModel = p.Loc("matModel");
            MatNormal = p.Loc("matNormal");
            LightViewProj = p.Loc("lightViewProj");
            TexST = p.Loc("texST");
            ShadowNormalOffset = p.Loc("shadowNormalOffset");
            ColDiffuse = p.Loc("colDiffuse");
            EmissionColor = p.Loc("emissionColor");
            Glossiness = p.Loc("glossiness");
            AlphaCutoff = p.Loc("alphaCutoff");
            FaceSign = p.Loc("faceSign");
            DoubleSided = p.Loc("doubleSided");
            ViewPos = p.Loc("viewPos");
            ViewportRect = p.Loc("viewportRect");
            SunDir = p.Loc("sunDir");
            SunColor = p.Loc("sunColor");
            AmbientSky = p.Loc("ambientSky");
            AmbientGround = p.Loc("ambientGround");
            FogColor = p.Loc("fogColor");
            FogDensity = p.Loc("fogDensity");
            ShadowTexel = p.Loc("shadowTexel");
            ShadowBias = p.Loc("shadowBias");
            LightCount = p.Loc("lightCount");
            PointLightCount = p.Loc("pointLightCount");
            LightPosRange = p.Loc("lightPosRange");
            LightColorType = p.Loc("lightColorType");
            LightDirCone = p.Loc("lightDirCone");
            LightReach = p.Loc("lightReach");
        }
    }
}
