/*
 * Builds a square city with traffic lights in a windowless game host, fills it with moving agents
 * and measures the time and allocation of simulation steps. Run registers a scene whose callback
 * creates the lights generator, starts it, and then uses the generator's layout to place cars
 * along roads and walkers across crosswalks. A Shuttle on every agent moves it between two points
 * while the host is stepped at a fixed 1/60 s, first unmeasured and then sampled.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Terminus.Bench.Core;
using Terminus.Game.Content;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Storage;

namespace Terminus.Bench;

/// <summary>
/// A headless simulation frame of a city's traffic lights: every junction's controller cycling, its
/// heads switching, crossing zones and junction volumes marking the cars and pedestrians that pass.
/// `traffic [scale] [frames] [--no-agents] [--no-props]`: scale 1 is the 6 × 6 city with 30 cars and 60 pedestrians; scale 4 has
/// twice the blocks each way (about 3.5 times the junctions) and four times the agents.
/// </summary>
public static class TrafficBench
{
    /// <summary>A stand-in agent: drives back and forth along one road, through its junctions and crossings.</summary>
    private sealed class Shuttle : Component
    {
        /// <summary>
        /// Both ends are set when the component is created and must differ, since their distance is
        /// a divisor below.
        /// </summary>
        public Vector3 from;
        public Vector3 to;
        public float speed = 8f;
        private float t;
        private float dir = 1f;

        protected override void OnFrame()
        {
            float length = Vector3.Distance(from, to);
            // t is the fraction of the way from one end to the other, so speed is divided by
            // length: at 9 units a second on a 90-unit road, t grows by 0.1 a second.
            t += dir * speed * Time.DeltaTime / length;
            // Clamping after the turn puts the agent exactly on the end point, and the reversed
            // direction carries it back inside the range on the next frame.
            if (t > 1f || t < 0f)
            {
                dir = -dir;
                t = Math.Clamp(t, 0f, 1f);
            }
            Transform.Position = Vector3.Lerp(from, to, t);
        }
    }

    public static int Run(string[] args)
    {
        // "--no-agents" and "--no-props" tell the lights' own share from the rest.
        bool props = !args.Contains("--no-props");
        bool agents = !args.Contains("--no-agents");
        // Flags are dropped before the positions are read, so "--no-props 4 600" still gives scale
        // 4 and 600 frames.
        args = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        int scale = args.Length > 0 && int.TryParse(args[0], out var s) ? Math.Max(1, s) : 1;
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) ? f : 1800;
        const float dt = 1f / 60f;
        // The grid has two sizes, whereas agents grow with scale: scale 2 gives 12 blocks a side
        // with 60 cars and 120 walkers.
        int blocks = scale == 1 ? 6 : 12;
        int cars = 30 * scale, walkers = 60 * scale;
        if (!agents) cars = walkers = 0;

        using var host = new GameHost(new HostOptions { Seed = 1, Profile = new MemoryProfileStore() });
        GameContent.Register(host.Assets);
        // Assigned by the scene callback, which has to have run by the time host.Start returns, as
        // the layout is read right after.
        TrafficLightsGenerator lights = null!;
        host.Scenes.Register("traffic", scene =>
        {
            var map = Enumerable.Repeat(new string('A', blocks), blocks).ToArray();
            lights = scene.CreateObject("Traffic").AddComponent(new TrafficLightsGenerator
            {
                map = map,
                twoWayJunctions = ["0_2", $"{blocks}_4"],
                togetherArrowJunctions = ["1_1", "3_3"],
                propChance = props ? 0.3f : 0f,
            });
        });
        var load = Stopwatch.StartNew();
        host.Start("traffic");
        double loadMs = load.Elapsed.TotalMilliseconds;
        var lay = lights.Layout!;
        // A fixed seed of its own gives the same placement on every run; adding or reordering
        // draws in the loop moves all later agents.
        var rng = new Rng(3);
        for (int n = 0; n < cars + walkers; n++)
        {
            bool car = n < cars;
            int line = rng.Range(1, blocks);
            var agent = host.Scene.CreateObject(car ? $"Car {n}" : $"Walker {n}");
            agent.Tag = car ? "Car" : "People";
            // Kinematic and without gravity, because Shuttle writes the position directly.
            agent.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
            agent.AddComponent(new BoxCollider { isTrigger = !car, size = car ? new Vector3(1.8f, 1.4f, 4.2f) : new Vector3(0.5f, 1.7f, 0.5f) });
            if (car) agent.AddComponent(new CarAIController());
            else agent.AddComponent(new Passersby());
            Vector3 from, to;
            if (car)
            {
                // Along a whole road line, in its lane.
                from = lay.Junction(line, 0) + new Vector3(lay.LaneOffset, 0.7f, 0f);
                to = lay.Junction(line, blocks) + new Vector3(lay.LaneOffset, 0.7f, 0f);
            }
            else
            {
                // Across one crosswalk and back.
                var j = lay.Junction(line, rng.Range(1, blocks));
                // The height is half the walker's 1.7 collider, which puts its base at road level,
                // just as 0.7 does for the 1.4 high car.
                var arm = j + new Vector3(0f, 0.85f, lay.HalfRoad + 3f);
                // Starts two units beyond the road's edge and ends two beyond the other, so a
                // walker leaves the carriageway at both ends.
                from = arm - new Vector3(lay.HalfRoad + 2f, 0f, 0f);
                to = arm + new Vector3(lay.HalfRoad + 2f, 0f, 0f);
            }
            agent.AddComponent(new Shuttle { from = from, to = to, speed = car ? 9f : 1.4f });
        }

        // Ten simulated seconds outside the samples, letting start-up work and first-time
        // compilation pass.
        for (int i = 0; i < 600; i++) host.Step(dt);
        var samples = new List<double>(frames);
        long mainBytes = 0;
        int gcs = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // Read outside the two timestamps, so the counter's cost stays out of the frame time.
            // It covers this thread alone, while the collection count is for the whole process.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(dt);
            long t1 = Stopwatch.GetTimestamp();
            mainBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            samples.Add(Stats.Ms(t1 - t0));
        }
        gcs = GC.CollectionCount(0) - gcs;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"traffic: scale {scale}, {blocks} x {blocks} blocks, {lights.Controllers.Count} controllers, {lights.Zones.Count} crossing zones, " +
            $"{cars} cars, {walkers} pedestrians; built in {loadMs:F0} ms"));
        Console.WriteLine(Stats.Line("simulation frame", samples));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per steady frame: {mainBytes / (double)frames:F1} bytes on the main thread; {gcs} gen-0 collections"));
        // No target is checked here; the figures are for reading, and a completed run returns 0.
        return 0;
    }
}
