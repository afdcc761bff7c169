/*
 * Checks components that put vehicles into a level: VehicleLoader at scene start, gecikme and
 * durakspawn after a 2-second delay, and geciktirpark, which moves an existing vehicle instead of
 * copying one. Points and Templates supply the places and the vehicles to copy, and Copies finds
 * the results in the running scene by name. The delay tests look just before and just after the
 * moment a vehicle is due, usually at 1.9 and 2.1 seconds.
 */
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The vehicle loader and the three delayed spawners.</summary>
public class SpawnerTests
{
    /// <summary>
    /// Gives every point its own position and heading: x 10, 20, 30 and turns of 0, 30, 60 degrees
    /// about the vertical axis. A vehicle's place therefore tells which point was chosen.
    /// </summary>
    private static Transform[] Points(Scene scene, int count)
    {
        var points = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = scene.CreateObject($"Point{i}").Transform;
            points[i].SetPositionAndRotation(new Vector3(10f * (i + 1), 0f, 5f), Mathx.Euler(0f, 30f * i, 0f));
        }
        return points;
    }

    private static SceneObject[] Templates(int count)
    {
        var vehicles = new SceneObject[count];
        // Templates are constructed directly rather than through the scene, so Copies does not
        // count them and an empty result really means that nothing was spawned.
        for (int i = 0; i < count; i++) vehicles[i] = new SceneObject($"Vehicle{i}");
        return vehicles;
    }

    /// <summary>
    /// Matches by name prefix and leaves out destroyed objects, which may still be listed. Objects
    /// named otherwise, such as "Bus", are not counted.
    /// </summary>
    private static List<SceneObject> Copies(TestGame game, string prefix = "Vehicle") =>
        game.Scene.AllObjects.Where(o => o.Name.StartsWith(prefix, StringComparison.Ordinal) && !o.IsDestroyed).ToList();

    [Fact]
    public void The_loader_places_the_stored_vehicle_at_the_start_point()
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt("TruckID", 3);
        Transform[] points = [];
        game.Start("city", scene =>
        {
            // A single point removes the random choice, so the expected position is known exactly.
            points = Points(scene, 1);
            scene.CreateObject("Loader").AddComponent(new VehicleLoader { Spawnyerler = points, Vehicle = Templates(5) });
        });
        var copy = Assert.Single(Copies(game));
        Assert.Equal("Vehicle3", copy.Name);
        Assert.Equal(points[0].Position, copy.Transform.Position);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_vehicle_number_outside_the_list_places_nothing_and_says_so(int stored)
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt("TruckID", stored);
        // Five templates have indexes 0 to 4, so the rows test the first number past the end and
        // one below the start. Both must be logged rather than throw.
        game.Start("city", scene => scene.CreateObject("Loader").AddComponent(new VehicleLoader { Spawnyerler = Points(scene, 2), Vehicle = Templates(5) }));
        Assert.Empty(Copies(game));
        Assert.True(game.Log.Contains($"no vehicle {stored}"));
    }

    [Fact]
    public void A_vehicle_already_in_the_scene_is_kept_and_gets_no_copy()
    {
        using var game = new TestGame();
        game.Start("city", scene =>
        {
            var bus = scene.CreateObject("Bus");
            // The tag is what marks the vehicle as already present; the name "Bus" has no part in
            // the check on copies.
            bus.Tag = "Player";
            scene.CreateObject("Loader").AddComponent(new VehicleLoader { Spawnyerler = Points(scene, 1), Vehicle = Templates(1) });
        });
        Assert.Empty(Copies(game));
    }

    [Fact]
    public void The_loader_spreads_starts_over_every_point()
    {
        var used = new HashSet<Vector3>();
        // Each seed gives a separate game and one start. With 40 fixed seeds over three points the
        // result is repeatable, and the set must end up holding all three positions.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var game = new TestGame(seed);
            game.Start("city", scene => scene.CreateObject("Loader").AddComponent(new VehicleLoader { Spawnyerler = Points(scene, 3), Vehicle = Templates(1) }));
            used.Add(Assert.Single(Copies(game)).Transform.Position);
        }
        Assert.Equal(3, used.Count);
    }

    [Fact]
    public void The_test_switch_logs_and_spawns_once_2_seconds_later()
    {
        using var game = new TestGame();
        gecikme spawner = null!;
        game.Start("city", scene => spawner = scene.CreateObject("Spawner").AddComponent(new gecikme { Spawnyerler = Points(scene, 3), Vehicle = Templates(4) }));
        game.Run(1f);
        Assert.Empty(Copies(game));
        // The first second showed that nothing spawns unasked. The 2 seconds count from here, so
        // the vehicle is still missing after 1.9 and present after 2.1.
        spawner.test = true;
        game.Run(1.9f);
        // The component clears the switch itself; left on, it would start a new run every frame.
        Assert.False(spawner.test);
        Assert.Empty(Copies(game));
        game.Run(0.2f);
        Assert.Single(Copies(game));
        // Longer than another full delay, so a repeated run would show up as a second copy, and as
        // a second log line below.
        game.Run(3f);
        Assert.Single(Copies(game));
        Assert.Single(game.Log.Lines, l => l.Message == "assadasda");
    }

    [Fact]
    public void Overlapping_runs_each_spawn_their_own_copy()
    {
        using var game = new TestGame();
        gecikme spawner = null!;
        game.Start("city", scene => spawner = scene.CreateObject("Spawner").AddComponent(new gecikme { Spawnyerler = Points(scene, 2), Vehicle = Templates(2) }));
        game.Step();
        spawner.parkolustur();
        game.Run(1f);
        // The second request comes while the first is still waiting. The copies are due at about 2
        // and 3 seconds, so one exists at 2.1 and two at 3.1; a request that replaced or blocked
        // the other would leave just one.
        spawner.parkolustur();
        game.Run(1.1f);
        Assert.Single(Copies(game));
        game.Run(1f);
        Assert.Equal(2, Copies(game).Count);
    }

    [Fact]
    public void The_stop_spawner_spawns_once_at_level_start_and_again_on_request()
    {
        using var game = new TestGame();
        durakspawn spawner = null!;
        Transform[] points = [];
        game.Start("city", scene =>
        {
            points = Points(scene, 2);
            spawner = scene.CreateObject("Spawner").AddComponent(new durakspawn { Spawnyerler = points, Vehicle = Templates(3) });
        });
        game.Run(1.9f);
        Assert.Empty(Copies(game));
        game.Run(0.2f);
        var first = Assert.Single(Copies(game));
        // Position and rotation must come from the same point, not from two different ones.
        Assert.Contains(points, p => p.Position == first.Transform.Position && p.Rotation == first.Transform.Rotation);
        // The start-up run has finished by now, so this request must wait its own 2 seconds and
        // add a second copy without removing the first.
        spawner.parkolustur();
        game.Run(2.1f);
        Assert.Equal(2, Copies(game).Count);
    }

    [Fact]
    public void Empty_lists_spawn_nothing_and_say_so()
    {
        using var game = new TestGame();
        game.Start("city", scene =>
        {
            // One spawner lacks points and the other lacks vehicles, so both halves of the
            // condition are met in a single scene.
            scene.CreateObject("NoPoints").AddComponent(new durakspawn { Vehicle = Templates(2) });
            scene.CreateObject("NoVehicles").AddComponent(new durakspawn { Spawnyerler = Points(scene, 2) });
        });
        game.Run(3f);
        Assert.Empty(Copies(game));
        Assert.True(game.Log.Contains("no spawn points or no vehicles"));
        // The host counts exceptions instead of letting them fail the test, so an error inside a
        // delayed run would go unnoticed without this check.
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void The_parked_vehicle_moves_to_a_point_after_2_seconds_and_shows_its_place()
    {
        using var game = new TestGame();
        SceneObject bus = null!, place = null!;
        Transform[] points = [];
        game.Start("city", scene =>
        {
            points = Points(scene, 1);
            bus = scene.CreateObject("ParkedBus");
            place = scene.CreateObject("ParkingPlace");
            place.SetActive(false);
            // Vehicle is here the transform of an object already in the scene, so the test checks
            // that same object's position instead of looking for a copy.
            scene.CreateObject("Mover").AddComponent(new geciktirpark { Spawnyerler = points, Vehicle = bus.Transform, parkyer = place });
        });
        game.Run(1.9f);
        // The bus was created at the origin and must stay there until the delay ends; the place
        // marker stays hidden for just as long.
        Assert.Equal(Vector3.Zero, bus.Transform.Position);
        Assert.False(place.ActiveSelf);
        game.Run(0.2f);
        Assert.True(place.ActiveSelf);
        Assert.Equal(points[0].Position, bus.Transform.Position);
        Assert.Equal(points[0].Rotation, bus.Transform.Rotation);
    }
}
