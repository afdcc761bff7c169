/*
 * Builds a synthetic scene in code, steps it at a fixed length and reports the time and
 * allocations of its physics. Run goes through prop counts and threading modes and calls Measure
 * for each. Measure starts a fresh host, has Build fill the scene, warms it up and then samples.
 * LapDriver keeps the bus moving, and the zones' listeners all add to one Counter, which Measure
 * reads before and after the sampled steps. The exit code is 0 only if the judged runs with 200
 * props meet their limits.
 */
using System.Numerics;
using Terminus.Bench.Core;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Bench.Physics;

/// <summary>
/// The physics step of a city-sized scene: a road mesh, 100 static buildings, loose props (boxes, balls,
/// capsules) that never sleep, 60 trigger zones and one four-wheel bus driving laps through them. Prints
/// the step time (median, p99) and what a steady step allocates, single- and multithreaded, for several
/// numbers of props. Arguments: measured steps (1500), warm-up steps (3000: pools and lists grow to the
/// scene's peak first).
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Seconds handed to each host.Step call; the per-step averages divide by the number of those
    /// calls.
    /// </summary>
    private const float Step = 0.02f;

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1500;
        int warmup = args.Length > 1 && int.TryParse(args[1], out var w) ? w : 3000;
        Console.WriteLine($"physics: road mesh (20 m cells) + 100 buildings + props that never sleep + 60 trigger zones + one bus on four wheels;");
        Console.WriteLine($"         {steps} steps of {Step} s after {warmup} warm-up steps");
        Console.WriteLine($"{"props",6} {"threads",8} {"median ms",10} {"p99 ms",8} {"max ms",8} {"B/step",8} {"ours",6} {"jitter",7} {"all thr",8} {"events/step",12}");
        bool ok = true;
        foreach (int props in new[] { 100, 200, 400, 800 })
        {
            // False is one thread, true is several, and null leaves the choice to the physics,
            // printed as "auto".
            foreach (bool? multi in new bool?[] { false, true, null })
            {
                var r = Measure(props, multi, sleep: false, warmup, steps);
                string threads = multi == null ? "auto" : multi.Value ? "4" : "1";
                Console.WriteLine($"{props,6} {threads,8} {r.Median,10:F3} {r.P99,8:F3} {r.Max,8:F3} {r.Bytes,8:F1} {r.Own,6:F1} {r.Jitter,7:F1} {r.AllThreads,8:F1} {r.Events,12:F1}");
                // Only the automatic mode with 200 props is judged here. The physics code's own
                // bytes must be exactly zero; Jitter's are printed but do not count.
                if (props == 200 && multi == null) ok &= r.Own == 0;
                if (props == 200 && multi == null) ok &= r.Median <= 1.5;
            }
        }
        foreach (bool? multi in new bool?[] { false, true, null })
        {
            // The game's case: props at rest fall asleep until the bus hits them.
            var resting = Measure(200, multi, sleep: true, warmup, steps);
            string threads = multi == null ? "auto" : multi.Value ? "4 threads" : "one thread";
            Console.WriteLine($"200 props allowed to sleep, {threads}: median {resting.Median:F3} ms, p99 {resting.P99:F3} ms, {resting.Bytes:F1} B/step (ours {resting.Own:F1}, Jitter {resting.Jitter:F1}, all threads {resting.AllThreads:F1})");
            // The sleeping case adds only the allocation condition; its median is printed without
            // being judged.
            if (multi == null) ok &= resting.Own == 0;
        }
        // Cells of 4 m give 120 cells a side, and 120 × 120 × 2 = 28,800 triangles. This run does
        // not affect the result.
        var fine = Measure(200, false, sleep: false, warmup, steps, cell: 4f);
        Console.WriteLine($"200 props on a road mesh of 4 m cells (28,800 triangles), one thread: median {fine.Median:F3} ms, {fine.Bytes:F1} B/step");
        Console.WriteLine("B/step: what a whole frame allocates on the main thread, of which 'ours' is the physics code around Jitter and");
        Console.WriteLine("'jitter' Jitter's step; all thr: every thread of the process (Jitter's workers, the runtime).");
        Console.WriteLine("With every prop awake the few bytes left are Jitter's own: it makes an island object when a pile splits.");
        Console.WriteLine(ok ? "target met: 200 props, 60 zones, one bus: median <= 1.5 ms, 0 bytes per steady step" : "TARGET MISSED");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Times are in milliseconds; the other values are averages per measured step.
    /// </summary>
    private readonly record struct Result(double Median, double P99, double Max, double Bytes, double AllThreads, double Events, double Own, double Jitter);

    private static Result Measure(int props, bool? multithreaded, bool sleep, int warmup, int steps, float cell = 20f)
    {
        using var host = new GameHost(new HostOptions { Seed = 7 });
        Counter counter = null!;
        // The callback runs while the scene starts, so counter is set only after Start.
        host.Scenes.Register("city", scene => counter = Build(scene, props, cell));
        host.Start("city");
        var physics = host.Scene.Physics;
        // Threading and sleep are set before the warm-up, so pools and lists grow in the mode that
        // is then measured.
        physics.Multithreaded = multithreaded;
        physics.AllowSleep = sleep;
        for (int i = 0; i < warmup; i++) host.Step(Step);

        var samples = new List<double>(steps);
        // Reset after the warm-up, so the part times and byte totals cover the measured steps
        // alone.
        physics.Timings.Reset();
        long allocated = 0;
        long eventsBefore = counter.Events;
        // Covers every thread of the process, and a precise count is costly, so it is read only at
        // the two ends of the loop.
        long totalBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Step);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // The physics' own time, not that of the whole frame, although the bytes above are the
            // whole frame's.
            samples.Add(physics.LastStepMilliseconds);
        }
        long total = GC.GetTotalAllocatedBytes(precise: true) - totalBefore;
        if (Environment.GetEnvironmentVariable("PHYSICS_BENCH_PARTS") == "1")
            Console.WriteLine("        " + string.Join("  ", StepTimings.Names.Select((name, k) => $"{name} {physics.Timings.MeanMs(k):F3}")));
        return new Result(Stats.Median(samples), Stats.Percentile(samples, 99), samples.Max(), allocated / (double)steps,
            total / (double)steps, (counter.Events - eventsBefore) / (double)steps,
            physics.Timings.OwnBytes / (double)steps, physics.Timings.JitterBytes / (double)steps);
    }

    private static Counter Build(Scene scene, int props, float cell)
    {
        // Seeded by the prop count, so every threading mode meets the same layout. Zones draw from
        // it before props, so an extra draw among the zones would move the props too.
        var rng = new Random(props);
        var road = scene.CreateObject("Road");
        road.Tag = "Road";
        // Cells of 20 m give half = 12, so the road reaches 240 m from the centre each way.
        road.AddComponent(Grid((int)(240f / cell), cell));
        for (int i = 0; i < 100; i++)
        {
            // Blocks of buildings beyond the ring road.
            float a = i / 100f * MathF.Tau;
            // The distance cycles through 90, 115, 140 and 165 m.
            float r = 90f + (i % 4) * 25f;
            var b = scene.CreateObject("Building" + i);
            b.Transform.Position = new Vector3(MathF.Cos(a) * r, 6f, MathF.Sin(a) * r);
            b.AddComponent(new BoxCollider { size = new Vector3(10f, 12f, 10f) });
        }

        var counter = scene.CreateObject("Counter").AddComponent(new Counter());
        // Trigger zones on a ring the bus drives through, and more scattered over the props.
        for (int i = 0; i < 60; i++)
        {
            var z = scene.CreateObject("Zone" + i);
            // The first 24 zones stand every 15 degrees on a circle of 60 m; the other 36 fall at
            // random within 30 m of the centre on each axis, where the props are.
            if (i < 24)
            {
                float a = i / 24f * MathF.Tau;
                z.Transform.Position = new Vector3(MathF.Cos(a) * 60f, 1.5f, MathF.Sin(a) * 60f);
                // The yaw turns the 12 m side along the radius, so the zone lies across the bus's
                // path, from 54 to 66 m out.
                z.Transform.Rotation = Mathx.Euler(0f, -a * Mathx.Rad2Deg, 0f);
                z.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(12f, 3f, 4f) });
            }
            else
            {
                z.Transform.Position = new Vector3(rng.NextSingle() * 60f - 30f, 1f, rng.NextSingle() * 60f - 30f);
                z.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(4f, 2f, 4f) });
            }
            z.AddComponent(new ZoneListener { Counter = counter });
        }

        // Props in a grid of piles, close enough to touch their neighbours.
        int side = (int)MathF.Ceiling(MathF.Sqrt(props / 2f));
        for (int i = 0; i < props; i++)
        {
            int pile = i / 2;
            // Even props lie at 0.5 m and odd ones on top at 1.55 m. With a side of 10, prop 43 is
            // the upper one of pile 21: column 1, row 2, so x = -6.4 and z = -4.8.
            var at = new Vector3((pile % side) * 1.6f - side * 0.8f, 0.5f + (i % 2) * 1.05f, (pile / side) * 1.6f - side * 0.8f);
            var o = scene.CreateObject("Prop" + i);
            o.Transform.Position = at + new Vector3(rng.NextSingle() * 0.1f, 0f, rng.NextSingle() * 0.1f);
            // Shapes repeat by three and piles by two, so piles differ: box and ball, then capsule
            // and box, then ball and capsule.
            switch (i % 3)
            {
                case 0: o.AddComponent(new BoxCollider()); break;
                case 1: o.AddComponent(new SphereCollider()); break;
                default: o.AddComponent(new CapsuleCollider { height = 1f, radius = 0.45f, direction = 2 }); break;
            }
            o.AddComponent(new Rigidbody { mass = 20f });
        }

        // Angle 0 on the 60 m circle, so the bus starts inside the first zone.
        Bus(scene, new Vector3(60f, 0.05f, 0f));
        return counter;
    }

    private static void Bus(Scene scene, Vector3 at)
    {
        var root = scene.CreateObject("Bus");
        root.Tag = "Player";
        root.Transform.Position = at;
        var body = root.AddComponent(new Rigidbody { mass = 12000f, interpolation = RigidbodyInterpolation.Interpolate });
        body.centerOfMass = new Vector3(0f, 1f, 0f);
        root.CreateChild("Shell", new Vector3(0f, 1.8f, 0f)).AddComponent(new BoxCollider { size = new Vector3(2.5f, 2.4f, 11f) });
        var wheels = new WheelCollider[4];
        // Wheels 0 and 1 sit at z = 3.8, wheels 2 and 3 at z = -3.8, the even ones on negative x.
        // LapDriver relies on this order.
        for (int i = 0; i < 4; i++)
        {
            var w = root.CreateChild("Wheel" + i, new Vector3(i % 2 == 0 ? -1.1f : 1.1f, 0.65f, i < 2 ? 3.8f : -3.8f));
            wheels[i] = w.AddComponent(new WheelCollider { radius = 0.5f, mass = 80f, suspensionSpring = new JointSpring(250000f, 27000f, 0.5f) });
        }
        root.AddComponent(new LapDriver { Wheels = wheels });
    }

    /// <summary>Drives the bus round the ring of zones: left turn, throttle held at a steady speed.</summary>
    private sealed class LapDriver : Component
    {
        public WheelCollider[] Wheels = Array.Empty<WheelCollider>();

        protected override void OnPhysicsStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            float speed = rb.velocity.Length();
            for (int i = 0; i < Wheels.Length; i++)
            {
                // Wheels 2 and 3 push while the bus is slower than 10 m/s and get no torque from
                // there on, so the speed settles near that value; wheels 0 and 1 hold a constant
                // steering angle.
                Wheels[i].motorTorque = i >= 2 && speed < 10f ? 3000f : 0f;
                if (i < 2) Wheels[i].steerAngle = -6.5f;
            }
        }
    }

    /// <summary>
    /// Shared by all 60 zones. Enter, stay and exit each add one, so a body that remains inside
    /// keeps raising the count.
    /// </summary>
    public sealed class Counter : Component
    {
        public long Events;
    }

    private sealed class ZoneListener : Component
    {
        public Counter? Counter;

        protected override void OnTriggerEnter(Collider other) => Counter!.Events++;

        protected override void OnTriggerStay(Collider other) => Counter!.Events++;

        protected override void OnTriggerExit(Collider other) => Counter!.Events++;
    }

    private static MeshCollider Grid(int half, float cell)
    {
        // One more point than cells on a side: half = 12 gives 25 points and 24 cells.
        int n = half * 2 + 1;
        var vertices = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                vertices[i * n + j] = new Vector3((i - half) * cell, 0f, (j - half) * cell);
        var indices = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int i = 0; i < n - 1; i++)
            for (int j = 0; j < n - 1; j++)
            {
                // The corners run a, b (+z), c (+x and +z), d (+x). Both triangles, a-b-c and
                // a-c-d, share the diagonal and have normals pointing up; swapping two indices
                // would turn a face downwards.
                int a = i * n + j, b = i * n + j + 1, c = (i + 1) * n + j + 1, d = (i + 1) * n + j;
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
        return new MeshCollider { vertices = vertices, indices = indices };
    }
}
