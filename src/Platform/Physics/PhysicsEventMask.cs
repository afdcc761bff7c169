using System.Collections.Concurrent;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>Which physics moments a component class overrides, so events only reach the ones that listen.</summary>
[Flags]
internal enum PhysicsEventKind
{
    None = 0,
    /// <summary>
    /// Each value is its own bit so that kinds combine: TriggerEnter with CollisionExit is 1 | 32 =
    /// 33.
    /// </summary>
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
}

internal static class PhysicsEventMask
{
    private static readonly ConcurrentDictionary<Type, PhysicsEventKind> cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Compute, but one result is stored and returned to
    /// them all.
    /// </summary>
    public static PhysicsEventKind Of(Type type) => cache.GetOrAdd(type, Compute);

    /// <summary>
    /// Works out the moments of every component class on <paramref name="obj"/> now, as a collider or rigid
    /// body comes on, so the first event sent to one of them does not look its class over in the middle of a step.
    /// </summary>
    public static void Learn(SceneObject obj)
    {
        var list = obj.components;
        for (int i = 0; i < list.Count; i++) Of(list[i].GetType());
    }

    private static PhysicsEventKind Compute(Type type)
    {
        var mask = PhysicsEventKind.None;
        // Callbacks are looked up by string, so renaming one without changing it here still
        // compiles.
        if (Overrides(type, "OnTriggerEnter")) mask |= PhysicsEventKind.TriggerEnter;
        if (Overrides(type, "OnTriggerStay")) mask |= PhysicsEventKind.TriggerStay;
        if (Overrides(type, "OnTriggerExit")) mask |= PhysicsEventKind.TriggerExit;
        if (Overrides(type, "OnCollisionEnter")) mask |= PhysicsEventKind.CollisionEnter;
        if (Overrides(type, "OnCollisionStay")) mask |= PhysicsEventKind.CollisionStay;
        if (Overrides(type, "OnCollisionExit")) mask |= PhysicsEventKind.CollisionExit;
        return mask;
    }

    private static bool Overrides(Type type, string name) => LifecycleMasks.Overrides(type, name);
}
