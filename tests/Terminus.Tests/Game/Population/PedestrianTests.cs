/*
 * Puts a generated population without cars or cyclists into a small city and checks how a walker
 * behaves at a crossing zone and when a vehicle hits it. Both tests get their scene from one
 * helper, which lays the ground, adds one zone and the generator, and runs a step before handing
 * them over. The tests then change the scene by hand, setting the zone's people light or moving a
 * car, and read the result from the walker, the zone and the generator's registry.
 */
using System.Numerics;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Population;

/// <summary>Pedestrians at crosswalks, knocked down by cars, and replaced by their spawn points.</summary>
public class PedestrianTests
{
    private static PopulationGenerator Generator(TestGame game, int walkers, out SemaphoreMovementSide zone)
    {
        var city = PopulationRig.Layout();
        PopulationGenerator gen = null!;
        // A lambda cannot capture an out parameter, so the zone is kept in this local and copied
        // out once Start has run the callback.
        SemaphoreMovementSide z = null!;
        game.Start("t", scene =>
        {
            PopulationRig.Ground(scene, city);
            // Over the crosswalk between blocks (0, 0) and (1, 0): the north arm of junction (1, 0).
            z = PopulationRig.Zone(scene, city, 1, 0, 0, 1);
            gen = scene.CreateObject("Population").AddComponent(new PopulationGenerator
            {
                map = PopulationRig.SmallMap,
                cars = 0,
                cyclists = 0,
                pedestrians = walkers,
                knockDownSeconds = 1f,
            });
        });
        zone = z;
        game.Step();
        return gen;
    }

    [Fact]
    public void A_pedestrian_waits_at_the_kerb_on_red_and_crosses_to_the_next_block_on_green()
    {
        using var game = new TestGame();
        var gen = Generator(game, 0, out var zone);
        var path = gen.WalkPathOf(0, 0)!;
        var loop = path.LoopOf(0)!;
        // Of the loop's exits that lead to block column 1, take the one whose crossing lies
        // nearest the zone. Single throws if none or several match, so the walker cannot be sent
        // over a crosswalk the zone does not cover.
        var exit = loop.Exits.Single(e => e.Target.BlockX == 1 && ReferenceEquals(e.Crossing, gen.Walks.Crossings.OrderBy(c => Vector3.Distance(c.Centre, zone.Transform.Position)).First()));
        var walker = gen.SpawnWalker(path, 0, exit.S - 2f, null);
        walker.crossChance = 1f;

        game.Run(6f);
        Assert.True(walker.Waiting);
        Assert.Equal(PeopleAnimState.idle1, walker.animationState);
        Assert.True(walker.curMoveSpeed < 0.01f);
        // The zone is centred on the road, so half a road width towards lower X is the edge of the
        // block the walker comes from. A positive difference below means it still stands on that
        // block.
        float kerb = zone.Transform.Position.X - gen.Layout.HalfRoad;
        Assert.InRange(kerb - walker.Transform.Position.X, 0.4f, 3f);
        Assert.Equal(0, zone.PassersbiesOnCrosswalk);

        zone.peopleMoveState = true;
        // The crosswalk is empty again by the end, so the highest count seen on the way is what
        // proves the zone registered the walker.
        int seenOnCrosswalk = 0;
        for (int f = 0; f < 60 * 20; f++)
        {
            game.Step();
            seenOnCrosswalk = Math.Max(seenOnCrosswalk, zone.PassersbiesOnCrosswalk);
        }
        Assert.Equal(1, seenOnCrosswalk);
        Assert.Equal(1, walker.movePath!.walkPath!.blockX);
        Assert.Equal(0, zone.PassersbiesOnCrosswalk);
        Assert.Equal(PeopleAnimState.walk, walker.animationState);
    }

    [Fact]
    public void A_car_knocks_a_pedestrian_down_as_a_ragdoll_and_its_spawn_point_replaces_it()
    {
        using var game = new TestGame();
        var gen = Generator(game, 1, out _);
        var walker = Assert.Single(gen.Registry.Walkers);
        var hips = walker.SceneObject.Transform.Find("Hips")!;

        // A vehicle tagged "Car" drives through the pedestrian.
        var car = game.Scene.CreateObject("Car");
        car.Tag = "Car";
        car.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        car.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.5f, 4.4f), center = new Vector3(0f, 0.75f, 0f) });
        var from = walker.Transform.Position - walker.Transform.Right * 6f;
        for (int f = 0; f < 40; f++)
        {
            // The start is fixed but the goal follows the walker. For a standing walker the car
            // goes from 6 m on its left to 1.8 m on its right in 40 frames, about 12 m/s.
            car.Transform.Position = Vector3.Lerp(from, walker.Transform.Position + walker.Transform.Right * 2f, f / 40f);
            game.Step();
        }
        var stats = walker.GetComponent<NPCStats>()!;
        Assert.True(stats.hit);
        Assert.False(walker.Enabled);
        Assert.Empty(gen.Registry.Walkers);

        // The body falls and lies on the ground, not through it.
        game.Run(0.8f);
        Assert.InRange(hips.Position.Y, -0.05f, 0.7f);

        // Knock-down time is set to 1 second in the helper, so this wait outlasts it.
        game.Run(2f);
        Assert.True(walker.SceneObject.IsDestroyed);
        var replacement = Assert.Single(gen.Registry.Walkers);
        Assert.NotSame(walker, replacement);
        var spawn = gen.WalkPathOf(walker.movePath!.walkPath!.blockX, walker.movePath.walkPath.blockZ)!.SpawnPoints[walker.movePath.w];
        Assert.Equal(1, spawn.Spawned);
        Assert.Equal(0, spawn.Pending);
        var start = replacement.Transform.Position;
        game.Run(3f);
        Assert.True(Vector3.Distance(start, replacement.Transform.Position) > 2f, "the new pedestrian walks");
    }
}
