/*
 * Drives the map's zoom and pan against a bare scene holding one orthographic camera and two
 * buttons. Each test starts its own game, calls Start to build the map and take one step, then
 * clicks the buttons or calls the pan methods and reads the camera. The zoom size feeds the pans,
 * whose step is a share of it, so the last test checks both together.
 */
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The map view's zoom buttons and pan operations.</summary>
public class MapViewTests
{
    private sealed class Rig
    {
        public mapsistem Map = null!;
        public Camera Camera = null!;
        public Button ZoomIn = null!, ZoomOut = null!;
    }

    private static Rig Start(TestGame game)
    {
        var rig = new Rig();
        game.Start("city", scene =>
        {
            var cam = scene.CreateObject("MapCamera");
            rig.Camera = cam.AddComponent(new Camera { orthographic = true, orthographicSize = 5f });
            rig.ZoomIn = scene.CreateObject("ZoomIn").AddComponent<Button>();
            rig.ZoomOut = scene.CreateObject("ZoomOut").AddComponent<Button>();
            rig.Map = scene.CreateObject("Map").AddComponent(new mapsistem
            {
                zoomInButton = rig.ZoomIn,
                zoomOutButton = rig.ZoomOut,
                zoomDelta = 0.5f,
                minZoom = 3f,
                maxZoom = 6f,
                kamera = cam.Transform,
                cam = rig.Camera,
            });
        });
        game.Step();
        return rig;
    }

    /// <summary>
    /// Invokes the button's event directly, so neither a pointer nor the screen layout plays a
    /// part; the log goes along as the event's argument.
    /// </summary>
    private static void Click(TestGame game, Button button, int times = 1)
    {
        for (int i = 0; i < times; i++) button.onClick.Invoke(game.Log);
    }

    [Fact]
    public void Zoom_steps_by_the_delta_and_stops_at_the_bounds()
    {
        using var game = new TestGame();
        var rig = Start(game);
        Assert.True(game.Log.Contains("calsiiyor muuu"));
        Click(game, rig.ZoomIn);
        Assert.Equal(4.5f, rig.Camera.orthographicSize, 1e-4f);
        // From 4.5, ten steps of 0.5 would reach -0.5; the size must hold at minZoom, 3.
        Click(game, rig.ZoomIn, 10);
        Assert.Equal(3f, rig.Camera.orthographicSize, 1e-4f);
        Click(game, rig.ZoomOut);
        Assert.Equal(3.5f, rig.Camera.orthographicSize, 1e-4f);
        // From 3.5, ten steps would reach 8.5; the size must hold at maxZoom, 6.
        Click(game, rig.ZoomOut, 10);
        Assert.Equal(6f, rig.Camera.orthographicSize, 1e-4f);
    }

    [Fact]
    public void Reopening_the_map_keeps_one_zoom_step_per_click()
    {
        using var game = new TestGame();
        var rig = Start(game);
        // Closing and reopening the map must not hook the buttons up twice: a doubled click would
        // land on 4 instead of 4.5.
        rig.Map.SceneObject.SetActive(false);
        rig.Map.SceneObject.SetActive(true);
        game.Step();
        Click(game, rig.ZoomIn);
        Assert.Equal(4.5f, rig.Camera.orthographicSize, 1e-4f);
    }

    [Fact]
    public void The_pans_move_the_view_from_where_it_is_by_a_share_of_what_it_shows()
    {
        using var game = new TestGame();
        var rig = Start(game);
        rig.Camera.Transform.Position = new Vector3(100f, 1621f, 1300f);
        var seen = new List<Vector3>();
        // Size 5: a step of 1.5 m; east, east, west, north, south.
        foreach (var pan in new Action[] { rig.Map.yukari, rig.Map.yukari, rig.Map.asagi, rig.Map.PanNorth, rig.Map.PanSouth })
        {
            pan();
            seen.Add(rig.Camera.Transform.Position);
        }
        Assert.Equal(new[]
        {
            new Vector3(101.5f, 1621f, 1300f), new Vector3(103f, 1621f, 1300f), new Vector3(101.5f, 1621f, 1300f),
            new Vector3(101.5f, 1621f, 1301.5f), new Vector3(101.5f, 1621f, 1300f),
        }, seen.Select(p => new Vector3(MathF.Round(p.X, 3), p.Y, MathF.Round(p.Z, 3))));
        // These two keep the X that the last yukari and the last asagi reached, not the camera's
        // present place.
        Assert.Equal(103f, rig.Map.yukar, 1e-3f);
        Assert.Equal(101.5f, rig.Map.asag, 1e-3f);

        // Zoomed out to 6 the step grows to 1.8 m.
        Click(game, rig.ZoomOut, 4);
        // Four clicks from 5 are capped at 6, and 0.3 of 6 is 1.8, so X goes from 101.5 to 103.3.
        rig.Map.yukari();
        Assert.Equal(103.3f, rig.Camera.Transform.Position.X, 1e-3f);
    }
}
