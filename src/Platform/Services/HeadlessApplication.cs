using Terminus.Platform.Core;

namespace Terminus.Platform.Services;

/// <summary>
/// The application services of tests and the headless runner: nothing leaves the process. Opened
/// addresses are recorded, the clock is whatever the test sets, files are read as on the desktop.
/// </summary>
public sealed class HeadlessApplication(Log log) : IApplication
{
    private readonly List<string> opened = new();
    private Func<DateTime> clock = static () => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public bool QuitRequested { get; private set; }

    /// <summary>The device clock; setting it fixes the time until it is set again.</summary>
    public DateTime Now
    {
        get => clock();
        set => clock = () => value;
    }

    /// <summary>Where <see cref="Now"/> comes from; the headless runner uses the real clock.</summary>
    public Func<DateTime> Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string PackageId { get; set; } = "com.terminus.citybus";

    public string Version { get; set; } = "0.0.0";

    public IReadOnlyList<string> OpenedAddresses => opened;

    public PictureLoader Pictures { get; set; } = new();

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string address)
    {
        if (!WebAddress.TryParseOpenable(address, out var uri))
        {
            log.Warn($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        return true;
    }

    public IReadOnlyList<string> ListFolder(string path) => LocalFolder.ListFiles(path, log);

    public PictureLoadResult LoadPicture(string path) => Pictures.Load(path, log);
}
