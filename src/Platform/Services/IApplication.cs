namespace Terminus.Platform.Services;

/// <summary>The application's outside world: quitting, web addresses, the device clock, files.</summary>
public interface IApplication
{
    void Quit();

    bool QuitRequested { get; }

    /// <summary>Opens an absolute http or https address in the system's browser; anything else is logged and ignored.</summary>
    bool OpenUrl(string address);

    /// <summary>The device's local clock.</summary>
    DateTime Now { get; }

    string PackageId { get; }
}
