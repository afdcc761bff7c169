/*
 * Measures frames of a flat test city with cars, cyclists and pedestrians, or, when the first
 * argument is "look", takes one picture of the real city scene. Run calls Measure for each mix of
 * agents. Measure builds ground, crossing zones, the Timetable that switches them and the
 * population, warms the scene up and then samples. Only the default population decides the exit
 * code. Look instead steps the content scene until it finds a zone worth showing, then places its
 * own camera there.
 */
using System.Diagnostics;
using System.Numerics;
using Terminus.Bench.Core;
using Terminus.Game.City;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Bench;

/// <summary>
/// A simulation frame of the city's population: the 6 × 6 city's ground, crossing zones on every arm of
/// every junction whose states a timetable switches, and the generator's default population (30 cars,
/// 10 cyclists, 60 pedestrians), then 4× as many; also cars alone and pedestrians alone, to show where
/// the time goes. Prints the frame time (median, p99), the physics step's share, and the bytes a steady
/// frame allocates. Arguments: measured frames (1200), warm-up frames (1200).
/// </summary>
public static class PopulationBench
{
    /// <summary>
    /// Goes to both CityLayout and PopulationGenerator. The two must get the same map, or the zones
    /// would not match the streets the agents use.
    /// </summary>
    private static readonly string[] Map = ["HAPSAH", "ASDOSA", "POTDOS", "SDOLDA", "AOSDOP", "HAHSAH"];

    /// <summary>The lights' timetable: the two ways by turns, then the pedestrians.</summary>
    private sealed class Timetable : Component
    {
        public List<SemaphoreMovementSide> zones = new();

        protected override void OnFrame()
        {
            foreach (var z in zones)
            {
                var p = z.Transform.Position;
                // Each zone's position shifts its place in the 32 s cycle, so the lights do not
                // switch together across the city. At x = 100, z = 0 the shift is 37 s, so at time
                // 0 the zone is already at t = 5.
                float t = (Time.Time + MathF.Abs(p.X * 0.37f + p.Z * 0.11f)) % 32f;
                bool ns = MathF.Abs(z.approachDirection.Z) > 0.5f;
                // Traffic along z goes from 0 to 10 s and traffic along x from 12 to 22;
                // pedestrians follow from 24 to 30. The 2 s left after each phase give nobody a
                // go.
                bool go = ns ? t < 10f : t >= 12f && t < 22f;
                z.forwardMoveState = z.arrowMoveState = go;
                z.peopleMoveState = t >= 24f && t < 30f;
            }
        }
    }

    public static int Run(string[] args)
    {
        // Tested before the numbers are parsed; otherwise "look" would fail as a frame count and
        // silently start the measurement with 1,200 frames.
        if (args.Length > 0 && args[0] == "look") return Look(args.Skip(1).ToArray());
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1200;
        int warmup = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 1200;
        Console.WriteLine($"population: 6 x 6 city, crossing zones on every junction arm, {frames} frames of 1/60 s after {warmup} warm-up frames");
        Console.WriteLine($"{"case",-34} {"agents",7} {"median ms",10} {"p99 ms",8} {"physics ms",11} {"B/frame",9}");
        bool ok = true;
        // The number multiplies the default counts; a group switched off gets a count of zero.
        foreach (var (label, k, carsOn, walkersOn) in new[]
        {
            ("default population", 1, true, true),
            ("4x population", 4, true, true),
            ("cars and cyclists only", 1, true, false),
            ("pedestrians only", 1, false, true),
            ("4x cars and cyclists only", 4, true, false),
            ("4x pedestrians only", 4, false, true),
        })
        {
            var r = Measure(k, carsOn, walkersOn, warmup, frames);
            Console.WriteLine($"{label,-34} {r.Agents,7} {r.Median,10:F3} {r.P99,8:F3} {r.Physics,11:F3} {r.Bytes,9:F1}");
            // Exactly zero bytes are required, so a single allocation in any measured frame misses
            // the target.
            if (k == 1 && carsOn && walkersOn) ok &= r.Bytes == 0;
        }
        Console.WriteLine("physics ms: the median of the physics steps' share of a frame (kinematic bodies, triggers, the zones' rays).");
        Console.WriteLine("B/frame: what a steady frame allocates on the main thread; with pedestrians it is the crossing zone's one-second");
        Console.WriteLine("routine each time a pedestrian leaves a crosswalk (about 360 B per crossing), none of it the population's own.");
        Console.WriteLine(ok ? "target met: 0 bytes per steady frame with the default population" : "TARGET MISSED: bytes in a steady frame with the default population");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Not a measurement: the city scene run headless for a while, then one picture from a camera put
    /// where the population shows best: <c>look FILE queue|crosswalk [SECONDS] [LEAST]</c> looks, after
    /// SECONDS, along the first queue of LEAST cars at a red light, or at the first crosswalk with LEAST
    /// pedestrians on it.
    /// </summary>
    private static int Look(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "terminus-population.png");
        // Anything but "crosswalk", including no argument, means a queue.
        bool queue = args.Length < 2 || args[1] != "crosswalk";
        float seconds = args.Length > 2 && float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var t) ? t : 45f;
        int least = args.Length > 3 && int.TryParse(args[3], out var m) ? m : 3;
        if (!Terminus.Desktop.Window.WindowRunner.HasDisplay())
        {
            Console.WriteLine("population look: no display; run under xvfb-run");
            return 2;
        }
        string? root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Terminus.sln"))) root = Path.GetDirectoryName(root);
        if (root == null) return 2;
        using var host = new GameHost(new HostOptions { Seed = 1 });
        host.Scenes.AddSource(new Terminus.Platform.Content.ContentLibrary(Path.Combine(root, "content"), host.Assets, host.Log,
            new[] { typeof(Component).Assembly, Terminus.Game.GameAssembly.Assembly }));
        Terminus.Game.Content.GameContent.Register(host.Assets);
        if (!host.Start("city")) return 2;
        SemaphoreMovementSide? best = null;
        int bestCount = 0;
        // The search may go on for 240 simulated seconds after the wait: with 45 s it gives up at
        // 285 s.
        float until = seconds + 240f;
        while (host.Time.Time < until && (best == null || host.Time.Time < seconds))
        {
            host.Step(1f / 60f);
            if (host.Time.Time < seconds) continue;
            // The level scene reloads itself once when it starts: always ask the host for the running one.
            var cars = host.Scene.FindObjectsOfType<CarAIController>();
            foreach (var z in host.Scene.FindObjectsOfType<SemaphoreMovementSide>())
            {
                // The approach direction turned a quarter in the ground plane: (0, 0, 1) gives (1,
                // 0, 0).
                var right = new Vector3(z.approachDirection.Z, 0f, -z.approachDirection.X);
                // A car counts when it stands at a red light, faces within about 26 degrees of the
                // approach, is less than 45 m short of the stop point and less than 1.5 m to
                // either side of it, which keeps other lanes out.
                int n = queue
                    ? cars.Count(c => c.CurrentSpeed < 0.1f && c.WaitingOnLight && Vector3.Dot(c.Transform.Forward, z.approachDirection) > 0.9f
                        && Vector3.Dot(z.stopPoint - c.Transform.Position, z.approachDirection) is > 0f and < 45f
                        && MathF.Abs(Vector3.Dot(z.stopPoint - c.Transform.Position, right)) < 1.5f)
                    : z.PassersbiesOnCrosswalk;
                // Within one step the fullest zone wins, and the first one found keeps a tie. The
                // outer loop ends after the first step with a hit.
                if (n > bestCount && n >= least)
                {
                    bestCount = n;
                    best = z;
                }
            }
        }
        if (best == null)
        {
            Console.WriteLine("population look: nothing to look at found");
            return 1;
        }
        var scene = host.Scene;
        // The scene's own cameras are switched off so that the picture comes from the one added
        // below.
        foreach (var c in scene.FindObjectsOfType<Camera>()) c.Enabled = false;
        scene.Find("Hud")?.SetActive(false);
        var dir = best.approachDirection;
        var side = new Vector3(dir.Z, 0f, -dir.X);
        var cam = scene.CreateObject("Look Camera");
        // A queue is seen from 38 m before the stop point, 5 m to the side and 6 m up; a crosswalk
        // from 12 m before the zone, 9 m to the other side and 3.5 m above its centre.
        var at = queue ? best.stopPoint - dir * 38f - side * 5f + new Vector3(0f, 6f, 0f) : best.Transform.Position - dir * 12f + side * 9f + new Vector3(0f, 3.5f, 0f);
        var target = queue ? best.stopPoint - dir * 10f : best.Transform.Position - new Vector3(0f, 1.2f, 0f);
        cam.Transform.Position = at;
        cam.Transform.LookAt(target);
        cam.AddComponent(new Camera { fieldOfView = 50f, nearClipPlane = 0.3f, farClipPlane = 1500f });
        Console.WriteLine($"population look: {(queue ? "queue of" : "crosswalk with")} {bestCount} at {best.SceneObject.Path}, {host.Time.Time:F1} s");
        return Terminus.Desktop.Window.WindowRunner.Run(host, new Terminus.Desktop.Window.WindowOptions { ScreenshotPath = shot, Seconds = 0.2f, Title = "Terminus population" });
    }

    private readonly record struct Result(int Agents, double Median, double P99, double Physics, double Bytes);

    private static Result Measure(int k, bool carsOn, bool walkersOn, int warmup, int frames)
    {
        using var host = new GameHost(new HostOptions { Seed = 5 });
        PopulationGenerator gen = null!;
        host.Scenes.Register("bench", scene =>
        {
            var city = new CityLayout(Map);
            var g = scene.CreateObject("Ground");
            g.Tag = "Road";
            // The box is 2 m high and centred at -1, so its top is the ground at height 0.
            g.Transform.Position = new Vector3(CityLayout.CentreX, -1f, CityLayout.CentreZ);
            g.AddComponent(new BoxCollider { size = new Vector3(city.SizeX + 200f, 2f, city.SizeZ + 200f) });
            var zones = new List<SemaphoreMovementSide>();
            // Inclusive, since junctions lie at the corners of blocks: 6 blocks have 7 junction
            // lines.
            for (int i = 0; i <= city.BlocksX; i++)
            {
                for (int j = 0; j <= city.BlocksZ; j++)
                {
                    // Only places where at least three arms meet get zones; bends and dead ends do
                    // not.
                    if (city.Arms(i, j) < 3) continue;
                    foreach (var (di, dj) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
                    {
                        // An arm exists only if there is a junction at its other end, which leaves
                        // out the sides facing away from the city.
                        if (!city.IsJunction(i + di, j + dj)) continue;
                        var arm = new Vector3(di, 0f, dj);
                        var o = scene.CreateObject($"Zone {i}_{j} {di},{dj}");
                        o.Tag = "PeopleSemaphore";
                        // The zone is 5 m deep along the arm, so it runs from 1 to 6 m beyond the
                        // edge of the crossing road.
                        o.Transform.Position = city.Junction(i, j) + arm * (city.HalfRoad + 3.5f) + new Vector3(0f, 1.5f, 0f);
                        o.AddComponent(new BoxCollider { isTrigger = true, size = di != 0 ? new Vector3(5f, 3f, city.RoadWidth) : new Vector3(city.RoadWidth, 3f, 5f) });
                        // Points towards the junction, against the arm: the arm (1, 0, 0) is
                        // approached along (-1, 0, 0).
                        zones.Add(o.AddComponent(new SemaphoreMovementSide { approachDirection = -arm }));
                    }
                }
            }
            scene.CreateObject("Lights").AddComponent(new Timetable { zones = zones });
            gen = scene.CreateObject("Population").AddComponent(new PopulationGenerator
            {
                map = Map,
                cars = carsOn ? 30 * k : 0,
                cyclists = carsOn ? 10 * k : 0,
                pedestrians = walkersOn ? 60 * k : 0,
            });
        });
        host.Start("bench");
        for (int i = 0; i < warmup; i++) host.Step(1f / 60f);
        var physics = host.Scene.Physics;
        var samples = new List<double>(frames);
        var phys = new List<double>(frames);
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            samples.Add(Stats.Ms(t1 - t0));
            phys.Add(physics.LastStepMilliseconds);
        }
        // Read from the registry after the run, so the table shows the agents that exist, not the
        // number asked for.
        int agents = gen.Registry.VehicleCount + gen.Registry.WalkerCount;
        return new Result(agents, Stats.Median(samples), Stats.Percentile(samples, 99), Stats.Median(phys), bytes / (double)frames);
    }
}
