using System.Diagnostics;
using System.Numerics;
using Terminus.Bench.Core;
using Terminus.Desktop;
using Terminus.Desktop.CommandLine;
using Terminus.Desktop.Window;
using Terminus.Game.Driving;
using Terminus.Game.Presentation;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Bench;

/// <summary>
/// The city as a player sees it, frames not capped, in stages of one running session: the follow view at
/// each quality level; the cabin view (both wing mirrors in sight) with the mirrors' reflections off and
/// on; a view towards the sun with no effect, the sun rays, the colour grade and both. Median and 99th percentile frame time
/// of each, and screenshots of the cabin view with its mirrors and of the rays.
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Terminus.Bench -- presentation [--frames N] [--only K]</c>.
/// </summary>
public static class PresentationBench
{
    private const int SunView = -1;

    private sealed record Stage(string Name, int Quality, int Camera, bool Mirrors, bool Rays, bool Grading, string? Shot = null);

    public static int Run(string[] args)
    {
        int frames = 120;
        int at = Array.IndexOf(args, "--frames");
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0) frames = n;
        if (!WindowRunner.HasDisplay())
        {
            Console.WriteLine("presentation: no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        string? content = FindContent();
        if (content == null)
        {
            Console.WriteLine("presentation: no content folder found above the working folder");
            return 2;
        }
        string tmp = Path.GetTempPath();
        Stage[] stages =
        [
            new("warm-up (not a figure)", QualitySettings.Medium, 0, true, false, false),
            new("follow view, Low", QualitySettings.Low, 0, true, false, false),
            new("follow view, Medium", QualitySettings.Medium, 0, true, false, false),
            new("follow view, High", QualitySettings.High, 0, true, false, false),
            new("cabin view, Medium, mirrors off", QualitySettings.Medium, 1, false, false, false),
            new("cabin view, Medium, mirrors on", QualitySettings.Medium, 1, true, false, false, Path.Combine(tmp, "terminus-presentation-cabin-mirrors.png")),
            new("cabin view, High, mirrors on", QualitySettings.High, 1, true, false, false),
            // The rays show (and cost) only with the sun in the picture: a camera by the bus looks towards it.
            new("towards the sun, Medium, no effect", QualitySettings.Medium, SunView, true, false, false),
            new("towards the sun, Medium, sun rays", QualitySettings.Medium, SunView, true, true, false, Path.Combine(tmp, "terminus-presentation-rays.png")),
            new("towards the sun, Medium, colour grade", QualitySettings.Medium, SunView, true, false, true, Path.Combine(tmp, "terminus-presentation-grade.png")),
            new("towards the sun, Medium, both effects", QualitySettings.Medium, SunView, true, true, true),
        ];
        // --only K: the warm-up and stage K alone (a quick look at one picture).
        int only = Array.IndexOf(args, "--only");
        if (only >= 0 && only + 1 < args.Length && int.TryParse(args[only + 1], out int k) && k > 0 && k < stages.Length) stages = [stages[0], stages[k]];
        string folder = Directory.CreateTempSubdirectory("terminus-presentation-bench-").FullName;
        try
        {
            var line = new List<string> { "--scene", "city", "--content", content, "--profile", Path.Combine(folder, "profile.db"), "--log", Path.Combine(folder, "bench.log"), "--seed", "7" };
            var parsed = CommandLineParser.Parse(line);
            if (parsed.Options == null)
            {
                Console.WriteLine("presentation: " + parsed.Error);
                return 2;
            }
            if (!GameBootstrap.TryStart(parsed.Options, new LaunchEnvironment { BaseDirectory = folder }, out var session, out var error))
            {
                Console.WriteLine("presentation: " + error);
                return 1;
            }
            using (session)
            {
                return Measure(session.Host, stages, frames);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Measure(GameHost host, Stage[] stages, int frames)
    {
        const int settle = 45; // frames after a change before timing (the level's reload, shader builds)
        int per = settle + frames;
        var times = stages.Select(_ => new List<double>(frames)).ToArray();
        var mirrorDraws = new int[stages.Length];
        var clock = Stopwatch.StartNew();
        double last = 0;
        int firstFrame = 90; // the level reloads itself once as it starts
        int drawsAtStart = 0;
        var options = new WindowOptions
        {
            Width = 1280,
            Height = 720,
            TargetFps = 0,
            Multisample = false,
            Title = "Terminus presentation bench",
            OnFrame = f =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                long k = f.Frame - firstFrame;
                if (k >= 0)
                {
                    int index = (int)(k / per), within = (int)(k % per);
                    if (index >= stages.Length)
                    {
                        host.RequestQuit();
                    }
                    else
                    {
                        var stage = stages[index];
                        if (within == 0) Apply(host, stage);
                        if (within == settle) drawsAtStart = ReflectionDraws(host.Scene);
                        else if (within > settle) times[index].Add(now - last);
                        if (within == per - 1)
                        {
                            mirrorDraws[index] = ReflectionDraws(host.Scene) - drawsAtStart;
                            if (stage.Shot != null) f.Renderer.RequestScreenshot(stage.Shot);
                        }
                    }
                }
                last = now;
            },
        };
        int code = WindowRunner.Run(host, options);
        Console.WriteLine($"presentation: the city at 1280x720, frames not capped, {frames} timed frames per stage after {settle}");
        for (int i = 1; i < stages.Length; i++)
        {
            if (times[i].Count == 0) continue;
            Console.WriteLine(Stats.Line(stages[i].Name, times[i]) + $"   {1000.0 / Stats.Median(times[i]),5:F1} fps   mirror reflections per frame {mirrorDraws[i] / (double)Math.Max(1, times[i].Count):F1}");
            if (stages[i].Shot != null) Console.WriteLine($"  screenshot: {stages[i].Shot}");
        }
        return code;
    }

    // Reflections drawn into every mirror's texture so far (a disabled mirror has none).
    private static int ReflectionDraws(Scene scene) => scene.FindObjectsOfType<MirrorReflection>().Sum(m => m.ReflectionTexture?.DrawCount ?? 0);

    private static void Apply(GameHost host, Stage stage)
    {
        var scene = host.Scene;
        // Held at day: the cycle would change the picture from one stage to the next.
        foreach (var cycle in scene.FindObjectsOfType<TimeTransition>()) cycle.Enabled = false;
        host.Quality.SetQualityLevel(stage.Quality, applyExpensiveChanges: true);
        var sunCamera = scene.Find("Bench sun camera")?.GetComponent<Camera>();
        if (stage.Camera == SunView)
        {
            sunCamera ??= MakeSunCamera(scene);
            foreach (var c in scene.FindObjectsOfType<Camera>()) c.Enabled = false;
            sunCamera.Enabled = true;
        }
        else
        {
            if (sunCamera != null) sunCamera.Enabled = false;
            scene.FindObjectOfType<CameraManager>()?.ActivateCam(stage.Camera);
        }
        foreach (var m in scene.FindObjectsOfType<MirrorReflection>(includeInactive: true)) m.Enabled = stage.Mirrors;
        foreach (var r in scene.FindObjectsOfType<SunShafts>(includeInactive: true)) r.Enabled = stage.Rays;
        foreach (var g in scene.FindObjectsOfType<ColorGrading>(includeInactive: true)) g.Enabled = stage.Grading;
    }

    private static Camera MakeSunCamera(Scene scene)
    {
        var bus = scene.FindWithTag("Player")?.Transform.Position ?? Vector3.Zero;
        var sun = scene.FindObjectsOfType<Light>().FirstOrDefault(l => l.type == LightType.Directional);
        var toSun = sun != null ? -sun.Direction : Vector3.UnitY;
        var flat = Vector3.Normalize(new Vector3(toSun.X, 0f, toSun.Z) + new Vector3(1e-4f, 0f, 0f));
        var o = scene.CreateObject("Bench sun camera");
        o.Transform.Position = bus + new Vector3(0f, 3f, 0f) - flat * 6f;
        // Low enough that the sun stands in the upper part of the picture.
        o.Transform.LookAt(o.Transform.Position + flat * 10f + new Vector3(0f, 10f * MathF.Max(0.2f, toSun.Y) * 0.7f, 0f), Vector3.UnitY);
        var cam = o.AddComponent(new Camera { fieldOfView = 60f, farClipPlane = 1500f, depth = 5f });
        o.AddComponent(new SunShafts { Enabled = false });
        o.AddComponent(new ColorGrading { Enabled = false });
        return cam;
    }

    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        return null;
    }
}
