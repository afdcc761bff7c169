using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Garage;

internal static class SceneSteps
{
    /// <summary>Steps until <paramref name="scene"/> runs (a background load finishes on another thread); false if it never does.</summary>
    public static bool StepUntilScene(this TestGame game, string scene)
    {
        for (int frame = 0; frame < 100_000 && game.Host.Scenes.ActiveName != scene; frame++) game.Step();
        return game.Host.Scenes.ActiveName == scene;
    }
}
