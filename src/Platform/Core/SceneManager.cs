namespace Terminus.Platform.Core;

/// <summary>
/// Loads scenes by name (case-sensitive) from the registered sources. A load replaces the running
/// scene at the end of the current frame; a background load prepares the new scene off the main
/// thread while the running one lives on, and swaps at the end of the frame in which it is ready.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly List<ISceneSource> sources = new();
    private readonly List<SceneLoadRecord> history = new();
    private PendingLoad? pending;
    private readonly Dictionary<string, (ISceneSource Source, Task<IPreparedScene> Task)> preloads = new(StringComparer.Ordinal);

    internal SceneManager(GameHost host) => this.host = host;

    /// <summary>The running scene; an empty scene named "" before the first load.</summary>
    public Scene Active { get; private set; } = null!;

    public string ActiveName => Active.Name;

    /// <summary>Every scene that became active, with the game time at which it did.</summary>
    public IReadOnlyList<SceneLoadRecord> History => history;

    public void AddSource(ISceneSource source) => sources.Insert(0, source);

    /// <summary>Registers a scene built by code (tests and generated scenes).</summary>
    public void Register(string name, Action<Scene> build) => AddSource(new CodeSceneSource(name, build));

    public bool Exists(string name) => FindSource(name) != null;

    internal void Boot() => Active = new Scene(host, "");

    /// <summary>Replaces the running scene with <paramref name="name"/> at the end of this frame; the caller's code runs on.</summary>
    public bool LoadScene(string name)
    {
        var source = FindSource(name);
        if (source == null)
        {
            host.Log.Error($"Scene '{name}' does not exist; staying in '{ActiveName}'.");
            return false;
        }
        if (pending != null && !pending.Background) pending.Operation.Superseded = true;
        pending = new PendingLoad(name, source, background: false, new SceneLoadOperation(name));
        return true;
    }

    /// <summary>Loads <paramref name="name"/> in the background; the running scene lives until the new one is ready.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        var source = FindSource(name);
        if (source == null)
        {
            host.Log.Error($"Scene '{name}' does not exist; staying in '{ActiveName}'.");
            op.Failed = true;
            return op;
        }
        if (pending != null) pending.Operation.Superseded = true;
        var load = new PendingLoad(name, source, background: true, op);
        load.Preparing = TakePreload(name) ?? Task.Factory.StartNew(() => source.Prepare(name), CancellationToken.None, TaskCreationOptions.DenyChildAttach | TaskCreationOptions.HideScheduler, host.Background);
        pending = load;
        return op;
    }

    /// <summary>
    /// Starts reading and preparing <paramref name="name"/> in the background without loading it: the next
    /// load of that scene takes what was prepared instead of reading it again (a scene the player is likely
    /// to enter next, while they still look at the one running). False when there is no such scene.
    /// </summary>
    public bool Preload(string name)
    {
        var source = FindSource(name);
        if (source == null) return false;
        if (preloads.ContainsKey(name)) return true;
        preloads[name] = (source, Task.Factory.StartNew(() => source.Prepare(name), CancellationToken.None, TaskCreationOptions.DenyChildAttach | TaskCreationOptions.HideScheduler, host.Background));
        return true;
    }

    /// <summary>True once <paramref name="name"/> has been prepared ahead (<see cref="Preload"/>) and no load has used it yet.</summary>
    public bool IsPreloaded(string name) => preloads.TryGetValue(name, out var ahead) && ahead.Task.IsCompletedSuccessfully;

    private Task<IPreparedScene>? TakePreload(string name)
    {
        if (!preloads.Remove(name, out var ahead)) return null;
        // A preload that failed is read again by the load itself, which reports what is wrong; so is a
        // scene whose name another source took over since.
        if (!ReferenceEquals(ahead.Source, FindSource(name))) return null;
        return ahead.Task.IsFaulted || ahead.Task.IsCanceled ? null : ahead.Task;
    }

    private ISceneSource? FindSource(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var s in sources)
            if (s.Contains(name)) return s;
        return null;
    }

    /// <summary>Called by the host at the end of the frame: performs a requested switch.</summary>
    internal void ApplyPending()
    {
        var load = pending;
        if (load == null) return;
        IPreparedScene prepared;
        if (load.Background)
        {
            if (!load.Preparing!.IsCompleted)
            {
                load.Operation.Progress = 0.5f;
                return;
            }
            if (load.Preparing.IsFaulted)
            {
                pending = null;
                var e = load.Preparing.Exception!.GetBaseException();
                host.Log.Error($"Scene '{load.Name}' could not be loaded: {e.Message}");
                load.Operation.Failed = true;
                return;
            }
            prepared = load.Preparing.Result;
            load.Operation.Progress = 0.9f;
        }
        else
        {
            try
            {
                var ahead = TakePreload(load.Name);
                // A preload still running on the game's own thread (headless) is read here instead.
                prepared = ahead != null && (ahead.IsCompleted || host.Background is not FrameScheduler) ? ahead.GetAwaiter().GetResult() : load.Source.Prepare(load.Name);
            }
            catch (Exception e)
            {
                pending = null;
                host.Log.Error($"Scene '{load.Name}' could not be loaded: {e.Message}");
                load.Operation.Failed = true;
                return;
            }
        }
        pending = null;
        Switch(load.Name, prepared);
        load.Operation.Progress = 1f;
        load.Operation.IsDone = true;
    }

    internal bool HasPending => pending != null;

    /// <summary>A load asked for this frame replaces the running scene at its end (one that waits for no background work).</summary>
    internal bool ReplacesAtEndOfFrame => pending is { Background: false };

    private void Switch(string name, IPreparedScene prepared)
    {
        var old = Active;
        old?.Unload();
        var scene = new Scene(host, name);
        Active = scene;
        history.Add(new SceneLoadRecord(name, host.Time.TimeAsDouble, host.Time.FrameCount));
        host.OnSceneSwitched(scene);
        if (old != null && host.CollectOnSceneSwitch) Collect(name, "the old scene");
        scene.BeginBuild();
        try
        {
            prepared.Build(scene);
        }
        catch (Exception e)
        {
            host.Log.Exception(e, $"Scene '{name}' failed while building");
            host.ExceptionCount++;
        }
        finally
        {
            scene.EndBuild();
        }
        // What the build made and dropped (generation scratch, parsed content) goes too, and the heap is handed back.
        if (host.CollectOnSceneSwitch) Collect(name, "the build's scratch");
    }

    /// <summary>
    /// A full, compacting collection that hands the freed memory back: once the old scene is unloaded and
    /// its listeners let go of it (so the two scenes are not held at once), and once the new one is built
    /// (the generation's scratch). It costs a few tens of milliseconds inside a load the player waits for anyway.
    /// </summary>
    private void Collect(string name, string what)
    {
        var (ms, held) = HeapCompaction.Run();
        host.Log.Info($"Scene '{name}': {what} collected in {ms:F0} ms, {held / 1e6:F1} MB held.");
    }

    private sealed class PendingLoad(string name, ISceneSource source, bool background, SceneLoadOperation op)
    {
        public string Name { get; } = name;
        public ISceneSource Source { get; } = source;
        public bool Background { get; } = background;
        public SceneLoadOperation Operation { get; } = op;
        public Task<IPreparedScene>? Preparing { get; set; }
    }
}

public readonly record struct SceneLoadRecord(string Name, double GameTime, long Frame);

/// <summary>The progress of a scene load, for loading screens.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;

    public string SceneName { get; }

    /// <summary>0 to 1; 1 once the new scene runs.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>The scene could not be found or prepared; the running scene stays.</summary>
    public bool Failed { get; internal set; }

    /// <summary>Another load was asked for before this one finished.</summary>
    public bool Superseded { get; internal set; }
}

/// <summary>Where scenes come from: content files, or code.</summary>
public interface ISceneSource
{
    bool Contains(string name);

    /// <summary>Reads and prepares a scene; for background loads this runs off the main thread, so it must not touch the running scene.</summary>
    IPreparedScene Prepare(string name);
}

/// <summary>A scene ready to be built: <see cref="Build"/> runs on the main thread into the new, empty scene.</summary>
public interface IPreparedScene
{
    void Build(Scene scene);
}

/// <summary>A scene made by a piece of code.</summary>
public sealed class CodeSceneSource(string name, Action<Scene> build) : ISceneSource, IPreparedScene
{
    public bool Contains(string sceneName) => sceneName == name;

    public IPreparedScene Prepare(string sceneName) => this;

    public void Build(Scene scene) => build(scene);
}
