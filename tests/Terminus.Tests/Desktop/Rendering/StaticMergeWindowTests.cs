using System.Numerics;
using Terminus.Desktop.Window;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Desktop.Rendering;

/// <summary>
/// The merged static geometry across scene switches: a scene entered again with the same static geometry
/// (a level's reload, the city entered again from the garage) draws the pieces kept from before; any
/// change to what was merged merges anew. Skipped without a display.
/// </summary>
[Collection("Window")]
public class StaticMergeWindowTests
{
    private const int W = 320, H = 240;

    // Shared, as the kept city's copies share their meshes and materials with the city they came from.
    private static readonly Mesh Ground = MeshBuilder.Plane(300f, 300f, 6); // spans several cells: cut along them
    private static readonly Mesh Box = MeshBuilder.Box(new Vector3(1.5f));
    private static readonly Material Grey = new() { MainColor = new Color(0.6f, 0.6f, 0.6f) };
    private static readonly Material Red = new() { MainColor = new Color(0.85f, 0.08f, 0.08f) };
    private static readonly Material Green = new() { MainColor = new Color(0.1f, 0.8f, 0.15f) };
    private static readonly Material Blue = new() { MainColor = new Color(0.1f, 0.15f, 0.85f) };

    private static readonly Vector3 Left = new(-3f, 0.75f, 0f), Right = new(3f, 0.75f, 0f);

    // Where the picture is checked: the boxes' tops, and the ground just in front of either place.
    private static readonly Vector3 RedTop = new(0f, 1.5f, 4f), LeftTop = new(-3f, 1.5f, 0f), RightTop = new(3f, 1.5f, 0f);
    private static readonly Vector3 LeftFront = new(-3f, 0f, -1.2f), RightFront = new(3f, 0f, -1.2f);

    private static void Street(Scene scene, Vector3 greenAt, Material green)
    {
        var settings = RenderSettings.Of(scene);
        settings.Fog = false;
        settings.AmbientFromSky = false;
        settings.AmbientSky = settings.AmbientGround = new Color(0.2f, 0.2f, 0.2f);
        var sun = scene.CreateObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, 20f, 0f);
        sun.AddComponent<Light>().type = LightType.Directional;
        Static(scene, "Ground", Ground, Vector3.Zero, Grey);
        Static(scene, "Red", Box, new Vector3(0f, 0.75f, 4f), Red);
        Static(scene, "Green", Box, greenAt, green);
        var cam = scene.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 12f, -10f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 1f));
        cam.AddComponent<Camera>();
    }

    private static void Static(Scene scene, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().mesh = mesh;
        o.AddComponent(new MeshRenderer { sharedMaterials = new Material?[] { material } }).isStatic = true;
    }

    [WindowTheory]
    [InlineData("the same", false)]
    [InlineData("the green box moved", true)]
    [InlineData("the green box in another material", true)]
    public void A_scene_with_the_same_static_geometry_as_the_last_big_one_takes_its_merged_pieces_and_any_change_merges_anew(string second, bool mergesAnew)
    {
        using var game = new TestGame();
        game.Host.Scenes.Register("Garage", s => s.CreateObject("Camera").AddComponent<Camera>());
        game.Host.Scenes.Register("Again", s => Street(s,
            second == "the green box moved" ? Right : Left,
            second == "the green box in another material" ? Blue : Green));
        game.Start("Street", s => Street(s, Left, Green));

        // The street, then the garage (nothing static), then the street again, as a player goes out and back in.
        int mergedFirst = -1, mergedInGarage = -1, mergedAgain = -1;
        Camera? cam = null;
        var seen = new Dictionary<Vector3, Vector3>();
        var shot = Path.Combine(Path.GetTempPath(), $"terminus-test-{Guid.NewGuid():N}.png");
        try
        {
            int code = WindowRunner.Run(game.Host, new WindowOptions
            {
                Width = W,
                Height = H,
                Hidden = true,
                FixedStep = 1f / 60f,
                Frames = 14,
                ScreenshotPath = shot,
                OnFrame = f =>
                {
                    if (f.Frame == 3)
                    {
                        mergedFirst = f.Renderer.StaticMerges;
                        game.Host.Scenes.LoadScene("Garage");
                    }
                    if (f.Frame == 6)
                    {
                        mergedInGarage = f.Renderer.StaticMerges;
                        game.Host.Scenes.LoadScene("Again");
                    }
                    if (f.Frame == 10)
                    {
                        mergedAgain = f.Renderer.StaticMerges;
                        cam = game.Scene.FindObjectOfType<Camera>();
                        foreach (var p in new[] { RedTop, LeftTop, RightTop, LeftFront, RightFront }) seen[p] = cam!.WorldToScreenPoint(p);
                    }
                },
            });
            Assert.Equal(WindowRunner.ExitOk, code);
            var picture = Texture2D.Decode(File.ReadAllBytes(shot), out var error);
            Assert.True(picture != null, error);

            Assert.Equal((1, 1), (mergedFirst, mergedInGarage));
            Assert.Equal(mergesAnew ? 2 : 1, mergedAgain);

            Assert.NotNull(cam);
            Color At(Vector3 p)
            {
                var s = seen[p];
                return picture!.GetPixel((int)s.X, picture.Height - 1 - (int)s.Y);
            }
            var red = At(RedTop);
            Assert.True(red.r > red.g + 0.2f && red.r > red.b + 0.2f, $"the red box: {red}");
            // The green (or blue) box where the second scene has it, and plain ground where it is not.
            bool moved = second == "the green box moved";
            var box = At(moved ? RightTop : LeftTop);
            if (second == "the green box in another material") Assert.True(box.b > box.r + 0.2f && box.b > box.g + 0.2f, $"the blue box: {box}");
            else Assert.True(box.g > box.r + 0.15f && box.g > box.b + 0.15f, $"the green box: {box}");
            var ground = At(moved ? LeftFront : RightFront);
            Assert.True(MathF.Abs(ground.r - ground.g) < 0.06f && MathF.Abs(ground.g - ground.b) < 0.06f, $"plain ground where no box is: {ground}");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }
}
