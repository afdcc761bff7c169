/*
 * Checks SmoothFollow in a scene with a camera, a bus tagged Player and, for one test, tree
 * crowns. Rig stores the profile values first, starts the scene and runs one frame; the tests then
 * set the bus's velocity or position, change the framing, or start a jolt, and measure where the
 * camera stands after some frames. HeadingStep, JoltOffset and FirstCrown are also called
 * directly, to check the arithmetic or to supply expected values. A level that has not just
 * reloaded itself reloads on entry, so Rig sets a marker that prevents this unless a test asks
 * otherwise.
 */
using System.Numerics;
using Terminus.Game.City;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.Storage;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The follow camera: its heading lag the short way round, its framings, the stored resolution and the reload marker.</summary>
public class FollowCameraTests
{
    private sealed class Rig : IDisposable
    {
        public readonly MemoryProfileStore Profile = new();
        public readonly TestGame Game;
        public SmoothFollow Follow = null!;
        public Camera Camera = null!;
        public Rigidbody Bus = null!;
        /// <summary>
        /// Counts how often the scene was built, which is how the reload tests see a second load.
        /// </summary>
        public int Builds;

        /// <param name="loaded">The stored "Loaded" marker; 3 keeps the scene from reloading itself.</param>
        public Rig(int? loaded = SmoothFollow.ReloadedMarker, int resolution = 0, float cameraYaw = 10f, float busYaw = 0f, Vector4[]? crowns = null)
        {
            if (loaded is int l) Profile.SetInt("Loaded", l);
            if (resolution != 0) Profile.SetInt("Resolution", resolution);
            Game = new TestGame(profile: Profile);
            Game.Start("city", scene =>
            {
                // This callback runs again on each load of the level, so Follow, Camera and Bus
                // then refer to the newest scene's objects.
                Builds++;
                var cam = scene.CreateObject("Camera-1-Follow");
                cam.Transform.SetPositionAndRotation(new Vector3(0f, 5f, -10f), Mathx.Euler(0f, cameraYaw, 0f));
                Camera = cam.AddComponent<Camera>();
                Follow = cam.AddComponent(new SmoothFollow());
                var bus = scene.CreateObject("Bus");
                bus.Tag = "Player";
                bus.Transform.Rotation = Mathx.Euler(0f, busYaw, 0f);
                // Without gravity and with no ground in the scene the bus stays at its height, so
                // the measured distances come from the camera alone.
                Bus = bus.AddComponent(new Rigidbody { useGravity = false, mass = 12000f });
                bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 3f, 12f) });
                if (crowns != null) scene.CreateObject("City").AddComponent<TreeCrowns>().Set(crowns);
            });
            Game.Step();
        }

        public float CameraYaw => Follow.Transform.EulerAngles.Y;

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The step is signed and at most half a turn: from 350 to 10 it is +20, not -340, and from 0
    /// to 190 it is -170. Exactly half a turn comes out as +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, -10f)]
    [InlineData(0f, 350f, -10f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, 90f, 0f)]
    public void The_heading_lag_goes_the_short_way_round(float current, float wanted, float step) =>
        Assert.Equal(step, SmoothFollow.HeadingStep(current, wanted), 3);

    [Fact]
    public void At_speed_the_camera_swings_round_behind_the_vehicle_the_short_way()
    {
        using var rig = new Rig(cameraYaw: 10f, busYaw: 0f);
        // The rig never assigns a target, so the camera must have found the bus by itself.
        Assert.Same(rig.Bus.Transform, rig.Follow.target);
        rig.Bus.velocity = new Vector3(0f, 0f, 20f);
        float last = 10f;
        for (int i = 0; i < 120; i++)
        {
            rig.Game.Step();
            // Measured as a signed angle from 0, so a swing past 0 or the long way round would
            // leave the allowed range at once. The upper bound is the previous yaw, which means
            // the angle may shrink but not grow.
            float yaw = Mathx.DeltaAngle(0f, rig.CameraYaw);
            Assert.InRange(yaw, -0.01f, last + 0.01f);
            last = yaw;
        }
        Assert.Equal(3f, rig.Follow.rotationDamping, 3);
        Assert.True(last < 0.5f, $"after two seconds the camera is behind the vehicle (yaw {last})");
        var back = rig.Bus.Transform.Position - rig.Follow.Transform.Position;
        Assert.Equal(10.76f, new Vector2(back.X, back.Z).Length(), 1);
    }

    /// <summary>
    /// With the bus standing still the rotation damping is 0, so the camera keeps its 10 degrees
    /// although the bus faces 90. Its position still follows: after the bus is moved 30 m sideways,
    /// two frames are enough to restore the 10.76 m distance.
    /// </summary>
    [Fact]
    public void At_rest_the_camera_keeps_its_heading_while_it_follows_the_vehicle()
    {
        using var rig = new Rig(cameraYaw: 10f, busYaw: 90f);
        rig.Game.Step(30);
        Assert.Equal(0f, rig.Follow.rotationDamping);
        Assert.Equal(10f, rig.CameraYaw, 2);

        rig.Bus.Transform.Position = new Vector3(30f, 0f, 0f);
        rig.Game.Step(2);
        Assert.Equal(10f, rig.CameraYaw, 2);
        var back = rig.Bus.Transform.Position - rig.Follow.Transform.Position;
        Assert.Equal(10.76f, new Vector2(back.X, back.Z).Length(), 2);
    }

    [Fact]
    public void The_trailer_framing_moves_the_camera_out_and_up_and_back_again()
    {
        using var rig = new Rig();
        Assert.Equal((10.76f, 3.2f), (rig.Follow.distance, rig.Follow.height));

        rig.Follow.UpdateCameraMode(CameraMode.WithTrailer);
        rig.Game.Run(5f);
        // Points from the camera to the bus, so its Y is negative with the camera above; the sign
        // is turned round below to get the height.
        var back = rig.Bus.Transform.Position - rig.Follow.Transform.Position;
        Assert.Equal(25.71f, new Vector2(back.X, back.Z).Length(), 1);
        Assert.Equal(7.25f, -back.Y, 1);

        rig.Follow.UpdateCameraMode(CameraMode.NonTrailer);
        rig.Game.Run(5f);
        back = rig.Bus.Transform.Position - rig.Follow.Transform.Position;
        Assert.Equal(10.76f, new Vector2(back.X, back.Z).Length(), 1);
        Assert.Equal(3.2f, -back.Y, 1);
        Assert.Equal(CameraMode.NonTrailer, rig.Follow.cameraMode);
    }

    /// <summary>
    /// The camera's shift is compared with JoltOffset at the same elapsed time in each frame, so
    /// the shake must depend on time and not on the number of frames. Bus and camera start with the
    /// same yaw, which keeps the heading lag out of the measurement.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_jolt_shakes_the_camera_by_the_same_amount_at_any_frame_rate_and_leaves_it_where_it_was(float dt)
    {
        using var rig = new Rig(cameraYaw: 10f, busYaw: 10f);
        // Settled: the height has long caught up.
        rig.Game.Run(10f, dt);
        var rest = rig.Follow.Transform.Position;
        var rotation = rig.Follow.Transform.Rotation;

        rig.Follow.Jolt(0.3f, 0.5f);
        float start = rig.Game.Host.Time.Time;
        float biggest = 0f;
        // Stops early on purpose: at 1/30 s the last frame falls at most about 0.483 s in, still
        // inside the 0.5 s jolt.
        while (rig.Game.Host.Time.Time - start < 0.45f)
        {
            rig.Game.Step(1, dt);
            var shift = rig.Follow.Transform.Position - rest;
            biggest = MathF.Max(biggest, shift.Length());
            // Only moved, never turned, and exactly as far as the jolt says at this moment.
            var wanted = SmoothFollow.JoltOffset(0.3f, 0.5f, rig.Game.Host.Time.Time - start);
            Assert.Equal(wanted.X, Vector3.Dot(shift, rig.Follow.Transform.Right), 1e-3f);
            Assert.Equal(wanted.Y, Vector3.Dot(shift, rig.Follow.Transform.Up), 1e-3f);
            Assert.True(Quaternion.Dot(rotation, rig.Follow.Transform.Rotation) > 0.99999f);
        }
        Assert.InRange(biggest, 0.1f, 0.3f);

        rig.Game.Run(0.5f, dt);
        Assert.True(Vector3.Distance(rest, rig.Follow.Transform.Position) < 1e-3f, "back where it was");
        Assert.Equal(10f, rig.CameraYaw, 2);
    }

    /// <summary>
    /// The aspect is set to 16:9 and not worked out from the pixels: 900 / 506 is 1.7787, which
    /// would miss 1.7778 at four decimals.
    /// </summary>
    [Theory]
    [InlineData(506, 900, 506)]
    [InlineData(720, 1280, 720)]
    [InlineData(1080, 1920, 1080)]
    [InlineData(1, 1280, 720)] // the settings screen's dropdown indices
    [InlineData(2, 1920, 1080)]
    public void A_stored_resolution_sets_the_screen_full_size_and_a_wide_aspect(int stored, int width, int height)
    {
        using var rig = new Rig(resolution: stored);
        var screen = rig.Game.Host.Screen;
        Assert.Equal((width, height, true), (screen.Width, screen.Height, screen.FullScreen));
        Assert.Equal(16f / 9f, rig.Camera.Aspect, 4);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(600)]
    public void Any_other_stored_value_leaves_screen_and_aspect_alone(int stored)
    {
        using var rig = new Rig(resolution: stored);
        Assert.Null(rig.Game.Host.Screen.LastRequest);
        Assert.False(rig.Camera.HasAspectOverride);
    }

    /// <summary>
    /// Any marker other than 3 is replaced by 3 and the level is loaded again; a marker of 3 is
    /// replaced by 7 and the level stays. After the rig's single frame a reloading case therefore
    /// still shows 3, since the second copy has not yet changed it.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(7, true)]
    [InlineData(5, true)]
    [InlineData(3, false)]
    public void Entering_the_level_reloads_it_unless_the_marker_says_it_just_did(int? stored, bool reloads)
    {
        using var rig = new Rig(loaded: stored);
        Assert.Equal(reloads ? 2 : 1, rig.Game.Host.Scenes.History.Count);
        Assert.Equal(reloads ? 3 : 7, rig.Profile.GetInt("Loaded"));
    }

    [Fact]
    public void A_fresh_profile_loads_the_level_twice_then_each_entry_again_twice()
    {
        using var rig = new Rig(loaded: null);
        var history = rig.Game.Host.Scenes.History;
        Assert.Equal(3, rig.Profile.GetInt("Loaded"));
        // Gives the reloaded copy time to find the 3, write 7 and stop, so no third load may
        // follow.
        rig.Game.Step(10);
        Assert.Equal(2, rig.Builds);
        Assert.Equal(2, history.Count);
        Assert.Equal(7, rig.Profile.GetInt("Loaded"));
        Assert.NotNull(rig.Follow.target);

        // A retry reloads the level, which reloads once more.
        rig.Game.Host.Scenes.LoadScene("city");
        rig.Game.Step(10);
        Assert.Equal(4, rig.Builds);
        Assert.Equal(7, rig.Profile.GetInt("Loaded"));
    }

    /// <summary>
    /// The result is the fraction of the way covered, with 1 for nothing met. In the first row the
    /// ball starts at 5 - 2 = 3 of 10 m, so 0.3. In the last, the radius grows to 2.6, the way cuts
    /// it sqrt(2.6² - 2.5²) = 0.71 m before the centre, and 4.29 / 10 gives 0.43.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 10f, 2f, 0f, 0.3f)] // straight through a ball ahead: met at its near side
    [InlineData(4f, 5f, 10f, 2f, 0f, 1f)] // beside the way: missed
    [InlineData(0f, 0f, 10f, 2f, 0f, 1f)] // round the start (the bus under a tree): not counted
    [InlineData(0f, 12f, 10f, 1f, 0f, 1f)] // beyond the end: missed
    [InlineData(2.5f, 5f, 10f, 2f, 0.6f, 0.43f)] // grazed once grown by the margin
    public void A_crown_is_met_where_the_way_first_enters_it(float x, float z, float length, float radius, float margin, float expected)
    {
        var crowns = new TreeCrowns();
        crowns.Set([new Vector4(x, 0f, z, radius)]);
        float t = crowns.FirstCrown(Vector3.Zero, new Vector3(0f, 0f, length), margin);
        Assert.Equal(expected, t, 2);
    }

    [Fact]
    public void A_tree_crown_between_the_bus_and_the_camera_brings_the_camera_in_front_of_it_and_it_goes_back_once_the_way_is_clear()
    {
        // The follow camera stands about 10.8 m behind the bus and 3.2 m up; a crown 9.5 m behind the bus is in the way.
        var crown = new Vector4(0f, 3f, -9.5f, 1.4f);
        using var rig = new Rig(cameraYaw: 0f, crowns: [crown]);
        rig.Game.Step(30);
        var centre = new Vector3(crown.X, crown.Y, crown.Z);
        // Pull is 1 at the camera's full distance and falls as the camera is brought closer to the
        // bus.
        Assert.True(rig.Follow.Pull < 0.95f, $"pull {rig.Follow.Pull}");
        Assert.True(Vector3.Distance(rig.Follow.Transform.Position, centre) >= crown.W, "the camera stands outside the leaves");
        Assert.True(rig.Follow.Transform.Position.Z > crown.Z, "in front of the crown, on the bus's side");

        // The tree gone from the way (as when the bus has driven past it): the camera eases back out.
        rig.Game.Scene.FindObjectOfType<TreeCrowns>()!.Set([]);
        // The way back out is gradual, so it gets 300 frames where coming in had 30.
        rig.Game.Step(300);
        Assert.Equal(1f, rig.Follow.Pull, 2);
    }
}
