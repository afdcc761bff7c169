using System.Numerics;
using Terminus.Game.Level;
using Terminus.Game.Population;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Population;

/// <summary>What the generator places: how many at each quality level, and the same city for the same seed.</summary>
public class PopulationGeneratorTests
{
    /// <param name="density">The running level's traffic density, when the scene has a level.</param>
    /// <param name="levelAfter">Frames before the level is switched on (0: as the scene starts, like the level loader).</param>
    private static (int Cars, int Cyclists, int Walkers, Vector3[] Places) Run(int quality, int seed, float? density = null, int levelAfter = 0)
    {
        var game = new TestGame();
        game.Host.Quality.SetQualityLevel(quality, true);
        var city = PopulationRig.Layout(PopulationRig.MidMap);
        PopulationGenerator gen = null!;
        SceneObject? level = null;
        game.Start("t", scene =>
        {
            PopulationRig.Ground(scene, city);
            gen = scene.CreateObject("Population").AddComponent(new PopulationGenerator
            {
                map = PopulationRig.MidMap,
                cars = 8,
                cyclists = 3,
                pedestrians = 11,
                seed = seed,
            });
            if (density is { } d)
            {
                level = scene.CreateObject("Level");
                level.SetActive(false);
                level.AddComponent(new LevelSetup { trafficDensity = d });
                if (levelAfter == 0) level.SetActive(true);
            }
        });
        game.Step();
        if (level != null && levelAfter > 0)
        {
            game.Step(levelAfter);
            level.SetActive(true);
            game.Step();
        }
        var reg = gen.Registry;
        var places = reg.Vehicles.Select(v => v.Transform.Position).Concat(reg.Walkers.Select(w => w.Transform.Position)).ToArray();
        var counts = (reg.Vehicles.OfType<CarAIController>().Count(), reg.Vehicles.OfType<BcycleGyroController>().Count(), reg.WalkerCount);
        game.Dispose();
        return (counts.Item1, counts.Item2, counts.Item3, places);
    }

    /// <summary>
    /// High and medium keep the requested numbers, while low expects half of each, rounded up: 8
    /// becomes 4, 3 becomes 2 and 11 becomes 6.
    /// </summary>
    [Theory]
    [InlineData(QualitySettings.High, 8, 3, 11)]
    [InlineData(QualitySettings.Medium, 8, 3, 11)]
    [InlineData(QualitySettings.Low, 4, 2, 6)]
    public void Fewer_agents_are_placed_at_low_quality(int quality, int cars, int cyclists, int walkers)
    {
        var placed = Run(quality, 7);
        Assert.Equal((cars, cyclists, walkers), (placed.Cars, placed.Cyclists, placed.Walkers));
    }

    [Theory]
    [InlineData(QualitySettings.Medium, 1f, 0, 8, 3, 11)]    // as the scene sets them
    [InlineData(QualitySettings.Medium, 1.6f, 0, 13, 5, 18)] // rush hour
    [InlineData(QualitySettings.Medium, 0.5f, 0, 4, 2, 6)]   // quiet streets
    [InlineData(QualitySettings.Low, 1.6f, 0, 6, 2, 9)]      // Low quality's half, then the level's share
    [InlineData(QualitySettings.Medium, 1.6f, 5, 13, 5, 18)] // the level switched on after the city was filled
    [InlineData(QualitySettings.Medium, 0.5f, 5, 4, 2, 6)]
    public void The_running_levels_traffic_density_scales_every_count(int quality, float density, int levelAfter, int cars, int cyclists, int walkers)
    {
        var placed = Run(quality, 7, density, levelAfter);
        Assert.Equal((cars, cyclists, walkers), (placed.Cars, placed.Cyclists, placed.Walkers));
    }

    [Fact]
    public void The_same_seed_places_the_same_population_and_another_seed_another()
    {
        var a = Run(QualitySettings.Medium, 7).Places;
        var b = Run(QualitySettings.Medium, 7).Places;
        var c = Run(QualitySettings.Medium, 8).Places;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // Nobody starts on top of anybody else.
        for (int i = 0; i < a.Length; i++)
            for (int k = i + 1; k < a.Length; k++)
                Assert.True(Vector3.Distance(a[i], a[k]) > 1f, $"{i} and {k} start together");
    }
}
