using Terminus.Platform.Core;

namespace Terminus.Platform.Audio;

/// <summary>
/// The host's sound: moves every playing source on by the frame's real time and keeps the backend's voices
/// in step. Without a backend, or without a sound device, the game runs silently (one log line says so)
/// and sources still start, run and end on time.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Log log;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private readonly IAudioBackend? active;
    private float masterVolume = 1f;
    private bool disposed;

    public AudioSystem(Log log, IAudioBackend? backend)
    {
        this.log = log;
        Backend = backend;
        if (backend == null)
        {
            log.Info("Audio: no sound output; the game runs silently.");
        }
        else if (!backend.IsAvailable)
        {
            log.Warn($"Audio: {backend.Description}; the game runs silently.");
        }
        else
        {
            active = backend;
            log.Info($"Audio: {backend.Description}.");
        }
    }

    public IAudioBackend? Backend { get; }

    /// <summary>True when sounds reach a device.</summary>
    public bool IsAudible => active != null;

    /// <summary>Gain applied to every source, 0 … 1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : masterVolume;
    }

    /// <summary>Sources that are enabled in the running scene.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The listener 3D sounds are heard from: the most recently enabled one. Without any, 3D sources play flat.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    internal void AddSource(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void RemoveSource(AudioSource source)
    {
        if (!sources.Remove(source)) return;
        source.Release(active);
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
        if (listeners.Count == 2) log.Warn($"Audio: more than one audio listener is enabled; sounds are heard from '{listener.SceneObject.Path}'.");
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal void Update(Scene scene)
    {
        if (disposed) return;
        float dt = scene.Host.Time.UnscaledDeltaTime;
        var listener = Listener;
        // Index loop: a source removes itself only from lifecycle moments, never from its own step.
        for (int i = 0; i < sources.Count; i++) sources[i].Step(dt, active, listener, masterVolume);
        if (active == null) return;
        try { active.EndFrame(); }
        catch (Exception e) { log.Exception(e, "Audio backend"); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in sources) s.Release(active);
        sources.Clear();
        Backend?.Dispose();
    }
}
