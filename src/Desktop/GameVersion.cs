using System.Reflection;

namespace Terminus.Desktop;

/// <summary>The game's version, read from the executable's informational version (the build's Version property).</summary>
public static class GameVersion
{
    public static string Current { get; } = Of(typeof(GameVersion).Assembly);

    public static string Of(Assembly assembly)
    {
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational)) return informational.Trim();
        return assembly.GetName().Version?.ToString(3) ?? "unknown";
    }
}
