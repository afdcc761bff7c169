/*
 * Checks the zone around a crosswalk: which movements the signal heads have opened, which
 * pedestrians are listed on it, and whether a vehicle may go. Build makes a zone wired to one car
 * head and one people head; Agent makes walkers, cars and cyclists, and MoveTo teleports them in
 * and out so that the physics steps report entering, staying and leaving. Lamp changes reach the
 * zone through the heads' events, and pedestrians through its trigger. MayVehicleGo then combines
 * both, and some tests fill the pedestrian list directly to skip the physics.
 */
using System.Numerics;
using Terminus.Game.Population;
using Terminus.Game.Traffic;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Traffic;

/// <summary>Crossing zones: the three movement states from the heads' events, the pedestrians on the crosswalk, and who is marked inside.</summary>
public class CrossingZoneTests
{
    /// <summary>
    /// The crosswalk zone reaches 2 units along z and the largest volume used here 6, so an agent
    /// at z = -40 is outside them all.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, -40f);

    private sealed record Crossing(TestGame Game, SemaphoreMovementSide Zone, ViewCarSemaphore Car, ViewPeopleSemaphore People);

    /// <summary>
    /// The closing step lets the components start before a test switches a lamp. The caller owns
    /// the game and has to dispose it.
    /// </summary>
    private static Crossing Build()
    {
        var game = new TestGame();
        var lens = new Material();
        ViewCarSemaphore car = null!;
        ViewPeopleSemaphore people = null!;
        SemaphoreMovementSide zone = null!;
        game.Start("city", scene =>
        {
            car = LightRig.Car(scene, "Car head", lens);
            people = LightRig.People(scene, "People head", lens);
            var z = scene.CreateObject("Crosswalk");
            z.Tag = SemaphoreMovementSide.ZoneTag;
            z.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(12f, 3f, 4f) });
            zone = z.AddComponent(new SemaphoreMovementSide { carSemaphores = [car], peopleSemaphores = [people] });
        });
        game.Step();
        return new Crossing(game, zone, car, people);
    }

    /// <summary>A body with one collider per tag given, all on children of its root; the AI component sits on the root.</summary>
    private static SceneObject Agent<T>(Scene scene, string tag, Vector3 at, int colliders = 1) where T : Component, new()
    {
        // The body is on the root while the tag and colliders are on the children, so a volume has
        // to search upwards from the collider that touched it to find the AI component.
        var root = scene.CreateObject(typeof(T).Name);
        root.Transform.Position = at;
        root.AddComponent(new Rigidbody { useGravity = false });
        for (int n = 0; n < colliders; n++)
        {
            var part = root.CreateChild($"Part{n}", new Vector3(0f, 0.3f * n, 0f));
            part.Tag = tag;
            part.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.5f) });
        }
        root.AddComponent<T>();
        return root;
    }

    /// <summary>
    /// Velocity is cleared so that the agent does not drift from its new place, and the 0.1 seconds
    /// give physics time to report the change. Without that run the zone would not yet know of the
    /// move.
    /// </summary>
    private static void MoveTo(TestGame game, SceneObject agent, Vector3 at)
    {
        agent.Transform.Position = at;
        agent.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        game.Run(0.1f);
    }

    [Fact]
    public void The_states_start_closed_and_follow_the_last_event_of_each_kind_flicker_untouched()
    {
        var c = Build();
        using var _g = c.Game;
        Assert.False(c.Zone.ForwardMoveState || c.Zone.ArrowMoveState || c.Zone.PeopleMoveState);

        c.Car.ChangeGreen(true);
        Assert.Equal((true, false, false), (c.Zone.ForwardMoveState, c.Zone.ArrowMoveState, c.Zone.PeopleMoveState));
        c.Car.ChangeArrow(true);
        // This switches the glow of the lens and not the lamp's state, so the forward movement
        // must still be open in the next check.
        c.Car.ChangeGreenEmission(false);
        c.People.ChangeGreen(true);
        Assert.Equal((true, true, true), (c.Zone.ForwardMoveState, c.Zone.ArrowMoveState, c.Zone.PeopleMoveState));
        c.Car.ChangeGreen(false);
        c.Car.ChangeArrow(false);
        Assert.Equal((false, false, true), (c.Zone.ForwardMoveState, c.Zone.ArrowMoveState, c.Zone.PeopleMoveState));
        Assert.False(c.Zone.flicker);
    }

    [Fact]
    public void Pedestrians_are_listed_per_collider_marked_while_inside_and_released_a_second_after_leaving()
    {
        var c = Build();
        using var _g = c.Game;
        var twin = Agent<Passersby>(c.Game.Scene, "People", Away, colliders: 2);
        var walker = twin.GetComponent<Passersby>()!;
        // Set beforehand so that the last check can recognise it: on release the walker's
        // animation goes back to lastState, whatever it was doing on the crosswalk.
        walker.lastState = PeopleAnimState.run;
        // Carries the right tag but has no Passersby, so the zone must not list it.
        var stray = Agent<Recorder>(c.Game.Scene, "People", Away);
        c.Game.Step();

        MoveTo(c.Game, stray, Vector3.Zero);
        Assert.Equal(0, c.Zone.PassersbiesOnCrosswalk);

        MoveTo(c.Game, twin, Vector3.Zero);
        // One walker with two colliders makes two entries. Each collider takes its own entry off
        // when it leaves, so the count gets back to 0 and not to 1.
        Assert.Equal(2, c.Zone.PassersbiesOnCrosswalk);
        Assert.True(walker.insideSemaphore);
        Assert.True(walker.redSemaphore);
        walker.animationState = PeopleAnimState.idle1;
        // The walker does not move here: a pedestrian already inside gets the new lamp state while
        // it stays.
        c.People.ChangeGreen(true);
        c.Game.Run(0.1f);
        Assert.False(walker.redSemaphore);

        MoveTo(c.Game, twin, Away);
        Assert.Equal(0, c.Zone.PassersbiesOnCrosswalk);
        // The list is emptied at once but the walker's flags wait. MoveTo has used 0.1 seconds and
        // the next run adds 1, which passes the one-second delay.
        Assert.True(walker.insideSemaphore);
        c.Game.Run(1f);
        Assert.False(walker.insideSemaphore);
        Assert.Equal(PeopleAnimState.run, walker.animationState);
    }

    [Fact]
    public void A_pedestrian_back_within_the_second_is_listed_at_once_and_marked_again_after_the_pending_release()
    {
        var c = Build();
        using var _g = c.Game;
        var agent = Agent<Passersby>(c.Game.Scene, "People", Away);
        var walker = agent.GetComponent<Passersby>()!;
        c.Game.Step();
        MoveTo(c.Game, agent, Vector3.Zero);
        MoveTo(c.Game, agent, Away);
        MoveTo(c.Game, agent, Vector3.Zero);
        Assert.Equal(1, c.Zone.PassersbiesOnCrosswalk);
        // The pending release clears the flags at its second; the next stay step sets them again.
        bool cleared = false;
        // The flag is off just until the next stay step, so it is looked at after each frame; a
        // single check at the end would miss the gap.
        for (int f = 0; f < 80; f++)
        {
            c.Game.Step();
            cleared |= !walker.insideSemaphore;
        }
        Assert.True(cleared);
        Assert.True(walker.insideSemaphore);
    }

    [Fact]
    public void A_pedestrian_removed_on_the_crosswalk_leaves_the_list_so_cars_do_not_wait_for_ever()
    {
        var c = Build();
        using var _g = c.Game;
        var agent = Agent<Passersby>(c.Game.Scene, "People", Away);
        var other = Agent<Passersby>(c.Game.Scene, "People", Away);
        c.Game.Step();
        MoveTo(c.Game, agent, Vector3.Zero);
        // One unit apart on each axis keeps the two half-unit boxes from touching, and the point
        // is still inside the zone, whose half extents are 6, 1.5 and 2.
        MoveTo(c.Game, other, Vector3.One);
        Assert.Equal(2, c.Zone.PassersbiesOnCrosswalk);

        // The walker goes first (a knocked-down pedestrian's logic is cleared away), its body a frame later:
        // the leave that reaches the zone then finds no walker to take off the list.
        c.Game.Scene.Destroy(agent.GetComponent<Passersby>()!);
        c.Game.Step();
        c.Game.Scene.Destroy(agent);
        c.Game.Step(2);
        Assert.Equal(1, c.Zone.PassersbiesOnCrosswalk);
        c.Game.Scene.Destroy(other);
        c.Game.Step(2);
        Assert.Equal(0, c.Zone.PassersbiesOnCrosswalk);
        // An entry left behind by a removed walker would keep this answer at false, since a car
        // needs an empty crosswalk as well as its lamp.
        c.Car.ChangeGreen(true);
        Assert.True(c.Zone.MayVehicleGo(VehiclesAllow.Forward));
    }

    /// <summary>
    /// One walker at the limit is enough, and the limit itself counts: 0 and 0.05 give false, 0 and
    /// 0.1 give true, and an empty list gives false.
    /// </summary>
    [Theory]
    [InlineData(new float[0], false)]
    [InlineData(new[] { 0f, 0.05f }, false)]
    [InlineData(new[] { 0f, 0.1f }, true)]
    [InlineData(new[] { 1.4f }, true)]
    public void Passersby_moving_means_one_listed_at_a_tenth_or_more(float[] speeds, bool moving)
    {
        var c = Build();
        using var _g = c.Game;
        // Added to the list by hand and asked about without running a frame, so the given speeds
        // are still in place.
        foreach (var s in speeds)
            c.Zone.passersbies.Add(c.Game.Scene.CreateObject("P").AddComponent(new Passersby { curMoveSpeed = s }));
        Assert.Equal(moving, c.Zone.IsPassersbiesMoving());
    }

    [Theory]
    [InlineData("crossing")]
    [InlineData("one way")]
    [InlineData("two way")]
    public void Cars_and_cyclists_are_marked_inside_while_in_the_volume_found_on_a_parent_and_cleared_on_leaving(string volume)
    {
        using var game = new TestGame();
        game.Start("city", scene =>
        {
            var box = scene.CreateObject("Volume");
            box.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(12f, 3f, 12f) });
            // The three kinds of volume are held to the same marking rule, so one test body serves
            // them all.
            Component v = volume switch
            {
                "crossing" => new SemaphoreMovementSide(),
                "one way" => new OneWaySemaphoreSystem(),
                _ => new TSemaphoreSystem(),
            };
            box.AddComponent(v);
        });
        var car = Agent<CarAIController>(game.Scene, "Car", Away);
        var bike = Agent<BcycleGyroController>(game.Scene, "Bcycle", Away + Vector3.UnitX * 3f);
        // A car's AI under the cyclist tag. The tag decides which component is looked for, so this
        // one must stay unmarked although it is inside.
        var wrong = Agent<CarAIController>(game.Scene, "Bcycle", Away + Vector3.UnitX * 6f);
        game.Step();
        MoveTo(game, car, Vector3.Zero);
        MoveTo(game, bike, Vector3.UnitX * 3f);
        MoveTo(game, wrong, -Vector3.UnitX * 3f);
        Assert.True(car.GetComponent<CarAIController>()!.insideSemaphore);
        Assert.True(bike.GetComponent<BcycleGyroController>()!.insideSemaphore);
        Assert.False(wrong.GetComponent<CarAIController>()!.insideSemaphore);

        // Set again on every step while it stays.
        car.GetComponent<CarAIController>()!.insideSemaphore = false;
        game.Run(0.1f);
        Assert.True(car.GetComponent<CarAIController>()!.insideSemaphore);

        MoveTo(game, car, Away);
        MoveTo(game, bike, Away);
        // Vehicles have no one-second delay as pedestrians do: the cyclist has had 0.1 seconds
        // since leaving and is already cleared.
        Assert.False(car.GetComponent<CarAIController>()!.insideSemaphore);
        Assert.False(bike.GetComponent<BcycleGyroController>()!.insideSemaphore);
    }

    /// <summary>
    /// Forward needs the green lamp and Turn needs the arrow, or the green lamp when
    /// arrowFollowsGreen is set: with green alone, Turn is refused in the fourth row and allowed in
    /// the fifth. The last two rows have the right lamp, but one listed walker or the flicker is
    /// enough to refuse.
    /// </summary>
    [Theory]
    [InlineData(VehiclesAllow.Forward, true, false, false, 0, false, true)]
    [InlineData(VehiclesAllow.Forward, false, true, false, 0, false, false)]
    [InlineData(VehiclesAllow.Turn, false, true, false, 0, false, true)]
    [InlineData(VehiclesAllow.Turn, true, false, false, 0, false, false)]
    [InlineData(VehiclesAllow.Turn, true, false, true, 0, false, true)]
    [InlineData(VehiclesAllow.Forward, true, false, false, 1, false, false)]
    [InlineData(VehiclesAllow.Forward, true, false, false, 0, true, false)]
    public void A_driver_may_go_on_its_lamp_with_the_crosswalk_empty_and_no_flicker(VehiclesAllow allow, bool green, bool arrow, bool arrowFollowsGreen, int walkers, bool flicker, bool go)
    {
        var c = Build();
        using var _g = c.Game;
        c.Zone.arrowFollowsGreen = arrowFollowsGreen;
        c.Zone.flicker = flicker;
        c.Car.ChangeGreen(green);
        c.Car.ChangeArrow(arrow);
        for (int n = 0; n < walkers; n++) c.Zone.passersbies.Add(c.Game.Scene.CreateObject("P").AddComponent(new Passersby()));
        Assert.Equal(go, c.Zone.MayVehicleGo(allow));
    }
}
