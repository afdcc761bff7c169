using System.Numerics;
using Terminus.Desktop.UI;
using Terminus.Platform.UI;
using Terminus.Tests.Support;
using Image = Terminus.Platform.UI.Image;
using PColor = Terminus.Platform.Rendering.Color;

namespace Terminus.Tests.Desktop.UI;

/// <summary>Draws a canvas into a hidden window and reads the pixels back. Skipped without a display.</summary>
[Collection("Window")]
public class UiPainterTests
{
    private const int W = 640, H = 360; // canvas scale 0.5

    private static readonly PColor Sky = PColor.FromBytes(30, 120, 200);

    [Fact]
    public void Panels_pictures_fills_turned_images_and_any_text_land_where_the_layout_says()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // no display: nothing to draw on

        using var game = new TestGame();
        game.Host.Screen.SetResolution(W, H, false);
        var scene = game.StartEmpty();
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        Image Add(string name, Vector2 at, Vector2 size, PColor color)
        {
            var o = canvas.SceneObject.CreateChild(name);
            o.AddComponent(new RectTransform { anchoredPosition = at, sizeDelta = size });
            return o.AddComponent(new Image { color = color });
        }
        Add("amber", new Vector2(-400, 200), new Vector2(200, 100), UiLook.Accent);
        var panel = Add("panel", new Vector2(300, -150), new Vector2(300, 200), UiLook.Panel);
        panel.cornerRadius = 60;
        var bar = Add("bar", Vector2.Zero, new Vector2(200, 20), PColor.Red);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var gauge = Add("gauge", new Vector2(-300, -250), new Vector2(200, 40), PColor.Green);
        gauge.type = ImageType.Filled;
        gauge.fillAmount = 0.5f;
        var label = canvas.SceneObject.CreateChild("label");
        label.AddComponent(new RectTransform { anchoredPosition = new Vector2(-300, 0), sizeDelta = new Vector2(500, 120) });
        var text = label.AddComponent(new Text { text = "Şoför ✓ 日本 \U0001F68C", fontSize = 56, color = PColor.White });
        var fadedParent = canvas.SceneObject.CreateChild("faded");
        fadedParent.AddComponent(new RectTransform { sizeDelta = new Vector2(100, 100), anchoredPosition = new Vector2(400, 200) });
        fadedParent.AddComponent(new CanvasGroup { alpha = 0f });
        fadedParent.AddComponent(new Image { color = PColor.Red });
        game.Step();

        using var capture = new UiCapture(game.Host, W, H);
        var painter = capture.Painter;
        var picture = capture.Capture(scene, Sky);
        PColor shot(int x, int y) => picture.GetPixel(x, y);
        // Amber block: canvas (-400, 200) is 120 px from the left and 80 from the top.
        AssertNear(UiLook.Accent, shot(120, 80));
        // The dark panel darkens the sky in its middle, and its rounded corner leaves the sky alone.
        var middle = shot(320 + 150, 180 + 75);
        Assert.True(middle.b < Sky.b * 0.5f, $"panel middle {middle}");
        AssertNear(Sky, shot(320 + 150 - 74, 180 + 75 - 49));
        // The bar turned upright: red above the centre, sky beside it.
        AssertNear(PColor.Red, shot(320, 180 - 40));
        AssertNear(Sky, shot(320 + 40, 180));
        // Half a gauge: green on the left half only.
        AssertNear(PColor.Green, shot(170 - 40, 180 + 125));
        AssertNear(Sky, shot(170 + 40, 180 + 125));
        // A faded-out group draws nothing.
        AssertNear(Sky, shot(520, 80));
        // Text: white pixels inside its box, including the characters the font lacks drawn as '?'.
        int white = 0;
        for (int y = 150; y < 210; y++)
            for (int x = 45; x < 295; x++)
                if (shot(x, y).Luminance > 0.9f) white++;
        Assert.True(white > 150, $"{white} text pixels");
        Assert.NotNull(painter.Fonts.FontPath);
        Assert.True(painter.Fonts.Has('Ş'));

        // New characters rebuild the glyph atlases before they are drawn.
        text.text = "Жук";
        int before = painter.Fonts.Rebuilds;
        capture.Capture(scene, Sky);
        Assert.Equal(before + 1, painter.Fonts.Rebuilds);
    }

    [Fact]
    public void An_outlined_panel_draws_a_border_inside_its_rectangle_and_leaves_what_it_frames_alone()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return; // no display: nothing to draw on

        using var game = new TestGame();
        game.Host.Screen.SetResolution(W, H, false);
        var scene = game.StartEmpty();
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var frame = canvas.SceneObject.CreateChild("frame");
        frame.AddComponent(new RectTransform { sizeDelta = new Vector2(200, 100) });
        frame.AddComponent(new Image { color = UiLook.Accent, cornerRadius = 16, outline = 20 });
        game.Step();

        using var capture = new UiCapture(game.Host, W, H);
        var picture = capture.Capture(scene, Sky);
        // 100 × 50 pixels round the centre (320, 180), a border 10 pixels wide.
        AssertNear(Sky, picture.GetPixel(320, 180));
        AssertNear(UiLook.Accent, picture.GetPixel(275, 180));
        AssertNear(UiLook.Accent, picture.GetPixel(320, 200));
        AssertNear(Sky, picture.GetPixel(265, 180));
        AssertNear(Sky, picture.GetPixel(320, 150));
    }

    private static void AssertNear(PColor expected, PColor actual)
    {
        float d = MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b);
        Assert.True(d < 0.12f, $"expected {expected}, got {actual}");
    }
}
