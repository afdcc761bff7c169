using Raylib_cs;

namespace Terminus.Desktop.Services;

/// <summary>The window's clipboard; it needs the window to be open.</summary>
public static class SystemClipboard
{
    public static void Copy(string text)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window is open");
        Raylib.SetClipboardText(text);
    }
}
