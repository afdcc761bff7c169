using System.Diagnostics;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Profile;

/// <summary>Background scene loads are prepared on a worker thread; these tests step frames until it is done.</summary>
internal static class BackgroundLoads
{
    /// <summary>Steps frames until <paramref name="name"/> runs, giving the worker up to ten seconds of real time on a busy machine.</summary>
    public static void StepUntilScene(TestGame game, string name)
    {
        var clock = Stopwatch.StartNew();
        while (game.Host.Scenes.ActiveName != name && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            game.Step();
            if (game.Host.Scenes.ActiveName != name) Thread.Sleep(1);
        }
    }
}
