namespace Terminus.Platform.Audio;

/// <summary>Plays the game's sounds on a device; absent when headless or when there is no device.</summary>
public interface IAudioBackend : IDisposable
{
}
