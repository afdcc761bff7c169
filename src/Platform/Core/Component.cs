using System.Collections;
using System.Numerics;
using Terminus.Platform.Audio;
using Terminus.Platform.Content;
using Terminus.Platform.Input;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;
using Terminus.Platform.Services;
using Terminus.Platform.Storage;

namespace Terminus.Platform.Core;

/// <summary>
/// The base of every behaviour. Public fields are the values a scene sets; the virtual moments below
/// are called by the host in the order of one frame. Services come from the host through the
/// properties here, never from statics, so every test owns a fresh host.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal long order;
    internal bool created;
    internal bool live;
    internal bool started;
    internal bool destroyed;
    internal bool pendingStart;
    internal List<Routine>? routines;
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            var o = owner;
            if (o != null && o.Materialized && o.Scene != null && !destroyed) o.Scene.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, on an object that is active in its hierarchy, in a running scene.</summary>
    public bool IsActiveAndEnabled => live;

    public bool IsDestroyed => destroyed;

    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a scene.");

    public GameHost Host => Scene.Host;

    protected GameTime Time => Host.Time;

    protected InputState Input => Host.Input;

    protected IProfileStore Profile => Host.Profile;

    protected SceneManager Scenes => Host.Scenes;

    protected Log Log => Host.Log;

    protected Rng Random => Host.Random;

    protected IApplication App => Host.App;

    protected IAdService Ads => Host.Ads;

    protected IReviewService Reviews => Host.Reviews;

    protected IShareSheet ShareSheet => Host.ShareSheet;

    protected AssetRegistry Assets => Host.Assets;

    protected PhysicsWorld Physics => Scene.Physics;

    protected ScreenInfo Screen => Host.Screen;

    protected QualitySettings Quality => Host.Quality;

    protected AudioSystem Audio => Host.Audio;

    protected GameSettings Settings => Host.Settings;

    // Lifecycle moments. Each is called only if the component's class overrides it.

    /// <summary>Once, when the object is first active in a running scene (after every reference of its file is bound).</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnabled() { }

    /// <summary>Once, before the first <see cref="OnFrame"/>; at the start of the frame after the component was enabled.</summary>
    protected virtual void OnFirstFrame() { }

    protected virtual void OnFrame() { }

    protected virtual void OnLateFrame() { }

    protected virtual void OnPhysicsStep() { }

    protected virtual void OnTriggerEnter(Collider other) { }

    protected virtual void OnTriggerStay(Collider other) { }

    protected virtual void OnTriggerExit(Collider other) { }

    protected virtual void OnCollisionEnter(Collision collision) { }

    protected virtual void OnCollisionStay(Collision collision) { }

    protected virtual void OnCollisionExit(Collision collision) { }

    protected virtual void OnAppPause(bool paused) { }

    protected virtual void OnAppQuit() { }

    protected virtual void OnBeforeRender(Camera camera) { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }


    // The engine's way in: the moments stay protected to the game's classes.
    internal void InvokeCreate() => OnCreate();

    internal void InvokeEnabled() => OnEnabled();

    internal void InvokeFirstFrame() => OnFirstFrame();

    internal void InvokeFrame() => OnFrame();

    internal void InvokeLateFrame() => OnLateFrame();

    internal void InvokePhysicsStep() => OnPhysicsStep();

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);

    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);

    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);

    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    internal void InvokeCollisionStay(Collision collision) => OnCollisionStay(collision);

    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);

    internal void InvokeAppPause(bool paused) => OnAppPause(paused);

    internal void InvokeAppQuit() => OnAppQuit();

    internal void InvokeBeforeRender(Camera camera) => OnBeforeRender(camera);

    internal void InvokeDisabled() => OnDisabled();

    internal void InvokeDestroyed() => OnDestroyed();

    // Routines.

    /// <summary>
    /// Starts a routine; it runs at once up to its first wait. Without a name it is known by the
    /// iterator method's name, so <see cref="StopRoutine(string)"/> can stop it by that name.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine, name ?? Routine.NameOf(routine));
        if (!live)
        {
            // Like starting a routine on a switched-off machine: it never runs.
            Log.Warn($"{SceneObject.Path}: routine '{r.Name}' not started because {GetType().Name} is inactive.");
            r.Finish();
            return r;
        }
        (routines ??= new List<Routine>()).Add(r);
        Scene.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finish();
    }

    /// <summary>Stops every running routine of this component with that name.</summary>
    public void StopRoutine(string name)
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count && routines[i].Name == name) routines[i].Finish();
    }

    public void StopAllRoutines()
    {
        if (routines == null) return;
        for (int i = routines.Count - 1; i >= 0; i--)
            if (i < routines.Count) routines[i].Finish();
        routines.Clear();
    }

    public bool IsRoutineRunning(string name)
    {
        if (routines == null) return false;
        foreach (var r in routines)
            if (r.Name == name && !r.IsFinished) return true;
        return false;
    }

    internal void ForgetRoutine(Routine r) => routines?.Remove(r);

    // Finding and making objects.

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    protected SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    protected SceneObject[] FindObjectsWithTag(string tag) => Scene.FindObjectsWithTag(tag);

    protected SceneObject? FindObject(string nameOrPath) => Scene.Find(nameOrPath);

    protected T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scene.FindObjectOfType<T>(includeInactive);

    protected T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Scene.FindObjectsOfType<T>(includeInactive);

    protected SceneObject Instantiate(SceneObject template) => Scene.Instantiate(template);

    protected SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    protected SceneObject Instantiate(SceneObject template, Transform parent) => Scene.Instantiate(template, parent);

    /// <summary>Destroys an object (or this component with <see cref="DestroyComponent"/>) at the end of the frame, or after a delay in game seconds.</summary>
    protected void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null) return;
        Scene.Destroy(obj, delay);
    }

    protected void DestroyComponent(Component? component) => component?.owner?.Scene?.Destroy(component);

    protected void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null) Scene.DestroyImmediate(obj);
    }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Path}:{GetType().Name}";
}
