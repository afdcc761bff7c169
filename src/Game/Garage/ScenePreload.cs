using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// Reads the scene the player most likely goes to next (the level scene, from the garage) in the
/// background on its first frame, so that entering it does not wait for its files to be read.
/// </summary>
public sealed class ScenePreload : Component
{
    public string scene = LevelSelect.LevelScene;

    protected override void OnFirstFrame()
    {
        if (!Scenes.Preload(scene)) Log.Warn($"{this}: there is no scene '{scene}' to read ahead.");
    }
}
