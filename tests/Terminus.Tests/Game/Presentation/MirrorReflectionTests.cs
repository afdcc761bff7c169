using System.Numerics;
using Terminus.Game.Presentation;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Presentation;

/// <summary>The planar mirror: its matrices as numbers, its reflection cameras and texture, and what it sets while it draws.</summary>
public class MirrorReflectionTests
{
    /// <summary>Stands in for the desktop renderer: notes what each camera draw saw and tells the scene, as the real one does.</summary>
    private sealed class RecordingRenderer : IFrameRenderer
    {
        public readonly List<(Camera Camera, int PixelLights, bool Inverted, int Mask, RenderTexture? Target)> Draws = new();
        public required QualitySettings Quality;

        public void Render(Scene scene)
        {
            foreach (var cam in scene.FindObjectsOfType<Camera>())
                RenderCamera(cam);
        }

        public void RenderCamera(Camera camera)
        {
            Draws.Add((camera, Quality.PixelLightCount, camera.invertCulling, camera.cullingMask, camera.targetTexture));
            var previous = Camera.Current;
            Camera.Current = camera;
            try
            {
                camera.Scene.NotifyBeforeRender(camera);
            }
            finally
            {
                Camera.Current = previous;
            }
        }
    }

    private sealed class Rig
    {
        public required TestGame Game;
        public required RecordingRenderer Renderer;
        public required MirrorReflection Mirror;
        public required Camera Viewer;
    }

    /// <summary>A floor mirror at the origin (facing up) and a camera above and behind it, looking at it.</summary>
    private static Rig Start(TestGame game, Action<Scene>? more = null, Material? material = null)
    {
        var renderer = new RecordingRenderer { Quality = game.Host.Quality };
        game.Host.Renderer = renderer;
        MirrorReflection mirror = null!;
        Camera viewer = null!;
        game.Start("garage", s =>
        {
            var floor = s.CreateObject("Floor");
            floor.AddComponent(new MirrorSurface { width = 4f, depth = 4f, material = material ?? Glass() });
            mirror = floor.AddComponent(new MirrorReflection());
            viewer = Looking(s, "Viewer", new Vector3(0f, 3f, -6f));
            more?.Invoke(s);
        });
        game.Step();
        return new Rig { Game = game, Renderer = renderer, Mirror = mirror, Viewer = viewer };
    }

    private static Material Glass()
    {
        var m = new Material(Material.MirrorShader);
        m.SetTexture(Material.ReflectionTextureProperty, null);
        return m;
    }

    private static Camera Looking(Scene s, string name, Vector3 from)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = from;
        o.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        return o.AddComponent(new Camera());
    }

    private static List<SceneObject> ReflectionCameras(Scene s) =>
        s.FindObjectsOfType<Camera>(includeInactive: true).Select(c => c.SceneObject).Where(o => o.Name.StartsWith("Mirror Refl Camera id", StringComparison.Ordinal)).ToList();

    [Theory]
    // plane (normal, w) and a point → its mirror image
    [InlineData(0f, 1f, 0f, 0f, 2f, 3f, 4f, 2f, -3f, 4f)]
    [InlineData(0f, 1f, 0f, -1f, 2f, 3f, 4f, 2f, -1f, 4f)] // the plane y = 1
    [InlineData(0f, 0f, -1f, 5f, 1f, 1f, 0f, 1f, 1f, 10f)] // the plane z = 5, seen from the origin
    [InlineData(0.6f, 0.8f, 0f, 0f, 0f, 5f, 0f, -4.8f, -1.4f, 0f)]
    public void The_reflection_matrix_mirrors_points_in_the_plane(float nx, float ny, float nz, float w, float px, float py, float pz, float ex, float ey, float ez)
    {
        var m = Matrix4x4.Identity;
        MirrorReflection.CalculateReflectionMatrix(ref m, new Vector4(nx, ny, nz, w));
        var image = Vector3.Transform(new Vector3(px, py, pz), m);
        Assert.Equal(ex, image.X, 4);
        Assert.Equal(ey, image.Y, 4);
        Assert.Equal(ez, image.Z, 4);
        // The same as the library's reflection in this (row-vector) convention, and its own inverse.
        var library = Matrix4x4.CreateReflection(new Plane(nx, ny, nz, w));
        Assert.True(Near(library, m), $"{m} vs {library}");
        Assert.True(Near(m * m, Matrix4x4.Identity));
    }

    [Fact]
    public void The_camera_space_plane_lies_at_the_offset_mirror_and_faces_the_camera()
    {
        using var game = new TestGame();
        Camera cam = null!;
        MirrorReflection mirror = null!;
        game.Start("t", s =>
        {
            // A camera at the origin looking along +Z at a mirror 5 m away that faces it.
            cam = s.CreateObject("Camera").AddComponent(new Camera());
            mirror = s.CreateObject("Mirror").AddComponent(new MirrorReflection());
        });
        var plane = mirror.CameraSpacePlane(cam, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -1f), 1f);
        // Camera space looks down −Z: the mirror, pushed 0.07 m towards the camera, is z = −4.93 there.
        Assert.Equal(0f, plane.X, 5);
        Assert.Equal(0f, plane.Y, 5);
        Assert.Equal(1f, plane.Z, 5);
        Assert.Equal(4.93f, plane.W, 4);
        var flipped = mirror.CameraSpacePlane(cam, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -1f), -1f);
        Assert.Equal(-plane, flipped);
        // A normal of (almost) no length gives no direction at all.
        var none = mirror.CameraSpacePlane(cam, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 1e-6f), 1f);
        Assert.Equal(Vector3.Zero, new Vector3(none.X, none.Y, none.Z));
    }

    [Fact]
    public void The_reflection_camera_sees_the_mirror_image_and_nothing_behind_the_mirror()
    {
        using var game = new TestGame();
        var rig = Start(game);
        var rc = rig.Mirror.ReflectionCameras[rig.Viewer];

        // It sees from the viewer's position mirrored in the floor, which is pushed 0.07 m up along its normal.
        var from = rc.ViewPosition;
        Assert.Equal(0f, from.X, 3);
        Assert.Equal(0.14f - 3f, from.Y, 3);
        Assert.Equal(-6f, from.Z, 3);
        // A point above the floor lands where the viewer sees its mirror image.
        var p = new Vector3(0.5f, 1f, 1f);
        var image = new Vector3(0.5f, 0.14f - 1f, 1f);
        var a = Vector3.Transform(p, rc.WorldToCameraMatrix);
        var b = Vector3.Transform(image, rig.Viewer.WorldToCameraMatrix);
        Assert.True(Vector3.Distance(a, b) < 1e-3f, $"{a} vs {b}");
        // The oblique near plane: above the floor is drawn, below it (behind the mirror) is clipped.
        Assert.True(InsideNearPlane(rc, new Vector3(0f, 1f, 0f)));
        Assert.False(InsideNearPlane(rc, new Vector3(0f, -1f, 0f)));
        Assert.Equal(-1 & ~16, rc.cullingMask);
    }

    [Fact]
    public void Each_viewing_camera_gets_its_own_reflection_camera_and_all_share_one_texture()
    {
        using var game = new TestGame();
        Camera second = null!;
        var rig = Start(game, s => second = Looking(s, "Second", new Vector3(4f, 2f, -4f)));
        game.Step(3);

        var cams = ReflectionCameras(game.Scene);
        Assert.Equal(2, cams.Count);
        Assert.Equal(2, rig.Mirror.ReflectionCameras.Count);
        var first = rig.Mirror.ReflectionCameras[rig.Viewer];
        var other = rig.Mirror.ReflectionCameras[second];
        Assert.NotSame(first, other);
        Assert.Same(first.targetTexture, other.targetTexture);
        Assert.Same(rig.Mirror.ReflectionTexture, first.targetTexture);
        // Named by the mirror's id and the viewer's: the same mirror part, each its own camera part.
        var prefix = first.SceneObject.Name[..first.SceneObject.Name.IndexOf(" for ", StringComparison.Ordinal)];
        Assert.StartsWith(prefix + " for ", other.SceneObject.Name);
        Assert.NotEqual(first.SceneObject.Name, other.SceneObject.Name);
        Assert.False(first.Enabled);
        Assert.Equal(HideFlags.HideAndDontSave, first.SceneObject.HideFlags);
        // Four frames, two viewers: one reflection draw per viewer per frame.
        Assert.Equal(4, first.RenderRequests);
        Assert.Equal(4, other.RenderRequests);
        // The mirror's material shows the texture.
        var material = rig.Mirror.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(rig.Mirror.ReflectionTexture, material.GetTexture(Material.ReflectionTextureProperty));
    }

    [Fact]
    public void The_texture_is_made_again_only_when_its_size_changes()
    {
        using var game = new TestGame();
        var rig = Start(game);
        var first = rig.Mirror.ReflectionTexture!;
        Assert.Equal((256, 256, 16, true), (first.Width, first.Height, first.Depth, first.IsPowerOfTwo));
        Assert.StartsWith("__MirrorReflection", first.Name);

        game.Step(3);
        Assert.Same(first, rig.Mirror.ReflectionTexture);

        rig.Mirror.m_TextureSize = 512;
        game.Step();
        var second = rig.Mirror.ReflectionTexture!;
        Assert.NotSame(first, second);
        Assert.Equal(512, second.Width);
        Assert.True(first.IsReleased);
        Assert.Same(second, rig.Mirror.ReflectionCameras[rig.Viewer].targetTexture);
    }

    [Fact]
    public void Disabling_frees_the_texture_and_the_cameras_and_enabling_makes_them_again()
    {
        using var game = new TestGame();
        var rig = Start(game);
        var texture = rig.Mirror.ReflectionTexture!;

        rig.Mirror.Enabled = false;
        game.Step();
        Assert.True(texture.IsReleased);
        Assert.Null(rig.Mirror.ReflectionTexture);
        Assert.Empty(ReflectionCameras(game.Scene));

        rig.Mirror.Enabled = true;
        game.Step();
        Assert.NotNull(rig.Mirror.ReflectionTexture);
        Assert.NotSame(texture, rig.Mirror.ReflectionTexture);
        Assert.Single(ReflectionCameras(game.Scene));

        // A reflection camera destroyed from outside is made again on the next draw.
        game.Scene.DestroyImmediate(ReflectionCameras(game.Scene)[0]);
        game.Step();
        Assert.Single(ReflectionCameras(game.Scene));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 4)]
    public void The_reflection_draws_inverted_into_the_texture_with_the_pixel_light_budget_as_asked(bool disablePixelLights, int lightsDuringReflection)
    {
        using var game = new TestGame();
        game.Host.Quality.PixelLightCount = 4;
        var rig = Start(game);
        rig.Mirror.m_DisablePixelLights = disablePixelLights;
        rig.Renderer.Draws.Clear();
        game.Step();

        var reflection = Assert.Single(rig.Renderer.Draws, d => d.Camera != rig.Viewer);
        Assert.Equal((lightsDuringReflection, true), (reflection.PixelLights, reflection.Inverted));
        Assert.Same(rig.Mirror.ReflectionTexture, reflection.Target);
        var view = Assert.Single(rig.Renderer.Draws, d => d.Camera == rig.Viewer);
        Assert.Equal((4, false), (view.PixelLights, view.Inverted));
        Assert.Equal(4, game.Host.Quality.PixelLightCount);
        Assert.False(rig.Mirror.ReflectionCameras[rig.Viewer].invertCulling);
    }

    [Fact]
    public void Mirrors_never_draw_their_reflections_inside_a_reflection()
    {
        using var game = new TestGame();
        MirrorReflection wall = null!;
        var rig = Start(game, s =>
        {
            var o = s.CreateObject("Wall mirror");
            o.Transform.Position = new Vector3(0f, 1f, 2f);
            o.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f); // facing the viewer
            o.AddComponent(new MirrorSurface { width = 3f, depth = 2f, material = Glass() });
            wall = o.AddComponent(new MirrorReflection());
        });
        rig.Renderer.Draws.Clear();
        game.Step();
        // The viewer, and each mirror's reflection once: none for a reflection camera, though each sees the other mirror.
        Assert.Equal(3, rig.Renderer.Draws.Count);
        Assert.Single(wall.ReflectionCameras);
        Assert.Single(rig.Mirror.ReflectionCameras);
        Assert.False(MirrorReflection.InsideRendering);
    }

    [Fact]
    public void A_material_without_the_reflection_slot_is_left_alone_and_an_unseen_mirror_draws_nothing()
    {
        using var game = new TestGame();
        var plain = new Material { Name = "plain" };
        var rig = Start(game, material: plain);
        var material = rig.Mirror.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.Shader = Material.StandardShader;
        var copy = new Material(plain);
        rig.Mirror.GetComponent<MeshRenderer>()!.SharedMaterial = copy;
        game.Step();
        Assert.False(copy.HasTexture(Material.ReflectionTextureProperty));

        // Turned away, the viewer no longer draws the mirror, so no reflection is drawn for it.
        rig.Viewer.Transform.LookAt(new Vector3(0f, 3f, -20f), Vector3.UnitY);
        rig.Renderer.Draws.Clear();
        game.Step();
        Assert.Single(rig.Renderer.Draws);
    }

    private static bool InsideNearPlane(Camera cam, Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(world, cam.WorldToCameraMatrix), 1f), cam.ProjectionMatrix);
        return clip.Z >= -clip.W;
    }

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}
