/*
 * Loads the real city scene from the content folder, steps it for ten simulated minutes and
 * watches each vehicle's front point against the boxes of the crossing zones. Zones are first
 * sorted by nearest junction, so a vehicle is tested only against those around its front. Each
 * frame stores the lights, advances the game, then looks for fresh entries and judges them by the
 * lights before and after the step. Distance driven, respawns, walker numbers and logged errors
 * are checked once the run is over.
 */
using System.Numerics;
using Terminus.Game;
using Terminus.Game.Content;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Population;

/// <summary>
/// Ten minutes of game time in the city scene with its traffic lights and its population: no car ever
/// enters a crossing zone from its approach on red, nothing deadlocks, nothing throws.
/// </summary>
public class PopulationSoakTests
{
    /// <summary>
    /// Pairs a zone with its box corners, read once before the run, and with the light states saved
    /// before the current step.
    /// </summary>
    private sealed class ZoneBox(SemaphoreMovementSide zone, Vector3 min, Vector3 max)
    {
        public SemaphoreMovementSide Zone = zone;
        public Vector3 Min = min;
        public Vector3 Max = max;
        public bool Forward, Arrow;

        /// <summary>
        /// Height is ignored and the edges count as inside.
        /// </summary>
        public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Z && p.Z <= Max.Z;
    }

    [Fact]
    public void Ten_minutes_of_city_traffic_run_red_lights_never_and_keep_every_car_moving()
    {
        using var game = new TestGame(seed: 11);
        // The scene source and the game's content have to be registered before Start, which looks
        // the city up by name.
        game.Host.Scenes.AddSource(new ContentLibrary(Path.Combine(RepositoryRoot(), "content"), game.Host.Assets, game.Log,
            new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        GameContent.Register(game.Host.Assets);
        Assert.True(game.Host.Start("city"));
        game.Step(2);
        var gen = game.Scene.FindObjectOfType<PopulationGenerator>()!;
        var city = gen.Layout;
        var zones = game.Scene.FindObjectsOfType<SemaphoreMovementSide>();
        Assert.True(zones.Length > 100, $"{zones.Length} crossing zones");
        var boxes = zones.Select(z =>
        {
            var b = z.SceneObject.GetComponent<BoxCollider>()!.bounds;
            return new ZoneBox(z, b.Min, b.Max);
        }).ToArray();
        var vehicles = gen.Registry.Vehicles.ToArray();
        Assert.Equal(gen.CarCount + gen.CyclistCount, vehicles.Length);
        int walkers = gen.Registry.Walkers.Count;
        Assert.Equal(gen.PedestrianCount, walkers);

        // Zones by the junction they belong to, so each car checks only the ones around it.
        var near = new List<int>[city.BlocksX + 1, city.BlocksZ + 1];
        for (int z = 0; z < boxes.Length; z++)
        {
            var (i, j) = JunctionAt(city, boxes[z].Zone.Transform.Position);
            (near[i, j] ??= new List<int>()).Add(z);
        }
        // Holds the (vehicle, zone) pairs whose front is inside at present, so that one passage
        // counts as one entry however many frames it takes.
        var inside = new HashSet<(int, int)>();
        int entries = 0, violations = 0;
        var firstViolation = "";
        // Thirty frames a second: a slow machine's rate, and half the frames to step.
        const float dt = 1f / 30f;
        int frames = (int)(600f / dt);
        for (int f = 0; f < frames; f++)
        {
            // The step may both switch a light and move a car, so the states are saved first. An
            // entry in the very frame a light turns red has "before" true and "now" false, and is
            // not a violation.
            foreach (var b in boxes)
            {
                b.Forward = b.Zone.forwardMoveState;
                b.Arrow = b.Zone.arrowMoveState;
            }
            game.Step(1, dt);
            for (int v = 0; v < vehicles.Length; v++)
            {
                var car = vehicles[v];
                var front = car.Transform.Position + car.Transform.Forward * (car.length * 0.5f);
                var (ci, cj) = JunctionAt(city, front);
                var around = near[ci, cj];
                if (around == null) continue;
                foreach (int z in around)
                {
                    var b = boxes[z];
                    if (!b.Contains(front))
                    {
                        // Forgetting the pair on leaving lets a later return to the same zone
                        // count as a new entry.
                        inside.Remove((v, z));
                        continue;
                    }
                    if (!inside.Add((v, z))) continue;
                    // Entering from the approach side: its light must have let it through.
                    if (Vector3.Dot(car.Transform.Forward, b.Zone.approachDirection) < 0.7f) continue;
                    entries++;
                    // Turning vehicles are judged by the arrow, the others by the forward light.
                    bool turn = car.allow == VehiclesAllow.Turn;
                    bool before = turn ? b.Arrow : b.Forward;
                    bool now = turn ? b.Zone.arrowMoveState : b.Zone.forwardMoveState;
                    if (!before && !now)
                    {
                        violations++;
                        if (firstViolation.Length == 0) firstViolation = $"{car.Name} at {front} into {b.Zone.SceneObject.Path} at {game.Host.Time.Time:F1} s";
                    }
                }
            }
        }

        Assert.True(violations == 0, $"{violations} of {entries} entries on red; first: {firstViolation}");
        Assert.True(entries > 300, $"only {entries} entries into crossing zones");
        // An average of 1.5 m/s over 600 seconds means more than 900 m on the odometer.
        foreach (var car in vehicles)
        {
            // Every car keeps moving on average: waits at lights and queues, but no deadlock.
            Assert.True(car.Odometer / 600f > 1.5f, $"{car.Name} averaged {car.Odometer / 600f:F2} m/s ({car.Respawns} respawns)");
            Assert.True(car.Respawns <= 8, $"{car.Name} was put back {car.Respawns} times");
        }
        Assert.Equal(walkers, gen.Registry.Walkers.Count);
        Assert.Equal(0, game.Host.ExceptionCount);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        Console.WriteLine($"soak: {entries} entries, average speeds {string.Join(" ", vehicles.Select(c => (c.Odometer / 600f).ToString("F1")))}, respawns {vehicles.Sum(c => c.Respawns)}");
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the first folder holding the solution file. The parent
        // of a drive's root is null, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Rounds the distance from the first road, in block pitches, to the nearest junction: 1.4
    /// pitches gives 1. Clamping sends points beyond the outer roads to the edge junctions, which
    /// keeps both indices within the table of BlocksX + 1 by BlocksZ + 1.
    /// </summary>
    private static (int, int) JunctionAt(Terminus.Game.City.CityLayout city, Vector3 p) =>
        (Math.Clamp((int)MathF.Round((p.X - city.RoadX(0)) / city.BlockPitch), 0, city.BlocksX),
         Math.Clamp((int)MathF.Round((p.Z - city.RoadZ(0)) / city.BlockPitch), 0, city.BlocksZ));
}
