/*
 * Checks what NPCStats does to a pedestrian when a vehicle touches it. Build sets up a walker with
 * its movement components, a torso as the ragdoll part, a path with spawn points and a vehicle
 * whose tag the test chooses; Hit drives the vehicle into the walker and takes it away again.
 * Depending on the destroy setting, the fallen walker then either stays or is removed after its
 * delay, and a removal is counted on a spawn point.
 */
using System.Numerics;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Animation;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Traffic;

/// <summary>A pedestrian hit by a car becomes a ragdoll for good, and is replaced from its spawn point when removed.</summary>
public class KnockDownTests
{
    private sealed record Street(TestGame Game, SceneObject Walker, NPCStats Stats, Rigidbody Limb, SpawnPoint Spawn, SceneObject Vehicle);

    private static Street Build(bool destroy, string vehicleTag = "Car")
    {
        var game = new TestGame();
        SceneObject walker = null!, vehicle = null!;
        NPCStats stats = null!;
        Rigidbody limb = null!;
        SpawnPoint spawn = null!;
        game.Start("city", scene =>
        {
            var paths = scene.CreateObject("Paths");
            var walk = paths.AddComponent(new WalkPath());
            spawn = paths.CreateChild("Spawn 1").AddComponent(new SpawnPoint());
            // There are two points and the test keeps the second, so a request sent to the first
            // would leave Pending at 0 and be noticed.
            walk.SpawnPoints = [paths.CreateChild("Spawn 0").AddComponent(new SpawnPoint()), spawn];

            walker = scene.CreateObject("Walker");
            walker.Tag = "People";
            walker.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
            var trigger = walker.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(0.8f, 1.8f, 0.8f) });
            walker.AddComponent(new Animator());
            var moves = walker.AddComponent(new MovePath { walkPath = walk, w = 1 });
            walker.AddComponent(new Passersby { movePath = moves });
            walker.AddComponent(new PeopleController());
            var body = walker.CreateChild("Torso", new Vector3(0f, 1f, 0f));
            // Kinematic at first, so the torso follows the walker until the hit hands it over to
            // physics.
            limb = body.AddComponent(new Rigidbody { isKinematic = true });
            body.AddComponent(new SphereCollider { radius = 0.2f });
            // The trigger is listed in col, and the test later finds it gone from the walker.
            // Removal is due 2 seconds after the hit.
            stats = walker.AddComponent(new NPCStats { destroy = destroy, timeToDestroy = 2f, boundsMass = 7f, col = [trigger] });

            vehicle = scene.CreateObject("Vehicle");
            vehicle.Tag = vehicleTag;
            vehicle.Transform.Position = new Vector3(0f, 1f, -20f);
            vehicle.AddComponent(new Rigidbody { useGravity = false });
            vehicle.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 2f) });
        });
        game.Step();
        return new Street(game, walker, stats, limb, spawn, vehicle);
    }

    /// <summary>
    /// The vehicle is 2 units deep, so centred at z = 0.9 it reaches back to -0.1 and overlaps the
    /// walker's trigger, which ends at 0.4. Pulling it away makes the next call a new contact.
    /// </summary>
    private static void Hit(Street s)
    {
        s.Vehicle.Transform.Position = new Vector3(0f, 1f, 0.9f);
        s.Game.Run(0.1f);
        s.Vehicle.Transform.Position = new Vector3(0f, 1f, -20f);
        s.Game.Run(0.1f);
    }

    [Fact]
    public void Every_body_gets_the_set_mass_on_creation()
    {
        var s = Build(destroy: false);
        using var _g = s.Game;
        // The two bodies are the walker's own and the torso's; both get boundsMass, which is 7
        // here.
        Assert.Equal(2, s.Stats.ragdollElements.Count);
        Assert.All(s.Stats.ragdollElements, b => Assert.Equal(7f, b.mass));
    }

    [Fact]
    public void A_car_knocks_the_pedestrian_down_once_and_its_removal_asks_its_spawn_point_for_a_replacement()
    {
        var s = Build(destroy: true);
        using var _g = s.Game;
        Hit(s);
        Assert.True(s.Stats.hit);
        Assert.False(s.Limb.isKinematic);
        Assert.Null(s.Walker.GetComponent<Rigidbody>());
        Assert.Null(s.Walker.GetComponent<BoxCollider>());
        // The walker's own body and trigger are removed, whereas the three components that move
        // and animate it stay attached and are just switched off.
        Assert.False(s.Walker.GetComponent<Passersby>()!.Enabled);
        Assert.False(s.Walker.GetComponent<PeopleController>()!.Enabled);
        Assert.False(s.Walker.GetComponent<Animator>()!.Enabled);

        // A second contact changes nothing (no second removal, no second request).
        Hit(s);
        // Together with the time spent in both hits this passes the 2 seconds counted from the
        // first contact.
        s.Game.Run(2f);
        Assert.True(s.Walker.IsDestroyed);
        Assert.Equal(1, s.Spawn.Pending);
    }

    /// <summary>
    /// The car case has destroy off, so the walker falls but must stay; the other two have it on,
    /// so a wrong hit would end in a removal. Waiting 3 seconds goes past the 2-second delay and
    /// would bring that to light.
    /// </summary>
    [Theory]
    [InlineData("Car", false)]
    [InlineData("Player", true)]
    [InlineData("Bcycle", true)]
    public void Only_a_car_knocks_down_and_with_destroy_off_the_ragdoll_stays_with_no_replacement(string tag, bool destroy)
    {
        var s = Build(destroy, tag);
        using var _g = s.Game;
        Hit(s);
        Assert.Equal(tag == "Car", s.Stats.hit);
        s.Game.Run(3f);
        Assert.False(s.Walker.IsDestroyed);
        Assert.Equal(0, s.Spawn.Pending);
    }
}
