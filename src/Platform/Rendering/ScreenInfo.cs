namespace Terminus.Platform.Rendering;

/// <summary>The screen (window) the game draws into.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
