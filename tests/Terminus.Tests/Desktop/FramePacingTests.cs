using Terminus.Desktop.Window;
using Terminus.Game.Presentation;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Desktop;

/// <summary>The player's frame-rate cap as the window loop's target; benchmarks and other runs keep their own rate.</summary>
public class FramePacingTests
{
    [Theory]
    // cap, the display's refresh → vsync, frames per second
    [InlineData(FrameCap.VSync, 144, true, 144)]
    [InlineData(FrameCap.VSync, 0, true, 60)]       // a virtual screen reports no refresh: vsync does nothing there, 60 holds
    [InlineData(FrameCap.VSync, 60, true, 60)]
    [InlineData(FrameCap.Fps30, 144, false, 30)]
    [InlineData(FrameCap.Fps60, 0, false, 60)]
    [InlineData(FrameCap.Fps120, 60, false, 120)]
    [InlineData(FrameCap.Unlimited, 60, false, 0)]
    [InlineData((FrameCap)77, 75, true, 75)]
    public void A_players_window_follows_the_cap(FrameCap cap, int refresh, bool vsync, int fps) =>
        Assert.Equal(new FrameTarget(vsync, fps), FramePacing.Target(new WindowOptions { FollowFrameCap = true }, cap, refresh));

    [Theory]
    [InlineData(FrameCap.VSync)]
    [InlineData(FrameCap.Fps30)]
    public void A_benchmarks_window_stays_uncapped_whatever_the_player_chose(FrameCap cap)
    {
        // Benchmarks ask for no rate and never follow the player's cap.
        Assert.Equal(new FrameTarget(false, 0), FramePacing.Target(new WindowOptions { TargetFps = 0 }, cap, 60));
        // A window that does not follow the cap (the default) keeps the rate it asked for.
        Assert.Equal(new FrameTarget(true, 60), FramePacing.Target(new WindowOptions(), cap, 144));
    }

    [Fact]
    public void The_stored_cap_and_ui_scale_reach_the_screen_and_the_ui_as_scenes_start()
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt(StoredSettings.FrameCapKey, 3);
        game.Host.Profile.SetInt(StoredSettings.UiScaleKey, 125);
        StoredSettings.Install(game.Host);
        Assert.Equal((FrameCap.Fps120, 1.25f), (game.Host.Screen.FrameCap, game.Host.Ui.Scale));

        // Out of range or unreadable: the nearest allowed scale, and vsync.
        game.Host.Profile.SetInt(StoredSettings.FrameCapKey, 9);
        game.Host.Profile.SetInt(StoredSettings.UiScaleKey, 400);
        game.Start("next", _ => { });
        game.Step();
        Assert.Equal((FrameCap.VSync, 1.5f), (game.Host.Screen.FrameCap, game.Host.Ui.Scale));
        game.Host.Profile.DeleteKey(StoredSettings.UiScaleKey);
        game.Start("after", _ => { });
        game.Step();
        Assert.Equal(1f, game.Host.Ui.Scale);
    }

    [Theory]
    [InlineData(1920, 1080, "1920 x 1080,1680 x 1050,1600 x 900,1440 x 900,1366 x 768,1280 x 800,1280 x 720,1024 x 768")]
    [InlineData(1280, 1024, "1280 x 1024,1280 x 800,1280 x 720,1024 x 768")]
    [InlineData(0, 0, "")]
    public void The_monitors_list_is_its_size_and_the_common_sizes_that_fit(int width, int height, string expected) =>
        Assert.Equal(expected, string.Join(",", RaylibDisplayModes.Fitting(width, height)));
}
