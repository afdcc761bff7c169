using System.Diagnostics;
using System.Numerics;
using Terminus.Bench.Core;
using Terminus.Game.City;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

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
                float t = (Time.Time + MathF.Abs(p.X * 0.37f + p.Z * 0.11f)) % 32f;
                bool ns = MathF.Abs(z.approachDirection.Z) > 0.5f;
                bool go = ns ? t < 10f : t >= 12f && t < 22f;
                z.forwardMoveState = z.arrowMoveState = go;
                z.peopleMoveState = t >= 24f && t < 30f;
            }
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1200;
        int warmup = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 1200;
        Console.WriteLine($"population: 6 x 6 city, crossing zones on every junction arm, {frames} frames of 1/60 s after {warmup} warm-up frames");
        Console.WriteLine($"{"case",-34} {"agents",7} {"median ms",10} {"p99 ms",8} {"physics ms",11} {"B/frame",9}");
        bool ok = true;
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
            if (k == 1 && carsOn && walkersOn) ok &= r.Bytes == 0;
        }
        Console.WriteLine("physics ms: the median of the physics steps' share of a frame (kinematic bodies, triggers, the zones' rays).");
        Console.WriteLine("B/frame: what a steady frame allocates on the main thread; with pedestrians it is the crossing zone's one-second");
        Console.WriteLine("routine each time a pedestrian leaves a crosswalk (about 360 B per crossing), none of it the population's own.");
        Console.WriteLine(ok ? "target met: 0 bytes per steady frame with the default population" : "TARGET MISSED");
        return ok ? 0 : 1;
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
            g.Transform.Position = new Vector3(CityLayout.CentreX, -1f, CityLayout.CentreZ);
            g.AddComponent(new BoxCollider { size = new Vector3(city.SizeX + 200f, 2f, city.SizeZ + 200f) });
            var zones = new List<SemaphoreMovementSide>();
            for (int i = 0; i <= city.BlocksX; i++)
            {
                for (int j = 0; j <= city.BlocksZ; j++)
                {
                    if (city.Arms(i, j) < 3) continue;
                    foreach (var (di, dj) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
                    {
                        if (!city.IsJunction(i + di, j + dj)) continue;
                        var arm = new Vector3(di, 0f, dj);
                        var o = scene.CreateObject($"Zone {i}_{j} {di},{dj}");
                        o.Tag = "PeopleSemaphore";
                        o.Transform.Position = city.Junction(i, j) + arm * (city.HalfRoad + 3.5f) + new Vector3(0f, 1.5f, 0f);
                        o.AddComponent(new BoxCollider { isTrigger = true, size = di != 0 ? new Vector3(5f, 3f, city.RoadWidth) : new Vector3(city.RoadWidth, 3f, 5f) });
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
        int agents = gen.Registry.VehicleCount + gen.Registry.WalkerCount;
        return new Result(agents, Stats.Median(samples), Stats.Percentile(samples, 99), Stats.Median(phys), bytes / (double)frames);
    }
}
