/*
 * Times the renderer on a generated city, then plays the city again for a picture. Run reads the
 * options and starts a first host, whose OnFrame callback lets the warm-up pass, samples the
 * measured frames into lists and asks the host to quit. A second host only takes the screenshot,
 * and the figures are printed last. Build makes the same city for both from a fixed seed, while
 * Mover and Orbit move the bodies and the camera by the clock. The two frame counts are static
 * state that Run must settle before it sizes the lists and opens the window.
 */
using System.Diagnostics;
using System.Numerics;
using Terminus.Bench.Core;
using Terminus.Desktop.Window;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Color = Terminus.Platform.Rendering.Color;

namespace Terminus.Bench.Rendering;

/// <summary>
/// The renderer on a city-sized load: 2,000 static boxes, 50 moving bodies, 8 point lights, the sun's
/// shadows and a UI overlay, at 1280×720 and the Medium level, frames not capped. Prints the median
/// and 99th percentile frame time and the draw calls per frame, and writes a screenshot.
/// Run it under a virtual screen: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Terminus.Bench -- render</c>.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Frames let pass before sampling, so that start-up work stays out of the figures. Run
    /// overwrites both counts when --frames is given.
    /// </summary>
    private static int WarmupFrames = 120;
    private static int MeasuredFrames = 600;

    /// <summary>
    /// Once the options are taken out, the arguments go by position: screenshot file, quality
    /// level, width, height. Returns 2 without a display, the code of a failed timing run, or else
    /// the code of the screenshot run.
    /// </summary>
    public static int Run(string[] args)
    {
        // --phases: time the renderer's parts (waiting for the GPU at each, so the frames themselves get slower).
        bool phases = args.Contains("--phases");
        // Removed so that it does not take up a position: "--phases out.png 1" leaves out.png as
        // the file and 1 as the level.
        args = args.Where(a => a != "--phases").ToArray();
        // --frames N: measure N frames after a fifth as many to warm up (a quick look; the default is 600).
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int frames) && frames > 0)
        {
            MeasuredFrames = frames;
            // A fifth, but not under 30: 300 frames give 60, while 50 give 30 and not 10.
            WarmupFrames = Math.Max(30, frames / 5);
            args = args.Take(at).Concat(args.Skip(at + 2)).ToArray();
        }
        string shot = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "terminus-render-bench.png");
        int quality = args.Length > 1 && int.TryParse(args[1], out var q) ? q : QualitySettings.Medium;
        int width = args.Length > 2 && int.TryParse(args[2], out var w) ? w : 1280;
        int height = args.Length > 3 && int.TryParse(args[3], out var h) ? h : 720;
        if (!WindowRunner.HasDisplay())
        {
            Console.WriteLine("render: no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }

        using var host = new GameHost(new HostOptions { Seed = 7 });
        host.Quality.SetQualityLevel(quality, applyExpensiveChanges: true);
        host.Scenes.Register("render-bench", Build);
        host.Start("render-bench");

        // Sized up front, because a list that grows while sampling would allocate on the thread
        // whose allocations are being counted.
        var frameMs = new List<double>(MeasuredFrames);
        var stepMs = new List<double>(MeasuredFrames);
        var draws = new List<double>(MeasuredFrames);
        long rendererBytes = 0, uiBytes = 0;
        double[] phaseMs = Array.Empty<double>(), phaseCpuMs = Array.Empty<double>();
        var clock = Stopwatch.StartNew();
        double last = 0;
        long allocated = 0;
        long allocStart = 0;
        TimeSpan cpuStart = default, cpuUsed = default, mainStart = default, mainUsed = default;
        var process = Process.GetCurrentProcess();
        var options = new WindowOptions
        {
            Width = width,
            Height = height,
            Hidden = false,
            TargetFps = 0,
            Title = "Terminus render bench",
            Multisample = false,
            OnFrame = f =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                // The baseline frame: the counters are read but no sample is taken. Samples start
                // with the next frame, so the defaults use frames 121 to 720, which makes 600.
                if (f.Frame == WarmupFrames)
                {
                    f.Renderer.TimePhases = phases;
                    // Counts only the thread that runs this callback; what other threads allocate
                    // is not in the figure.
                    allocStart = GC.GetAllocatedBytesForCurrentThread();
                    // Process keeps values it has already read, so both readings need a Refresh
                    // first or the difference could come out as zero.
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                    mainStart = MainThreadTime(process);
                }
                if (f.Frame > WarmupFrames)
                {
                    // Callback to callback, so the buffer swap is included, which the step time
                    // leaves out.
                    frameMs.Add(now - last);
                    stepMs.Add(f.StepMilliseconds);
                    draws.Add(f.Stats.DrawCalls);
                    rendererBytes += f.Stats.AllocatedBytes;
                    uiBytes += f.Stats.UiAllocatedBytes;
                }
                // Kept up to date during the warm-up too, so that the first sample is one frame
                // long and not the whole time since the start.
                last = now;
                if (f.Frame == WarmupFrames + MeasuredFrames)
                {
                    // The totals are closed on the last sampled frame, before the quit, so that
                    // shutting down is not counted.
                    allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
                    process.Refresh();
                    cpuUsed = process.TotalProcessorTime - cpuStart;
                    mainUsed = MainThreadTime(process) - mainStart;
                    // Copied out here because they are printed only after the window run has
                    // ended.
                    phaseMs = f.Renderer.PhaseMilliseconds.ToArray();
                    phaseCpuMs = f.Renderer.PhaseCpuMilliseconds.ToArray();
                    f.Renderer.TimePhases = false;
                    host.RequestQuit();
                }
            },
        };
        // One more run for the picture: a short one that ends with the screenshot.
        int code = WindowRunner.Run(host, options);
        // A failed timing run ends here, with no figures printed and no picture taken.
        if (code != 0) return code;

        // A fresh host, as the first has been asked to quit; the same seed, level and scene build
        // the same city. The picture is 1280 by 720 whatever size was timed.
        using var shotHost = new GameHost(new HostOptions { Seed = 7 });
        shotHost.Quality.SetQualityLevel(quality, applyExpensiveChanges: true);
        shotHost.Scenes.Register("render-bench", Build);
        shotHost.Start("render-bench");
        code = WindowRunner.Run(shotHost, new WindowOptions { Width = 1280, Height = 720, ScreenshotPath = shot, Seconds = 1.5f, Multisample = false });

        double median = Stats.Median(frameMs);
        Console.WriteLine($"render: 2,000 static boxes, 50 moving bodies, 8 point lights, sun shadows, UI overlay; {width}x{height}, {QualitySettings.Names[quality]}, frames not capped");
        Console.WriteLine(Stats.Line("frame (loop to loop)", frameMs));
        Console.WriteLine(Stats.Line("host step (game + render, before the swap)", stepMs));
        // Turns milliseconds into a rate: a median of 16 ms prints as 62.5.
        Console.WriteLine($"frames per second at the median: {1000.0 / median:F1}");
        // Software OpenGL shares the cores with everything else running; this is its work, whatever the load.
        Console.WriteLine($"processor time per frame, all threads: {cpuUsed.TotalMilliseconds / MeasuredFrames:F1} ms ({System.Environment.ProcessorCount} cores; load average {LoadAverage()})");
        // The game and the rasteriser's vertex work run here; the pixels run on its other threads.
        Console.WriteLine($"processor time per frame, main thread: {mainUsed.TotalMilliseconds / MeasuredFrames:F1} ms");
        Console.WriteLine($"draw calls per frame: median {Stats.Median(draws):F0}, max {draws.Max():F0}");
        // The first count is the whole thread's; the two in brackets are what the renderer and the
        // UI painter report for themselves over the same frames.
        Console.WriteLine($"allocated per steady frame: {allocated / (double)MeasuredFrames:F0} bytes (renderer {rendererBytes / (double)MeasuredFrames:F0}, UI painter {uiBytes / (double)MeasuredFrames:F0})");
        if (phases)
        {
            // Names and times are paired by index, so the renderer's arrays must follow the order
            // of this enum. They hold sums over the run, hence the division by the frame count.
            var names = Enum.GetNames<Terminus.Desktop.Rendering.RenderPhase>();
            Console.WriteLine("renderer phases per frame (GPU waited for at each), wall: " + string.Join(", ", names.Select((n, i) => $"{n} {phaseMs[i] / MeasuredFrames:F2}")) + " ms");
            Console.WriteLine("renderer phases per frame, processor time of all threads: " + string.Join(", ", names.Select((n, i) => $"{n} {phaseCpuMs[i] / MeasuredFrames:F2}")) + " ms");
        }
        Console.WriteLine(code == 0 ? $"screenshot: {shot}" : "screenshot: failed");
        return code;
    }

    /// <summary>
    /// The caller must Refresh the process first. Where no thread has the process's id the result
    /// is zero, and the report then shows 0.0 ms.
    /// </summary>
    private static TimeSpan MainThreadTime(Process process)
    {
        // On Linux the main thread's id is the process id.
        foreach (ProcessThread t in process.Threads)
            if (t.Id == System.Environment.ProcessId) return t.TotalProcessorTime;
        return TimeSpan.Zero;
    }

    /// <summary>
    /// Takes the first field of /proc/loadavg, the one-minute average. A missing file or an
    /// IOException gives "unknown", so that this side figure does not stop the report.
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>The bench's city: a grid of blocks of boxes around crossing streets, seen from above the roofs.</summary>
    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Of(scene);
        settings.FogDensity = 0.0045f;

        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, -35f, 0f);
        var sunLight = sun.AddComponent<Light>();
        sunLight.type = LightType.Directional;
        sunLight.color = new Color(1f, 0.93f, 0.82f);
        sunLight.intensity = 1.15f;

        var ground = scene.CreateObject("Ground");
        ground.AddComponent<MeshFilter>().mesh = MeshBuilder.Plane(700f, 700f, 8);
        var groundMat = new Material { Name = "asphalt", MainColor = new Color(0.36f, 0.37f, 0.38f) };
        groundMat.MainTexture = ProceduralTextures.Noise(128, 16f, new Color(0.85f, 0.85f, 0.85f), Color.White, 3);
        groundMat.MainTextureScale = new Vector2(40f, 40f);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.SharedMaterial = groundMat;
        gr.isStatic = true;
        // Flat and at the bottom of the scene, it has nothing below it to throw a shadow on.
        gr.castShadows = false;

        // One unit cube serves all the boxes, each sized by the scale of its transform; the four
        // materials below are shared in the same way.
        var box = MeshBuilder.Box(Vector3.One, "bench_box");
        var facade = ProceduralTextures.WindowsFacade(8, 4, new Color(0.92f, 0.9f, 0.86f), new Color(0.35f, 0.45f, 0.55f), new Color(0.7f, 0.7f, 0.7f), 11);
        var palette = new[]
        {
            new Color(0.93f, 0.78f, 0.62f), new Color(0.72f, 0.78f, 0.84f), new Color(0.86f, 0.58f, 0.48f), new Color(0.8f, 0.82f, 0.7f),
        };
        var materials = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++)
            materials[i] = new Material { Name = $"building_{i}", MainColor = palette[i], MainTexture = facade };

        // A fixed seed keeps the city the same from run to run, so that figures can be compared.
        // Each box draws width, depth, height and then material; one more draw in between would
        // change all the boxes after it.
        var rng = new Rng(42);
        var city = scene.CreateObject("City");
        int made = 0;
        // 20 × 20 blocks of 5 boxes each, streets every 24 m.
        for (int bx = 0; bx < 20 && made < 2000; bx++)
            for (int bz = 0; bz < 20 && made < 2000; bz++)
            {
                // Block centres run from -228 to 228 on both axes, which centres the city on the
                // origin, where the camera looks.
                var blockCenter = new Vector3((bx - 9.5f) * 24f, 0f, (bz - 9.5f) * 24f);
                // 20 × 20 × 5 is exactly 2,000, so the limit cuts nothing off as the numbers
                // stand; it holds the count to the one in the report if the grid is enlarged.
                for (int k = 0; k < 5 && made < 2000; k++, made++)
                {
                    var o = scene.CreateObject($"Box {made}", city.Transform);
                    float w = rng.Range(4f, 8f), d = rng.Range(4f, 8f), h = rng.Range(4f, 26f);
                    // Integer division makes a row of three and a row of two: k = 0 to 2 give x =
                    // -5.5, 0 and 5.5 at z = -3.5, then k = 3 and 4 give x = -5.5 and 0 at z =
                    // 3.5.
                    var offset = new Vector3((k % 3 - 1) * 5.5f, 0f, (k / 3 - 0.5f) * 7f);
                    // Raised by half its height, because the cube is scaled about its centre and
                    // must stand on the ground.
                    o.Transform.LocalPosition = blockCenter + offset + new Vector3(0f, h * 0.5f, 0f);
                    o.Transform.LocalScale = new Vector3(w, h, d);
                    o.AddComponent<MeshFilter>().mesh = box;
                    var r = o.AddComponent<MeshRenderer>();
                    r.SharedMaterial = materials[rng.Range(0, materials.Length)];
                    r.isStatic = true;
                }
            }

        var bodyMesh = MeshBuilder.BevelledBox(new Vector3(2.4f, 2.6f, 10f), 0.2f, "bench_bus");
        var bodyMats = new[]
        {
            new Material { Name = "bus_yellow", MainColor = new Color(0.96f, 0.72f, 0.1f) },
            new Material { Name = "bus_red", MainColor = new Color(0.85f, 0.2f, 0.15f) },
        };
        for (int i = 0; i < 50; i++)
        {
            var o = scene.CreateObject($"Body {i}");
            o.AddComponent<MeshFilter>().mesh = bodyMesh;
            o.AddComponent<MeshRenderer>().SharedMaterial = bodyMats[i % 2];
            var mover = o.AddComponent<Mover>();
            // Ten radii from 30 to 228 meet seven speeds from 0.12 to 0.30. As 10 and 7 share no
            // factor, no two of the 50 bodies get the same pair; body 13, for one, has radius 96
            // and speed 0.30.
            mover.radius = 30f + (i % 10) * 22f;
            mover.speed = 0.12f + (i % 7) * 0.03f;
            mover.phase = i * 0.7f;
        }

        var lampColor = new Color(1f, 0.75f, 0.45f);
        for (int i = 0; i < 8; i++)
        {
            var o = scene.CreateObject($"Lamp {i}");
            // Eighths of a full turn, 45 degrees apart. The division must be in floats: in
            // integers i / 8 would be 0 for all the lamps and stack them on one spot.
            float a = i / 8f * MathF.Tau;
            o.Transform.Position = new Vector3(MathF.Cos(a) * 36f, 5f, MathF.Sin(a) * 36f);
            var l = o.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = lampColor;
            l.intensity = 2.5f;
            l.range = 22f;
            o.AddComponent<Billboard>().color = lampColor * 0.6f;
        }

        var camObj = scene.CreateObject("Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        // Far enough for the whole ground: its corners are about 495 from the middle and the
        // camera circles 95 out, about 590 together.
        cam.farClipPlane = 800f;
        camObj.AddComponent<Orbit>();

        BuildOverlay(scene);
    }

    /// <summary>
    /// Adds the UI part of the load: a panel with text at the top left and a row of round buttons
    /// at the bottom right.
    /// </summary>
    private static void BuildOverlay(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var panel = scene.CreateObject("Panel", canvas.Transform);
        var pr = panel.AddComponent<RectTransform>();
        // Anchors and pivot share the top left corner, so the offset below is a margin of 20 from
        // it, with y negative to go down.
        pr.anchorMin = pr.anchorMax = new Vector2(0f, 1f);
        pr.pivot = new Vector2(0f, 1f);
        pr.anchoredPosition = new Vector2(20f, -20f);
        pr.sizeDelta = new Vector2(300f, 110f);
        var img = panel.AddComponent<Image>();
        img.color = new Color(0.08f, 0.09f, 0.11f, 0.72f);
        img.cornerRadius = 14f;
        var label = scene.CreateObject("Speed", panel.Transform);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Text>();
        text.text = "42 mph   Stop 3 of 7";
        text.fontSize = 28;
        text.color = new Color(0.95f, 0.72f, 0.02f);
        text.alignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 4; i++)
        {
            var b = scene.CreateObject($"Button {i}", canvas.Transform);
            var br = b.AddComponent<RectTransform>();
            br.anchorMin = br.anchorMax = new Vector2(1f, 0f);
            br.pivot = new Vector2(1f, 0f);
            // Counted leftwards from the right edge: a step of 110 less a width of 96 leaves gaps
            // of 14.
            br.anchoredPosition = new Vector2(-20f - i * 110f, 20f);
            br.sizeDelta = new Vector2(96f, 96f);
            var bi = b.AddComponent<Image>();
            bi.color = new Color(0.08f, 0.09f, 0.11f, 0.72f);
            // Half of the 96 side, which rounds the square into a circle.
            bi.cornerRadius = 48f;
        }
    }

    /// <summary>Drives a body round a circle (the bench does not need physics for moving transforms).</summary>
    private sealed class Mover : Component
    {
        public float radius = 40f;
        /// <summary>
        /// Radians per second; Build sets it, with the radius and phase, right after adding the
        /// component.
        /// </summary>
        public float speed = 0.2f;
        public float phase;

        protected override void OnFrame()
        {
            // Worked out from the clock and not added up frame by frame, so the place on the
            // circle does not depend on the frame rate.
            float a = phase + Time.Time * speed;
            var p = new Vector3(MathF.Cos(a) * radius, 1.35f, MathF.Sin(a) * radius);
            // The facing is the tangent of the circle: at a = 0 the body is at (radius, 1.35, 0)
            // and faces +Z. The height of 1.35 holds a body 2.6 high 0.05 clear of the ground.
            Transform.SetPositionAndRotation(p, Mathx.LookRotation(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a))));
        }
    }

    /// <summary>Circles the camera slowly above the roofs, looking at the middle of the city.</summary>
    private sealed class Orbit : Component
    {
        protected override void OnLateFrame()
        {
            // At 0.05 radians per second a full circle takes about two minutes. The height of 42
            // below clears the boxes, which stay under 26.
            float a = 0.6f + Time.Time * 0.05f;
            var p = new Vector3(MathF.Cos(a) * 95f, 42f, MathF.Sin(a) * 95f);
            Transform.Position = p;
            Transform.LookAt(new Vector3(0f, 4f, 0f));
        }
    }
}
