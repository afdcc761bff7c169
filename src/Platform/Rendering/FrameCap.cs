namespace Terminus.Platform.Rendering;

/// <summary>How many frames a second a window draws at most (the player's choice; benchmarks and headless runs ignore it).</summary>
public enum FrameCap
{
    /// <summary>With the display's refresh (60 where the display gives none, as under a virtual screen).</summary>
    VSync = 0,
    Fps30 = 1,
    Fps60 = 2,
    Fps120 = 3,
    Unlimited = 4,
}
