namespace Terminus.Platform.Core;

/// <summary>
/// A UI event: the calls a scene bound to it (<see cref="Bindings"/>) and listeners added by code.
/// Widgets raise it with their value (null for a button).
/// </summary>
public sealed class GameEvent
{
    private readonly List<Action<object?>> listeners = new();

    public List<EventBinding> Bindings { get; } = new();

    public void AddListener(Action<object?> listener) => listeners.Add(listener);

    public void RemoveListener(Action<object?> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public int Count => Bindings.Count + listeners.Count;

    public void Invoke(Log log, object? value = null)
    {
        foreach (var b in Bindings.ToArray()) b.Invoke(value, log);
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { log.Exception(e, "event listener"); }
        }
    }
}
