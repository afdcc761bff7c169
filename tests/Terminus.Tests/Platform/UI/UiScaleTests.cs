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
        var button = ui.Element("Button", new Vector2(-60f, -40f), new Vector2(100f, 50f)).GetComponent<RectTransform>()!;
        button.anchorMin = button.anchorMax = new Vector2(1f, 1f);

        float factor = ui.Canvas.ScaleFor(new Vector2(width, height));
        Assert.Equal(MathF.Sqrt(width / 1280f * (height / 720f)) * scale, factor, 3);
        var r = button.GetScreenRect();
        Assert.Equal(100f * factor, r.width, 2);
        Assert.Equal(height - (inset + 15f) * factor, r.yMax, 1);
        Assert.Equal(width - 10f * factor, r.xMax, 1);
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
