namespace Terminus.Platform.Rendering;

/// <summary>A window size a display offers.</summary>
public readonly record struct DisplayMode(int Width, int Height)
{
    public override string ToString() => $"{Width} x {Height}";
}

/// <summary>The sizes the player's monitor offers, for the resolution list.</summary>
public interface IDisplayModes
{
    /// <summary>The monitor's modes, largest first; empty when it is not known.</summary>
    IReadOnlyList<DisplayMode> Modes();
}

/// <summary>Display modes without a monitor: the list it is given (none by default).</summary>
public sealed class HeadlessDisplayModes(params DisplayMode[] modes) : IDisplayModes
{
    private readonly DisplayMode[] modes = modes ?? [];

    public IReadOnlyList<DisplayMode> Modes() => modes;
}
