/*
 * Checks which level object LevelLoader leaves active for the index stored in the profile.
 * StartLevels stores the index, builds the levels in a code-made scene, steps once and returns
 * them for the tests to inspect.
 */
using Terminus.Game.Level;
using Terminus.Platform.Core;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

public class LevelLoaderTests
{
    /// <summary>
    /// The array is filled inside the scene callback, so its entries are valid only once the game
    /// has started.
    /// </summary>
    private static SceneObject[] StartLevels(TestGame game, int count, int storedLevel)
    {
        game.Host.Profile.SetInt("TruckLevelID", storedLevel);
        var levels = new SceneObject[count];
        game.Start("city", scene =>
        {
            for (int i = 0; i < count; i++) levels[i] = scene.CreateObject($"Level {i}");
            scene.CreateObject("Levels").AddComponent(new LevelLoader { Levels = levels });
        });
        game.Step();
        return levels;
    }

    [Fact]
    public void Only_the_stored_level_is_active_after_the_first_frame()
    {
        using var game = new TestGame();
        var levels = StartLevels(game, 5, storedLevel: 2);
        Assert.Equal(new[] { false, false, true, false, false }, levels.Select(l => l.ActiveSelf));
    }

    /// <summary>
    /// Valid indexes for five levels are 0 to 4, so these are the first values beyond each end.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void An_index_outside_the_levels_leaves_every_level_inactive_and_says_so(int stored)
    {
        using var game = new TestGame();
        var levels = StartLevels(game, 5, stored);
        Assert.All(levels, l => Assert.False(l.ActiveSelf));
        Assert.True(game.Log.Contains($"level index {stored} is outside the 5 levels"));
    }
}
