/*
 * Checks two camera effects, SunShafts and ColorGrading, by their calculations alone, without
 * comparing rendered images. Each test takes its camera from LookingNorth, which faces +z in an
 * empty scene, and adds the effects it needs to the camera's object. The sun test works out where
 * a light direction lands in the viewport; the grading test calls Grade on single colours. Both
 * effects must also cope with NaN settings.
 */
using System.Numerics;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Platform.Rendering;

public class PostEffectTests
{
    private static Camera LookingNorth(TestGame game)
    {
        var o = game.StartEmpty().CreateObject("Camera");
        o.Transform.LookAt(new Vector3(0f, 0f, 10f));
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The direction is the way the light travels, so the sun stands the opposite way: (0, 0, -1)
    /// comes straight at a camera facing +z and lands at 0.5, 0.5. Viewport x grows to the right
    /// and y upwards. NaN asks only for a place beyond 0.55 on that axis.
    /// </summary>
    [Theory]
    // light direction (where the light travels), visible, viewport x, viewport y (NaN: any)
    [InlineData(0f, 0f, -1f, true, 0.5f, 0.5f)] // the sun straight ahead
    [InlineData(0f, -0.3f, -1f, true, 0.5f, float.NaN)] // ahead and higher: above the middle
    [InlineData(-0.4f, 0f, -1f, true, float.NaN, 0.5f)] // ahead and to the right: right of the middle
    [InlineData(0f, -1f, 1f, false, 0f, 0f)] // above and behind the camera
    [InlineData(0f, 0f, 0f, false, 0f, 0f)] // no direction at all
    public void The_sun_is_found_on_the_screen_only_in_front_of_the_camera(float x, float y, float z, bool visible, float vx, float vy)
    {
        using var game = new TestGame();
        var cam = LookingNorth(game);

        bool found = SunShafts.TryGetSunViewport(cam, new Vector3(x, y, z), out var at, out float facing);

        Assert.Equal(visible, found);
        if (!visible) return;
        // The upper limit leaves a little room for rounding above 1.
        Assert.InRange(facing, 0.01f, 1.0001f);
        if (float.IsNaN(vx)) Assert.True(at.X > 0.55f, $"x {at.X}");
        else Assert.Equal(vx, at.X, 3);
        if (float.IsNaN(vy)) Assert.True(at.Y > 0.55f, $"y {at.Y}");
        else Assert.Equal(vy, at.Y, 3);
    }

    [Fact]
    public void The_effects_are_active_only_while_enabled_and_sun_rays_only_with_some_strength()
    {
        using var game = new TestGame();
        var cam = LookingNorth(game);
        var shafts = cam.SceneObject.AddComponent<SunShafts>();
        var grading = cam.SceneObject.AddComponent<ColorGrading>();
        Assert.True(shafts.IsActive && grading.IsActive);

        shafts.Enabled = false;
        grading.Enabled = false;
        Assert.False(shafts.IsActive || grading.IsActive);

        shafts.Enabled = true;
        shafts.intensity = 0f;
        Assert.False(shafts.IsActive);
        // A NaN strength has to count as no strength, just as 0 does.
        shafts.intensity = float.NaN;
        Assert.False(shafts.IsActive);
        // An orthographic camera gets no sun position, even for the direction that lands in the
        // middle of a perspective view.
        Assert.False(SunShafts.TryGetSunViewport(MakeOrthographic(cam), new Vector3(0f, 0f, -1f), out _, out _));
    }

    /// <summary>
    /// Changes the camera it is given and returns the same one, so it belongs after the checks that
    /// need a perspective view.
    /// </summary>
    private static Camera MakeOrthographic(Camera cam)
    {
        cam.orthographic = true;
        return cam;
    }

    [Fact]
    public void Grading_with_neutral_values_keeps_the_picture_and_each_value_moves_it_its_way()
    {
        using var game = new TestGame();
        var g = LookingNorth(game).SceneObject.AddComponent<ColorGrading>();
        var muted = new Color(0.6f, 0.45f, 0.35f, 0.8f);
        var middle = new Vector2(0.5f);

        // Neutral is 1 for the three factors and 0 for warmth and vignette. Each step below
        // changes one value and puts it back, so that its effect is seen alone.
        g.exposure = g.contrast = g.saturation = 1f;
        g.warmth = g.vignette = 0f;
        AssertNear(muted, g.Grade(muted, middle));

        g.saturation = 1.5f;
        var vivid = g.Grade(muted, middle);
        // Red and blue start 0.25 apart and must end more than 0.325 apart.
        Assert.True(vivid.r - vivid.b > (muted.r - muted.b) * 1.3f, $"more colourful: {vivid}");
        Assert.Equal(muted.a, vivid.a);
        g.saturation = 1f;

        g.contrast = 1.5f;
        var dark = new Color(0.2f, 0.2f, 0.2f);
        var bright = new Color(0.8f, 0.8f, 0.8f);
        Assert.True(g.Grade(dark, middle).r < 0.2f && g.Grade(bright, middle).r > 0.8f, "darks darker, lights lighter");
        g.contrast = 1f;

        g.warmth = 1f;
        var warm = g.Grade(new Color(0.5f, 0.5f, 0.5f), middle);
        Assert.True(warm.r > 0.52f && warm.b < 0.48f, $"warmer: {warm}");
        g.warmth = 0f;

        g.vignette = 0.5f;
        var grey = new Color(0.5f, 0.5f, 0.5f);
        // The vignette leaves the middle of the picture as it was and darkens only towards the
        // edges.
        AssertNear(grey, g.Grade(grey, middle));
        Assert.True(g.Grade(grey, Vector2.Zero).r < 0.3f, "the corner is darker");

        // Broken values fall back to a plain picture, not a black one.
        g.vignette = 0f;
        g.exposure = g.contrast = g.saturation = float.NaN;
        g.warmth = float.PositiveInfinity;
        AssertNear(muted, g.Grade(muted, middle));
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // Adds up the differences of red, green and blue. Alpha is left out, so a test that cares
        // about it has to compare it separately.
        float d = MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b);
        Assert.True(d < 0.01f, $"expected {expected}, got {actual}");
    }
}
