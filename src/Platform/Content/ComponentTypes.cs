/*
 * Scans the given assemblies once, at construction, and indexes their concrete component classes
 * by simple and by full name. Resolve then only reads those two maps, turning a name into a type
 * or an error message, which Suggest may extend with a near match. Nothing changes the maps after
 * construction.
 */
using System.Reflection;
using Terminus.Platform.Core;

namespace Terminus.Platform.Content;

/// <summary>Component classes by the names a content file may use: the simple class name, or the full name when two share it.</summary>
internal sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        // Component's own assembly is scanned even if the caller omits it; without Distinct, an
        // assembly given twice would make its simple names ambiguous.
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly).Distinct())
        {
            foreach (var t in LoadableTypes(assembly))
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                if (t.GetConstructor(Type.EmptyTypes) == null) continue;
                if (!bySimpleName.TryGetValue(t.Name, out var list)) bySimpleName[t.Name] = list = new List<Type>(1);
                list.Add(t);
                var full = t.FullName ?? t.Name;
                byFullName[full] = t;
                // A nested class's full name is 'Outer+Inner'; this lets 'Outer.Inner' find it
                // too.
                byFullName[full.Replace('+', '.')] = t;
            }
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load are null in this array; the others are still indexed.
            return e.Types.Where(t => t != null)!;
        }
    }

    /// <summary>
    /// Returns either a type with a null error, or null with the error set.
    /// </summary>
    public Type? Resolve(string name, out string? error)
    {
        error = null;
        if (bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; write the full name";
            return null;
        }
        if (byFullName.TryGetValue(name, out var type)) return type;
        error = $"unknown component type '{name}'" + Suggest(name);
        return null;
    }

    private string Suggest(string name)
    {
        // A name differing only in case wins; otherwise the nearest within distance 2.
        var close = bySimpleName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
            ?? bySimpleName.Keys.Where(k => Hints.Distance(k, name) <= 2).OrderBy(k => Hints.Distance(k, name)).FirstOrDefault();
        return close == null ? "" : $" (did you mean '{close}'?)";
    }
}
