/*
 * Starts the city scene several times, each in a fresh host without a window, and prints what
 * loading costs and what the generator made. Run discards one warm-up load, times the others and
 * keeps the counts of the final one for its report. With --render it ends in Render, which shows
 * two scenes in a window one after the other and times the gap between frame callbacks. Both take
 * their hosts from the same helper, so seed, content and physics threading agree. The exit code is
 * 1 when a scene does not start and 2 when there is no display.
 */
using System.Diagnostics;
using Terminus.Bench.Core;
using Terminus.Desktop.Window;
using Terminus.Game;
using Terminus.Game.City;
using Terminus.Game.Content;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Bench;

/// <summary>
/// The city scene: how long loading it takes (from the request to the end of its first frame, the
/// city generated), the median of several loads in one process, with the generator's own share and
/// what it made. With <c>--render</c> (under a virtual screen) it also draws the scene at 1280×720,
/// Medium, frames not capped, from the bus's follow camera and from a view over downtown.
/// <c>dotnet run -c Release --project bench/Terminus.Bench -- city-load [loads] [--render [--low]]</c>
/// </summary>
public static class CityLoadBench
{
    public static int Run(string[] args)
    {
        bool render = args.Contains("--render");
        int quality = args.Contains("--low") ? QualitySettings.Low : QualitySettings.Medium;
        // The flags go first so that the load count is args[0] wherever they stood: "--render 5"
        // and "5 --render" both mean five loads.
        args = args.Where(a => a != "--render" && a != "--low").ToArray();
        // A missing or unreadable count gives 7, and zero or less is raised to 1: without one
        // measured load, last would still be null when the report reads it.
        int loads = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(1, n) : 7;
        string content = ContentRoot();

        var loadMs = new List<double>();
        var buildMs = new List<double>();
        CityGenerator? last = null;
        int objects = 0;
        var byMaterial = new SortedDictionary<string, int>();
        var renderers = "";
        // The bound is inclusive because pass 0 is not measured: 7 loads start 8 hosts.
        for (int i = 0; i <= loads; i++)
        {
            // Building the host and registering its content happen before t0, so they are not in
            // the load time. The using ends each host before the next pass starts.
            using var host = Host(content);
            long t0 = Stopwatch.GetTimestamp();
            if (!host.Start("city")) return 1;
            host.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            var city = host.Scene.FindObjectOfType<CityGenerator>() ?? throw new InvalidOperationException("no CityGenerator in the city scene");
            // The first load pays for the JIT and the shared textures: it is left out.
            if (i == 0) continue;
            loadMs.Add(Stats.Ms(t1 - t0));
            buildMs.Add(city.BuildMilliseconds);
            last = city;
            // These counts are taken after a single frame, while the renderer list below waits for
            // 30 more, so the two describe different moments of the scene.
            objects = Count(host.Scene);
            byMaterial = TrianglesByMaterial(city.SceneObject);
            // The levels, the traffic and the population wake on their first frames.
            for (int k = 0; k < 30; k++) host.Step(1f / 60f);
            renderers = RenderersByRoot(host.Scene);
        }
        Console.WriteLine($"city-load: the city scene, {loads} loads after a first one for warming up");
        Console.WriteLine(Stats.Line("scene load (request to end of first frame)", loadMs));
        Console.WriteLine(Stats.Line("city generation (CityGenerator.OnCreate)", buildMs));
        Console.WriteLine($"generated: {last!.ObjectCount} objects, {last.ColliderCount} box colliders, {last.Triangles:N0} triangles; the scene holds {objects} objects");
        Console.WriteLine("triangles by material: " + string.Join(", ", byMaterial.Select(kv => $"{kv.Key} {kv.Value:N0}")));
        Console.WriteLine("active mesh renderers by root object (static ones in brackets): " + renderers);
        return render ? Render(content, quality) : 0;
    }

    private static int Render(string content, int quality)
    {
        if (!WindowRunner.HasDisplay())
        {
            Console.WriteLine("city-load --render: no display; run under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 2;
        }
        foreach (var (scene, view, label) in new[] { ("city", 0, "follow camera behind the bus"), ("city_preview", 1, "over downtown at an angle") })
        {
            using var host = Host(content);
            host.Quality.SetQualityLevel(quality, applyExpensiveChanges: true);
            // Written before Start, so the view is already in the profile when the scene loads.
            host.Profile.SetInt("CityPreview", view);
            if (!host.Start(scene)) return 1;
            // Frames 121 to 720 give the 600 samples; frame 720 also asks the host to quit.
            const int warmup = 120, measured = 600;
            var frameMs = new List<double>(measured);
            var draws = new List<double>(measured);
            var clock = Stopwatch.StartNew();
            double lastMs = 0;
            int code = WindowRunner.Run(host, new WindowOptions
            {
                Width = 1280,
                Height = 720,
                TargetFps = 0,
                Multisample = false,
                Title = "Terminus city bench",
                OnFrame = f =>
                {
                    double now = clock.Elapsed.TotalMilliseconds;
                    if (f.Frame > warmup)
                    {
                        frameMs.Add(now - lastMs);
                        draws.Add(f.Stats.DrawCalls);
                    }
                    // Updated during warm-up too. Otherwise the first sample would span all the
                    // time since the clock started instead of one frame.
                    lastMs = now;
                    if (f.Frame == warmup + measured) host.RequestQuit();
                },
            });
            if (code != 0) return code;
            Console.WriteLine($"render {scene}, {label}: 1280x720 {QualitySettings.Names[quality]}, frames not capped");
            Console.WriteLine(Stats.Line("  frame (loop to loop)", frameMs));
            // A median of 16 ms prints as 62.5 frames per second.
            Console.WriteLine($"  frames per second at the median: {1000.0 / Stats.Median(frameMs):F1}; draw calls per frame: median {Stats.Median(draws):F0}, max {draws.Max():F0}");
        }
        return 0;
    }

    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static GameHost Host(string content)
    {
        var host = new GameHost(new HostOptions { Seed = 1 });
        // Subscribed before any Start, so each scene the host switches to gets single-threaded
        // physics, not just the first.
        host.SceneSwitched += scene => scene.Physics.Multithreaded = false;
        GameContent.Register(host.Assets);
        host.Scenes.AddSource(new ContentLibrary(content, host.Assets, host.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        return host;
    }

    private static int Count(Scene scene) => scene.AllObjects.Count;

    // What the scene draws, by its root objects: each renderer that is not static is a draw of its own (or an instance).
    private static string RenderersByRoot(Scene scene)
    {
        var parts = new List<string>();
        foreach (var root in scene.RootObjects)
        {
            var all = root.GetComponentsInChildren<MeshRenderer>();
            // Roots that draw nothing are left out. City is listed once as a whole and again by
            // child, so its entries overlap and must not be added up.
            if (all.Length == 0) continue;
            parts.Add($"{root.Name} {all.Length} ({all.Count(r => r.isStatic)})");
            if (root.Name != "City") continue;
            foreach (var child in root.Transform.Children)
            {
                var under = child.SceneObject.GetComponentsInChildren<MeshRenderer>();
                if (under.Length > 0) parts.Add($"  City/{child.SceneObject.Name} {under.Length} ({under.Count(r => r.isStatic)})");
            }
        }
        return string.Join(", ", parts);
    }

    private static SortedDictionary<string, int> TrianglesByMaterial(SceneObject city)
    {
        var result = new SortedDictionary<string, int>();
        // Inactive renderers count here as well, so the sums tell what was generated and can
        // exceed what is drawn.
        foreach (var r in city.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var mesh = r.Mesh;
            // A mesh is booked whole under its first material, even when its submeshes use others;
            // renderers without a mesh or a first material are skipped.
            if (mesh == null || r.sharedMaterials.Length == 0 || r.sharedMaterials[0] == null) continue;
            string name = r.sharedMaterials[0]!.Name;
            int n = 0;
            // Three indices make a triangle: a submesh with 36 indices adds 12.
            for (int s = 0; s < mesh.SubMeshCount; s++) n += mesh.GetIndices(s).Length / 3;
            result[name] = result.GetValueOrDefault(name) + n;
        }
        return result;
    }

    private static string ContentRoot()
    {
        // Climbs from the build output towards the drive root until a folder holds the solution
        // file, so the bench runs from any working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }
}
