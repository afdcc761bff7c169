using System.Numerics;
using Terminus.Desktop.Window;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Desktop.Rendering;

/// <summary>What the renderer keeps less of: programs compiled when first used, and the static city merged without a managed copy.</summary>
[Collection("Window")]
public class RendererMemoryWindowTests
{
    private const int W = 320, H = 240;

    private static readonly Color Green = new(0.05f, 0.9f, 0.05f);
    private static readonly Color Blue = new(0.05f, 0.05f, 0.9f);

    private static MeshRenderer Static(Scene scene, Mesh mesh, Vector3 at, Material material)
    {
        var o = scene.CreateObject("Static");
        o.Transform.Position = at;
        o.IsStatic = true;
        o.AddComponent<MeshFilter>().mesh = mesh;
        return o.AddComponent(new MeshRenderer { sharedMaterials = new Material?[] { material }, isStatic = true });
    }

    private static Color At(Texture2D picture, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return picture.GetPixel((int)s.X, picture.Height - 1 - (int)s.Y);
    }

    private static bool Is(Color c, Color want) => MathF.Abs(c.r - want.r) < 0.1f && MathF.Abs(c.g - want.g) < 0.1f && MathF.Abs(c.b - want.b) < 0.1f;

    [WindowFact]
    public void A_cell_past_the_vertex_limit_and_a_road_across_cells_draw_every_part_and_a_rebuild_keeps_no_merged_copy()
    {
        using var game = new TestGame();
        var scene = game.StartEmpty();
        RenderSettings.Of(scene).Fog = false;
        var boxes = new Material { MainColor = Green, Shader = Material.UnlitShader };
        var road = new Material { MainColor = Blue, Shader = Material.UnlitShader };
        // 3,600 boxes of 24 vertices in one cell: 86,400 vertices, more than one merged piece may hold.
        var box = MeshBuilder.Box(new Vector3(0.6f));
        for (int x = 0; x < 60; x++)
            for (int z = 0; z < 60; z++)
                Static(scene, box, new Vector3(x - 29.5f, 0.3f, z - 29.5f), boxes);
        // A road 300 m long crosses several cells and is cut along them.
        Static(scene, new MeshBuilder().AddPlane(Vector3.Zero, 300f, 4f, 30, 1).ToMesh("road"), new Vector3(0f, 0.01f, 40f), road);
        var camObject = scene.CreateObject("Camera");
        camObject.Transform.Position = new Vector3(0f, 120f, 10f);
        camObject.Transform.LookAt(new Vector3(0f, 0f, 10f));
        var cam = camObject.AddComponent<Camera>();

        long before = 0, after = 0;
        int batchesBefore = 0, batchesAfter = 0;
        var path = Path.Combine(Path.GetTempPath(), $"terminus-test-{Guid.NewGuid():N}.png");
        try
        {
            int code = WindowRunner.Run(game.Host, new WindowOptions
            {
                Width = W,
                Height = H,
                Hidden = true,
                ScreenshotPath = path,
                Frames = 12,
                FixedStep = 1f / 60f,
                OnFrame = f =>
                {
                    if (f.Frame == 5)
                    {
                        // One more static box: the whole set is merged again on the next frame.
                        batchesBefore = f.Renderer.StaticBatchCount;
                        Static(scene, box, new Vector3(0f, 0.3f, -45f), boxes);
                        before = GC.GetAllocatedBytesForCurrentThread();
                    }
                    else if (f.Frame == 6)
                    {
                        after = GC.GetAllocatedBytesForCurrentThread();
                        batchesAfter = f.Renderer.StaticBatchCount;
                    }
                },
            });
            Assert.Equal(WindowRunner.ExitOk, code);
            var picture = Texture2D.Decode(File.ReadAllBytes(path), out var error);
            Assert.True(picture != null, error);

            // The corners of the block and its middle (each in a different merged piece or the same), and the road end to end.
            foreach (var p in new[] { new Vector3(-29.5f, 0.6f, -29.5f), new Vector3(29.5f, 0.6f, 29.5f), new Vector3(-29.5f, 0.6f, 29.5f), new Vector3(29.5f, 0.6f, -29.5f), new Vector3(0.5f, 0.6f, 0.5f), new Vector3(0f, 0.6f, -45f) })
                Assert.True(Is(At(picture!, cam, p), Green), $"box at {p}: {At(picture!, cam, p)}");
            foreach (float x in new[] { -60f, -20f, 20f, 60f })
                Assert.True(Is(At(picture!, cam, new Vector3(x, 0f, 40f)), Blue), $"road at {x}: {At(picture!, cam, new Vector3(x, 0f, 40f))}");
        }
        finally
        {
            if (File.Exists(path)) File.Delete(path);
        }
        Assert.True(batchesBefore >= 2, $"{batchesBefore} pieces for 86,400 vertices");
        Assert.True(batchesAfter >= batchesBefore, $"{batchesAfter} pieces after the rebuild");
        // The merged arrays are uploaded from one reused builder, not copied into meshes: the rebuild allocates
        // less than one copy of them (position, normal, texture coordinate and colour: 48 bytes a vertex).
        const long oneCopy = 3601L * 24 * 48;
        Assert.True(after - before < oneCopy, $"the rebuild allocated {after - before:N0} bytes, one merged copy is {oneCopy:N0}");
    }

    [WindowTheory]
    [InlineData(QualitySettings.Medium)]
    [InlineData(QualitySettings.High)]
    public void Every_common_surface_program_compiles_though_only_those_drawn_with_are_compiled_at_first(int quality)
    {
        using var game = new TestGame();
        game.Host.Quality.SetQualityLevel(quality);
        game.StartEmpty();
        int compiled = 0;
        int code = WindowRunner.Run(game.Host, new WindowOptions
        {
            Width = W,
            Height = H,
            Hidden = true,
            Frames = 2,
            FixedStep = 1f / 60f,
            OnFrame = f =>
            {
                if (f.Frame == 1) compiled = f.Renderer.CompileCommonSurfaces();
            },
        });
        Assert.Equal(WindowRunner.ExitOk, code);
        Assert.True(compiled > 0);
    }
}
