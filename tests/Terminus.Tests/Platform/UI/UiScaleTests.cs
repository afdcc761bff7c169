using System.Numerics;
using Terminus.Platform.UI;

namespace Terminus.Tests.Platform.UI;

/// <summary>The UI scale and the strip kept at the top of the screen, as the canvas lays its elements out.</summary>
public sealed class UiScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 0f)]
    [InlineData(1280, 720, 1.5f, 0f)]
    [InlineData(900, 506, 1.5f, 72f)]
    [InlineData(1920, 1080, 1.25f, 72f)]
    public void A_corner_button_grows_with_the_scale_and_stays_below_the_strip(int width, int height, float scale, float inset)
    {
        using var ui = new UiScene(width, height);
        ui.Game.Host.Ui.Scale = scale;
        ui.Game.Host.Ui.TopInset = inset;
        // A layout that fits half the reference: room for every scale of these rows.
        ui.Canvas.minimumSize = new Vector2(640f, 360f);
        var button = ui.Element("Button", new Vector2(-60f, -40f), new Vector2(100f, 50f)).GetComponent<RectTransform>()!;
        button.anchorMin = button.anchorMax = new Vector2(1f, 1f);

        float factor = ui.Canvas.ScaleFor(new Vector2(width, height));
        Assert.Equal(MathF.Sqrt(width / 1280f * (height / 720f)) * scale, factor, 3);
        var r = button.GetScreenRect();
        Assert.Equal(100f * factor, r.width, 2);
        Assert.Equal(height - (inset + 15f) * factor, r.yMax, 1);
        Assert.Equal(width - 10f * factor, r.xMax, 1);
    }

    [Theory]
    [InlineData(1280, 720, 1.5f, 0f, 0f, 1f)] // the reference layout fills the screen: no room to grow
    [InlineData(1280, 720, 1.5f, 1000f, 560f, 1.28f)] // grows until the canvas is 1000 units wide
    [InlineData(1280, 720, 1.2f, 1000f, 560f, 1.2f)] // room enough for the whole scale
    [InlineData(900, 506, 1.5f, 1000f, 560f, 0.9f)]
    [InlineData(900, 506, 1.5f, 0f, 0f, 0.7029f)]
    [InlineData(1280, 720, 1f, 1000f, 560f, 1f)] // 100 % is the scaler's own layout
    [InlineData(2560, 1080, 1f, 0f, 0f, 1.7321f)] // even where the reference does not fit by its height
    [InlineData(2560, 1080, 1.5f, 0f, 0f, 1.7321f)] // and a larger scale never makes it smaller
    [InlineData(1280, 720, 0.75f, 0f, 0f, 0.75f)] // a smaller UI always fits
    public void A_larger_ui_grows_only_as_far_as_the_canvas_layout_fits(int width, int height, float scale, float needX, float needY, float factor)
    {
        using var ui = new UiScene(width, height);
        ui.Game.Host.Ui.Scale = scale;
        ui.Canvas.minimumSize = new Vector2(needX, needY);
        Assert.Equal(factor, ui.Canvas.ScaleFor(new Vector2(width, height)), 3);
        Assert.Equal(factor, ui.Canvas.ScaleFactor, 3);
    }

    [Fact]
    public void A_canvas_over_the_strip_keeps_the_whole_screen_and_a_bad_scale_falls_back()
    {
        using var ui = new UiScene();
        ui.Game.Host.Ui.TopInset = 72f;
        ui.Canvas.overTopInset = true;
        var strip = ui.Element("Strip", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        strip.Stretch();
        Assert.Equal(720f, strip.GetScreenRect().yMax, 2);

        ui.Canvas.overTopInset = false;
        Assert.Equal(648f, strip.GetScreenRect().yMax, 2);

        ui.Game.Host.Ui.Scale = float.NaN;
        Assert.Equal(1f, ui.Game.Host.Ui.Scale);
        ui.Game.Host.Ui.TopInset = -5f;
        Assert.Equal(0f, ui.Game.Host.Ui.TopInset);
    }
}
