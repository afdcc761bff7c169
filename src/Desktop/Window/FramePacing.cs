using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Window;

/// <summary>What a window loop aims at: whether it waits for the display's refresh and the frames per second it holds to (0: no limit).</summary>
public readonly record struct FrameTarget(bool VSync, int Fps);

/// <summary>Turns the player's frame-rate cap into the window loop's target.</summary>
public static class FramePacing
{
    /// <summary>The rate held where the display reports none (a virtual screen, where vsync does nothing).</summary>
    public const int FallbackRefresh = 60;

    /// <summary>
    /// The target of a window: the player's cap when the window follows it, else the options' own rate
    /// (benchmarks ask for 0, as fast as it can). With vsync the loop also holds to the display's refresh, so
    /// where vsync has no effect the frame rate still stays at the refresh (60 when unknown).
    /// </summary>
    public static FrameTarget Target(WindowOptions options, FrameCap cap, int refreshRate)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.FollowFrameCap) return new FrameTarget(options.TargetFps > 0, Math.Max(0, options.TargetFps));
        return cap switch
        {
            FrameCap.Fps30 => new FrameTarget(false, 30),
            FrameCap.Fps60 => new FrameTarget(false, 60),
            FrameCap.Fps120 => new FrameTarget(false, 120),
            FrameCap.Unlimited => new FrameTarget(false, 0),
            _ => new FrameTarget(true, refreshRate is > 0 and <= 1000 ? refreshRate : FallbackRefresh),
        };
    }
}
