/*
 * Checks that jointed rigid bodies hold together, in two scenes run through a `TestGame` in fixed
 * physics steps. The ragdoll test builds a small skeleton of kinematic bones, poses it through its
 * transforms, releases the bones together and watches them fall. The other hangs a single arm from
 * a fixed point and shoves it against its swing limit. Both read the result from transforms and
 * from the joint's `currentSwing` or `currentTwist`, with margins for a solver that corrects
 * errors over several steps.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Tests.Support;
using static Terminus.Tests.Platform.Physics.PhysicsScene;

namespace Terminus.Tests.Platform.Physics;

public class RagdollTests
{
    /// <summary>
    /// A walker's skeleton: pelvis, spine, head and two legs, each bone a child of the one it hangs from,
    /// with its origin at its joint (as an animation turns it) and its capsule along the bone.
    /// </summary>
    private static List<Rigidbody> Skeleton(Scene scene, Vector3 at)
    {
        // The test picks bones by index, so the order of adding matters: 0 pelvis, 1 spine, 2
        // head, 3 left leg, 4 right leg. A parent has to exist before its child, as the joint
        // needs the parent's body.
        var bones = new List<Rigidbody>();
        var pelvis = scene.CreateObject("Pelvis");
        pelvis.Transform.Position = at;
        bones.Add(Bone(pelvis, null, 0.15f, 0.4f, 0, Vector3.Zero, Vector3.UnitX));
        var spine = pelvis.CreateChild("Spine", new Vector3(0f, 0.18f, 0f));
        bones.Add(Bone(spine, bones[0], 0.15f, 0.55f, 1, new Vector3(0f, 0.3f, 0f), Vector3.UnitY));
        var head = spine.CreateChild("Head", new Vector3(0f, 0.62f, 0f));
        bones.Add(Bone(head, bones[1], 0.12f, 0.3f, 1, new Vector3(0f, 0.16f, 0f), Vector3.UnitY));
        foreach (float side in new[] { -0.12f, 0.12f })
        {
            var leg = pelvis.CreateChild(side < 0 ? "LegL" : "LegR", new Vector3(side, -0.12f, 0f));
            bones.Add(Bone(leg, bones[0], 0.09f, 0.8f, 1, new Vector3(0f, -0.45f, 0f), -Vector3.UnitY));
        }
        return bones;
    }

    /// <summary>
    /// Bones start kinematic so that they follow their transforms until the test releases them.
    /// With a null `parent` no joint is made, which leaves the pelvis as the free root.
    /// </summary>
    private static Rigidbody Bone(SceneObject o, Rigidbody? parent, float radius, float height, int direction, Vector3 center, Vector3 axis)
    {
        o.AddComponent(new CapsuleCollider { radius = radius, height = height, direction = direction, center = center });
        var rb = o.AddComponent(new Rigidbody { mass = 8f, isKinematic = true });
        if (parent != null)
            o.AddComponent(new CharacterJoint { connectedBody = parent, axis = axis, swingLimit = 45f, lowTwistLimit = -20f, highTwistLimit = 20f });
        return rb;
    }

    [Fact]
    public void A_posed_ragdoll_switched_to_simulated_keeps_its_pose_then_falls_in_one_piece()
    {
        using var game = new TestGame();
        List<Rigidbody> bones = null!;
        game.Start("t", scene =>
        {
            Ground(scene);
            bones = Skeleton(scene, new Vector3(0f, 1.2f, 0f));
        });
        game.Run(0.2f);
        // Taken before the pose: a bone's local position is its pivot in the parent's space (0.62
        // m up the spine for the head), and turning bones does not change it. Only the pelvis is
        // moved afterwards, and the pivot check below starts at index 1.
        var rest = bones.Select(b => b.Transform.LocalPosition).ToArray();
        // An animation bends the walker mid-stride: the kinematic bones follow their transforms.
        bones[1].Transform.LocalRotation = Mathx.Euler(15f, 0f, 0f);
        bones[3].Transform.LocalRotation = Mathx.Euler(-25f, 0f, 0f);
        bones[4].Transform.LocalRotation = Mathx.Euler(20f, 0f, 5f);
        bones[0].Transform.Position += new Vector3(0.3f, 0f, 0.2f);
        game.Step(1, Step);
        var posed = bones.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();

        // Released together before the next step, so no step runs with some bones simulated and
        // others still held.
        foreach (var b in bones) b.isKinematic = false;
        game.Step(1, Step);
        for (int i = 0; i < bones.Count; i++)
        {
            // One step of 0.02 s under gravity moves a bone about 4 mm, so 1 cm lets the fall
            // begin but catches a joint snapping to another pose.
            Assert.True(Vector3.Distance(posed[i].Position, bones[i].Transform.Position) < 0.01f, $"{bones[i].Name} jumped");
            Assert.True(Angle(posed[i].Rotation, bones[i].Transform.Rotation) < 2f, $"{bones[i].Name} turned");
        }

        game.Run(3f);
        for (int i = 1; i < bones.Count; i++)
        {
            var j = bones[i].SceneObject.GetComponent<CharacterJoint>()!;
            Assert.True(Mathx.IsFinite(j.Transform.Position));
            // The limits are 45° of swing and 20° of twist either way; 3° more is allowed for a
            // soft limit under load.
            Assert.InRange(j.currentSwing, 0f, 48f);
            Assert.InRange(j.currentTwist, -23f, 23f);
            // The joint's pivot stays where the parent bone holds it.
            var held = j.connectedBody!.Transform.TransformPoint(rest[i]);
            Assert.True(Vector3.Distance(held, j.Transform.Position) < 0.03f, $"{j.Name} came off {j.connectedBody.Name}");
        }
        Assert.All(bones, b => Assert.InRange(b.Transform.Position.Y, 0f, 1.2f));
        // The head starts at about 1.2 + 0.18 + 0.62 = 2 m, so ending below 1 m means that the
        // body really collapsed.
        Assert.True(bones[2].Transform.Position.Y < 1f, "the head came down");
    }

    [Fact]
    public void A_joint_holds_its_anchor_and_its_swing_limit_under_a_shove()
    {
        using var game = new TestGame();
        Rigidbody arm = null!;
        CharacterJoint joint = null!;
        game.Start("t", scene =>
        {
            var o = scene.CreateObject("Arm");
            o.Transform.Position = new Vector3(0f, 5f, 0f);
            o.AddComponent(new CapsuleCollider { radius = 0.1f, height = 1f });
            arm = o.AddComponent(new Rigidbody { mass = 3f });
            joint = o.AddComponent(new CharacterJoint { anchor = new Vector3(0f, 0.5f, 0f), axis = -Vector3.UnitY, swingLimit = 30f, lowTwistLimit = -10f, highTwistLimit = 10f });
        });
        game.Step(1, Step);
        // The arm spans 4.5 to 5.5 m and its socket is at the top, so an impulse at the bottom end
        // has a full metre of leverage.
        arm.AddForceAtPosition(new Vector3(8f, 0f, 0f), new Vector3(0f, 4.5f, 0f), ForceMode.Impulse);
        float maxSwing = 0f;
        float lateSwing = 0f;
        float maxGap = 0f;
        for (int i = 0; i < Steps(3f); i++)
        {
            game.Step(1, Step);
            maxSwing = MathF.Max(maxSwing, joint.currentSwing);
            // The first second is left out, so this holds only the swing that remains once the
            // shove has been absorbed.
            if (i > Steps(1f)) lateSwing = MathF.Max(lateSwing, joint.currentSwing);
            maxGap = MathF.Max(maxGap, Vector3.Distance(arm.Transform.TransformPoint(joint.anchor), new Vector3(0f, 5.5f, 0f)));
        }
        // A hard shove swings it past the limit for a step or two (the limit pushes back, it is not a wall).
        Assert.True(maxSwing is > 20f and < 38f, $"it swung to {maxSwing}°");
        Assert.True(lateSwing < 33f, $"it kept swinging to {lateSwing}°");
        Assert.True(maxGap < 0.05f, $"the socket opened by {maxGap} m");
    }

    private static float Angle(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. Rounding
        // can push the dot product just above 1, where `Acos` gives NaN, hence the cap. A dot of
        // 0.99985 gives about 2°.
        float d = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2f * MathF.Acos(MathF.Min(1f, d)) * Mathx.Rad2Deg;
    }
}
