using System.Diagnostics.CodeAnalysis;
using Terminus.Platform.Core;

namespace Terminus.Game.Profile;

/// <summary>
/// The menu components' way with scene references: a reference the scene left empty is the scene's
/// mistake, so it is named in the log and the step that needs it is skipped instead of throwing.
/// </summary>
internal static class SceneRefs
{
    /// <summary>True (and logged) when <paramref name="value"/> is not set.</summary>
    public static bool Missing(Component owner, [NotNullWhen(false)] object? value, string field)
    {
        if (value != null) return false;
        owner.Host.Log.Warn($"{owner}: '{field}' is not set in the scene; that step is skipped.");
        return true;
    }

    public static void SetActive(Component owner, SceneObject? target, bool active)
    {
        if (!Missing(owner, target, "target")) target.SetActive(active);
    }

    public static void Toggle(Component owner, SceneObject? target)
    {
        if (!Missing(owner, target, "target")) target.SetActive(!target.ActiveSelf);
    }
}
