/*
 * Checks how CameraManager switches cameras, both through its NextCam button call and through a
 * TrailerCamera trigger zone. Each test builds a fresh Rig, whose constructor sets up the cameras,
 * the manager and, on request, a zone with a bus to drive into it, then runs one frame. The tests
 * call NextCam or move the bus with DriveTo, then read back which cameras are enabled. Camera
 * numbers are positions in the name list: 0 is Follow, 1 is Cabin, 2 is Camera-4-Orbit.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The camera button, and the zones that force a camera while the vehicle is inside.</summary>
public class CameraManagerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestGame Game = new();
        public CameraManager Manager = null!;
        /// <summary>
        /// In the order of the names given to the constructor, so an index here matches the
        /// manager's CameraID when the names follow the manager's own list.
        /// </summary>
        public Camera[] Cams = null!;
        /// <summary>
        /// Bus, Arrow and Checkpoints are set when the rig is built with a zone and stay null
        /// otherwise, so DriveTo needs a rig with a zone.
        /// </summary>
        public SceneObject Bus = null!;
        public SceneObject Arrow = null!;
        public SceneObject Checkpoints = null!;

        public Rig(bool withZone = false, params string[] names) : this(withZone, true, names) { }

        /// <summary>
        /// The manager looks for the same three names whatever cameras are created, so passing
        /// fewer names produces a scene with a camera missing.
        /// </summary>
        public Rig(bool withZone, bool lockButton, params string[] names)
        {
            if (names.Length == 0) names = ["Follow", "Cabin", "Camera-4-Orbit"];
            Game.Start("city", scene =>
            {
                Cams = names.Select(n => scene.CreateObject(n).AddComponent<Camera>()).ToArray();
                Manager = scene.CreateObject("Cameras").AddComponent(new CameraManager { camerasName = ["Follow", "Cabin", "Camera-4-Orbit"] });
                if (!withZone) return;
                Arrow = scene.CreateObject("Arrow");
                Checkpoints = scene.CreateObject("Yard checkpoints");
                var zone = scene.CreateObject("Trailer zone");
                // Centred on the origin, the box reaches 4 m to each side along X and Z, so a bus
                // at Vector3.Zero is well inside and one at Outside, 40 m away, is well clear.
                zone.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(8f, 4f, 8f) });
                zone.AddComponent(new TrailerCamera { cameraIndex = 2, helpArrow = Arrow, checkPoints = Checkpoints, lockButton = lockButton });
                Bus = scene.CreateObject("Bus");
                Bus.Tag = "Player";
                Bus.Transform.Position = Outside;
                Bus.AddComponent(new Rigidbody { useGravity = false });
                Bus.AddComponent(new BoxCollider { size = new Vector3(2f, 2f, 4f) });
            });
            // The cameras are settled during the first frame, so without this step the tests would
            // see them as the scene created them.
            Game.Step();
        }

        public static readonly Vector3 Outside = new(0f, 0f, -40f);

        public void Dispose() => Game.Dispose();

        /// <summary>
        /// Returns indices rather than a count, so one assertion shows both which camera is on and
        /// that no other is on with it.
        /// </summary>
        public int[] Enabled() => Enumerable.Range(0, Cams.Length).Where(i => Cams[i].Enabled).ToArray();

        /// <summary>
        /// Places the bus directly instead of driving it, then runs 0.1 s so that the physics can
        /// notice the trigger being entered or left before the test asserts.
        /// </summary>
        public void DriveTo(Vector3 at)
        {
            Bus.Transform.Position = at;
            Game.Run(0.1f);
        }
    }

    [Fact]
    public void After_the_first_frame_only_camera_0_is_on_and_the_button_cycles_back_to_0()
    {
        using var rig = new Rig();
        Assert.Equal(new[] { 0 }, rig.Enabled());
        Assert.True(rig.Manager.canChangeCamera);

        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            rig.Manager.NextCam();
            seen.Add(rig.Manager.CameraID);
            Assert.Equal(new[] { rig.Manager.CameraID }, rig.Enabled());
        }
        Assert.Equal(new[] { 1, 2, 0, 1 }, seen);
    }

    /// <summary>
    /// With one of the three names not found, the manager switches nothing off: both existing
    /// cameras stay enabled, and the log names the missing one.
    /// </summary>
    [Fact]
    public void A_missing_camera_leaves_the_cameras_as_the_scene_set_them()
    {
        using var rig = new Rig(false, "Follow", "Cabin");
        Assert.Equal(new[] { 0, 1 }, rig.Enabled());
        Assert.True(rig.Game.Log.Contains("Camera-4-Orbit"));
    }

    [Fact]
    public void A_zone_forces_its_camera_and_locks_the_button_until_the_vehicle_leaves()
    {
        using var rig = new Rig(withZone: true);
        Assert.False(rig.Checkpoints.ActiveSelf);
        rig.Manager.NextCam();
        Assert.Equal(1, rig.Manager.CameraID);

        rig.DriveTo(Vector3.Zero);
        Assert.Equal(new[] { 2 }, rig.Enabled());
        Assert.True(rig.Arrow.IsDestroyed);
        Assert.True(rig.Checkpoints.ActiveSelf);
        // The press is swallowed while the zone holds the lock, and it is not saved up: CameraID
        // is still 1 after leaving, as the later step to camera 2 shows.
        rig.Manager.NextCam();
        Assert.Equal(new[] { 2 }, rig.Enabled());

        rig.DriveTo(Rig.Outside);
        // A locking zone hands back camera 0 on leaving, not camera 1, which the player had chosen
        // before.
        Assert.Equal(new[] { 0 }, rig.Enabled());
        Assert.True(rig.Checkpoints.ActiveSelf);
        // The button carries on from its own last choice, not from the camera the zone showed.
        rig.Manager.NextCam();
        Assert.Equal(new[] { 2 }, rig.Enabled());

        // Moves the button's own choice from 2 on to 0, so the second visit starts from a
        // different view than the first.
        rig.Manager.NextCam();
        rig.DriveTo(Vector3.Zero);
        Assert.Equal(new[] { 2 }, rig.Enabled());
        Assert.False(rig.Manager.canChangeCamera);
        rig.DriveTo(Rig.Outside);
        Assert.Equal(new[] { 0 }, rig.Enabled());
        Assert.True(rig.Manager.canChangeCamera);
    }

    [Fact]
    public void A_zone_that_only_suggests_its_camera_leaves_the_button_cycling_and_gives_back_the_players_view()
    {
        using var rig = new Rig(true, false);
        rig.Manager.NextCam();
        Assert.Equal(new[] { 1 }, rig.Enabled());

        rig.DriveTo(Vector3.Zero);
        Assert.Equal(new[] { 2 }, rig.Enabled());
        Assert.True(rig.Manager.canChangeCamera);
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            rig.Manager.NextCam();
            // Single throws unless exactly one camera is enabled, so each press also checks that
            // the previous view was switched off.
            seen.Add(rig.Enabled().Single());
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen);

        // Left in the zone's view: back to the view the player had before.
        rig.DriveTo(Rig.Outside);
        Assert.Equal(new[] { 1 }, rig.Enabled());

        // Picked another view inside: it stays on leaving, and the zone no longer switches.
        rig.DriveTo(Vector3.Zero);
        rig.Manager.NextCam();
        Assert.Equal(new[] { 0 }, rig.Enabled());
        rig.DriveTo(Rig.Outside);
        Assert.Equal(new[] { 0 }, rig.Enabled());
        rig.DriveTo(Vector3.Zero);
        Assert.Equal(new[] { 0 }, rig.Enabled());
    }

    /// <summary>
    /// The bus keeps its body and collider and changes just its tag, so the tag alone decides that
    /// the zone leaves the camera, the arrow and the button untouched.
    /// </summary>
    [Fact]
    public void Only_the_player_opens_a_zone()
    {
        using var rig = new Rig(withZone: true);
        rig.Bus.Tag = "Car";
        rig.DriveTo(Vector3.Zero);
        Assert.Equal(new[] { 0 }, rig.Enabled());
        Assert.False(rig.Arrow.IsDestroyed);
        Assert.True(rig.Manager.canChangeCamera);
    }
}
