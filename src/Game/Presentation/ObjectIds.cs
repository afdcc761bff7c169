using System.Runtime.CompilerServices;

namespace Terminus.Game.Presentation;

/// <summary>Small, stable numbers for objects that have none of their own (names of helper objects).</summary>
internal static class ObjectIds
{
    private static readonly ConditionalWeakTable<object, StrongBox<int>> ids = new();
    private static int next;

    public static int Of(object o) => ids.GetValue(o, _ => new StrongBox<int>(Interlocked.Increment(ref next))).Value;
}
