using Terminus.Game.Presentation;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Presentation;

/// <summary>Every scene applies the stored settings as it starts: quality with all it changes, the window size, the camera effects.</summary>
public class StoredSettingsTests
{
    private static (SunShafts Rays, ColorGrading Grading) StartLevel(TestGame game, Action<Scene>? more = null)
    {
        StoredSettings.Install(game.Host);
        SunShafts rays = null!;
        ColorGrading grading = null!;
        game.Start("city", s =>
        {
            var cam = s.CreateObject("Camera");
            cam.AddComponent(new Camera());
            rays = cam.AddComponent(new SunShafts { Enabled = false });
            grading = cam.AddComponent(new ColorGrading { Enabled = true });
            more?.Invoke(s);
        });
        game.Step();
        return (rays, grading);
    }

    [Theory]
    // stored quality, resolution, shaft, colour → level, render scale, window, rays, grading
    [InlineData(0, 1, 3, 0, 0, 0.75f, 1280, 720, true, false)]
    [InlineData(2, 0, 0, 3, 2, 1f, 900, 506, false, true)]
    [InlineData(1, 2, 3, 3, 1, 1f, 1920, 1080, true, true)]
    public void A_new_scene_takes_the_stored_choices(int quality, int resolution, int shaft, int colour,
        int level, float scale, int width, int height, bool rays, bool grading)
    {
        using var game = new TestGame();
        var p = game.Host.Profile;
        p.SetInt("Quality", quality);
        p.SetInt("Resolution", resolution);
        p.SetInt("Shaft", shaft);
        p.SetInt("amplifyColor", colour);
        // The screen's own quick choice left the expensive part waiting; the next scene applies it.
        game.Host.Quality.SetQualityLevel(quality, applyExpensiveChanges: false);

        // A menu that sets its own size as it is created still ends with the stored one.
        var effects = StartLevel(game, s => s.CreateObject("Utility").AddComponent(new MainUtility()));

        var q = game.Host.Quality;
        Assert.Equal((level, scale, false), (q.Level, q.RenderScale, q.HasPendingExpensiveChanges));
        Assert.Equal(level >= QualitySettings.Medium, q.Shadows);
        Assert.Equal((width, height), (game.Host.Screen.Width, game.Host.Screen.Height));
        Assert.Equal((rays, grading), (effects.Rays.Enabled, effects.Grading.Enabled));
    }

    [Fact]
    public void A_fresh_profile_keeps_the_window_and_quality_and_switches_the_effects_off()
    {
        using var game = new TestGame();
        var effects = StartLevel(game);
        Assert.Null(game.Host.Screen.LastRequest);
        Assert.Equal(QualitySettings.Medium, game.Host.Quality.Level);
        Assert.Equal((false, false), (effects.Rays.Enabled, effects.Grading.Enabled));
        Assert.False(game.Host.Profile.HasKey("Resolution"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_stored_resolution_that_is_no_entry_changes_nothing(int stored)
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt("Resolution", stored);
        StartLevel(game);
        Assert.Null(game.Host.Screen.LastRequest);
    }
}
