using System.Numerics;
using Terminus.Platform.UI;

namespace Terminus.Tests.Platform.UI;

public class RectTransformTests
{
    // Screen sizes and the canvas scale they give with the 1280 × 720 reference matched half by width, half by height.
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1280, 720, 1f },
        { 1920, 1080, 1.5f },
        { 640, 360, 0.5f },
        { 2560, 1080, 1.7320508f },  // wider than 16:9: between fitting the width (2) and the height (1.5)
        { 1024, 768, 0.9237604f },   // 4:3
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Layout_follows_anchors_on_every_screen(int width, int height, float s)
    {
        using var ui = new UiScene(width, height);
        Assert.Equal(s, ui.Canvas.ScaleFactor, 4);

        // A button anchored to the lower-right corner, its centre 90 left and 60 up of it.
        var corner = ui.Element("corner", new Vector2(-90, 60), new Vector2(150, 64)).GetComponent<RectTransform>()!;
        corner.anchorMin = corner.anchorMax = new Vector2(1, 0);
        AssertRect(corner.GetScreenRect(), width - 90 * s - 75 * s, 60 * s - 32 * s, 150 * s, 64 * s);

        // A panel filling the screen with a margin of 20.
        var panel = ui.Element("panel", Vector2.Zero, new Vector2(-40, -40)).GetComponent<RectTransform>()!;
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        AssertRect(panel.GetScreenRect(), 20 * s, 20 * s, width - 40 * s, height - 40 * s);

        // A label pinned by its upper-left corner 10 in from the panel's upper-left corner.
        var label = ui.Element("label", new Vector2(10, -10), new Vector2(100, 50), panel.SceneObject).GetComponent<RectTransform>()!;
        label.anchorMin = label.anchorMax = new Vector2(0, 1);
        label.pivot = new Vector2(0, 1);
        AssertRect(label.GetScreenRect(), 30 * s, height - 30 * s - 50 * s, 100 * s, 50 * s);

        // The same label's corners, in the order lower-left, upper-left, upper-right, lower-right.
        var corners = new Vector3[4];
        label.GetWorldCorners(corners);
        AssertNear(new Vector2(30 * s, height - 80 * s), corners[0]);
        AssertNear(new Vector2(30 * s, height - 30 * s), corners[1]);
        AssertNear(new Vector2(130 * s, height - 30 * s), corners[2]);
        AssertNear(new Vector2(130 * s, height - 80 * s), corners[3]);
    }

    [Fact]
    public void Rotation_and_scale_come_from_the_transform_and_points_map_back()
    {
        using var ui = new UiScene();
        var wheel = ui.Element("wheel", new Vector2(200, 0), new Vector2(100, 40)).GetComponent<RectTransform>()!;
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // a quarter turn anticlockwise
        wheel.Transform.LocalScale = new Vector3(2, 1, 1);

        var corners = new Vector3[4];
        wheel.GetWorldCorners(corners);
        // Scaled to 200 × 40 about the pivot, then turned: the lower-left corner (-100, -20) lands at (20, -100).
        AssertNear(UiScene.Screen(200 + 20, -100), corners[0]);
        Assert.True(wheel.ContainsScreenPoint(UiScene.Screen(200, 90)));
        Assert.False(wheel.ContainsScreenPoint(UiScene.Screen(290, 0)));

        Assert.True(wheel.ScreenPointToLocal(UiScene.Screen(200, 50), out var local));
        AssertNear(new Vector2(25, 0), local); // 50 up is 50 along the turned x axis, halved by the scale

        // Moving by screen position lands the pivot there.
        wheel.position = new Vector3(100, 100, 0);
        AssertNear(new Vector2(100, 100), wheel.position);
        Assert.Equal(new Vector2(100 - 640, 100 - 360), wheel.anchoredPosition);
    }

    [Fact]
    public void A_higher_sorting_order_draws_later_and_children_draw_after_parents()
    {
        using var ui = new UiScene();
        var top = ui.Scene.CreateObject("Top").AddComponent(new Canvas { sortingOrder = 5 });
        ui.Picture("over", Vector2.Zero, new Vector2(10, 10), top.SceneObject);
        var a = ui.Picture("a", Vector2.Zero, new Vector2(10, 10));
        ui.Picture("a1", Vector2.Zero, new Vector2(10, 10), a.SceneObject);
        ui.Picture("b", Vector2.Zero, new Vector2(10, 10));
        ui.Game.Step();
        Assert.Equal(new[] { "a", "a1", "b", "over" }, ui.Game.Host.Ui.DrawList.Select(i => i.Object.Name));
    }

    [Fact]
    public void Drawn_shapes_are_assets_and_a_sprite_keeps_inside_its_texture()
    {
        var assets = new Terminus.Platform.Content.AssetRegistry();
        Sprite.RegisterShapes(assets);
        Assert.Equal("wheel", assets.Get<Sprite>("sprite", "wheel")?.Shape);
        Assert.Null(Sprite.Shaped("no such shape"));

        var texture = new Terminus.Platform.Rendering.Texture2D(64, 32);
        var sprite = Sprite.Create(texture, new Rect(48, -8, 40, 20), Vector2.Zero);
        Assert.Equal(Rect.MinMax(48, 0, 64, 12), sprite.Rect);
    }

    private static void AssertRect(Rect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(h, r.height, 2);
    }

    private static void AssertNear(Vector2 expected, Vector3 actual) => AssertNear(expected, new Vector2(actual.X, actual.Y));

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
