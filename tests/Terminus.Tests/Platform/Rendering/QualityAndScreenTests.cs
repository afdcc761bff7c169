/*
 * Checks the quality levels and the screen's handling of resolution requests. QualitySettings
 * applies cheap changes at once and can hold back the expensive ones until a later call allows
 * them. The screen acts on a request itself when nobody listens to ResolutionRequested; otherwise
 * it passes the request on and waits for UpdateSize to report the real size.
 */
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Rendering;

public class QualityAndScreenTests
{
    /// <summary>
    /// Levels outside 0 to 2 are clamped: -3 gives the values of level 0 and 9 those of level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, false, 0.75f)]
    [InlineData(1, 4, true, 1f)]
    [InlineData(2, 8, true, 1f)]
    [InlineData(-3, 2, false, 0.75f)]
    [InlineData(9, 8, true, 1f)]
    public void Each_level_sets_its_light_budget_shadows_and_scale(int level, int lights, bool shadows, float scale)
    {
        var q = new QualitySettings();
        q.SetQualityLevel(level, applyExpensiveChanges: true);
        Assert.Equal(Math.Clamp(level, 0, 2), q.Level);
        Assert.Equal(lights, q.PixelLightCount);
        Assert.Equal(shadows, q.Shadows);
        Assert.Equal(scale, q.RenderScale);
        Assert.False(q.HasPendingExpensiveChanges);
    }

    [Fact]
    public void Without_the_expensive_changes_a_level_keeps_the_shadow_map_and_render_scale()
    {
        var q = new QualitySettings();
        q.SetQualityLevel(QualitySettings.High, applyExpensiveChanges: true);
        int highMap = q.ShadowResolution;
        int changes = 0;
        // Subscribed after the switch to High, so the final count of 2 covers just the two calls
        // for Low: setting the same level again still raises Changed.
        q.Changed += _ => changes++;

        q.SetQualityLevel(QualitySettings.Low, applyExpensiveChanges: false);
        Assert.Equal(2, q.PixelLightCount);
        Assert.False(q.Shadows);
        Assert.Equal(highMap, q.ShadowResolution);
        // Low would use 0.75, but that waits with the shadow map until expensive changes are
        // allowed.
        Assert.Equal(1f, q.RenderScale);
        Assert.True(q.HasPendingExpensiveChanges);

        q.SetQualityLevel(QualitySettings.Low, applyExpensiveChanges: true);
        Assert.Equal(0.75f, q.RenderScale);
        Assert.False(q.HasPendingExpensiveChanges);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_mirror_can_lower_the_light_budget_and_put_it_back()
    {
        var q = new QualitySettings();
        // The starting budget is 4, the same as at level 1.
        int saved = q.PixelLightCount;
        q.PixelLightCount = 0;
        Assert.Equal(0, q.PixelLightCount);
        q.PixelLightCount = saved;
        Assert.Equal(4, q.PixelLightCount);
    }

    [Fact]
    public void Headless_a_resolution_request_takes_effect_at_once_and_a_window_only_hears_it()
    {
        using var game = new TestGame();
        var screen = game.Host.Screen;
        var changes = new List<(int, int, bool)>();
        screen.Changed += s => changes.Add((s.Width, s.Height, s.FullScreen));

        screen.SetResolution(1920, 1080, true);
        Assert.Equal((1920, 1080, true), (screen.Width, screen.Height, screen.FullScreen));
        Assert.Single(changes);

        var heard = new List<ResolutionRequest>();
        // From here on there is a listener, so SetResolution leaves Width and the other values
        // alone.
        screen.ResolutionRequested += heard.Add;
        screen.SetResolution(900, 506, true);
        Assert.Equal(new ResolutionRequest(900, 506, true), Assert.Single(heard));
        Assert.Equal(1920, screen.Width); // the window decides; it reports back what it did
        screen.UpdateSize(900, 506, false);
        Assert.Equal((900, 506, false), (screen.Width, screen.Height, screen.FullScreen));
        // LastRequest keeps what was asked for, full screen included, although the window reported
        // a windowed size.
        Assert.Equal(new ResolutionRequest(900, 506, true), screen.LastRequest);

        screen.SetResolution(0, 720, false);
        Assert.Single(heard); // nonsense is ignored
    }
}
