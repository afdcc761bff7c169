/*
 * Runs small physics scenes through TestGame and checks which enter, stay and exit events trigger
 * zones and the bodies in them receive. Each test builds its scene in a callback given to
 * game.Start, which fills locals declared as null!, so those may be read only after Start. It then
 * advances the world with Run or Step and compares the counters and lists kept by EventLog
 * components on the zones, boxes or walkers. TriggerTests covers staying, leaving, scene changes,
 * compound bodies and resizing; StaticZoneTests covers zones without a rigid body that are crossed
 * by walkers or come to cover a sleeping box.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;
using static Terminus.Tests.Platform.Physics.PhysicsScene;

namespace Terminus.Tests.Platform.Physics;

public class TriggerTests
{
    /// <summary>
    /// The two kinematic kinds are built alike; they differ only in the stepping loop, where
    /// KinematicMoving is pushed a little before each step.
    /// </summary>
    public enum ZoneKind
    {
        Static,
        Kinematic,
        KinematicMoving,
    }

    // Jitter drops pairs whose bodies both sleep; the zones must keep hearing a sleeping occupant anyway.
    [Theory]
    [InlineData(ZoneKind.Static)]
    [InlineData(ZoneKind.Kinematic)]
    [InlineData(ZoneKind.KinematicMoving)]
    public void A_body_that_comes_to_rest_inside_gets_stay_every_step_even_asleep_then_one_exit(ZoneKind kind)
    {
        using var game = new TestGame();
        EventLog zoneLog = null!;
        EventLog boxLog = null!;
        Rigidbody box = null!;
        BoxCollider zone = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            // Clear of the ground: a zone on a rigid body would report the (static) ground it touches.
            zone = Zone(scene, new Vector3(0f, 1.1f, 0f), new Vector3(4f, 2f, 4f));
            if (kind != ZoneKind.Static) zone.SceneObject.AddComponent(new Rigidbody { isKinematic = true });
            zoneLog = zone.SceneObject.AddComponent(new EventLog());
            // The zone spans heights 0.1 to 2.1, so a box centred at 3 starts above it and has to
            // fall in. The enter therefore comes from movement, not from an overlap at the start.
            box = Box(scene, new Vector3(0f, 3f, 0f), name: "Crate");
            boxLog = box.SceneObject.AddComponent(new EventLog());
        });

        game.Run(1f);
        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal(1, boxLog.Enters); // the other side hears it too
        // Stays and steps have been counted since the scene began, including steps before the box
        // arrived, so only the growth from here on can be compared.
        int staysBefore = zoneLog.Stays;
        int stepsBefore = zoneLog.Steps;
        bool slept = false;
        // In 250 steps the moving zone drifts 0.25 in all, well short of its half width of 2, so
        // the box at x 0 remains inside throughout.
        for (int i = 0; i < 250; i++)
        {
            // A zone that drifts a millimetre a step, so it never sleeps itself.
            if (kind == ZoneKind.KinematicMoving) zone.Transform.Position += new Vector3(0.001f, 0f, 0f);
            game.Step(1, Step);
            // Latches the result: one sleeping step is enough, even if the box is awake again at a
            // later one.
            slept |= box.IsSleeping();
        }

        Assert.True(slept, "the box should fall asleep inside the zone");
        // Equal growth means one stay per logged step: a skipped step would leave stays short, and
        // a doubled event would push them over.
        Assert.Equal(zoneLog.Steps - stepsBefore, zoneLog.Stays - staysBefore);
        Assert.Equal(0, zoneLog.StayStreakBreaks);
        Assert.Equal(0, zoneLog.Exits);

        // The zone's edge is near x 2, so this puts the box far outside in one jump, without
        // crossing the edge step by step.
        box.Transform.Position = new Vector3(20f, 1f, 0f);
        game.Step(2, Step);
        Assert.Equal(1, zoneLog.Exits);
        Assert.Equal(1, boxLog.Exits);
        Assert.Empty(zoneLog.Inside);
        // After the exit the count must freeze; a pair that was still remembered would add stays
        // during the run that follows.
        int stays = zoneLog.Stays;
        game.Run(0.5f);
        Assert.Equal(stays, zoneLog.Stays);
    }

    /// <summary>
    /// Ways for an overlap to end without anything moving apart. All but DisableZone act on the
    /// walker or its parent; DisableZone switches off the listening side.
    /// </summary>
    public enum Leaving
    {
        DestroyObject,
        DestroyObjectNow,
        DeactivateObject,
        DeactivateParent,
        DisableCollider,
        DestroyCollider,
        RemoveRigidbodyAndCollider,
        DisableZone,
    }

    [Theory]
    [InlineData(Leaving.DestroyObject)]
    [InlineData(Leaving.DestroyObjectNow)]
    [InlineData(Leaving.DeactivateObject)]
    [InlineData(Leaving.DeactivateParent)]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.DestroyCollider)]
    [InlineData(Leaving.RemoveRigidbodyAndCollider)]
    [InlineData(Leaving.DisableZone)]
    public void A_collider_that_goes_away_inside_a_zone_leaves_it(Leaving how)
    {
        using var game = new TestGame();
        EventLog zoneLog = null!;
        EventLog walkerLog = null!;
        SceneObject carrier = null!;
        Rigidbody rb = null!;
        BoxCollider zone = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            zone = Zone(scene, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
            zoneLog = zone.SceneObject.AddComponent(new EventLog());
            // A parent without a collider or body of its own, so that DeactivateParent can take
            // the walker out of the scene without touching the walker directly.
            carrier = scene.CreateObject("Carrier");
            rb = Box(scene, new Vector3(0f, 0.5f, 0f), name: "Walker");
            rb.Transform.SetParent(carrier.Transform);
            walkerLog = rb.SceneObject.AddComponent(new EventLog());
        });
        game.Run(0.2f);
        // Precondition for the rest: the walker starts inside the zone, and an exit can only
        // follow an enter that was really recorded.
        Assert.Single(zoneLog.Inside);

        var o = rb.SceneObject;
        var collider = o.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case Leaving.DestroyObject: game.Scene.Destroy(o); break;
            case Leaving.DestroyObjectNow: game.Scene.DestroyImmediate(o); break;
            case Leaving.DeactivateObject: o.SetActive(false); break;
            case Leaving.DeactivateParent: carrier.SetActive(false); break;
            case Leaving.DisableCollider: collider.Enabled = false; break;
            case Leaving.DestroyCollider: game.Scene.Destroy(collider); break;
            // Both removals are requested before the world runs again, so body and shape go
            // together, and the zone must still report one exit rather than two.
            case Leaving.RemoveRigidbodyAndCollider: game.Scene.Destroy(rb); game.Scene.Destroy(collider); break;
            case Leaving.DisableZone: zone.Enabled = false; break;
        }
        game.Run(0.2f);

        Assert.Equal(1, zoneLog.Exits);
        Assert.Empty(zoneLog.Inside);
        // Switching the zone off leaves the walker active, so its own log must show the exit too.
        // For the other ways only the zone's side is checked.
        if (how == Leaving.DisableZone) Assert.Equal(1, walkerLog.Exits);
    }

    // A scene that ends takes its world along at once: no exit goes out to objects on their way out,
    // and the next scene's world starts empty and works.
    [Fact]
    public void A_scene_replaced_while_a_box_sits_in_a_zone_sends_no_exit_and_the_next_world_works()
    {
        using var game = new TestGame();
        EventLog zoneLog = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            // The far zones sit at x 10 to 59, out of the walker's reach. They fill the first
            // world with many colliders, so any that survived the change would show in the counts
            // at the end.
            for (int i = 0; i < 50; i++) Zone(scene, new Vector3(10f + i, 1f, 0f), Vector3.One, "Far " + i);
            var zone = Zone(scene, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
            zoneLog = zone.SceneObject.AddComponent(new EventLog());
            Box(scene, new Vector3(0f, 0.5f, 0f), name: "Walker");
        });
        game.Run(0.2f);
        Assert.Single(zoneLog.Inside);

        Rigidbody box = null!;
        game.Host.Scenes.Register("next", scene =>
        {
            Ground(scene);
            box = Box(scene, new Vector3(0f, 3f, 0f), name: "Crate");
        });
        // The new scene is in place only after the step that follows. From then on game.Scene
        // means the new scene, while zoneLog still belongs to the old one.
        game.Host.Scenes.LoadScene("next");
        game.Step();
        game.Run(1.5f);

        // The old log keeps its one occupant and no exit, because ending the scene does not notify
        // it.
        Assert.Equal((0, 1), (zoneLog.Exits, zoneLog.Inside.Count));
        // The ground and the crate count as one collider and one body each, so 2 and 2 leaves no
        // room for remains of the first world.
        Assert.Equal((2, 2), (game.Scene.Physics.ColliderCount, game.Scene.Physics.BodyCount));
        // The crate was dropped from height 3; resting with its centre near 0.5 shows that falling
        // and ground contact work in the new world.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Fact]
    public void A_zone_hears_trigger_colliders_of_rigid_bodies_but_nothing_static()
    {
        using var game = new TestGame();
        EventLog zoneLog = null!;
        SceneObject marker = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            zoneLog = Zone(scene, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), "Bay").SceneObject.AddComponent(new EventLog());
            // Static things in the zone report nothing: a static trigger and a static box.
            Zone(scene, new Vector3(0.5f, 1f, 0f), Vector3.One, "StaticMarker");
            var post = scene.CreateObject("Post");
            post.Transform.Position = new Vector3(-1f, 1f, 0f);
            post.AddComponent(new BoxCollider { size = new Vector3(0.2f, 2f, 0.2f) });

            // A kinematic vehicle whose nose carries a trigger marker tagged "Front".
            var vehicle = scene.CreateObject("Vehicle");
            vehicle.Tag = "Player";
            vehicle.Transform.Position = new Vector3(0f, 1f, -10f);
            vehicle.AddComponent(new Rigidbody { isKinematic = true });
            // The nose has a collider but no rigid body of its own; the vehicle's body above it is
            // what sets it apart from the static marker.
            marker = vehicle.CreateChild("Nose", new Vector3(0f, 0f, 1f));
            marker.Tag = "Front";
            marker.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.5f), isTrigger = true });
        });
        game.Run(0.2f);
        // The static marker and the post already overlap the zone here, and the vehicle is still
        // far off, so any enter would come from static things.
        Assert.Equal(0, zoneLog.Enters);

        var vehicleTransform = marker.Transform.Parent!;
        // The nose goes from z -9 to 1 in 40 steps of 0.25. Its front face, 0.25 ahead of its
        // centre, meets the zone's edge at z -2 after about 27 steps, so it ends well inside.
        for (int i = 0; i < 40; i++)
        {
            vehicleTransform.Position += new Vector3(0f, 0f, 0.25f);
            game.Step(1, Step);
        }
        Assert.Equal(new[] { "enter Nose" }, zoneLog.Lines);
        // The zone reports the object that holds the collider, not the one that holds the body:
        // the tag is the nose's "Front", not the vehicle's "Player".
        Assert.Equal("Front", zoneLog.Inside.Single().Tag);

        // Another 40 steps take the nose to z 11. Its rear face passes the far edge at z 2 after
        // about 5 steps.
        for (int i = 0; i < 40; i++)
        {
            vehicleTransform.Position += new Vector3(0f, 0f, 0.25f);
            game.Step(1, Step);
        }
        Assert.Equal(new[] { "enter Nose", "exit Nose" }, zoneLog.Lines);
    }

    [Fact]
    public void Events_reach_the_collider_object_and_the_rigid_body_object_of_a_compound_body()
    {
        using var game = new TestGame();
        EventLog rootLog = null!;
        EventLog childLog = null!;
        EventLog zoneLog = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            zoneLog = Zone(scene, new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f)).SceneObject.AddComponent(new EventLog());
            var root = scene.CreateObject("Bus");
            root.Transform.Position = new Vector3(0f, 0.5f, 0f);
            // The body sits on the root and the only box on the child, so the collider's object
            // and the body's object differ and each gets its own log.
            root.AddComponent(new Rigidbody { mass = 100f });
            rootLog = root.AddComponent(new EventLog());
            var body = root.CreateChild("Shell");
            body.AddComponent(new BoxCollider { size = new Vector3(2f, 1f, 4f) });
            childLog = body.AddComponent(new EventLog());
        });
        game.Run(0.5f);

        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal("Shell", zoneLog.Inside.Single().Name);
        Assert.Equal(1, childLog.Enters);
        Assert.Equal(1, rootLog.Enters);
        // The root has no collider, yet it must hear the contact its child's box makes with the
        // ground. The box is 1 high around y 0.5, so it starts right on the ground.
        Assert.True(rootLog.Collisions.Exists(c => c.Kind == "enter" && c.Other.Name == "Ground"));
    }

    // A pulsing beacon scales its static trigger every frame: the zone must follow the scale both ways
    // (its shapes are resized where they are, not made again).
    [Fact]
    public void A_static_zone_that_grows_and_shrinks_reaches_what_it_now_covers()
    {
        using var game = new TestGame();
        EventLog zoneLog = null!;
        BoxCollider zone = null!;
        game.Start("t", scene =>
        {
            zone = Zone(scene, new Vector3(0f, 1f, 0f), new Vector3(2f, 1f, 2f));
            zoneLog = zone.SceneObject.AddComponent(new EventLog());
            // Hovering 2 m above the zone's centre, out of its reach until it grows.
            var marker = scene.CreateObject("Marker");
            marker.Transform.Position = new Vector3(0f, 3f, 0f);
            // Kinematic, so it hovers instead of falling, and its body lets a static zone hear it.
            marker.AddComponent(new Rigidbody { isKinematic = true });
            marker.AddComponent(new BoxCollider { size = new Vector3(0.4f, 0.4f, 0.4f) });
        });
        game.Run(0.2f);
        Assert.Equal(0, zoneLog.Enters);

        // The zone's top is at 1 plus half its height, and the marker's underside is at 2.8. At i
        // = 17 the top is 2.775, at i = 18 it is 2.85, so the enter falls around there, with a
        // dozen more steps to show that growing further causes no exit.
        for (int i = 1; i <= 30; i++)
        {
            zone.Transform.LocalScale = new Vector3(1f, 1f + i * 0.15f, 1f); // 5.5 m tall at the end
            game.Step(1, Step);
        }
        Assert.Equal(1, zoneLog.Enters);
        Assert.Equal(0, zoneLog.Exits);

        // Runs the same scales backwards to the starting size, so the marker is uncovered again
        // around i = 17.
        for (int i = 30; i >= 0; i--)
        {
            zone.Transform.LocalScale = new Vector3(1f, 1f + i * 0.15f, 1f);
            game.Step(1, Step);
        }
        Assert.Equal(1, zoneLog.Exits);
    }
}

public class StaticZoneTests
{
    // Static zones hear moving things through a grid of their boxes, not a broadphase query: every zone in
    // a long row must still hear every walker cross it, also one that comes from far outside the row.
    [Fact]
    public void Every_zone_of_a_row_hears_every_walker_that_crosses_it_once()
    {
        using var game = new TestGame();
        var zones = new List<EventLog>();
        var walkers = new List<Transform>();
        game.Start("t", scene =>
        {
            // The zones are 2 wide and 6 apart, which leaves gaps of 4, so a walker must leave one
            // before it reaches the next. Their depth of 12 covers the walkers' lanes at z -4, 0
            // and 4.
            for (int i = 0; i < 10; i++)
                zones.Add(Zone(scene, new Vector3(i * 6f, 1f, 0f), new Vector3(2f, 2f, 12f), $"Zone {i}").SceneObject.AddComponent(new EventLog()));
            foreach (var (x, z) in new[] { (-6f, -4f), (-12f, 0f), (-150f, 4f) })
            {
                var w = scene.CreateObject("Walker");
                w.Transform.Position = new Vector3(x, 1f, z);
                w.AddComponent(new Rigidbody { isKinematic = true });
                w.AddComponent(new BoxCollider { size = new Vector3(0.5f, 1f, 0.5f) });
                walkers.Add(w.Transform);
            }
        });
        game.Step(1, Step);
        // 0.3 m a step: each walker spends several steps inside each 2 m zone.
        for (int i = 0; i < 800; i++)
        {
            // 800 steps move each walker 240 along x. The farthest goes from -150 to 90, beyond
            // the last zone's edge at 55, so all three cross the full row.
            foreach (var w in walkers) w.Position += new Vector3(0.3f, 0f, 0f);
            game.Step(1, Step);
        }

        foreach (var log in zones)
        {
            // Three is one per walker: fewer means a missed crossing, more means a pair was lost
            // and found again midway.
            Assert.Equal(3, log.Enters);
            Assert.Equal(3, log.Exits);
        }
    }

    /// <summary>
    /// Huge covers the box from the start, so its enter comes before the box sleeps. The other
    /// three cover it only afterwards.
    /// </summary>
    public enum Arrival
    {
        MovedOver,
        EnabledOver,
        GrownOver,
        Huge,
    }

    // A box asleep on the ground is never moved again: the zone has to find it by itself, however it came to cover it.
    [Theory]
    [InlineData(Arrival.MovedOver)]
    [InlineData(Arrival.EnabledOver)]
    [InlineData(Arrival.GrownOver)]
    [InlineData(Arrival.Huge)]
    public void A_zone_that_comes_over_a_sleeping_box_hears_it_every_step(Arrival how)
    {
        using var game = new TestGame();
        Rigidbody box = null!;
        Collider zone = null!;
        EventLog zoneLog = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            box = Box(scene, new Vector3(0f, 0.5f, 0f), name: "Crate");
            var size = how == Arrival.Huge ? new Vector3(80f, 2f, 80f) : new Vector3(3f, 2f, 3f);
            zone = Zone(scene, new Vector3(how == Arrival.MovedOver ? 30f : 0f, 1.1f, 0f), size);
            if (how == Arrival.GrownOver)
            {
                // A ball cannot be resized where it is: growing makes its shape again.
                zone.Enabled = false;
                // The variable now refers to the ball, so the later lines act on it. Its lowest
                // point is 2.3, above the box; scaled by 10 its radius is 2 and it reaches down to
                // 0.5, into the box but clear of the ground.
                zone = zone.SceneObject.AddComponent(new SphereCollider { radius = 0.2f, isTrigger = true });
                zone.Transform.Position = new Vector3(0f, 2.5f, 0f);
            }
            zone.Enabled = how != Arrival.EnabledOver;
            zoneLog = zone.SceneObject.AddComponent(new EventLog());
        });
        // Stops at the first sleeping step, or after 300; the assert that follows tells a box that
        // never slept from a zone that heard nothing.
        for (int i = 0; i < 300 && !box.IsSleeping(); i++) game.Step(1, Step);
        Assert.True(box.IsSleeping());
        Assert.Equal(how == Arrival.Huge ? 1 : 0, zoneLog.Enters);

        if (how == Arrival.MovedOver) zone.Transform.Position = new Vector3(0f, 1.1f, 0f);
        if (how == Arrival.EnabledOver) zone.Enabled = true;
        if (how == Arrival.GrownOver) zone.Transform.LocalScale = new Vector3(10f);
        int stepsBefore = zoneLog.Steps;
        int staysBefore = zoneLog.Stays;
        // With 20 steps logged, 19 stays are expected after the enter, or 20 for Huge, whose enter
        // came before the baseline.
        game.Step(20, Step);

        Assert.Equal(1, zoneLog.Enters);
        // Enter on the first step over it, then a stay on each step after.
        Assert.Equal(zoneLog.Steps - stepsBefore - (how == Arrival.Huge ? 0 : 1), zoneLog.Stays - staysBefore);
        Assert.True(box.IsSleeping(), "the zone finds the box without waking it");
    }
}
