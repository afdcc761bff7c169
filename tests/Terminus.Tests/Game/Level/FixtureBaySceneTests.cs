/*
 * Loads the fixture_bay scene from the repository's content folder and checks the profile and the
 * display just before and just after the parked bus wins. Nothing is driven or clicked; only game
 * time moves the test forward.
 */
using Terminus.Game;
using Terminus.Platform.Content;
using Terminus.Platform.Core;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The shipped bay fixture scene, loaded from its file: the bus parked from the start wins the level 4 seconds in.</summary>
public class FixtureBaySceneTests
{
    [Fact]
    public void The_parked_bus_earns_the_clean_finish_after_4_seconds()
    {
        using var game = new TestGame();
        var content = Path.Combine(RepositoryRoot(), "content");
        game.Host.Scenes.AddSource(new ContentLibrary(content, game.Host.Assets, game.Log, new[] { typeof(Component).Assembly, GameAssembly.Assembly }));
        Assert.True(game.Host.Start("fixture_bay"));
        var profile = game.Host.Profile;

        // The two runs bracket the 4 second mark: at 3.9 s nothing is recorded yet, and at 3.9 +
        // 0.3 = 4.2 s the win has been.
        game.Run(3.9f);
        Assert.Equal(0, profile.GetInt("TotalPassed"));
        Assert.Equal("0", game.Scene.Find("Canvas/Park/Digit")!.GetComponent<Text>()!.text);

        game.Run(0.3f);
        Assert.Equal(3, profile.GetInt("Coins"));
        Assert.Equal(3, profile.GetInt("Star0"));
        Assert.Equal(1, profile.GetInt("TotalPassed"));
        Assert.True(game.Scene.Find("Canvas/FinishMenu/Star3")!.ActiveSelf);
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding the solution file, so the
    /// working directory does not matter.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Terminus.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Terminus.sln above {AppContext.BaseDirectory}");
    }
}
