namespace Terminus.Desktop.Window;

/// <summary>How the game window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>The player chose full screen (command line); F11 toggles it later.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Run <see cref="Seconds"/> of the scene, write this PNG and quit.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Seconds to run before the screenshot (real time); 0 runs until the window closes.</summary>
    public float Seconds { get; set; }

    /// <summary>Frames to run before the screenshot or the quit; when set it stands in for <see cref="Seconds"/>, so a busy machine runs the same frames.</summary>
    public int Frames { get; set; }

    /// <summary>Seconds of game time each frame steps; 0 steps the real time the frame took.</summary>
    public float FixedStep { get; set; }

    public string Title { get; set; } = "Terminus";

    /// <summary>Keeps the window hidden (tests and benchmarks under a virtual screen).</summary>
    public bool Hidden { get; set; }

    /// <summary>Smooths edges with 4× multisampling; null: only at the High quality level.</summary>
    public bool? Multisample { get; set; }

    /// <summary>The loop follows the player's frame-rate cap (<c>ScreenInfo.FrameCap</c>) instead of <see cref="TargetFps"/>: a run the player plays; never benchmarks.</summary>
    public bool FollowFrameCap { get; set; }

    /// <summary>Frames per second the loop aims at (0: as fast as it can, vsync off), unless it follows the player's cap.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>The level pauses while the window has lost the focus (a run the player plays; never benchmarks).</summary>
    public bool PauseOnFocusLoss { get; set; }

    /// <summary>Called once per frame after the host stepped (benchmarks measure here).</summary>
    public Action<FrameInfo>? OnFrame { get; set; }
}
