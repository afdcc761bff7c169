using System.ComponentModel;
using System.Diagnostics;
using Terminus.Platform.Core;
using Terminus.Platform.Services;

namespace Terminus.Desktop.Services;

/// <summary>
/// The desktop's application services. Web addresses go to the system opener as one argument of a
/// process started without a shell, so nothing in an address is ever read as a command.
/// </summary>
public sealed class DesktopApplication : IApplication
{
    private readonly Log log;
    private readonly Func<DateTime> clock;
    private readonly Action<ProcessStartInfo> launch;

    /// <param name="clock">The device clock; the real one when null.</param>
    /// <param name="launch">Starts the opener; tests pass a recorder.</param>
    public DesktopApplication(Log log, string packageId, Func<DateTime>? clock = null, Action<ProcessStartInfo>? launch = null)
    {
        this.log = log;
        PackageId = packageId;
        this.clock = clock ?? (static () => DateTime.Now);
        this.launch = launch ?? Launch;
    }

    /// <summary>Read by the window loop after every frame.</summary>
    public bool QuitRequested { get; private set; }

    public DateTime Now => clock();

    public string PackageId { get; }

    public string Version { get; init; } = GameVersion.Current;

    public PictureLoader Pictures { get; set; } = new();

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string address)
    {
        if (!WebAddress.TryParseOpenable(address, out var uri))
        {
            log.Warn($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        var start = OpenerFor(uri);
        try
        {
            launch(start);
            log.Info($"Opened {uri.AbsoluteUri}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log.Warn($"Could not open {uri.AbsoluteUri} with {start.FileName}: {e.Message}");
            return false;
        }
    }

    public IReadOnlyList<string> ListFolder(string path) => LocalFolder.ListFiles(path, log);

    public PictureLoadResult LoadPicture(string path) => Pictures.Load(path, log);

    /// <summary>The system opener for this platform, with the address as its only argument.</summary>
    public static ProcessStartInfo OpenerFor(Uri uri)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    private static void Launch(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }
}
