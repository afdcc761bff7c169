using Terminus.Platform.Core;

namespace Terminus.Platform.Audio;

/// <summary>The host's sound: keeps audio sources in step with a backend, or runs silently without one.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Log log;

    public AudioSystem(Log log, IAudioBackend? backend)
    {
        this.log = log;
        Backend = backend;
    }

    public IAudioBackend? Backend { get; }

    internal void Update(Scene scene)
    {
    }

    public void Dispose() => Backend?.Dispose();
}
