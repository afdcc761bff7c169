/*
 * Checks how a character controller moves through a world of static boxes: falling, sliding along
 * walls, climbing steps and slopes, and meeting triggers and loose bodies. A walker component
 * calls the controller once a frame with a fixed speed; a test builds the scene, lets some seconds
 * of game time pass and judges the final position and contact flags. The position is the middle of
 * the 1.8 high capsule, so standing on ground at height 0 means a Y of 0.9 plus a small gap.
 * Distances to walls follow from the radius of 0.4.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;
using static Terminus.Tests.Platform.Physics.PhysicsScene;

namespace Terminus.Tests.Platform.Physics;

public class CharacterControllerTests
{
    /// <summary>Walks its controller at a fixed speed every frame, as a walking character does.</summary>
    private sealed class Walker : Component
    {
        /// <summary>
        /// World units per second. The controller is expected to ignore the Y part and let gravity
        /// decide it.
        /// </summary>
        public Vector3 Speed;
        public int GroundedFrames;

        protected override void OnFrame()
        {
            // The controller must sit on the same object, or the lookup yields null and the call
            // throws.
            if (GetComponent<CharacterController>()!.SimpleMove(Speed)) GroundedFrames++;
        }
    }

    /// <summary>
    /// Takes the position of the capsule's middle. Callers that start on the ground pass 0.92, just
    /// above the resting height of 0.9.
    /// </summary>
    private static (CharacterController Controller, Walker Walker) Person(Scene scene, Vector3 at, Vector3 speed)
    {
        var o = scene.CreateObject("Walker");
        o.Transform.Position = at;
        var cc = o.AddComponent(new CharacterController { radius = 0.4f, height = 1.8f, stepOffset = 0.3f });
        var walker = o.AddComponent(new Walker { Speed = speed });
        return (cc, walker);
    }

    /// <summary>
    /// Has no rigid body, so it is a static obstacle. The pose is set before the collider is added.
    /// </summary>
    private static void Block(Scene scene, string name, Vector3 center, Vector3 size, float tiltX = 0f)
    {
        var o = scene.CreateObject(name);
        o.Transform.SetPositionAndRotation(center, Mathx.Euler(tiltX, 0f, 0f));
        o.AddComponent(new BoxCollider { size = size });
    }

    [Fact]
    public void It_falls_under_gravity_lands_on_the_ground_and_ignores_the_vertical_part_of_its_speed()
    {
        using var game = new TestGame();
        CharacterController cc = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            // The upward speed of 20 would lift the walker away if the controller used it.
            cc = Person(scene, new Vector3(0f, 6f, 0f), new Vector3(0f, 20f, 0f)).Controller;
        });
        // Half a second of free fall covers about 1.2 of the 5 units down to the ground and
        // reaches nearly 5 units a second, so the walker must still be in the air and faster than
        // 3.
        game.Run(0.5f);
        Assert.False(cc.isGrounded);
        Assert.True(cc.velocity.Y < -3f, "it falls faster and faster");
        game.Run(2f);

        Assert.True(cc.isGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0.9f, 0.95f);
        Assert.True((cc.collisionFlags & CollisionFlags.Below) != 0);
    }

    [Fact]
    public void It_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var game = new TestGame();
        CharacterController cc = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            Block(scene, "Wall", new Vector3(2f, 1.5f, 0f), new Vector3(1f, 3f, 40f));
            cc = Person(scene, new Vector3(0f, 0.92f, 0f), new Vector3(3f, 0f, 3f)).Controller;
        });
        game.Run(3f);

        var p = cc.Transform.Position;
        Assert.InRange(p.X, 1.05f, 1.12f); // against the wall face at x = 1.5, a radius away
        // Three seconds at 3 along Z make 9 at most, so passing 8 shows that the wall takes away
        // only the part of the speed that points into it.
        Assert.True(p.Z > 8f, $"it only got to z = {p.Z}");
        Assert.True(cc.isGrounded);
    }

    /// <summary>
    /// One height below and one above the controller's step offset of 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void It_climbs_steps_up_to_its_step_offset(float stepHeight, bool climbs)
    {
        using var game = new TestGame();
        CharacterController cc = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            // Centred at half its height, so the top lies at stepHeight; 6 deep around z = 6, so
            // its front is at z = 3.
            Block(scene, "Step", new Vector3(0f, stepHeight / 2f, 6f), new Vector3(10f, stepHeight, 6f));
            cc = Person(scene, new Vector3(0f, 0.92f, 0f), new Vector3(0f, 0f, 2f)).Controller;
        });
        game.Run(3f);

        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"stopped at z = {p.Z}");
            // The whole capsule is lifted by the height of the step: for 0.2 it rests between 1.1
            // and 1.15.
            Assert.InRange(p.Y, 0.9f + stepHeight, 0.95f + stepHeight);
        }
        else
        {
            // The front at z = 3 less the radius of 0.4 stops the walker near z = 2.6.
            Assert.InRange(p.Z, 2.5f, 2.62f);
            Assert.InRange(p.Y, 0.9f, 0.95f);
            Assert.True((cc.collisionFlags & CollisionFlags.Sides) != 0);
        }
        Assert.True(cc.isGrounded);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_slopes_within_its_limit_only(float degrees, bool climbs)
    {
        using var game = new TestGame();
        CharacterController cc = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            // A ramp rising towards +Z from z = 3.
            float rad = degrees * Mathx.Deg2Rad;
            // Puts the centre where the lower edge of the tilted top face lies exactly at height 0
            // and z = 3: from that edge it goes 5 up along the slope and 0.5 down into the block.
            // The walker so meets a slope and not a step.
            var center = new Vector3(0f, MathF.Sin(rad) * 5f - MathF.Cos(rad) * 0.5f, 3f + MathF.Cos(rad) * 5f + MathF.Sin(rad) * 0.5f);
            // The angle is negated because a positive turn about X would lower the +Z end.
            Block(scene, "Ramp", center, new Vector3(10f, 1f, 10f), -degrees);
            cc = Person(scene, new Vector3(0f, 0.92f, 0f), new Vector3(0f, 0f, 2f)).Controller;
        });
        game.Run(4f);

        float y = cc.Transform.Position.Y;
        // Eight units of walking leave about 5 on the ramp. At 20 degrees that lifts the middle
        // from 0.9 to about 2.6; on the steep ramp it must stay near its start.
        if (climbs) Assert.True(y > 2f, $"only up to {y}");
        else Assert.True(y < 1.5f, $"it climbed to {y}");
    }

    [Fact]
    public void Triggers_see_it_and_bodies_block_it()
    {
        using var game = new TestGame();
        EventLog zone = null!;
        CharacterController cc = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            // The log sits on the zone's own object, so it hears the trigger from the zone's side.
            // The zone spans z = 3.5 to 4.5, and the walker passes right through it.
            zone = Zone(scene, new Vector3(0f, 1f, 4f), new Vector3(4f, 2f, 1f)).SceneObject.AddComponent(new EventLog());
            Box(scene, new Vector3(0f, 0.5f, 7f), mass: 2f);
            cc = Person(scene, new Vector3(0f, 0.92f, 0f), new Vector3(0f, 0f, 2f)).Controller;
        });
        game.Run(5f);

        // One enter and one exit in all, so the walker does not flicker in and out while it
        // crosses.
        Assert.Equal(new[] { "enter Walker", "exit Walker" }, zone.Lines);
        // Like a wall, a loose crate stops it (a script that wants to shove things pushes them itself).
        Assert.InRange(cc.Transform.Position.Z, 6f, 6.12f);
    }
}
