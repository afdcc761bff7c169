using Raylib_cs;
using Terminus.Platform.Rendering;

namespace Terminus.Desktop.Window;

/// <summary>
/// The window's monitor's sizes: raylib tells the monitor's own size, so the list is that size and the
/// common ones below it that fit the monitor, largest first.
/// </summary>
public sealed class RaylibDisplayModes : IDisplayModes
{
    private static readonly DisplayMode[] Common =
    [
        new(3840, 2160), new(2560, 1440), new(2560, 1080), new(1920, 1200), new(1920, 1080), new(1680, 1050),
        new(1600, 900), new(1440, 900), new(1366, 768), new(1280, 800), new(1280, 720), new(1024, 768),
    ];

    public IReadOnlyList<DisplayMode> Modes()
    {
        int monitor = Raylib.GetCurrentMonitor();
        return Fitting(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>The monitor's size and the common sizes that fit it.</summary>
    public static IReadOnlyList<DisplayMode> Fitting(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return [];
        var list = new List<DisplayMode> { new(monitorWidth, monitorHeight) };
        foreach (var m in Common)
            if (m.Width <= monitorWidth && m.Height <= monitorHeight && !list.Contains(m)) list.Add(m);
        return list;
    }
}
