using System.Numerics;
using Terminus.Desktop.Window;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Desktop.Rendering;

/// <summary>Scenes drawn in a hidden window and checked pixel by pixel. Skipped without a display.</summary>
[Collection("Window")]
public class RendererWindowTests
{
    private const int W = 320, H = 240;

    private static readonly Color Red = new(0.85f, 0.08f, 0.08f);
    private static readonly Color Green = new(0.1f, 0.8f, 0.15f);
    private static readonly Color Yellow = new(0.9f, 0.8f, 0.1f);

    private static Light Sun(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(45f, 30f, 0f); // from behind the camera, above
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        return light;
    }

    private static MeshRenderer Solid(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().mesh = mesh;
        return o.AddComponent(new MeshRenderer { sharedMaterials = new Material?[] { material } });
    }

    private static Camera LookingAt(Scene scene, Vector3 from, Vector3 at)
    {
        var o = scene.CreateObject("Camera");
        o.Transform.Position = from;
        o.Transform.LookAt(at);
        return o.AddComponent<Camera>();
    }

    /// <summary>Set to a folder to keep the pictures the tests check, named after the test.</summary>
    private static readonly string? KeepShots = System.Environment.GetEnvironmentVariable("TERMINUS_TEST_SHOTS");

    private static Texture2D Screenshot(GameHost host, Action<FrameInfo>? onFrame = null, int width = W, int height = H, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
    {
        var path = Path.Combine(Path.GetTempPath(), $"terminus-test-{Guid.NewGuid():N}.png");
        try
        {
            int code = WindowRunner.Run(host, new WindowOptions { Width = W, Height = H, Hidden = true, ScreenshotPath = path, Frames = 12, FixedStep = 1f / 60f, OnFrame = onFrame });
            Assert.Equal(WindowRunner.ExitOk, code);
            if (!string.IsNullOrEmpty(KeepShots))
            {
                Directory.CreateDirectory(KeepShots);
                File.Copy(path, Path.Combine(KeepShots, name + ".png"), overwrite: true);
            }
            var picture = Texture2D.Decode(File.ReadAllBytes(path), out var error);
            Assert.True(picture != null, error);
            Assert.Equal((width, height), (picture!.Width, picture.Height));
            return picture;
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>The pixel where a world point lands (screen y runs up, picture rows down).</summary>
    private static Color At(Texture2D picture, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return picture.GetPixel((int)s.X, picture.Height - 1 - (int)s.Y);
    }

    private static bool Mostly(Color c, Color want)
    {
        // The hue of the wanted colour clearly leads, whatever the lighting did to its brightness.
        if (want == Yellow) return c.r > c.b + 0.25f && c.g > c.b + 0.2f;
        if (want == Red) return c.r > c.g + 0.2f && c.r > c.b + 0.2f;
        return c.g > c.r + 0.15f && c.g > c.b + 0.15f;
    }

    [WindowFact]
    public void A_moving_caster_takes_its_shadow_along_and_the_citys_cached_shadow_stays()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var settings = RenderSettings.Of(scene);
        settings.Fog = false;
        settings.AmbientFromSky = false;
        settings.AmbientSky = settings.AmbientGround = new Color(0.1f, 0.1f, 0.1f);
        var sunObject = scene.CreateObject("Sun");
        sunObject.Transform.Rotation = Mathx.Euler(45f, 0f, 0f); // down and along +z: a shadow falls its height further on
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.shadows = true;
        var grey = new Material { MainColor = new Color(0.8f, 0.8f, 0.8f) };
        Solid(scene, "Ground", MeshBuilder.Plane(40f, 40f, 4), Vector3.Zero, grey).isStatic = true;
        // A static box (drawn into the cached map) and a moving one, both floating 3 m up: their shadows
        // fall 3 m further along, clear of the boxes themselves as the camera sees them.
        Solid(scene, "Kiosk", MeshBuilder.Box(new Vector3(0.6f)), new Vector3(0f, 3f, 0f), grey).isStatic = true;
        var bus = Solid(scene, "Bus", MeshBuilder.Box(new Vector3(0.6f)), new Vector3(-3f, 3f, 0f), grey);
        var cam = LookingAt(scene, new Vector3(0f, 14f, -6f), Vector3.Zero);

        // Several frames with the shadow at its first place, then it moves on.
        int frames = 0;
        var picture = Screenshot(game.Host, _ =>
        {
            if (++frames == 4) bus.Transform.Position = new Vector3(3f, 3f, 0f);
        });

        float Lum(Vector3 p) { var c = At(picture, cam, p); return (c.r + c.g + c.b) / 3f; }
        float open = Lum(new Vector3(-3f, 0f, -3f)), left = Lum(new Vector3(-3f, 0f, 3f));
        float now = Lum(new Vector3(3f, 0f, 3f)), kiosk = Lum(new Vector3(0f, 0f, 3f));
        Assert.True(open > 0.35f, $"open ground {open}");
        Assert.True(now < 0.25f, $"under the moving box now {now}");
        Assert.True(kiosk < 0.25f, $"under the static box {kiosk}");
        Assert.True(left > open - 0.05f, $"where the moving box was: {left}, open ground {open}");
    }

    [WindowFact]
    public void Point_and_spot_lights_light_the_ground_they_reach_and_a_spot_only_inside_its_cone()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var settings = RenderSettings.Of(scene);
        settings.Fog = false;
        settings.AmbientFromSky = false;
        settings.AmbientSky = settings.AmbientGround = new Color(0.04f, 0.04f, 0.04f);
        // One ground that both lights reach, a spot listed before the point light: each gets its own part of the shader.
        Solid(scene, "Ground", MeshBuilder.Plane(40f, 40f, 40), Vector3.Zero, new Material { MainColor = new Color(0.8f, 0.8f, 0.8f) });
        var spotObject = scene.CreateObject("Spot");
        spotObject.Transform.Position = new Vector3(4f, 4f, 0f);
        spotObject.Transform.Rotation = Mathx.Euler(90f, 0f, 0f); // straight down
        var spot = spotObject.AddComponent<Light>();
        spot.type = LightType.Spot;
        spot.spotAngle = 30f;
        spot.range = 12f;
        spot.intensity = 3f;
        var pointObject = scene.CreateObject("Point");
        pointObject.Transform.Position = new Vector3(-4f, 2f, 0f);
        var point = pointObject.AddComponent<Light>();
        point.type = LightType.Point;
        point.range = 6f;
        point.intensity = 3f;
        var cam = LookingAt(scene, new Vector3(0f, 14f, -6f), Vector3.Zero);

        var picture = Screenshot(game.Host);

        float Lum(Vector3 p) { var c = At(picture, cam, p); return (c.r + c.g + c.b) / 3f; }
        float underPoint = Lum(new Vector3(-4f, 0f, 0f)), underSpot = Lum(new Vector3(4f, 0f, 0f));
        float besideSpot = Lum(new Vector3(4f + 3.5f, 0f, 0f)), beyondPoint = Lum(new Vector3(-4f - 7f, 0f, 0f));
        Assert.True(underPoint > 0.3f, $"under the point light {underPoint}");
        Assert.True(underSpot > 0.3f, $"under the spot {underSpot}");
        // Inside the spot's range but outside its 30° cone (tan 15° × 4 m ≈ 1.1 m), and past the point light's range: dark.
        Assert.True(besideSpot < 0.12f, $"beside the spot's cone {besideSpot}");
        Assert.True(beyondPoint < 0.12f, $"beyond the point light's range {beyondPoint}");
    }

    [WindowFact]
    public void A_sample_scene_shows_its_boxes_in_their_colours_on_the_ground_under_the_sky()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        Sun(scene);
        // 261 × 261 vertices: more than one 16-bit index buffer holds, so the ground goes up in two parts.
        var ground = Solid(scene, "Ground", MeshBuilder.Plane(40f, 40f, 260), Vector3.Zero, new Material { MainColor = new Color(0.5f, 0.5f, 0.5f) });
        ground.isStatic = true;
        var box = MeshBuilder.Box(Vector3.One);
        // Three green boxes share mesh and material (one instanced draw); the red box then draws the same
        // mesh on its own, which must still work after the mesh was used for instancing.
        var green = new Material { MainColor = Green };
        var greens = new[] { new Vector3(1.5f, 0.5f, 0f), new Vector3(2.2f, 0.5f, 2.5f), new Vector3(0.6f, 0.5f, 4f) }
            .Select((p, i) => Solid(scene, $"Green {i}", box, p, green)).ToArray();
        Solid(scene, "Red", box, new Vector3(-1.5f, 0.5f, 0f), new Material { MainColor = Red });
        var cam = LookingAt(scene, new Vector3(0f, 3f, -6f), new Vector3(0f, 0.5f, 1f));

        int instanced = 0;
        var picture = Screenshot(game.Host, f => instanced = Math.Max(instanced, f.Stats.InstancedObjects));

        var top = picture.GetPixel(W / 2, 2);
        Assert.True(top.b > top.r + 0.1f, $"sky at the top is {top}");
        Assert.True(Mostly(At(picture, cam, new Vector3(-1.5f, 0.5f, -0.5f)), Red), $"red box front {At(picture, cam, new Vector3(-1.5f, 0.5f, -0.5f))}");
        Assert.True(Mostly(At(picture, cam, new Vector3(-1.5f, 1f, 0f)), Red), "red box top");
        foreach (var g in greens)
        {
            var c = At(picture, cam, g.Transform.Position + new Vector3(0f, 0.5f, 0f));
            Assert.True(Mostly(c, Green), $"green box at {g.Transform.Position} is {c}");
        }
        // The ground is one-sided and faces up: seen from above it is drawn, grey and darker than the sky.
        foreach (var z in new[] { -2f, 19.5f }) // near: the first part of the ground; far: the second
        {
            var floor = At(picture, cam, new Vector3(-0.3f, 0f, z));
            Assert.True(MathF.Abs(floor.r - floor.b) < 0.12f && floor.Luminance < top.Luminance, $"ground at z {z}: {floor}");
        }
        Assert.True(instanced >= 3, $"{instanced} objects drawn instanced");
    }

    [WindowFact]
    public void At_the_lower_render_scale_a_see_through_pane_shows_this_frame_as_the_full_scale_does()
    {
        Color PaneOverFlippingWall(int level)
        {
            using var game = new TestGame();
            game.Host.Quality.Level = level;
            var scene = game.StartEmpty();
            Sun(scene);
            var wall = new Material { MainColor = Red };
            Solid(scene, "Wall", MeshBuilder.Box(new Vector3(8f, 8f, 0.2f)), new Vector3(0f, 0f, 3f), wall);
            var glass = new Material { MainColor = new Color(1f, 1f, 1f, 0.5f), RenderMode = RenderMode.Transparent };
            Solid(scene, "Pane", MeshBuilder.Box(new Vector3(3f, 3f, 0.05f)), new Vector3(0f, 0f, 1f), glass);
            var cam = LookingAt(scene, new Vector3(0f, 0f, -4f), new Vector3(0f, 0f, 1f));
            // The wall turns red and green frame by frame: a picture mixed with the window's last frame shows both.
            var picture = Screenshot(game.Host, f => wall.MainColor = f.Frame % 2 == 0 ? Green : Red);
            return At(picture, cam, new Vector3(0f, 0f, 1f));
        }

        var full = PaneOverFlippingWall(QualitySettings.Medium);
        var scaled = PaneOverFlippingWall(QualitySettings.Low);
        float off = MathF.Max(MathF.Abs(full.r - scaled.r), MathF.Max(MathF.Abs(full.g - scaled.g), MathF.Abs(full.b - scaled.b)));
        Assert.True(off < 0.04f, $"the pane at full scale is {full}, at the lower scale {scaled}");
    }

    [WindowFact]
    public void A_mirror_shows_what_is_in_front_of_it_and_not_what_is_behind_it()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        Sun(scene);
        Solid(scene, "Floor", MeshBuilder.Plane(40f, 40f), Vector3.Zero, new Material { MainColor = Yellow });
        var box = MeshBuilder.Box(new Vector3(1.5f, 1.5f, 1.5f));
        Solid(scene, "Red behind the camera", box, new Vector3(0f, 1f, -8f), new Material { MainColor = Red });
        Solid(scene, "Green behind the mirror", box, new Vector3(0f, 1f, 3f), new Material { MainColor = Green });
        var mirrorMaterial = new Material(Material.MirrorShader) { Name = "mirror" };
        mirrorMaterial.SetTexture(Material.ReflectionTextureProperty, null);
        var mirror = Solid(scene, "Mirror", MeshBuilder.Quad(2.4f, 2f), new Vector3(0f, 1f, 0f), mirrorMaterial);
        var planar = mirror.SceneObject.AddComponent<PlanarMirror>();
        var cam = LookingAt(scene, new Vector3(0f, 1f, -5f), new Vector3(0f, 1f, 0f));

        Texture2D? reflection = null;
        var picture = Screenshot(game.Host, f => reflection = planar.texture != null ? f.Renderer.ReadPixels(planar.texture) : null);

        Assert.NotNull(planar.texture);
        Assert.True(planar.texture!.DrawCount > 0);
        // The red box behind the camera shows in the middle of the mirror; the green box behind the
        // mirror, which the reflected camera would see first, is cut away by the oblique near plane.
        var middle = At(picture, cam, new Vector3(0f, 1f, 0f));
        Assert.True(Mostly(middle, Red), $"mirror middle {middle}");
        // The floor is one-sided; with inverted culling its reflection shows in the mirror's lower part.
        var low = At(picture, cam, new Vector3(0.7f, 0.15f, 0f));
        Assert.True(Mostly(low, Yellow), $"mirror bottom {low}");
        // The reflection texture itself holds the red box in its middle.
        Assert.NotNull(reflection);
        var rm = reflection!.GetPixel(reflection.Width / 2, reflection.Height / 2);
        Assert.True(Mostly(rm, Red), $"reflection texture middle {rm}");
    }

    [WindowFact]
    public void A_camera_can_draw_into_a_texture_only_when_asked()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        Sun(scene);
        Solid(scene, "Red", MeshBuilder.Box(Vector3.One), Vector3.Zero, new Material { MainColor = Red });
        LookingAt(scene, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 1f)); // the main view looks away
        var map = LookingAt(scene, new Vector3(0f, 10f, 0f), Vector3.Zero);
        map.orthographic = true;
        map.orthographicSize = 2f;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = Color.Black;
        map.targetTexture = new RenderTexture(64, 64);
        map.Enabled = false;

        Texture2D? before = null, after = null;
        Screenshot(game.Host, f =>
        {
            // The loop runs at least three frames before its screenshot.
            if (f.Frame == 1)
            {
                before = f.Renderer.ReadPixels(map.targetTexture);
                map.Render();
            }
            if (f.Frame == 2) after = f.Renderer.ReadPixels(map.targetTexture);
        });

        Assert.Null(before); // a disabled camera draws nothing until asked
        Assert.NotNull(after);
        Assert.True(Mostly(after!.GetPixel(32, 32), Red), $"map middle {after.GetPixel(32, 32)}");
        Assert.True(after.GetPixel(2, 2).Luminance < 0.05f, "map corner is the background");
        Assert.Equal(1, map.RenderRequests);
    }

    [WindowFact]
    public void A_raw_image_shows_this_frames_camera_texture_upright_and_the_part_of_a_picture_its_uv_rect_names()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        Sun(scene);
        var wide = MeshBuilder.Box(new Vector3(8f, 2f, 1f));
        Solid(scene, "Red above", wide, new Vector3(0f, 1f, 0f), new Material { MainColor = Red });
        Solid(scene, "Green below", wide, new Vector3(0f, -1f, 0f), new Material { MainColor = Green });
        var main = LookingAt(scene, new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, -30f)); // looks away
        main.clearFlags = CameraClearFlags.SolidColor;
        main.backgroundColor = Color.Black;
        var map = LookingAt(scene, new Vector3(0f, 0f, -10f), Vector3.Zero);
        map.orthographic = true;
        map.orthographicSize = 2f;
        map.clearFlags = CameraClearFlags.SolidColor;
        map.backgroundColor = Color.Black;
        map.targetTexture = new RenderTexture(128, 128);

        // Blue top half, white bottom half; the raw image shows the upper half only.
        var picture = new Texture2D(8, 8, mipmaps: false) { FilterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                picture.SetPixel(x, y, y < 4 ? Color.Blue : Color.White);
        picture.Apply();

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        RawImage Half(string name, float from, float to)
        {
            var o = canvas.SceneObject.CreateChild(name);
            o.AddComponent(new RectTransform { anchorMin = new Vector2(from, 0f), anchorMax = new Vector2(to, 1f), sizeDelta = Vector2.Zero });
            return o.AddComponent<RawImage>();
        }
        Half("map view", 0f, 0.5f).texture = map.targetTexture;
        var part = Half("picture", 0.5f, 1f);
        part.texture = picture;
        part.uvRect = new Rect(0f, 0.5f, 1f, 0.5f);

        var shot = Screenshot(game.Host);

        var upper = shot.GetPixel(W / 4, H / 4);
        var lower = shot.GetPixel(W / 4, H * 3 / 4);
        Assert.True(Mostly(upper, Red), $"map view upper half {upper}");
        Assert.True(Mostly(lower, Green), $"map view lower half {lower}");
        foreach (int y in new[] { H / 5, H * 4 / 5 })
        {
            var c = shot.GetPixel(W * 3 / 4, y);
            Assert.True(c.b > 0.8f && c.r < 0.2f, $"picture at row {y}: {c}");
        }
    }

    /// <summary>A low sun ahead of a camera over a grey ground, with a muted orange box under it.</summary>
    private static (Camera cam, MeshRenderer box) SunsetView(Scene scene)
    {
        var sun = Sun(scene);
        sun.Transform.Rotation = Mathx.Euler(12f, 180f, 0f); // 12° up, straight ahead of the camera
        Solid(scene, "Ground", MeshBuilder.Plane(600f, 600f), Vector3.Zero, new Material { MainColor = new Color(0.45f, 0.45f, 0.45f) }).isStatic = true;
        var box = Solid(scene, "Box", MeshBuilder.Box(new Vector3(2f, 2f, 2f)), new Vector3(-3f, 1f, 6f), new Material { MainColor = new Color(0.7f, 0.5f, 0.35f) });
        // A tall mast just beside the sun: the rays stream out past its edges.
        Solid(scene, "Mast", MeshBuilder.Box(new Vector3(1.5f, 40f, 1.5f)), new Vector3(4f, 20f, 60f), new Material { MainColor = new Color(0.2f, 0.2f, 0.22f) });
        var cam = LookingAt(scene, new Vector3(0f, 1.5f, -5f), new Vector3(0f, 1.5f + 10f * MathF.Tan(6f * MathF.PI / 180f), 5f));
        return (cam, box);
    }

    private static (Texture2D picture, int postPasses) PostShot(Action<Camera> setup, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var (cam, _) = SunsetView(scene);
        setup(cam);
        int passes = 0;
        var picture = Screenshot(game.Host, f => passes = f.Stats.PostPasses, name: name);
        return (picture, passes);
    }

    [WindowFact]
    public void Sun_rays_brighten_the_picture_towards_the_sun_and_grading_makes_it_more_colourful_with_darker_corners()
    {
        var (plain, plainPasses) = PostShot(_ => { }, "post_none");
        var (rays, rayPasses) = PostShot(c => c.SceneObject.AddComponent(new SunShafts { intensity = 1.5f }), "post_sun_rays");
        var (graded, gradePasses) = PostShot(c => c.SceneObject.AddComponent(new ColorGrading { saturation = 1.6f, contrast = 1.15f, vignette = 0.6f }), "post_grading");
        var (off, offPasses) = PostShot(c =>
        {
            c.SceneObject.AddComponent(new SunShafts()).Enabled = false;
            c.SceneObject.AddComponent(new ColorGrading()).Enabled = false;
        }, "post_disabled");

        // Nothing on: no extra passes and the same picture.
        Assert.Equal((0, 0), (plainPasses, offPasses));
        Assert.True(MathF.Abs(plain.GetPixel(W / 2, H / 2).Luminance - off.GetPixel(W / 2, H / 2).Luminance) < 0.02f);
        Assert.True(rayPasses >= 4 && gradePasses == 1, $"passes: rays {rayPasses}, grading {gradePasses}");

        // The sun is above the middle: the ground just under it gains light, the far bottom corner barely does.
        using (var game = new TestGame())
        {
            var (cam, box) = SunsetView(game.StartEmpty());
            Assert.True(SunShafts.TryGetSunViewport(cam, cam.Scene.FindObjectsOfType<Light>()[0].Direction, out var at, out _));
            Assert.InRange(at.Y, 0.55f, 0.65f);
            int sx = (int)(at.X * W), sy = H - 1 - (int)(at.Y * H);
            float nearGain = Average(rays, sx, sy + 60) - Average(plain, sx, sy + 60); // the ground under the sun
            float cornerGain = Average(rays, 6, H - 6) - Average(plain, 6, H - 6);
            Assert.True(nearGain > 0.08f, $"under the sun: +{nearGain}");
            Assert.True(cornerGain < nearGain * 0.35f, $"corner +{cornerGain} against +{nearGain} under the sun");

            // Grading: the orange box is more colourful, the corners darker than the middle's change.
            var s = cam.WorldToScreenPoint(box.Transform.Position + new Vector3(0f, 0f, -1f));
            var before = plain.GetPixel((int)s.X, H - 1 - (int)s.Y);
            var after = graded.GetPixel((int)s.X, H - 1 - (int)s.Y);
            Assert.True(after.r - after.b > (before.r - before.b) * 1.25f, $"box {before} graded {after}");
            float middleChange = Average(graded, W / 2, H * 3 / 4) / Average(plain, W / 2, H * 3 / 4);
            float cornerChange = Average(graded, 6, H - 6) / Average(plain, 6, H - 6);
            Assert.True(cornerChange < middleChange * 0.8f, $"corner x{cornerChange}, middle x{middleChange}");
        }
    }

    /// <summary>Mean brightness of a 5 × 5 patch.</summary>
    private static float Average(Texture2D picture, int x, int y)
    {
        float sum = 0f;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
                sum += picture.GetPixel(Math.Clamp(x + dx, 0, picture.Width - 1), Math.Clamp(y + dy, 0, picture.Height - 1)).Luminance;
        return sum / 25f;
    }

    [WindowFact]
    public void Halos_smoke_skid_marks_and_world_text_draw_where_they_are()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        var cam = LookingAt(scene, new Vector3(0f, 0f, -10f), Vector3.Zero);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.Black;
        RenderSettings.Of(scene).Fog = false;

        var halo = scene.CreateObject("Halo");
        halo.Transform.Position = new Vector3(0f, 2f, 0f);
        halo.AddComponent(new Billboard { color = new Color(1f, 0.9f, 0.3f), size = 2f });
        var smoke = scene.CreateObject("Smoke").AddComponent(new ParticleSystem { playOnAwake = false, startSpeed = 0f, emitRadius = 0f, startSize = 1.5f, endSize = 1.5f, startLifetime = 100f, startColor = Color.White, endColor = Color.White });
        smoke.Transform.Position = new Vector3(-3f, 0f, 0f);
        smoke.Emit(10);
        var skid = scene.CreateObject("Skid").AddComponent(new TrailRenderer { time = 100f, startWidth = 1f, endWidth = 1f, startColor = Color.Green, endColor = Color.Green, emitting = false });
        skid.AddPosition(new Vector3(3f, -1.5f, 0f));
        skid.AddPosition(new Vector3(3f, 1.5f, 0f));
        var plate = scene.CreateObject("Plate");
        plate.Transform.Position = new Vector3(0f, -2.5f, 0f);
        plate.AddComponent(new WorldText { text = "AB 123", height = 1f, color = Color.Black, background = Color.Red });

        var picture = Screenshot(game.Host);

        var h = At(picture, cam, new Vector3(0f, 2f, 0f));
        Assert.True(h.r > 0.6f && h.g > 0.5f && h.b < h.r * 0.6f, $"halo {h}");
        Assert.True(At(picture, cam, new Vector3(0f, 3.05f, 0f)).Luminance < h.Luminance * 0.3f, "the halo fades to its rim");
        Assert.True(At(picture, cam, new Vector3(-3f, 0f, 0f)).Luminance > 0.6f, "smoke");
        Assert.True(Mostly(At(picture, cam, new Vector3(3f, 0f, 0f)), Green), "skid mark");
        var plateEdge = At(picture, cam, new Vector3(-0.05f, -2.9f, 0f)); // lower edge of the plate, between letters
        Assert.True(Mostly(plateEdge, Red), $"plate {plateEdge}");
    }

    [WindowFact]
    public void A_second_camera_draws_its_own_layer_over_a_corner_and_a_game_resize_keeps_the_window_a_window()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        Sun(scene);
        Solid(scene, "Red", MeshBuilder.Box(new Vector3(6f, 6f, 1f)), Vector3.Zero, new Material { MainColor = Red });
        var blue = Solid(scene, "Blue", MeshBuilder.Box(Vector3.One), new Vector3(0f, 0f, -5f), new Material { MainColor = new Color(0.1f, 0.2f, 0.9f) });
        blue.SceneObject.Layer = 5;
        var main = LookingAt(scene, new Vector3(0f, 0f, -10f), Vector3.Zero);
        main.cullingMask = ~(1 << 5);
        var overlay = LookingAt(scene, new Vector3(0f, 0f, -8f), new Vector3(0f, 0f, -5f));
        overlay.depth = 1f;
        overlay.cullingMask = 1 << 5;
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.viewport = new Vector4(0.5f, 0.5f, 0.5f, 0.5f); // the top right quarter

        var picture = Screenshot(game.Host, f =>
        {
            if (f.Frame == 1) game.Host.Screen.SetResolution(400, 300, fullScreen: true);
        }, 400, 300);

        Assert.Equal((400, 300, false), (game.Host.Screen.Width, game.Host.Screen.Height, game.Host.Screen.FullScreen));
        Assert.True(game.Host.Screen.LastRequest!.Value.FullScreen);
        // The main camera sees the red wall but not the blue box (its layer is masked out)...
        Assert.True(Mostly(picture.GetPixel(200, 150), Red), $"middle {picture.GetPixel(200, 150)}");
        // ...and the overlay draws the blue box in the middle of its quarter, over the red, keeping what is under it elsewhere.
        var corner = picture.GetPixel(300, 75);
        Assert.True(corner.b > corner.r + 0.3f, $"overlay middle {corner}");
        Assert.True(Mostly(picture.GetPixel(215, 140), Red), "the overlay only cleared depth");
    }

    /// <summary>
    /// A minimal planar mirror on the camera interface the game's mirror uses: a reflected view matrix,
    /// an oblique near plane at the mirror, inverted culling, a render texture, rendered on demand.
    /// </summary>
    private sealed class PlanarMirror : Component
    {
        private const float ClipOffset = 0.07f;
        private static bool inside;
        public RenderTexture? texture;
        private Camera? reflected;

        protected override void OnBeforeRender(Camera cam)
        {
            if (inside || cam == reflected) return;
            inside = true;
            try
            {
                texture ??= new RenderTexture(256, 256);
                if (reflected == null)
                {
                    reflected = Scene.CreateObject("reflection").AddComponent<Camera>();
                    reflected.Enabled = false;
                }
                var pos = Transform.Position;
                var normal = -Transform.Forward; // the quad faces −Z, towards the viewer
                reflected.clearFlags = cam.clearFlags;
                reflected.nearClipPlane = cam.nearClipPlane;
                reflected.farClipPlane = cam.farClipPlane;
                reflected.fieldOfView = cam.fieldOfView;
                reflected.Aspect = cam.Aspect;
                var reflection = Matrix4x4.CreateReflection(new Plane(normal, -Vector3.Dot(normal, pos) - ClipOffset));
                reflected.WorldToCameraMatrix = reflection * cam.WorldToCameraMatrix;
                var m = reflected.WorldToCameraMatrix;
                var cpos = Vector3.Transform(pos + normal * ClipOffset, m);
                var cnormal = Vector3.Normalize(Vector3.TransformNormal(normal, m));
                reflected.ProjectionMatrix = cam.CalculateObliqueMatrix(new Vector4(cnormal, -Vector3.Dot(cpos, cnormal)));
                reflected.targetTexture = texture;
                reflected.invertCulling = true;
                reflected.Render();
                reflected.invertCulling = false;
                GetComponent<MeshRenderer>()!.SharedMaterial!.SetTexture(Material.ReflectionTextureProperty, texture);
            }
            finally
            {
                inside = false;
            }
        }
    }
}
