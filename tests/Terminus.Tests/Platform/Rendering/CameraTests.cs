/*
 * Checks the camera's matrices, its conversions between world and screen, its overrides, and its
 * registration with the scene's render registry. Most tests start an empty scene, place a camera
 * with MakeCamera and push known points through the matrices to compare with positions worked out
 * by hand. Vectors are rows here, so in a matrix product the left factor is applied first. The
 * on-demand test runs on its own GameHost, because it needs CountingRenderer to record the
 * requests.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Rendering;

public class CameraTests
{
    /// <summary>
    /// Needs a started game, since it creates the object in the current scene. The position is set
    /// before LookAt, because the direction to the target depends on where the camera stands.
    /// </summary>
    private static Camera MakeCamera(TestGame game, Vector3 position, Vector3 lookAt)
    {
        var scene = game.Scene;
        var o = scene.CreateObject("Camera");
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Dividing by W turns clip space into normalised coordinates. A point level with the camera
    /// has a W of zero under a perspective projection, so pass points in front of it.
    /// </summary>
    private static Vector3 Ndc(Camera cam, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewProjectionMatrix);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Fact]
    public void The_view_looks_down_minus_z_and_the_projection_maps_near_and_far_to_minus_one_and_one()
    {
        using var game = new TestGame();
        game.StartEmpty();
        var cam = MakeCamera(game, new Vector3(10f, 2f, 0f), new Vector3(10f, 2f, 50f));
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;

        var ahead = Vector3.Transform(new Vector3(10f, 2f, 20f), cam.WorldToCameraMatrix);
        Assert.Equal(-20f, ahead.Z, 3);
        Assert.Equal(0f, ahead.X, 3);
        // Right of the camera (+X in this world) is +X in camera space, so the picture is not mirrored.
        Assert.True(Vector3.Transform(new Vector3(12f, 2f, 20f), cam.WorldToCameraMatrix).X > 0f);
        // The camera stands at z = 0 looking along +Z, so the world z of these points equals their
        // distance: 0.5 is the near plane and 200 the far plane.
        Assert.Equal(-1f, Ndc(cam, new Vector3(10f, 2f, 0.5f)).Z, 3);
        Assert.Equal(1f, Ndc(cam, new Vector3(10f, 2f, 200f)).Z, 3);
        Assert.Equal(new Vector3(10f, 2f, 0f), cam.ViewPosition);
    }

    [Fact]
    public void Screen_points_and_rays_agree_and_the_aspect_follows_the_screen_until_set()
    {
        using var game = new TestGame();
        game.StartEmpty();
        game.Host.Screen.SetResolution(800, 400, false);
        var cam = MakeCamera(game, new Vector3(0f, 5f, -10f), Vector3.Zero);
        Assert.Equal(2f, cam.Aspect, 4);

        var target = new Vector3(3f, 1f, 4f);
        var screen = cam.WorldToScreenPoint(target);
        Assert.InRange(screen.X, 400f, 800f); // right of the middle
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The direction is measured from the ray's own origin, so the check holds whether the ray
        // starts at the eye or on the near plane.
        var toTarget = Vector3.Normalize(target - ray.Origin);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0.99999f);
        // Viewport coordinates run from 0 to 1, so pixels are divided by the screen size: 600 of
        // 800 becomes 0.75. Z is passed on unchanged, as it carries the depth needed to find the
        // point again.
        var back = cam.ViewportToWorldPoint(new Vector3(screen.X / 800f, screen.Y / 400f, screen.Z));
        Assert.True(Vector3.Distance(back, target) < 1e-2f, $"{back}");

        // A set aspect wins over the screen: the square resolution would give 1, yet 16:9 stays
        // until ResetAspect.
        cam.Aspect = 16f / 9f;
        game.Host.Screen.SetResolution(400, 400, false);
        Assert.Equal(16f / 9f, cam.Aspect, 4);
        cam.ResetAspect();
        Assert.Equal(1f, cam.Aspect, 4);
    }

    [Fact]
    public void Overridden_matrices_stay_until_reset()
    {
        using var game = new TestGame();
        game.StartEmpty();
        var cam = MakeCamera(game, Vector3.Zero, Vector3.UnitZ);
        var fromPose = cam.WorldToCameraMatrix;
        var custom = Matrix4x4.CreateTranslation(0f, 0f, -7f);
        cam.WorldToCameraMatrix = custom;
        cam.ProjectionMatrix = Matrix4x4.Identity;
        // Moving the transform after the override shows that the custom view is not recomputed
        // from the pose.
        cam.Transform.Position = new Vector3(5f, 5f, 5f);

        Assert.Equal(custom, cam.WorldToCameraMatrix);
        Assert.Equal(Matrix4x4.Identity, cam.ProjectionMatrix);
        // The position comes from the view matrix in force and not from the transform at (5, 5,
        // 5): undoing a shift of -7 along Z puts the eye at +7.
        Assert.Equal(new Vector3(0f, 0f, 7f), cam.ViewPosition);
        cam.ResetWorldToCameraMatrix();
        cam.ResetProjectionMatrix();
        Assert.NotEqual(fromPose, cam.WorldToCameraMatrix); // back to following the transform, which moved
        Assert.Equal(Camera.ViewFromPose(new Vector3(5f, 5f, 5f), cam.Transform.Rotation), cam.WorldToCameraMatrix);
        Assert.Equal(Camera.Perspective(cam.fieldOfView, cam.Aspect, cam.nearClipPlane, cam.farClipPlane), cam.ProjectionMatrix);
    }

    [Fact]
    public void An_oblique_projection_puts_its_near_plane_on_the_clip_plane()
    {
        using var game = new TestGame();
        game.StartEmpty();
        var cam = MakeCamera(game, new Vector3(0f, 1.5f, -6f), new Vector3(0f, 1f, 0f));

        // A clip plane at z = 0 whose visible side is beyond it, away from the camera (as a mirror's plane is
        // for the reflected camera behind it).
        var planePoint = Vector3.Zero;
        var planeNormal = Vector3.UnitZ;
        var view = cam.WorldToCameraMatrix;
        var cpos = Vector3.Transform(planePoint, view);
        var cnormal = Vector3.Normalize(Vector3.TransformNormal(planeNormal, view));
        // The plane is stored as a normal and an offset, so that its dot product with (point, 1)
        // is the signed distance. The eye is 6 m on the hidden side, which makes the last
        // component -6.
        var clipPlane = new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
        var oblique = cam.CalculateObliqueMatrix(clipPlane);

        // Hides the class's method of the same name on purpose of scope: it projects with the
        // oblique matrix, while the camera keeps its plain projection for the comparison at the
        // end.
        Vector3 Ndc(Vector3 world)
        {
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(world, view), 1f), oblique);
            return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        }

        foreach (var onPlane in new[] { new Vector3(0f, 1f, 0f), new Vector3(0.7f, 1.4f, 0f), new Vector3(-0.5f, 0.6f, 0f) })
            Assert.Equal(-1f, Ndc(onPlane).Z, 3);
        Assert.InRange(Ndc(new Vector3(0f, 1f, 2f)).Z, -1f, 1f); // beyond the plane: kept
        Assert.True(Ndc(new Vector3(0f, 1f, -2f)).Z < -1f); // between the camera and the plane: clipped
        // Screen positions do not change: only depth is remapped.
        var plain = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(0.3f, 1.2f, -1f), view), 1f), cam.ProjectionMatrix);
        var cut = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(0.3f, 1.2f, -1f), view), 1f), oblique);
        Assert.Equal(plain.X / plain.W, cut.X / cut.W, 4);
        Assert.Equal(plain.Y / plain.W, cut.Y / cut.W, 4);
    }

    [Fact]
    public void A_reflected_view_sees_from_the_mirrored_point()
    {
        using var game = new TestGame();
        game.StartEmpty();
        var cam = MakeCamera(game, new Vector3(0f, 2f, -5f), Vector3.Zero);
        var reflection = Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, 0f)); // a floor mirror at y = 0
        var rc = game.Scene.CreateObject("reflection").AddComponent<Camera>();
        // The world is mirrored first and then seen by the real camera, so the order of the
        // factors matters. The eye at (0, 2, -5) ends up at (0, -2, -5).
        rc.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;

        Assert.True(Vector3.Distance(new Vector3(0f, -2f, -5f), rc.ViewPosition) < 1e-4f);
        // A point above the floor appears where its mirror image below would from the real camera.
        var above = new Vector3(1f, 1f, 2f);
        var p1 = Vector3.Transform(above, rc.WorldToCameraMatrix);
        var p2 = Vector3.Transform(new Vector3(1f, -1f, 2f), cam.WorldToCameraMatrix);
        Assert.True(Vector3.Distance(p1, p2) < 1e-4f);
        // The reflection turns every triangle round: the reflected view's handedness is the opposite of the camera's.
        Assert.True(rc.WorldToCameraMatrix.GetDeterminant() * cam.WorldToCameraMatrix.GetDeterminant() < 0f);
    }

    [Fact]
    public void Render_on_demand_asks_the_frame_renderer_and_counts()
    {
        var renderer = new CountingRenderer();
        using var host = new GameHost(new HostOptions { Renderer = renderer });
        host.Scenes.Register("s", _ => { });
        host.Start("s");
        var cam = host.Scene.CreateObject("helper").AddComponent<Camera>();
        // Disabling the camera shows that an explicit Render still reaches the renderer.
        cam.Enabled = false;

        cam.Render();
        cam.Render();

        Assert.Equal(2, cam.RenderRequests);
        // Both requests arrive without a frame being stepped, and the same camera is listed twice,
        // so repeated requests are not merged.
        Assert.Equal(new[] { cam, cam }, renderer.Cameras);
    }

    [Fact]
    public void Cameras_and_lights_register_while_live_and_leave_when_disabled_or_destroyed()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var reg = RenderRegistry.Of(scene);
        var a = scene.CreateObject("a").AddComponent<Camera>();
        var b = scene.CreateObject("b").AddComponent<Camera>();
        var l = scene.CreateObject("l").AddComponent<Light>();
        Assert.Equal(2, reg.Cameras.Count);
        Assert.Equal(1, reg.Lights.Count);

        // Two ways of leaving are covered: disabling the component and deactivating its whole
        // object. Both are expected to show in the registry at once, without a step.
        a.Enabled = false;
        l.SceneObject.SetActive(false);
        Assert.Equal(1, reg.Cameras.Count);
        Assert.Same(b, reg.Cameras[0]);
        Assert.Equal(0, reg.Lights.Count);

        a.Enabled = true;
        scene.Destroy(b.SceneObject);
        // The destroyed camera is looked for only after a step, so the test does not depend on
        // Destroy taking effect immediately.
        game.Step();
        Assert.Equal(1, reg.Cameras.Count);
        Assert.Same(a, reg.Cameras[0]);
    }

    /// <summary>
    /// Records the cameras in call order, duplicates included. Whole-scene rendering does nothing,
    /// so ordinary frames leave the list untouched.
    /// </summary>
    private sealed class CountingRenderer : IFrameRenderer
    {
        public List<Camera> Cameras { get; } = new();

        public void Render(Scene scene)
        {
        }

        public void RenderCamera(Camera camera) => Cameras.Add(camera);
    }
}
