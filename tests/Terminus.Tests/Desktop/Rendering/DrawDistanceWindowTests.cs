/*
 * Builds tiny scenes of unlit boxes, runs them through the real window loop and judges culling by
 * pixel colour or triangle count. Each test places its objects with Box or a hand-made mesh, adds
 * a camera, then calls Draw, which returns the saved picture and the highest triangle count of the
 * run. At turns a world point into a pixel of that picture and Is compares it with the flat colour
 * expected there. Fog is switched off wherever a colour is checked, since it would tint the boxes.
 */
using System.Numerics;
using Terminus.Desktop.Window;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Desktop.Rendering;

/// <summary>What the renderer leaves out far from a camera: small things past the detail distance, everything the fog hides.</summary>
[Collection("Window")]
public class DrawDistanceWindowTests
{
    private const int W = 320, H = 240;

    private static readonly Color Red = new(0.9f, 0.05f, 0.05f);
    private static readonly Color Green = new(0.05f, 0.9f, 0.05f);

    /// <summary>
    /// Size is the edge length in metres, so a centre at half that height stands the box on y = 0.
    /// The unlit shader keeps MainColor free of lighting, which lets Is use a tight tolerance.
    /// </summary>
    private static MeshRenderer Box(Scene scene, float size, Vector3 at, Color color, bool isStatic = false, float cullDistance = 0f, bool detail = false)
    {
        var o = scene.CreateObject("Box");
        o.Transform.Position = at;
        o.IsStatic = isStatic;
        o.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(new Vector3(size));
        return o.AddComponent(new MeshRenderer
        {
            sharedMaterials = new Material?[] { new Material { MainColor = color, Shader = Material.UnlitShader } },
            isStatic = isStatic,
            cullDistance = cullDistance,
            detail = detail,
        });
    }

    /// <summary>
    /// Runs twelve hidden frames and reads the screenshot back. The count is the maximum over the
    /// frames, so a result of 0 means that no frame drew a triangle, not just the last one.
    /// </summary>
    private static (Texture2D Picture, int MaxTriangles) Draw(GameHost host)
    {
        // A fresh GUID keeps runs from overwriting or reading one another's picture.
        var path = Path.Combine(Path.GetTempPath(), $"terminus-test-{Guid.NewGuid():N}.png");
        try
        {
            int triangles = 0;
            int code = WindowRunner.Run(host, new WindowOptions
            {
                Width = W,
                Height = H,
                Hidden = true,
                ScreenshotPath = path,
                Frames = 12,
                FixedStep = 1f / 60f,
                OnFrame = f => triangles = Math.Max(triangles, f.Stats.Triangles),
            });
            Assert.Equal(WindowRunner.ExitOk, code);
            var picture = Texture2D.Decode(File.ReadAllBytes(path), out var error);
            Assert.True(picture != null, error);
            return (picture!, triangles);
        }
        finally
        {
            // Runs after a failed assertion too, so no picture stays in the temp folder; the file
            // may be missing if the run ended before saving it.
            if (File.Exists(path)) File.Delete(path);
        }
    }

    /// <summary>
    /// Screen y runs up while picture rows run down: in a 240-row picture, screen y 180.4 becomes
    /// row 240 - 1 - 180 = 59. The camera must still stand where it stood when the picture was
    /// drawn.
    /// </summary>
    private static Color At(Texture2D picture, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return picture.GetPixel((int)s.X, picture.Height - 1 - (int)s.Y);
    }

    /// <summary>
    /// Red and Green differ by 0.85 in two channels, so a tolerance of 0.1 cannot confuse them.
    /// </summary>
    private static bool Is(Color c, Color want) => MathF.Abs(c.r - want.r) < 0.1f && MathF.Abs(c.g - want.g) < 0.1f && MathF.Abs(c.b - want.b) < 0.1f;

    [WindowFact]
    public void Small_things_stop_at_the_detail_distance_unless_they_set_their_own_while_big_ones_and_a_map_view_go_on()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        RenderSettings.Of(scene).Fog = false;
        float detail = game.Host.Quality.DetailDistance;
        // The layout below is measured from this distance. At 250 the far row stands at 300 m and
        // the near box at 200 m; a value of 50 or less would put the near box at the camera or
        // behind it.
        Assert.InRange(detail, 100f, 250f);
        float far = detail + 50f;
        // Small (4 m: a parked car's size) past the detail distance: merged with the static city, or on its own.
        var farStatic = Box(scene, 4f, new Vector3(-12f, 2f, far), Green, isStatic: true);
        var farMoving = Box(scene, 4f, new Vector3(-4f, 2f, far), Green);
        // Big, but a merged group of small things (a block's trees): it stops there too.
        var farGroup = Box(scene, 10f, new Vector3(-26f, 5f, far), Green, isStatic: true, detail: true);
        // Small but told to stay longer, and big: both drawn.
        var ownDistance = Box(scene, 4f, new Vector3(4f, 2f, far), Red, cullDistance: far + 100f);
        var big = Box(scene, 10f, new Vector3(14f, 5f, far), Red, isStatic: true);
        // Its underside is at 6 m, well above the eye at 3 m, so it does not cover the far row,
        // whose middle boxes reach only 4 m.
        var near = Box(scene, 4f, new Vector3(0f, 8f, detail - 50f), Red, isStatic: true);
        var camObject = scene.CreateObject("Camera");
        camObject.Transform.Position = new Vector3(0f, 3f, 0f);
        camObject.Transform.LookAt(new Vector3(0f, 3f, far));
        var cam = camObject.AddComponent<Camera>();
        // A narrow view keeps distant boxes large enough to sample: at 300 m a 4 m box is still
        // about 15 pixels wide.
        cam.fieldOfView = 12f;
        // Far beyond the whole row, so the clip plane cannot be what removes a box.
        cam.farClipPlane = 2000f;

        var (picture, _) = Draw(game.Host);

        // Green marks what must be gone and Red what must stay, so a green pixel here can only
        // come from a box that should have been left out.
        foreach (var r in new[] { farStatic, farMoving, farGroup })
            Assert.False(Is(At(picture, cam, r.Transform.Position), Green), $"the small box at {r.Transform.Position} was drawn");
        foreach (var r in new[] { ownDistance, big, near })
            Assert.True(Is(At(picture, cam, r.Transform.Position), Red), $"the box at {r.Transform.Position} is {At(picture, cam, r.Transform.Position)}");

        // The map's view: orthographic, from far above. It keeps every small thing.
        using var mapGame = new TestGame();
        var mapScene = mapGame.StartEmpty();
        RenderSettings.Of(mapScene).Fog = false;
        var prop = Box(mapScene, 4f, new Vector3(30f, 2f, 40f), Green, isStatic: true);
        var mapObject = mapScene.CreateObject("Map camera");
        // The box top at 4 m is 1,596 m below, many times the detail distance but inside the 1,800
        // m far plane.
        mapObject.Transform.Position = new Vector3(30f, 1600f, 40f);
        mapObject.Transform.Rotation = Mathx.Euler(90f, 0f, 0f);
        var map = mapObject.AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 20f;
        map.farClipPlane = 1800f;
        var (mapPicture, _) = Draw(mapGame.Host);
        Assert.True(Is(At(mapPicture, map, prop.Transform.Position + new Vector3(0f, 2f, 0f)), Green), $"the map view shows {At(mapPicture, map, prop.Transform.Position)}");
    }

    [WindowFact]
    public void A_static_piece_that_runs_across_the_city_is_drawn_only_where_it_is_in_view()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        RenderSettings.Of(scene).Fog = false;
        // One renderer 2 km long (a road's markings, the hedge round the city), seen from close by its middle.
        var strip = new MeshBuilder();
        const int pieces = 200;
        // Centres run from -995 to 995 in steps of 10, with 2 m gaps between the 8 m boxes. Piece
        // 100 is centred on x = 5 and covers 1 to 9.
        for (int i = 0; i < pieces; i++) strip.AddBox(new Vector3(-1000f + i * 10f + 5f, 0f, 0f), new Vector3(8f, 4f, 2f));
        var o = scene.CreateObject("Strip");
        o.IsStatic = true;
        o.Transform.Position = new Vector3(0f, 2f, 30f);
        o.AddComponent<MeshFilter>().mesh = strip.ToMesh("strip");
        o.AddComponent(new MeshRenderer
        {
            sharedMaterials = new Material?[] { new Material { MainColor = Red, Shader = Material.UnlitShader } },
            isStatic = true,
        });
        var camObject = scene.CreateObject("Camera");
        camObject.Transform.Position = new Vector3(0f, 2f, 0f);
        camObject.Transform.LookAt(new Vector3(0f, 2f, 30f));
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 30f;
        cam.farClipPlane = 3000f;

        var (picture, triangles) = Draw(game.Host);

        // Samples the front face of piece 100: the strip lies at z = 30 and is 2 m deep, so that
        // face is at 29. Straight ahead, at x = 0, there is a gap.
        Assert.True(Is(At(picture, cam, new Vector3(5f, 2f, 29f)), Red), $"the strip in front shows {At(picture, cam, new Vector3(5f, 2f, 29f))}");
        // The whole strip is 2,400 triangles; the view holds a few of its 96 m cells (each possibly twice, with the depth pass).
        Assert.InRange(triangles, 1, pieces * 12 / 2);
    }

    [WindowFact]
    public void Fog_that_hides_a_building_saves_drawing_it()
    {
        // The run without fog is the control: it proves that the box is in view and within range,
        // so the zero with fog is the fog's doing.
        foreach (bool fog in new[] { true, false })
        {
            using var game = new TestGame();
            var scene = game.StartEmpty();
            var settings = RenderSettings.Of(scene);
            settings.Fog = fog;
            settings.FogDensity = 0.0032f;
            Box(scene, 30f, new Vector3(0f, 15f, 900f), Red, isStatic: true);
            var camObject = scene.CreateObject("Camera");
            camObject.Transform.Position = new Vector3(0f, 3f, 0f);
            camObject.Transform.LookAt(new Vector3(0f, 15f, 900f));
            // Beyond the box at 900 m, so the far plane does not cull it in either run.
            camObject.AddComponent<Camera>().farClipPlane = 1500f;

            var (_, triangles) = Draw(game.Host);

            // Twelve triangles are one whole box, six faces of two; more are allowed because a box
            // may be drawn in more than one pass.
            if (fog) Assert.Equal(0, triangles);
            else Assert.True(triangles >= 12, $"{triangles} triangles without fog");
        }
    }
}
