namespace Terminus.Platform.Rendering;

/// <summary>
/// The screen (window) the game draws into. The game asks for a resolution with
/// <see cref="SetResolution"/>; the window applies it (a desktop window goes full screen only when
/// the player chose that) and reports the size it really has with <see cref="UpdateSize"/>.
/// Headless, a request takes effect at once.
/// </summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool FullScreen { get; private set; }

    /// <summary>Dots per inch of the display (96 when unknown).</summary>
    public float Dpi { get; private set; } = 96f;

    public float AspectRatio => Height > 0 ? Width / (float)Height : 16f / 9f;

    /// <summary>The game's last request, whether or not the window could honour all of it.</summary>
    public ResolutionRequest? LastRequest { get; private set; }

    /// <summary>Raised after the size or the full-screen state changed.</summary>
    public event Action<ScreenInfo>? Changed;

    /// <summary>The monitor's modes (a desktop window sets its own; none without one).</summary>
    public IDisplayModes DisplayModes { get; set; } = new HeadlessDisplayModes();

    /// <summary>The player's frame-rate cap; a player's window follows it from the next frame on.</summary>
    public FrameCap FrameCap
    {
        get => frameCap;
        set => frameCap = Enum.IsDefined(value) ? value : FrameCap.VSync;
    }

    private FrameCap frameCap;

    /// <summary>Raised when the game asks for full screen on or off; a window listens and applies it. With no listener it takes effect at once.</summary>
    public event Action<bool>? FullScreenRequested;

    /// <summary>Asks for full screen on or off (the settings' switch; F11 does the same in a window).</summary>
    public void RequestFullScreen(bool on)
    {
        if (FullScreenRequested != null) FullScreenRequested(on);
        else UpdateSize(Width, Height, on, Dpi);
    }

    /// <summary>Raised when the game asks for a resolution; a window listens and applies it. With no listener the request takes effect at once.</summary>
    public event Action<ResolutionRequest>? ResolutionRequested;

    /// <summary>Asks for a window size; <paramref name="fullScreen"/> is the game's wish, the desktop decides.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        var request = new ResolutionRequest(width, height, fullScreen);
        LastRequest = request;
        if (ResolutionRequested != null) ResolutionRequested(request);
        else UpdateSize(width, height, fullScreen);
    }

    /// <summary>The window reports its real size.</summary>
    public void UpdateSize(int width, int height, bool fullScreen, float dpi = 96f)
    {
        if (width <= 0 || height <= 0) return;
        bool changed = width != Width || height != Height || fullScreen != FullScreen;
        Width = width;
        Height = height;
        FullScreen = fullScreen;
        Dpi = dpi > 0f ? dpi : 96f;
        if (changed) Changed?.Invoke(this);
    }
}
