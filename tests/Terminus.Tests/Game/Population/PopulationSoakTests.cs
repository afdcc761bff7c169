using System.Numerics;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Population;

/// <summary>
/// Ten minutes of game time in a city with lights at every junction and the default population: no car
/// ever enters a crossing zone from its approach on red, nothing deadlocks, nothing throws.
/// </summary>
public class PopulationSoakTests
{
    private sealed class ZoneBox(SemaphoreMovementSide zone, Vector3 min, Vector3 max)
    {
        public SemaphoreMovementSide Zone = zone;
        public Vector3 Min = min;
        public Vector3 Max = max;
        public bool Forward, Arrow;

        public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Z >= Min.Z && p.Z <= Max.Z;
    }

    [Fact]
    public void Ten_minutes_of_city_traffic_run_red_lights_never_and_keep_every_car_moving()
    {
        using var game = new TestGame(seed: 11);
        var city = PopulationRig.Layout(["HAPSAH", "ASDOSA", "POTDOS", "SDOLDA", "AOSDOP", "HAHSAH"]);
        PopulationGenerator gen = null!;
        List<SemaphoreMovementSide> zones = null!;
        SceneObject bus = null!;
        game.Start("t", scene =>
        {
            PopulationRig.Ground(scene, city);
            zones = PopulationRig.Zones(scene, city);
            scene.CreateObject("Signals").AddComponent(new TestSignals { zones = zones });
            // The player's bus stands at a stop on one lane for the whole run.
            bus = scene.CreateObject("Bus");
            bus.Tag = "Player";
            bus.Transform.Position = LaneNetwork.Build(city).Lane(2, 2, 2, 3)!.Path.Sample(40f);
            bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 3f, 12f), center = new Vector3(0f, 1.5f, 0f) });
            gen = scene.CreateObject("Population").AddComponent(new PopulationGenerator { map = ["HAPSAH", "ASDOSA", "POTDOS", "SDOLDA", "AOSDOP", "HAHSAH"] });
        });
        game.Step();
        var boxes = zones.Select(z =>
        {
            var size = z.SceneObject.GetComponent<BoxCollider>()!.size;
            return new ZoneBox(z, z.Transform.Position - size * 0.5f, z.Transform.Position + size * 0.5f);
        }).ToArray();
        var vehicles = gen.Registry.Vehicles.ToArray();
        Assert.Equal(40, vehicles.Length);
        Assert.Equal(60, gen.Registry.Walkers.Count);

        // Zones by the junction they belong to, so each car checks only the ones around it.
        var near = new List<int>[city.BlocksX + 1, city.BlocksZ + 1];
        for (int z = 0; z < boxes.Length; z++)
        {
            var (i, j) = JunctionAt(city, boxes[z].Zone.Transform.Position);
            (near[i, j] ??= new List<int>()).Add(z);
        }
        var inside = new HashSet<(int, int)>();
        int entries = 0, violations = 0;
        var firstViolation = "";
        const float dt = 1f / 60f;
        int frames = (int)(600f / dt);
        for (int f = 0; f < frames; f++)
        {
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
                    bool isIn = b.Contains(front);
                    if (!isIn)
                    {
                        inside.Remove((v, z));
                        continue;
                    }
                    if (!inside.Add((v, z))) continue;
                    // Entering from the approach side: its light must have let it through.
                    if (Vector3.Dot(car.Transform.Forward, b.Zone.approachDirection) < 0.7f) continue;
                    entries++;
                    bool turn = car.allow == VehiclesAllow.Turn;
                    bool before = turn ? b.Arrow : b.Forward;
                    bool now = turn ? b.Zone.arrowMoveState : b.Zone.forwardMoveState;
                    if (!before && !now)
                    {
                        violations++;
                        if (firstViolation.Length == 0) firstViolation = $"{car.Name} at {front} into {b.Zone.Name} at {game.Host.Time.Time:F1} s";
                    }
                }
            }
        }

        Assert.True(violations == 0, $"{violations} of {entries} entries on red; first: {firstViolation}");
        Assert.True(entries > 400, $"only {entries} entries into crossing zones");
        foreach (var car in vehicles)
        {
            // Every car keeps moving on average: waits at lights and queues, but no deadlock.
            Assert.True(car.Odometer / 600f > 1.5f, $"{car.Name} averaged {car.Odometer / 600f:F2} m/s ({car.Respawns} respawns)");
            Assert.True(car.Respawns <= 8, $"{car.Name} was put back {car.Respawns} times");
        }
        Assert.Equal(60, gen.Registry.Walkers.Count);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
        foreach (var b in boxes) Assert.InRange(b.Zone.PassersbiesOnCrosswalk, 0, 20);
        _ = bus;
        Console.WriteLine($"soak: {entries} entries, average speeds {string.Join(" ", vehicles.Select(c => (c.Odometer / 600f).ToString("F1")))}, respawns {vehicles.Sum(c => c.Respawns)}");
    }

    private static (int, int) JunctionAt(Terminus.Game.City.CityLayout city, Vector3 p) =>
        (Math.Clamp((int)MathF.Round((p.X - city.RoadX(0)) / city.BlockPitch), 0, city.BlocksX),
         Math.Clamp((int)MathF.Round((p.Z - city.RoadZ(0)) / city.BlockPitch), 0, city.BlocksZ));
}
