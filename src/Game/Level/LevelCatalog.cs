using System.Globalization;
using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// The career's levels in order, each with its name and one line about it: the one list the garage's level
/// panel makes its cards from and the level scene's <see cref="LevelLoader"/> is checked against. It lives in
/// the prefab content/prefabs/levels/career.prefab.yaml, which both read as <c>prefab:levels/career</c>.
/// </summary>
public sealed class LevelCatalog : Component
{
    public const string PrefabName = "levels/career";

    public CareerLevel[] levels = [];

    public int Count => levels?.Length ?? 0;

    /// <summary>The level at <paramref name="index"/>, or null past either end of the list.</summary>
    public CareerLevel? At(int index) => (uint)index < (uint)Count ? levels[index] : null;

    /// <summary>The catalogue a prefab reference (<c>prefab:levels/career</c>) carries, if any.</summary>
    public static LevelCatalog? Of(SceneObject? career) => career?.GetComponent<LevelCatalog>();

    /// <summary>
    /// Where the level scene's list of level objects and this list part ways, as a designer would fix it, or
    /// null when they hold the same levels in the same order.
    /// </summary>
    public string? Mismatch(IReadOnlyList<SceneObject?> sceneLevels)
    {
        int n = Math.Max(Count, sceneLevels.Count);
        for (int i = 0; i < n; i++)
        {
            string? listed = At(i)?.level;
            string? placed = i < sceneLevels.Count ? sceneLevels[i]?.Name ?? "(none)" : null;
            if (listed == placed) continue;
            string at = $"level {(i + 1).ToString(CultureInfo.InvariantCulture)} (index {i.ToString(CultureInfo.InvariantCulture)})";
            if (listed == null) return $"the level scene's LevelLoader lists '{placed}' as {at}, but the career list ({PrefabName}) ends after {Count} levels; add its entry there";
            if (placed == null) return $"the career list ({PrefabName}) has '{listed}' ({At(i)!.name}) as {at}, but the level scene's LevelLoader ends after {sceneLevels.Count} levels; add the level to the scene's Levels";
            return $"the career list ({PrefabName}) has '{listed}' ({At(i)!.name}) as {at}, but the level scene's LevelLoader has '{placed}' there";
        }
        return null;
    }
}
