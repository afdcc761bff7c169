/*
 * Builds one small street scene in code and plays it in a window for 2.5 seconds to leave a
 * screenshot. Run reads the arguments, registers Build under a scene name and starts it, then
 * hands the host to WindowRunner, whose code becomes the exit code. Build creates its meshes
 * through the two Solid helpers, one for world positions and one for children of the bus. The
 * night flag is fixed when the scene is registered and picks the sun, sky, window glow and lamp
 * lights.
 */
using System.Numerics;
using Terminus.Desktop.Window;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Color = Terminus.Platform.Rendering.Color;

namespace Terminus.Bench.Rendering;

/// <summary>
/// A street corner that uses every kind of thing the renderer draws — facades with lit windows, lamps
/// with their light and halo, a bus with its plate, a skid mark, exhaust smoke, glass, shadows — at
/// dusk or by day, written to a screenshot for looking at. <c>render-look FILE [night|day]</c>.
/// </summary>
public static class LookScene
{
    public static int Run(string[] args)
    {
        string shot = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "terminus-look.png");
        // Only the exact word "day" gives daylight: no second argument, or another word such as
        // "noon", leaves it night.
        bool night = args.Length <= 1 || args[1] != "day";
        if (!WindowRunner.HasDisplay())
        {
            Console.WriteLine("render-look: no display; run under xvfb-run");
            return 2;
        }
        using var host = new GameHost(new HostOptions { Seed = 3 });
        // A third argument that is missing or not a whole number falls back to Medium. The level
        // is set before the scene starts, so no frame is drawn at another one.
        host.Quality.SetQualityLevel(args.Length > 2 && int.TryParse(args[2], out var q) ? q : QualitySettings.Medium, true);
        host.Scenes.Register("look", s => Build(s, night));
        host.Start("look");
        // The 2.5 seconds let the smoke form: at 25 particles a second about 60 have left the
        // exhaust by then.
        int code = WindowRunner.Run(host, new WindowOptions { ScreenshotPath = shot, Seconds = 2.5f, Title = "Terminus look" });
        Console.WriteLine(code == 0 ? $"render-look: {shot}" : $"render-look: failed ({code})");
        return code;
    }

    public static void Build(Scene scene, bool night)
    {
        var settings = RenderSettings.Of(scene);
        var sky = new SkyMaterial { Blend = night ? 0.15f : 1f };
        settings.Skybox = sky;

        var sunObj = scene.CreateObject("Sun");
        // Night keeps the sun but lowers it from 48 to 12 degrees; with the dimmer, warmer colour
        // below this gives dusk, not darkness.
        sunObj.Transform.Rotation = Mathx.Euler(night ? 12f : 48f, -40f, 0f);
        var sun = sunObj.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = night ? new Color(1f, 0.62f, 0.4f) : new Color(1f, 0.95f, 0.85f);
        sun.intensity = night ? 0.25f : 1.1f;

        var road = Solid(scene, "Road", MeshBuilder.Plane(12f, 120f, 1), new Vector3(0f, 0f, 30f), new Material { Name = "road", MainTexture = ProceduralTextures.Road(1) });
        road.SharedMaterial!.MainTextureScale = new Vector2(1f, 10f);
        var pavementMat = new Material { Name = "pavement", MainTexture = ProceduralTextures.Noise(64, 8f, new Color(0.62f, 0.6f, 0.57f), new Color(0.7f, 0.68f, 0.64f), 9), MainTextureScale = new Vector2(10f, 60f) };
        // The road reaches x = 6, and a pavement 6 wide centred on 9 runs from 6 to 12. Its centre
        // is at half the 0.15 height, so it rests on the road's level and forms a kerb.
        Solid(scene, "Pavement L", MeshBuilder.Box(new Vector3(6f, 0.15f, 120f)), new Vector3(-9f, 0.075f, 30f), pavementMat);
        Solid(scene, "Pavement R", MeshBuilder.Box(new Vector3(6f, 0.15f, 120f)), new Vector3(9f, 0.075f, 30f), pavementMat);
        // Sunk by 0.02 so that it does not share a plane with the road, which would make the two
        // flicker.
        Solid(scene, "Grass", MeshBuilder.Plane(400f, 400f, 4), new Vector3(0f, -0.02f, 30f), new Material { MainColor = new Color(0.33f, 0.5f, 0.25f) });

        // Buildings: facades whose windows light up at night.
        var facade = ProceduralTextures.WindowsFacade(6, 5, new Color(0.9f, 0.86f, 0.78f), new Color(0.3f, 0.38f, 0.46f), new Color(0.55f, 0.52f, 0.5f), 4);
        // The same 6 by 5 grid as the facade, so that the lit panes fall on its windows.
        var windows = ProceduralTextures.WindowsEmission(6, 5, 0.5f, 4);
        for (int i = 0; i < 6; i++)
        {
            var mat = new Material { Name = $"building {i}", MainTexture = facade, MainColor = i % 2 == 0 ? new Color(0.95f, 0.85f, 0.75f) : new Color(0.78f, 0.84f, 0.9f) };
            if (night)
            {
                mat.EnableKeyword(Material.EmissionKeyword);
                mat.SetTexture(Material.EmissionMapProperty, windows);
                mat.SetColor(Material.EmissionColorProperty, new Color(1.1f, 0.95f, 0.8f));
            }
            float side = i % 2 == 0 ? -1f : 1f;
            // The height is 14 + 2i and the centre is at half of that, 7 + i, so each base rests
            // at 0. Integer division pairs the buildings across the road: 0 and 1 stand at z = 12,
            // 2 and 3 at 26, 4 and 5 at 40.
            var b = Solid(scene, $"Building {i}", MeshBuilder.BevelledBox(new Vector3(8f, 14f + i * 2f, 10f), 0.15f), new Vector3(side * 17f, 7f + i, 12f + (i / 2) * 14f), mat);
            b.isStatic = true;
        }

        // Street lamps: a pole, a lamp head that glows, a point light and a halo.
        var poleMat = new Material { Name = "pole", MainColor = new Color(0.25f, 0.27f, 0.3f), };
        poleMat.SetFloat(Material.GlossinessProperty, 0.5f);
        var headMat = new Material { Name = "lamp head", MainColor = new Color(1f, 0.9f, 0.7f) };
        headMat.EnableKeyword(Material.EmissionKeyword);
        // The emission keyword stays on by day too; black then adds no glow.
        headMat.SetColor(Material.EmissionColorProperty, night ? new Color(1.6f, 1.3f, 0.9f) : Color.Black);
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -6.5f : 6.5f, 0f, 6f + i * 12f);
            Solid(scene, $"Pole {i}", MeshBuilder.Cylinder(0.12f, 6f, 8), at + new Vector3(0f, 3f, 0f), poleMat).isStatic = true;
            var head = Solid(scene, $"Lamp {i}", MeshBuilder.BevelledBox(new Vector3(0.9f, 0.2f, 0.5f), 0.05f), at + new Vector3(0f, 6f, 0f), headMat);
            if (!night) continue;
            head.SceneObject.AddComponent(new Billboard { color = new Color(1f, 0.8f, 0.55f) * 0.7f, size = 2.2f });
            var lamp = scene.CreateObject($"Lamp light {i}");
            // Hung below the head, whose lower face is at 5.9, so that the light does not start
            // inside it.
            lamp.Transform.Position = at + new Vector3(0f, 5.7f, 0f);
            var l = lamp.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = new Color(1f, 0.78f, 0.5f);
            l.intensity = 2.2f;
            l.range = 14f;
        }

        // The bus: body, glass, a plate, a skid mark behind a wheel, smoke from its exhaust.
        var bus = scene.CreateObject("Bus");
        bus.Transform.Position = new Vector3(1.8f, 0f, 14f);
        bus.Transform.Rotation = Mathx.Euler(0f, -8f, 0f);
        var body = new MeshBuilder();
        // Color and Transform hold for the shapes added after them, so each must be set before its
        // shape. This lets the red body, white roof and dark wheels share one mesh and one
        // material.
        body.Color = new Color(0.85f, 0.15f, 0.12f);
        body.AddBevelledBox(new Vector3(0f, 1.7f, 0f), new Vector3(2.5f, 2.6f, 11f), 0.2f);
        body.Color = Color.White;
        body.AddBevelledBox(new Vector3(0f, 3.1f, 0f), new Vector3(2.4f, 0.3f, 10.6f), 0.1f);
        body.Color = new Color(0.12f, 0.12f, 0.13f);
        foreach (var z in new[] { -3.6f, 3.4f })
            foreach (var x in new[] { -1.2f, 1.2f })
            {
                // The cylinder's axis is turned from Y to X first and then moved; the other order
                // would swing the offset round as well. A radius of 0.5 at height 0.5 sets the
                // wheel on the ground.
                body.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.5f, z);
                body.AddCylinder(Vector3.Zero, 0.5f, 0.35f, 14);
            }
        body.Transform = Matrix4x4.Identity;
        Solid(bus, "Body", body.ToMesh("bus"), Vector3.Zero, new Material { Name = "bus paint" }).Material!.SetFloat(Material.GlossinessProperty, 0.6f);
        var glass = new Material { Name = "glass", MainColor = new Color(0.55f, 0.7f, 0.85f, 0.45f), RenderMode = RenderMode.Transparent };
        glass.SetFloat(Material.GlossinessProperty, 0.9f);
        // At 2.56 wide against the body's 2.5, the glass stands 0.03 proud of each side instead of
        // being hidden inside it.
        Solid(bus, "Windows", MeshBuilder.Box(new Vector3(2.56f, 1f, 9f)), new Vector3(0f, 2.2f, 0.3f), glass);
        var plate = scene.CreateObject("Plate", bus.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, 0.9f, -5.52f); // the rear plate, read by whoever follows the bus
        plate.AddComponent(new WorldText { text = "34 TRM 2025", height = 0.18f, color = Color.Black, background = new Color(0.95f, 0.95f, 0.92f), fontSize = 64 });
        var smoke = scene.CreateObject("Exhaust", bus.Transform);
        smoke.Transform.LocalPosition = new Vector3(0.9f, 0.4f, -5.6f);
        smoke.AddComponent(new ParticleSystem { direction = new Vector3(0f, 0.6f, -1f), startSpeed = 1.2f, rateOverTime = 25f, startSize = 0.25f, endSize = 1.6f, startLifetime = 2.5f, gravity = new Vector3(0f, 0.35f, 0f) });
        var skid = scene.CreateObject("Skid");
        var trail = skid.AddComponent(new TrailRenderer { alignment = TrailAlignment.Flat, startWidth = 0.3f, endWidth = 0.3f, time = 60f, minVertexDistance = 0.2f });
        // The mark is laid point by point, since no frame runs during the build to move the
        // object. Dividing by 39 takes t from 0 to exactly 1, so z goes from 1 to 10 in steps of
        // about 0.23, above the 0.2 minimum vertex distance.
        for (int i = 0; i < 40; i++)
        {
            float t = i / 39f;
            skid.Transform.Position = new Vector3(3f + MathF.Sin(t * 2.4f) * 1.4f, 0.01f, 1f + t * 9f);
            trail.AddPosition(skid.Transform.Position);
        }
        trail.emitting = false;

        var camObj = scene.CreateObject("Camera");
        camObj.Transform.Position = new Vector3(-2.5f, 2.2f, -1f);
        camObj.Transform.LookAt(new Vector3(1.5f, 1.8f, 16f));
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        camObj.AddComponent<FlareLayer>();
    }

    /// <summary>
    /// Returns the renderer, so that the caller can go on to mark it static or reach its material
    /// and object.
    /// </summary>
    private static MeshRenderer Solid(Scene scene, string name, Mesh mesh, Vector3 position, Material material)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().mesh = mesh;
        return o.AddComponent(new MeshRenderer { sharedMaterials = new Material?[] { material } });
    }

    /// <summary>
    /// The same for a child: the position is relative to the parent, so the part follows the bus's
    /// place and its 8 degree turn.
    /// </summary>
    private static MeshRenderer Solid(SceneObject parent, string name, Mesh mesh, Vector3 localPosition, Material material)
    {
        var o = parent.CreateChild(name, localPosition);
        o.AddComponent<MeshFilter>().mesh = mesh;
        return o.AddComponent(new MeshRenderer { sharedMaterials = new Material?[] { material } });
    }
}
