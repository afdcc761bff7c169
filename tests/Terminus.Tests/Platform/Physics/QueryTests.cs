/*
 * Checks what physics queries return: rays, ray lists, overlaps and sphere casts against boxes,
 * balls, meshes and triggers. Many tests share the Corridor scene, whose walls lie at known
 * depths, so the expected distances can be worked out by hand. Others move, switch off, resize or
 * turn a collider and step the game before they query, to show that the result follows the present
 * state. The expected numbers depend on the sizes and positions in Corridor and Wall, so a change
 * there reaches several tests.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;
using static Terminus.Tests.Platform.Physics.PhysicsScene;

namespace Terminus.Tests.Platform.Physics;

public class QueryTests
{
    // Three walls across the +Z axis at z = 5, 10 and 15 on layers 0, 3 and 4, a trigger at z = 2.
    private static PhysicsWorld Corridor(TestGame game)
    {
        game.Start("q", scene =>
        {
            Wall(scene, "Near", 5f, 0);
            Wall(scene, "Middle", 10f, 3);
            Wall(scene, "Far", 15f, 4);
            Zone(scene, new Vector3(0f, 0f, 2f), new Vector3(4f, 4f, 0.5f), "Gate");
        });
        return game.Scene.Physics;
    }

    /// <summary>
    /// The box is 1 deep and centred on z, so a ray along +Z meets it at z - 0.5: at 4.5, 9.5 and
    /// 14.5 for the three walls.
    /// </summary>
    private static void Wall(Scene scene, string name, float z, int layer)
    {
        var o = scene.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = new Vector3(0f, 0f, z);
        o.AddComponent(new BoxCollider { size = new Vector3(4f, 4f, 1f) });
    }

    /// <summary>
    /// A mask has one bit per layer: -1 allows all of them, ~1 takes out layer 0 and with it Near,
    /// and 1 &lt;&lt; 4 leaves just layer 4, the Far wall. The Gate is met at 2 - 0.25 = 1.75, but
    /// only when triggers are asked for.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggerInteraction.Ignore, "Near", 4.5f)]
    [InlineData(-1, QueryTriggerInteraction.Collide, "Gate", 1.75f)]
    [InlineData(~1, QueryTriggerInteraction.Ignore, "Middle", 9.5f)]
    [InlineData(1 << 4, QueryTriggerInteraction.Ignore, "Far", 14.5f)]
    public void A_ray_reports_the_first_collider_its_mask_allows(int mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        using var game = new TestGame();
        var physics = Corridor(game);

        // The start adds up to the origin, so the distance and the z of the hit point are the same
        // number.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, -1f) + Vector3.UnitZ, Vector3.UnitZ, out var hit, 100f, mask, triggers));
        Assert.Equal(expected, hit.collider!.Name);
        Assert.Equal(distance, hit.distance, 2);
        Assert.Equal(new Vector3(0f, 0f, distance), hit.point);
        // The normal points back towards the start of the ray.
        Assert.Equal(-1f, hit.normal.Z, 3);
        // The walls have no rigid body, so the hit names a collider alone.
        Assert.Null(hit.rigidbody);
    }

    [Fact]
    public void Rays_respect_their_length_and_skip_the_shape_they_start_in()
    {
        using var game = new TestGame();
        var physics = Corridor(game);

        // The nearest solid face is at 4.5, beyond a length of 4. The Gate at 1.75 does not count,
        // as triggers are left out here.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        // Starts in the middle of Near, which reaches from 4.5 to 5.5, so the next wall is the
        // first hit.
        Assert.True(physics.Raycast(new Vector3(0f, 0f, 5f), Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Middle", hit.collider!.Name);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, LayerMask.Nothing));
    }

    [Fact]
    public void A_static_collider_moved_by_its_transform_is_found_where_it_now_is()
    {
        using var game = new TestGame();
        var physics = Corridor(game);
        // Steps once with the wall at its old place, so that the move afterwards changes a
        // collider the world has already simulated.
        game.Step(1, Step);
        game.Scene.Find("Near")!.Transform.Position = new Vector3(0f, 0f, 3f);
        game.Step(1, Step);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Equal("Near", hit.collider!.Name);
        // The wall's centre is now at 3, and its front face half a unit before it.
        Assert.Equal(2.5f, hit.distance, 2);
    }

    /// <summary>
    /// What happens to the Near wall while it is switched off.
    /// </summary>
    public enum WhileOff
    {
        Nothing,
        Moved,
        Resized,
        MadeTrigger,
        Destroyed,
    }

    // A static collider switched off keeps its body for when it comes on again; what changed meanwhile counts.
    [Theory]
    [InlineData(WhileOff.Nothing, "Near", 4.5f)]
    [InlineData(WhileOff.Moved, "Near", 2.5f)]
    [InlineData(WhileOff.Resized, "Near", 3.5f)]
    [InlineData(WhileOff.MadeTrigger, "Middle", 9.5f)]
    [InlineData(WhileOff.Destroyed, "Middle", 9.5f)]
    public void A_static_collider_switched_off_and_on_again_is_found_as_it_now_is(WhileOff change, string expected, float distance)
    {
        using var game = new TestGame();
        var physics = Corridor(game);
        game.Step(1, Step);
        var near = game.Scene.Find("Near")!;
        var box = near.GetComponent<BoxCollider>()!;
        // The first round switches the wall off and on with no change and must find it as before.
        // The second makes the change in between, so it acts on a collider that has already been
        // through one such cycle.
        for (int round = 0; round < 2; round++)
        {
            near.SetActive(false);
            game.Step(1, Step);
            Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var gone, 100f));
            Assert.Equal("Middle", gone.collider!.Name);
            // A collider that is off has no extent, whatever its size field says.
            Assert.Equal(Vector3.Zero, box.bounds.Size);

            if (round == 1)
            {
                switch (change)
                {
                    case WhileOff.Moved: near.Transform.Position = new Vector3(0f, 0f, 3f); break;
                    // A depth of 3 around z = 5 brings the front face to 5 - 1.5 = 3.5.
                    case WhileOff.Resized: box.size = new Vector3(4f, 4f, 3f); break;
                    // Plain rays pass through triggers, so Middle at 9.5 becomes the first hit.
                    case WhileOff.MadeTrigger: box.isTrigger = true; break;
                    case WhileOff.Destroyed: game.Scene.Destroy(near); break;
                }
            }
            // A destroyed object cannot be switched on again, so that case goes straight to the
            // query.
            if (!near.IsDestroyed) near.SetActive(true);
            game.Step(1, Step);
            Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
            Assert.Equal(round == 0 ? "Near" : expected, hit.collider!.Name);
            Assert.Equal(round == 0 ? 4.5f : distance, hit.distance, 2);
        }
        if (change == WhileOff.MadeTrigger)
        {
            // Starts at z = 2.5, past the Gate, which ends at 2.25. The first trigger ahead is
            // then Near itself, which shows that it came back as a trigger and did not vanish.
            Assert.True(physics.Raycast(Vector3.Zero + Vector3.UnitZ * 2.5f, Vector3.UnitZ, out var zone, 100f, -1, QueryTriggerInteraction.Collide));
            Assert.Equal("Near", zone.collider!.Name);
        }
    }

    [Fact]
    public void Ray_all_lists_every_allowed_collider_nearest_first_and_the_buffer_variant_matches()
    {
        using var game = new TestGame();
        var physics = Corridor(game);

        var all = physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Gate", "Near", "Middle", "Far" }, all.Select(h => h.collider!.Name));

        // The buffer has room for two, but one entry is expected: the mask takes out Middle, the
        // length of 12 ends before Far at 14.5, and the trigger is not asked for.
        var buffer = new RaycastHit[2];
        int n = physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 12f, ~(1 << 3));
        Assert.Equal(1, n);
        Assert.Equal("Near", buffer[0].collider!.Name);
    }

    // Boxes the ray enters only past its length are skipped before the exact test: the end must stay inclusive.
    [Theory]
    [InlineData(4.49f, new[] { "Gate" })]
    [InlineData(4.5f, new[] { "Gate", "Near" })]
    [InlineData(14.49f, new[] { "Gate", "Near", "Middle" })]
    [InlineData(float.PositiveInfinity, new[] { "Gate", "Near", "Middle", "Far" })]
    public void Ray_all_stops_at_its_length_and_keeps_a_face_right_at_the_end(float length, string[] expected)
    {
        using var game = new TestGame();
        var physics = Corridor(game);

        // Near's face is exactly at 4.5, so a length of 4.5 includes it and 4.49 does not. An
        // infinite length must work too and give all four.
        var all = physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, length, LayerMask.Everything, QueryTriggerInteraction.Collide);
        Assert.Equal(expected, all.Select(h => h.collider!.Name));
    }

    // The step itself moves a kinematic body only along the axes it may move on; the pose written after it
    // must bring the body's broadphase box along, or queries between steps look where it no longer is.
    [Theory]
    [InlineData(RigidbodyConstraints.None, false)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false)]
    [InlineData(RigidbodyConstraints.None, true)]
    [InlineData(RigidbodyConstraints.FreezeRotationY, true)]
    public void A_kinematic_body_is_found_where_its_transform_put_it_after_each_step(RigidbodyConstraints constraints, bool turn)
    {
        using var game = new TestGame();
        Transform mover = null!;
        game.Start("q", scene =>
        {
            Ground(scene);
            var o = scene.CreateObject("Mover");
            o.Transform.Position = new Vector3(0f, 1f, 0f);
            // The bar reaches 2 units to either side along its z axis, so the probe at 1.8 below
            // lands just inside its end.
            o.AddComponent(new BoxCollider { size = new Vector3(0.6f, 0.6f, 4f) });
            o.AddComponent(new Rigidbody { isKinematic = true, constraints = constraints });
            mover = o.Transform;
        });
        var physics = game.Scene.Physics;
        game.Step(1, Step);
        for (int i = 1; i <= 12; i++)
        {
            // Turns by 7.5 degrees a step, 90 degrees after twelve, or moves by 0.8 a step. That
            // is more than the bar's width of 0.6, so each move takes it fully off its last place.
            // The row with a frozen X axis moves just the same.
            if (turn) mover.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 24f);
            else mover.Position += new Vector3(0.8f, 0f, 0f);
            game.Step(1, Step);

            // Straight down onto the far end of the bar, and onto where that end was a step ago.
            var end = mover.Position + Vector3.Transform(new Vector3(0f, 0f, 1.8f), mover.Rotation);
            Assert.True(physics.Raycast(end + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit, 10f), $"step {i}: the bar is found where it is");
            Assert.Equal("Mover", hit.collider!.Name);
        }
        // In both cases the bar has left this spot: it has either moved 9.6 units along X or lies
        // along X, where it is just 0.3 wide to each side of z = 0.
        Assert.True(physics.Raycast(new Vector3(0f, 4f, 1.8f), -Vector3.UnitY, out var left, 10f));
        Assert.Equal("Ground", left.collider!.Name); // nothing is left where it started
    }

    // Rays meet boxes and balls by an exact test in the primitive's own frame: the turn, scale and centre of
    // the collider (in its shape under a rigid body, in the body for a static one) must all come back out.
    [Theory]
    [InlineData(false, "box", 0f, 1f, 1f, 0f, 0f, 4f, 0f, -1f)]
    [InlineData(false, "box", 45f, 1f, 1f, 0f, 0.3f, 3.8858f, 0.7071f, -0.7071f)]
    [InlineData(true, "box", 45f, 1f, 1f, 0f, 0.3f, 3.8858f, 0.7071f, -0.7071f)]
    [InlineData(true, "box", 90f, 3f, 1f, 0f, 0f, 2f, 0f, -1f)]
    [InlineData(true, "box", 0f, 2f, 2f, -1f, 0f, 1f, 0f, -1f)]
    [InlineData(false, "ball", 0f, 2f, 2f, 0f, 1f, 3.2679f, 0.5f, -0.866f)]
    [InlineData(true, "ball", 30f, 2f, 2f, -0.5f, 1f, 2.8111f, 0.75f, -0.6614f)]
    public void A_ray_meets_a_turned_scaled_and_offset_shape_on_its_surface(bool underRigidbody, string shape, float yaw, float scaleX,
        float scaleZ, float centerZ, float rayX, float distance, float normalX, float normalZ)
    {
        using var game = new TestGame();
        game.Start("q", scene =>
        {
            var holder = scene.CreateObject("Holder");
            holder.Transform.Position = new Vector3(0f, 0f, 5f);
            // With a rigid body on the parent, the collider is a shape with an offset inside that
            // body; without one it stands alone as a static collider. Both ways must give the same
            // surface.
            if (underRigidbody) holder.AddComponent(new Rigidbody { isKinematic = true });
            var o = holder.CreateChild("Target");
            // A centre offset is scaled and turned as well. In the last row -0.5 becomes -1 and,
            // turned by 30 degrees, moves the ball's centre to x = -0.5, z = 4.134; the ray at x =
            // 1 then meets it at 4.134 - 1.3229 = 2.8111.
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            o.Transform.LocalScale = new Vector3(scaleX, 1f, scaleZ);
            var c = new Vector3(0f, 0f, centerZ);
            if (shape == "box") o.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 2f), center = c });
            else o.AddComponent(new SphereCollider { radius = 1f, center = c });
        });
        game.Step(1, Step);

        Assert.True(game.Scene.Physics.Raycast(new Vector3(rayX, 0f, 0f), Vector3.UnitZ, out var hit, 100f));
        // The hit names the child that holds the collider, not the parent with the rigid body.
        Assert.Equal("Target", hit.collider!.Name);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(normalX, hit.normal.X, 3);
        Assert.Equal(0f, hit.normal.Y, 3);
        Assert.Equal(normalZ, hit.normal.Z, 3);
        // The list variant must agree with the single ray and report the shape once.
        var all = game.Scene.Physics.RaycastAll(new Vector3(rayX, 0f, 0f), Vector3.UnitZ, 100f);
        Assert.Equal(distance, all.Single().distance, 3);
    }

    [Fact]
    public void Overlaps_find_colliders_touching_a_sphere_or_box()
    {
        using var game = new TestGame();
        var physics = Corridor(game);

        // The sphere reaches to 3.8 + 0.8 = 4.6, just past Near's face at 4.5. The next one covers
        // 2.7 to 3.7, which lies between the Gate and Near and touches nothing.
        Assert.Equal(new[] { "Near" }, physics.OverlapSphere(new Vector3(0f, 0f, 3.8f), 0.8f).Select(c => c.Name));
        Assert.Empty(physics.OverlapSphere(new Vector3(0f, 0f, 3.2f), 0.5f));
        Assert.Equal(new[] { "Gate" }, physics.OverlapSphere(new Vector3(0f, 0f, 2f), 0.3f, triggers: QueryTriggerInteraction.Collide).Select(c => c.Name));

        // The size is given as half extents: 5.1 to each side of z = 10 covers 4.9 to 15.1 and
        // touches the outer walls. The names are sorted because the order of the results is not
        // part of the check.
        var box = physics.OverlapBox(new Vector3(0f, 0f, 10f), new Vector3(1f, 1f, 5.1f));
        Assert.Equal(new[] { "Far", "Middle", "Near" }, box.Select(c => c.Name).OrderBy(n => n));
        // The long side lies along X until the quarter turn brings it onto Z, where it covers 4.8
        // to 15.2. Unturned, the box would stay within Middle, and the mask for layer 4 would
        // leave nothing.
        var turned = physics.OverlapBox(new Vector3(0f, 0f, 10f), new Vector3(5.2f, 0.2f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), 1 << 4);
        Assert.Equal(new[] { "Far" }, turned.Select(c => c.Name));

        var buffer = new Collider[8];
        // Covers 5.3 to 9.7, which takes in the back of Near and the front of Middle. The return
        // value is the number found, not the length of the buffer.
        Assert.Equal(2, physics.OverlapSphereNonAlloc(new Vector3(0f, 0f, 7.5f), 2.2f, buffer));
    }

    [Fact]
    public void A_mesh_collider_is_hit_on_its_front_face_also_on_a_shared_edge()
    {
        using var game = new TestGame();
        game.Start("m", scene =>
        {
            var floor = scene.CreateObject("Road");
            floor.Tag = "Road";
            // Two triangles of a 10 × 10 quad facing up (clockwise seen from above).
            floor.AddComponent(new MeshCollider
            {
                vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
                indices = new[] { 0, 1, 2, 0, 2, 3 },
            });
        });
        var physics = game.Scene.Physics;

        Assert.True(physics.Raycast(new Vector3(1f, 2f, -2f), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Road", hit.collider!.Tag);
        Assert.Equal(2f, hit.distance, 3);
        Assert.True(hit.normal.Y > 0.99f);
        // From below, the ray comes at the back of the triangles and passes through.
        Assert.False(physics.Raycast(new Vector3(1f, -2f, -2f), Vector3.UnitY, 5f));
        // x = z = 3 lies on the diagonal that the two triangles share. The sphere must not slip
        // through there, and it stops its radius early: 2 - 0.05 = 1.95.
        Assert.True(physics.SphereCast(new Vector3(3f, 2f, 3f), 0.05f, -Vector3.UnitY, out var sweep, 5f));
        Assert.Equal(1.95f, sweep.distance, 2);
    }

    [Fact]
    public void A_mesh_collider_takes_its_triangles_from_a_rendering_mesh()
    {
        using var game = new TestGame();
        game.Start("m", scene =>
        {
            // The ramp rises 2 units over 4 along Z, so its height is z / 2.
            var mesh = new Terminus.Platform.Rendering.Mesh("ramp")
            {
                Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 4), new Vector3(4, 2, 4), new Vector3(4, 0, 0) },
                Indices = new[] { 0, 1, 2, 0, 2, 3 },
            };
            scene.CreateObject("Ramp").AddComponent(new MeshCollider { sharedMesh = mesh });
        });
        Assert.True(game.Scene.Physics.Raycast(new Vector3(1f, 5f, 3f), -Vector3.UnitY, out var hit, 10f));
        // At z = 3 the surface is 1.5 high, and the ray starts at 5, which leaves 3.5.
        Assert.Equal(3.5f, hit.distance, 2);
    }
}
