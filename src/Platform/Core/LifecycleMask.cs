/*
 * Finds out by reflection which of the listed moments a component class overrides, and keeps the
 * answer per type as bit flags, so the lookup by name is not repeated for each component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Terminus.Platform.Core;

/// <summary>Which lifecycle moments a component class overrides, so the frame loop only calls those.</summary>
[Flags]
internal enum LifecycleMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
    BeforeRender = 8,
    AppPause = 16,
    AppQuit = 32,
}

internal static class LifecycleMasks
{
    private static readonly ConcurrentDictionary<Type, LifecycleMask> cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute; that does no harm, as the result depends
    /// only on the type.
    /// </summary>
    public static LifecycleMask Of(Type type) => cache.GetOrAdd(type, Compute);

    private static LifecycleMask Compute(Type type)
    {
        var mask = LifecycleMask.None;
        // The names must match the virtual methods of Component exactly: an unknown name gives no
        // method, and its flag stays unset.
        if (Overrides(type, "OnFrame")) mask |= LifecycleMask.Frame;
        if (Overrides(type, "OnLateFrame")) mask |= LifecycleMask.LateFrame;
        if (Overrides(type, "OnPhysicsStep")) mask |= LifecycleMask.PhysicsStep;
        if (Overrides(type, "OnBeforeRender")) mask |= LifecycleMask.BeforeRender;
        if (Overrides(type, "OnAppPause")) mask |= LifecycleMask.AppPause;
        if (Overrides(type, "OnAppQuit")) mask |= LifecycleMask.AppQuit;
        return mask;
    }

    /// <summary>True when the class (or a base below Component) overrides that lifecycle moment.</summary>
    internal static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // The base definition must be Component's, so an unrelated method that merely shares the
        // name does not count.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
