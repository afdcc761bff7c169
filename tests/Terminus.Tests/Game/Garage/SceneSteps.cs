using System.Diagnostics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Garage;

internal static class SceneSteps
{
    /// <summary>
    /// Steps frames until <paramref name="scene"/> runs. A background load finishes on a pool thread, which a
    /// busy machine may start late, so the bound is generous wall time rather than a count of frames.
    /// </summary>
    public static bool StepUntilScene(this TestGame game, string scene)
    {
        var clock = Stopwatch.StartNew();
        while (game.Host.Scenes.ActiveName != scene && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            game.Step();
            Thread.Yield();
        }
        return game.Host.Scenes.ActiveName == scene;
    }
}
