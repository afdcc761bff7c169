/*
 * Checks how many agents the generator places at each quality level and whether the seed alone
 * decides where they stand. Each run builds a fresh game, sets the quality before the scene
 * starts, steps once, and reduces the registry to counts and positions. The tests compare only
 * those plain results, so the runs being compared share no live scene.
 */
using System.Numerics;
using Terminus.Game.Population;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Population;

/// <summary>What the generator places: how many at each quality level, and the same city for the same seed.</summary>
public class PopulationGeneratorTests
{
    private static (int Cars, int Cyclists, int Walkers, Vector3[] Places) Run(int quality, int seed)
    {
        var game = new TestGame();
        game.Host.Quality.SetQualityLevel(quality, true);
        var city = PopulationRig.Layout(PopulationRig.MidMap);
        PopulationGenerator gen = null!;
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
        });
        game.Step();
        var reg = gen.Registry;
        // ToArray copies the positions out before the game is disposed. Vehicles come first and
        // walkers after, in registry order, so equal arrays mean the same agent order as well as
        // the same places.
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
