using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>Activates the level the garage chose ("TruckLevelID") out of the level scene's level objects.</summary>
public class LevelLoader : Component
{
    /// <summary>One object per level, in level-index order.</summary>
    public SceneObject?[] Levels = Array.Empty<SceneObject?>();

    /// <summary>
    /// The career's level list (<c>prefab:levels/career</c>): its names and descriptions, and the order
    /// <see cref="Levels"/> must agree with. Optional: a scene without it has levels with no names.
    /// </summary>
    public SceneObject? career;

    /// <summary>The career's list, when the scene gives one.</summary>
    public LevelCatalog? Catalog => LevelCatalog.Of(career);

    /// <summary>The career's entry for the stored level, or null when there is no list or no such entry.</summary>
    public CareerLevel? Current => Catalog?.At(Profile.GetInt("TruckLevelID"));

    protected override void OnFirstFrame()
    {
        var levels = Levels ?? Array.Empty<SceneObject?>();
        foreach (var level in levels) level?.SetActive(false);

        if (career != null)
        {
            if (Catalog is not { } catalog) Log.Error($"{this}: 'career' has no LevelCatalog; the levels have no names.");
            else if (catalog.Mismatch(levels) is { } mismatch) Log.Error($"{this}: {mismatch}.");
        }

        int id = Profile.GetInt("TruckLevelID");
        if (id < 0 || id >= levels.Length)
        {
            Log.Warn($"{this}: level index {id} is outside the {levels.Length} levels of this scene; no level is active.");
            return;
        }
        if (levels[id] is { } chosen) chosen.SetActive(true);
        else Log.Warn($"{this}: level {id} has no object in 'Levels'.");
    }
}
