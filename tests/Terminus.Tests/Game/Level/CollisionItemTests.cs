/*
 * Rams a vehicle into obstacles in the physics world and checks which contacts count as
 * collisions, when they lose the level, and what a parked car's alarm does. OutcomeRig supplies
 * the vehicle, the manager and the menus; Obstacle adds the things to hit, and Hit does one
 * ramming. Every obstacle also carries a Contacts counter, so a test can tell an ignored contact
 * from a miss.
 */
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>Obstacles and parked cars counting the vehicle's hits, with real colliders.</summary>
public class CollisionItemTests
{
    /// <summary>Counts every contact the obstacle gets, counted by the item or not.</summary>
    private sealed class Contacts : Component
    {
        public int Count;

        protected override void OnCollisionEnter(Collision collision) => Count++;
    }

    private static SceneObject Obstacle(Scene scene, string name, float x, CollisionItem item)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = new Vector3(x, 0.5f, 0f);
        o.AddComponent(new BoxCollider { size = Vector3.One });
        o.AddComponent(item);
        o.AddComponent<Contacts>();
        return o;
    }

    /// <summary>Drives the vehicle into the obstacle from 2 m away; steps until it has touched and stopped.</summary>
    private static void Hit(TestGame game, OutcomeRig rig, SceneObject obstacle)
    {
        // At 8 m/s the 2 m gap closes in about 0.25 s, so the half-second run leaves time for the
        // contact to be reported.
        rig.Teleport(obstacle.Transform.Position + new Vector3(-3.5f, 0f, 0f));
        rig.Body.velocity = new Vector3(8f, 0f, 0f);
        game.Run(0.5f);
        rig.Body.velocity = Vector3.Zero;
    }

    /// <summary>
    /// Spaces the obstacles 100 m apart, from x = 100, so one Hit cannot reach the next. The caller
    /// owns the returned game and has to dispose it.
    /// </summary>
    private static (TestGame game, OutcomeRig rig, SceneObject[] items) Start(int count)
    {
        var game = new TestGame();
        var items = new SceneObject[count];
        var rig = OutcomeRig.Start(game, withBay: false);
        for (int i = 0; i < count; i++) items[i] = Obstacle(game.Scene, $"Cone{i}", 100f * (i + 1), new CollisionItem());
        game.Step();
        return (game, rig, items);
    }

    [Fact]
    public void Two_hits_on_one_obstacle_within_3_seconds_count_once_and_a_later_one_counts_again()
    {
        var (game, rig, items) = Start(1);
        using var _ = game;
        Hit(game, rig, items[0]);
        Assert.Equal(1, rig.Manager.CollisionCount);
        Assert.Equal(1, game.Host.Profile.GetInt("TotalCollisions"));
        Assert.Equal("1", rig.CollisionText.text);
        Assert.True(rig.Alarm.isPlaying);
        // CanCollid is true while the item ignores further hits and false once it will count one
        // again.
        Assert.True(items[0].GetComponent<CollisionItem>()!.CanCollid);

        game.Run(0.5f);
        Hit(game, rig, items[0]);
        Assert.Equal(2, items[0].GetComponent<Contacts>()!.Count);
        Assert.Equal(1, rig.Manager.CollisionCount);

        // With the first contact at about 0.25 s, the second falls at about 1.25 s and this wait
        // ends at about 3.7 s. That is past 0.25 + 3 but short of 1.25 + 3, so the ignored hit
        // must not restart the 3 seconds.
        game.Run(2.2f);
        Assert.False(items[0].GetComponent<CollisionItem>()!.CanCollid);
        Hit(game, rig, items[0]);
        Assert.Equal(2, rig.Manager.CollisionCount);
        Assert.Equal(2, game.Host.Profile.GetInt("TotalCollisions"));
    }

    [Fact]
    public void The_fourth_counted_hit_loses_the_level_and_later_hits_change_nothing()
    {
        var (game, rig, items) = Start(5);
        using var _ = game;
        for (int i = 0; i < 3; i++) Hit(game, rig, items[i]);
        Assert.Equal(3, rig.Manager.CollisionCount);
        Assert.False(rig.FailedMenu.ActiveSelf);

        Hit(game, rig, items[3]);
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.False(rig.Controller.ActiveSelf);
        Assert.True(rig.Body.isKinematic);
        Assert.True(rig.Manager.IsDestroyed);
        Assert.Equal(1, game.Host.Profile.GetInt("TotalFailed"));
        Assert.Equal(4, game.Host.Profile.GetInt("TotalCollisions"));

        // The loss froze the body; it is released so that the vehicle can really reach the fifth
        // obstacle, which the Contacts count of 1 confirms.
        rig.Body.isKinematic = false;
        game.Step(2);
        Hit(game, rig, items[4]);
        Assert.Equal(1, items[4].GetComponent<Contacts>()!.Count);
        Assert.Equal(4, game.Host.Profile.GetInt("TotalCollisions"));
        Assert.Equal(1, game.Host.Profile.GetInt("TotalFailed"));
    }

    [Fact]
    public void A_fourth_hit_while_parked_loses_instead_of_winning()
    {
        var (game, rig, items) = Start(1);
        using var _ = game;
        rig.Manager.CollisionCount = 3;
        rig.Park();
        game.Run(1f);
        Hit(game, rig, items[0]);
        // Long enough for a win begun while parked to show up, had the loss not stopped it.
        game.Run(4f);
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.False(rig.FinishMenu.ActiveSelf);
        Assert.Equal(0, game.Host.Profile.GetInt("TotalPassed"));
    }

    [Fact]
    public void Hits_after_the_time_ran_out_count_nothing_and_never_fail_the_level_twice()
    {
        // Four obstacles, because four counted hits would themselves lose the level and freeze the
        // body; the body left movable shows that this loss came from the clock alone.
        var (game, rig, items) = Start(4);
        using var _ = game;
        rig.Manager.timeLimit = true;
        rig.Manager.minutes = 0f;
        rig.Manager.seconds = 0.5f;
        game.Run(1f);
        Assert.True(rig.FailedMenu.ActiveSelf);
        foreach (var item in items) Hit(game, rig, item);
        Assert.Equal(4, items.Sum(i => i.GetComponent<Contacts>()!.Count));
        Assert.Equal(0, game.Host.Profile.GetInt("TotalCollisions"));
        Assert.Equal(1, game.Host.Profile.GetInt("TotalFailed"));
        Assert.False(rig.Body.isKinematic);
    }

    [Fact]
    public void Other_bodies_hitting_an_obstacle_are_not_counted()
    {
        var (game, rig, items) = Start(1);
        using var _ = game;
        // Retagged, the same vehicle still makes contact but is no longer counted, so the tag
        // decides.
        rig.Player.Tag = "Car";
        Hit(game, rig, items[0]);
        Assert.Equal(1, items[0].GetComponent<Contacts>()!.Count);
        Assert.Equal(0, rig.Manager.CollisionCount);
    }

    [Fact]
    public void A_parked_car_counts_the_hit_and_sets_off_its_blinking_alarm_and_siren()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game, withBay: false);
        var lights = new Light[2];
        var car = Obstacle(game.Scene, "ParkedCar", 100f, new CollisionItemCar());
        for (int i = 0; i < 2; i++) lights[i] = car.CreateChild($"Lamp{i}").AddComponent<Light>();
        // Holds 5 s of samples at 44.1 kHz, longer than the 4 s loop below, and does not start by
        // itself, so a playing siren comes from the hit.
        var siren = car.AddComponent(new AudioSource { clip = AudioClip.Create("siren", new float[44100 * 5]), playOnAwake = false });
        car.GetComponent<CollisionItemCar>()!.AlarmLights = lights;
        game.Step();

        // Does the work of Hit by hand, because the lamps must be watched from the very frame of
        // the hit.
        rig.Teleport(car.Transform.Position + new Vector3(-3.5f, 0f, 0f));
        rig.Body.velocity = new Vector3(8f, 0f, 0f);
        var states = new List<bool>();
        for (int i = 0; i < 4 * 60; i++)
        {
            game.Step();
            if (i == 30) rig.Body.velocity = Vector3.Zero;
            // Records a lamp state only when it differs from the last one. With the hit at about
            // 0.25 s, changes near 1.25, 2.25 and 3.25 s give four entries within the 4 s.
            if (rig.Manager.CollisionCount > 0 && (states.Count == 0 || states[^1] != lights[0].Enabled)) states.Add(lights[0].Enabled);
        }
        Assert.Equal(1, rig.Manager.CollisionCount);
        Assert.True(siren.isPlaying);
        // Inverted at the hit, then every second: off, on, off, on.
        Assert.Equal(new[] { false, true, false, true }, states.Take(4));
        Assert.Equal(lights[0].Enabled, lights[1].Enabled);
    }
}
