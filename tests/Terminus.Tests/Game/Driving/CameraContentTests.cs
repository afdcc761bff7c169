/*
 * Places the camera, zone and skid prefabs in a scene with a plain box for a bus, and checks that
 * they work together. Level builds that scene and steps one frame; tests then press the camera
 * button, move the bus or slide a wheel. Nothing hands the bus to the rig or the zone, so they
 * must find it in the scene. Moves made by setting a position need further frames before cameras
 * and triggers respond.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.Storage;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Driving;

/// <summary>The shipped camera rig, camera zone and skid-mark prefabs, placed around a bus the way a level does.</summary>
public class CameraContentTests
{
    /// <summary>
    /// Far enough ahead that a bus at the origin starts outside the zone.
    /// </summary>
    private static readonly Vector3 ZoneAt = new(0f, 0f, 60f);

    private sealed class Level : IDisposable
    {
        public readonly TestGame Game;
        public SceneObject Bus = null!;
        public SceneObject Mount = null!;
        public SceneObject Rig = null!;
        public SceneObject Zone = null!;

        public Level()
        {
            var profile = new MemoryProfileStore();
            // Written before the game is created, so the marker is already in the profile when the
            // scene starts.
            profile.SetInt("Loaded", SmoothFollow.ReloadedMarker);
            Game = new TestGame(profile: profile);
            var content = Path.Combine(RepositoryRoot(), "content");
            Game.Host.Scenes.AddSource(new ContentLibrary(content, Game.Host.Assets, Game.Log, new[] { typeof(Component).Assembly, typeof(CameraManager).Assembly }));
            Game.Start("city", scene =>
            {
                Rig = scene.Instantiate(Prefab("cameras/level_cameras"));
                Zone = scene.Instantiate(Prefab("cameras/camera_zone"), ZoneAt, Quaternion.Identity);
                Bus = scene.CreateObject("Bus");
                // The zone responds to the Player tag, so a bus with another tag would not open
                // it.
                Bus.Tag = "Player";
                // There is no ground in this scene; without gravity the bus stays where a test
                // puts it.
                Bus.AddComponent(new Rigidbody { useGravity = false, mass = 12000f });
                // The centre is raised by half the height, so the bus's origin lies at the bottom
                // of the box.
                Bus.AddComponent(new BoxCollider { size = new Vector3(2.5f, 3f, 12f), center = new Vector3(0f, 1.5f, 0f) });
                Mount = Bus.CreateChild("Cabin").CreateChild("CabinCameraMount", new Vector3(-0.6f, 2.2f, 5f));
            });
            Game.Step();
        }

        public SceneObject Prefab(string name) => Game.Host.Assets.Prefab(name) ?? throw new InvalidOperationException($"no prefab {name}");

        public CameraManager Manager => Rig.GetComponent<CameraManager>()!;

        /// <summary>
        /// Lists the names of all enabled cameras, so comparing with a one-element array also
        /// proves that the rest are off.
        /// </summary>
        public string[] Enabled() => Manager.Cams.Where(c => c!.Enabled).Select(c => c!.Name).ToArray();

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_rig_starts_on_the_follow_camera_and_the_button_goes_cabin_orbit_then_parking_view()
    {
        using var level = new Level();
        Assert.Equal(new[] { "Camera-1-Follow" }, level.Enabled());
        // Gives the follow camera a second to take up its distance behind the bus.
        level.Game.Run(1f);
        var follow = level.Rig.Transform.Find("Camera-1-Follow")!;
        var back = level.Bus.Transform.Position - follow.Position;
        // Measures on the ground plane and leaves out the camera's height: 15 m, give or take half
        // a metre.
        Assert.InRange(new Vector2(back.X, back.Z).Length(), 14.5f, 15.5f);

        level.Manager.NextCam();
        // The switch itself is immediate, as the next presses show, but the camera takes its place
        // at the mount during a frame.
        level.Game.Step();
        Assert.Equal(new[] { "Camera-2-Cabin" }, level.Enabled());
        Assert.Equal(level.Mount.Transform.Position, level.Rig.Transform.Find("Camera-2-Cabin")!.Position);

        level.Manager.NextCam();
        Assert.Equal(new[] { "Camera-4-Orbit" }, level.Enabled());
        level.Manager.NextCam();
        // The cycle follows the manager's own order, 1, 2, 4, 3, not the numbers in the names.
        Assert.Equal(new[] { "Camera-3-Parking" }, level.Enabled());
        level.Game.Step();
        // The parking view looks down at the bus from above and behind it.
        var high = level.Rig.Transform.Find("Camera-3-Parking")!;
        var toBus = level.Bus.Transform.Position - high.Position;
        Assert.True(high.Position.Y - level.Bus.Transform.Position.Y > 10f, "it stands high above the bus");
        // The dot product of two unit vectors above 0.95 means the view is within about 18° of the
        // bus.
        Assert.True(Vector3.Dot(Vector3.Normalize(toBus), high.Forward) > 0.95f, "it looks at the bus");
        level.Manager.NextCam();
        Assert.Equal(new[] { "Camera-1-Follow" }, level.Enabled());
        Assert.Equal(0, level.Game.Host.ExceptionCount);
    }

    [Fact]
    public void Driving_into_the_zone_shows_the_cabin_view_and_its_checkpoints_and_locks_the_button()
    {
        using var level = new Level();
        var checkpoints = level.Zone.Transform.Find("CheckPoints")!.SceneObject;
        // Looked up before the bus arrives, because entering the zone destroys the arrow and a
        // later Find could not return it.
        var arrow = level.Zone.Transform.Find("HelpArrow")!.SceneObject;
        Assert.False(checkpoints.ActiveSelf);

        level.Bus.Transform.Position = ZoneAt;
        // The bus is moved by position, so physics needs a few frames to report the overlap.
        level.Game.Run(0.1f);
        Assert.Equal(new[] { "Camera-2-Cabin" }, level.Enabled());
        Assert.True(checkpoints.ActiveSelf);
        Assert.True(arrow.IsDestroyed);
        // The press must have no effect while the zone holds the camera.
        level.Manager.NextCam();
        Assert.Equal(new[] { "Camera-2-Cabin" }, level.Enabled());

        level.Bus.Transform.Position = Vector3.Zero;
        level.Game.Run(0.1f);
        Assert.Equal(new[] { "Camera-1-Follow" }, level.Enabled());
    }

    [Fact]
    public void A_skid_on_the_road_copies_the_shipped_mark_and_smoke_and_both_fade_away()
    {
        using var level = new Level();
        var scene = level.Game.Scene;
        var road = scene.CreateObject("Road");
        road.Tag = "Road";
        // The box is 1 m thick, so its top lies at y = 0, half a metre below the wheel's origin.
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var surface = road.AddComponent(new BoxCollider { size = new Vector3(100f, 1f, 100f) });
        var wheel = scene.CreateObject("Wheel");
        wheel.Transform.Position = new Vector3(1f, 0.5f, 0f);
        var marks = wheel.AddComponent(new SkidMarks { skidMarkTemplate = level.Prefab("effects/skid_mark"), roadFX = level.Prefab("effects/road_dust") });
        level.Game.Step();

        // Slides, steps and then moves on 0.2 m, 30 times, for a skid of 6 m.
        for (int i = 0; i < 30; i++)
        {
            marks.Slide(0.3f, surface);
            level.Game.Step();
            wheel.Transform.Position += new Vector3(0f, 0f, 0.2f);
        }
        // The wheel's own copies are read here, not the prefabs given as templates; they exist
        // once a slide has begun.
        var ribbon = marks.skid!.GetComponentInChildren<TrailRenderer>()!;
        var smoke = marks.road!.GetComponent<ParticleSystem>()!;
        Assert.True(ribbon.PointCount > 10);
        // The newest point must lie on the road's top within 1 cm, not at the wheel's height of
        // 0.5.
        Assert.InRange(ribbon.GetPoint(ribbon.PointCount - 1).Position.Y, -0.01f, 0.01f);
        Assert.True(smoke.ParticleCount > 0);

        // A slide of zero ends the skid; the 20 s that follow leave time for the mark and smoke to
        // fade.
        marks.Slide(0f, surface);
        level.Game.Run(20f);
        // Faded, both are switched off and kept by the wheel for its next skid.
        Assert.False(marks.skid.IsDestroyed || marks.skid.ActiveSelf);
        Assert.False(marks.road.IsDestroyed || marks.road.ActiveSelf);
    }

    /// <summary>
    /// Looks for the solution file in the parent folders and throws at the drive's root, so a
    /// misplaced build fails with a clear message.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }
}
