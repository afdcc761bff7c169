namespace Terminus.Platform.Services;

/// <summary>The system's way to pass a text to another app; nothing comes back.</summary>
public interface IShareSheet
{
    void Share(string text);
}
