namespace Terminus.Platform.Services;

/// <summary>The application's outside world: quitting, web addresses, the device clock, files.</summary>
public interface IApplication
{
    /// <summary>Asks the application to stop after this frame, the way a player's quit does.</summary>
    void Quit();

    bool QuitRequested { get; }

    /// <summary>Opens an absolute http or https address in the system's browser; anything else is logged and ignored.</summary>
    bool OpenUrl(string address);

    /// <summary>The device's local clock.</summary>
    DateTime Now { get; }

    string PackageId { get; }

    /// <summary>The game's version as the player sees it ("0.1.0").</summary>
    string Version { get; }

    /// <summary>The names of the files in <paramref name="path"/>, sorted ordinally; empty (and logged) when the folder cannot be read.</summary>
    IReadOnlyList<string> ListFolder(string path);

    /// <summary>Decodes a picture file to RGBA pixels; a file that is not a picture, or too large, gives a failed result, never an exception.</summary>
    PictureLoadResult LoadPicture(string path);
}
