using Terminus.Platform.Core;

namespace Terminus.Platform.Services;

/// <summary>The application services of tests and the headless runner: nothing leaves the process.</summary>
public sealed class HeadlessApplication(Log log) : IApplication
{
    private readonly List<string> opened = new();

    public bool QuitRequested { get; private set; }

    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public string PackageId { get; set; } = "com.terminus.citybus";

    public IReadOnlyList<string> OpenedAddresses => opened;

    public void Quit() => QuitRequested = true;

    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Warn($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        opened.Add(uri.AbsoluteUri);
        return true;
    }
}
