/*
 * Checks the collision events and filters of the physics world. The tests build a ground and a few
 * bodies, attach event logs to the objects involved, run the simulation and then read what was
 * recorded on both sides. One follows a dropped box from impact through rest to lifting, one
 * drives two bodies into each other by different means, and one turns collisions off by layer and
 * by pair. Logs and bodies are assigned while the scene is built, so they can be read only after
 * the start.
 */
using System.Numerics;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;
using static Terminus.Tests.Platform.Physics.PhysicsScene;

namespace Terminus.Tests.Platform.Physics;

public class CollisionTests
{
    [Theory]
    [InlineData(1.5f)]
    [InlineData(5f)]
    public void A_dropped_box_enters_once_with_its_impact_speed_stays_while_resting_and_exits_when_lifted(float height)
    {
        using var game = new TestGame();
        EventLog boxLog = null!;
        EventLog groundLog = null!;
        Rigidbody box = null!;
        game.Start("t", scene =>
        {
            groundLog = Ground(scene).AddComponent(new EventLog());
            // The box is 1 high, so this centre leaves exactly the given height between its bottom
            // and the ground.
            box = Box(scene, new Vector3(0f, 0.5f + height, 0f), name: "Crate", tag: "Player");
            boxLog = box.SceneObject.AddComponent(new EventLog());
        });
        game.Run(3f);

        // A bounce that was reported as a new contact would add a second enter and fail the check
        // for a single one.
        var enters = boxLog.Collisions.FindAll(c => c.Kind == "enter");
        var hit = Assert.Single(enters);
        Assert.Equal("Ground", hit.Other.Name);
        // The speed of free fall, the square root of 2gh: about 5.4 for 1.5 and 9.9 for 5. The
        // range of 15 percent allows for the fixed steps around the impact.
        float expected = MathF.Sqrt(2f * 9.81f * height);
        Assert.InRange(hit.RelativeVelocity.Length(), expected * 0.85f, expected * 1.15f);
        Assert.True(hit.RelativeVelocity.Y > 0f, "the ground comes up at the falling box");
        Assert.True(hit.Normal.Y > 0.9f, "the contact normal points from the ground to the box");
        Assert.True(hit.Contacts > 0);
        Assert.True(hit.Impulse.Y > 0f);

        // The static side hears the same collision, seen from its side, with the other's tag.
        var groundHit = Assert.Single(groundLog.Collisions.FindAll(c => c.Kind == "enter"));
        Assert.Equal("Crate", groundHit.Other.Name);
        Assert.True(groundHit.Normal.Y < -0.9f);
        Assert.Contains("collision enter Crate (Player)", groundLog.Lines);

        int stays = boxLog.Collisions.Count(c => c.Kind == "stay");
        game.Run(0.5f);
        // Half a second is 25 steps of 0.02, so at least 20 more stays mean that the contact is
        // reported in nearly every step, also while the box lies still.
        Assert.True(boxLog.Collisions.Count(c => c.Kind == "stay") >= stays + 20);

        // Moves the box far above the ground, so contact ends without a bounce and it cannot land
        // again within the two steps that follow.
        box.Transform.Position = new Vector3(0f, 10f, 0f);
        game.Step(2, Step);
        Assert.Single(boxLog.Collisions.FindAll(c => c.Kind == "exit"));
        Assert.Single(groundLog.Collisions.FindAll(c => c.Kind == "exit"));
    }

    /// <summary>
    /// With false the car moves by its transform, with true the box moves by its velocity; the
    /// expected events are the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_car_driven_by_its_transform_into_a_box_is_heard_by_both(bool boxMovesInstead)
    {
        // Traffic moves by setting its transform each frame; the bus is simulated. A hit between them is a
        // counted collision, so both sides must hear it whichever of the two does the moving.
        using var game = new TestGame();
        EventLog carLog = null!, boxLog = null!;
        Rigidbody car = null!, box = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            box = Box(scene, new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), mass: 1500f, name: "Bus", tag: "Player");
            boxLog = box.SceneObject.AddComponent(new EventLog());
            var o = scene.CreateObject("Car");
            // At half its height of 1.5 the car just touches the ground. Its nose is at z = -4 and
            // the near side of the box at z = -1, so there is a gap of 3 to close.
            o.Transform.Position = new Vector3(0f, 0.75f, -6f);
            o.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.5f, 4f) });
            car = o.AddComponent(new Rigidbody { isKinematic = true, useGravity = false, mass = 1200f });
            carLog = o.AddComponent(new EventLog());
        });
        // Lets the box settle first, so the drive starts from rest.
        game.Run(0.5f);
        // 100 steps of 0.02 at a speed of 4 cover 8 units, well beyond the gap of 3.
        for (int i = 0; i < 100; i++)
        {
            // Set again in each step, because friction would slow the box down. The vertical part
            // is kept, so gravity and the support of the ground go on working.
            if (boxMovesInstead) box.velocity = new Vector3(0f, box.velocity.Y, -4f);
            else car.Transform.Position += new Vector3(0f, 0f, 4f * Step);
            game.Step(1, Step);
        }

        Assert.Contains(boxLog.Collisions, c => c.Kind == "enter" && c.Other.Name == "Car");
        Assert.Contains(carLog.Collisions, c => c.Kind == "enter" && c.Other.Name == "Bus");
        Assert.Contains("collision enter Bus (Player)", carLog.Lines);
    }

    [Fact]
    public void Ignored_layers_and_pairs_pass_through_each_other()
    {
        using var game = new TestGame();
        Rigidbody ghost = null!;
        Rigidbody pair = null!;
        Rigidbody solid = null!;
        // The ghost is let through by its layer and the second box by its own pair of colliders.
        // The third has no exception and shows that the ground still holds others.
        game.Start("t", scene =>
        {
            var ground = Ground(scene);
            ground.Layer = 8;
            ghost = Box(scene, new Vector3(-3f, 2f, 0f), name: "Ghost");
            ghost.SceneObject.Layer = 9;
            pair = Box(scene, new Vector3(0f, 2f, 0f), name: "Pair");
            solid = Box(scene, new Vector3(3f, 2f, 0f), name: "Solid");
            scene.Physics.IgnoreLayerCollision(8, 9);
            scene.Physics.IgnoreCollision(pair.SceneObject.GetComponent<Collider>()!, ground.GetComponent<Collider>()!);
        });
        // A free fall of 1.5 seconds covers about 11 units, so a box that passes through ends far
        // below the slab, which is 2 thick.
        game.Run(1.5f);

        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.True(pair.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);
    }
}
