using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>Activates the level the garage chose ("TruckLevelID") out of the level scene's level objects.</summary>
public class LevelLoader : Component
{
    /// <summary>One object per level, in level-index order.</summary>
    public SceneObject?[] Levels = Array.Empty<SceneObject?>();

    protected override void OnFirstFrame()
    {
        var levels = Levels ?? Array.Empty<SceneObject?>();
        foreach (var level in levels) level?.SetActive(false);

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
