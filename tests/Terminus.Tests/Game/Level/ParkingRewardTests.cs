/*
 * Plays a level to its finish with a chosen number of collisions and checks what the saved profile
 * and the finish screen then hold. Tests fill the profile first, since the win adds to or
 * overwrites what is stored there, and then go through Finish, which starts an OutcomeRig, sets
 * the count, parks and waits for the win. Tests that need other scores start the rig themselves
 * and change the manager in the setup callback. The profile belongs to the TestGame, so two
 * finishes in one game build on each other.
 */
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>What a finish grants, by the number of collisions counted before it.</summary>
public class ParkingRewardTests
{
    /// <summary>
    /// Writes the collision count straight into the manager between the first frame and the
    /// parking, so no real impact has to be staged. The win must come within 4.5 seconds; a null
    /// result fails here, and callers can take the finish as given.
    /// </summary>
    private static OutcomeRig Finish(TestGame game, int collisions, Action<OutcomeRig>? before = null)
    {
        var rig = OutcomeRig.Start(game, withBay: false);
        before?.Invoke(rig);
        game.Step();
        rig.Manager.CollisionCount = collisions;
        rig.Park();
        Assert.NotNull(rig.RunUntilWon(game, 4.5f));
        return rig;
    }

    [Theory]
    // collisions, coins and experience added, score text, star picture (0 none), stored stars (null: not written), loss clip
    [InlineData(0, 3, " 3", 3, 3, false)]
    [InlineData(1, 2, "2", 2, 2, false)]
    [InlineData(2, 1, "1", 1, 1, false)]
    [InlineData(3, 0, "0", 0, null, true)]
    public void The_collision_score_table_decides_coins_stars_and_sound(int collisions, int score, string text, int picture, int? stars, bool lostClip)
    {
        // The starting balances show that rewards are added: one collision turns 100 coins into
        // 102 and 10 experience into 12. The 7 under Star4 is a value no finish stores, so finding
        // it afterwards proves that three collisions left the stars unwritten.
        using var game = new TestGame();
        var profile = game.Host.Profile;
        profile.SetInt("Coins", 100);
        profile.SetInt("LevelXP", 10);
        profile.SetInt("TruckLevelID", 4);
        profile.SetInt("Star4", 7);
        var rig = Finish(game, collisions);

        Assert.Equal(100 + score, profile.GetInt("Coins"));
        Assert.Equal(10 + score, profile.GetInt("LevelXP"));
        Assert.Equal(text, rig.FinishScore.text);
        // Pictures are exclusive: for picture 2 just Stars[1] is on, and for 0 none is.
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1 == picture, rig.Stars[i].ActiveSelf);
        Assert.Equal(stars ?? 7, profile.GetInt("Star4"));
        Assert.Same(lostClip ? rig.Lost : rig.Won, rig.Manager.As!.clip);
        Assert.True(rig.Manager.As.isPlaying);
        // Even a three-collision finish counts as passed, freezes the vehicle and shows the finish menu.
        Assert.Equal(1, profile.GetInt("TotalPassed"));
        Assert.True(rig.Body.isKinematic);
        Assert.True(rig.FinishMenu.ActiveSelf);
        Assert.True(rig.Passengers.ActiveSelf);
    }

    [Theory]
    // stored coins and experience, after a win worth 3 (no collision): they stop at the largest int as the garage's grants do
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MaxValue - 4, int.MaxValue - 1)]
    public void Rewards_near_the_largest_balance_stop_there_instead_of_turning_negative(int before, int after)
    {
        // The win adds 3. From the maximum less 4 the sum still fits, from the maximum less 3 it
        // lands exactly on the limit, and anything higher would wrap to a negative number without
        // the cap. TotalPassed starts at the limit to show that its step of one is capped too.
        using var game = new TestGame();
        var profile = game.Host.Profile;
        profile.SetInt("Coins", before);
        profile.SetInt("LevelXP", before);
        profile.SetInt("TotalPassed", int.MaxValue);
        Finish(game, collisions: 0);
        Assert.Equal(after, profile.GetInt("Coins"));
        Assert.Equal(after, profile.GetInt("LevelXP"));
        Assert.Equal(int.MaxValue, profile.GetInt("TotalPassed"));
    }

    [Fact]
    public void A_replay_overwrites_the_stars_and_grants_the_reward_again()
    {
        // No level index is stored, so both finishes count for level 0 and write Star0. The worse
        // result replaces 3 stars with 1, and the coins go from 50 to 51 and then to 54.
        using var game = new TestGame();
        var profile = game.Host.Profile;
        profile.SetInt("Star0", 3);
        profile.SetInt("Coins", 50);
        Finish(game, collisions: 2);
        Assert.Equal(1, profile.GetInt("Star0"));
        Assert.Equal(51, profile.GetInt("Coins"));

        Finish(game, collisions: 0);
        Assert.Equal(3, profile.GetInt("Star0"));
        Assert.Equal(54, profile.GetInt("Coins"));
        Assert.Equal(2, profile.GetInt("TotalPassed"));
    }

    [Theory]
    // level played, unlocked counter before, unlocked counter after, levels passed added
    [InlineData(0, 0, 1, 1)]
    [InlineData(4, 4, 5, 1)]
    [InlineData(4, 5, 5, 0)]
    [InlineData(2, 5, 5, 0)]
    public void Finishing_the_newest_level_unlocks_the_next(int level, int unlocked, int after, int passed)
    {
        // The counter moves only when the level played equals it: level 4 with the counter at 4
        // gives 5, while with the counter at 5 it is a replay and neither number changes.
        using var game = new TestGame();
        var profile = game.Host.Profile;
        profile.SetInt("TruckLevelID", level);
        profile.SetInt("TruckLevelNum", unlocked);
        Finish(game, collisions: 0);
        Assert.Equal(after, profile.GetInt("TruckLevelNum"));
        Assert.Equal(passed, profile.GetInt("PassedLevels"));
    }

    [Fact]
    public void The_reward_is_granted_once_however_long_the_vehicle_stays()
    {
        // Ten more seconds in the parked position leave time for a second grant, which would show
        // as 6 coins.
        using var game = new TestGame();
        Finish(game, collisions: 0);
        game.Run(10f);
        Assert.Equal(3, game.Host.Profile.GetInt("Coins"));
        Assert.Equal(1, game.Host.Profile.GetInt("TotalPassed"));
    }

    [Fact]
    public void Custom_scores_from_the_scene_are_used()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game, withBay: false, m => m.CollisionScore1 = 250);
        game.Step();
        rig.Manager.CollisionCount = 1;
        rig.Park();
        rig.RunUntilWon(game, 4.5f);
        Assert.Equal(250, game.Host.Profile.GetInt("Coins"));
        Assert.Equal("250", rig.FinishScore.text);
    }

    [Theory]
    // level index, collisions, coins paid on the city's table (300, 200, 100, 0) with 25 more per level
    [InlineData(0, 0, 300)]
    [InlineData(1, 0, 325)]
    [InlineData(29, 0, 1025)]
    [InlineData(1, 1, 217)]
    [InlineData(1, 2, 108)]
    [InlineData(9, 1, 350)]
    [InlineData(29, 1, 683)]
    [InlineData(29, 2, 342)]
    [InlineData(29, 3, 0)]
    public void Each_level_further_into_the_career_scales_the_whole_table(int level, int collisions, int coins)
    {
        // The bonus is added to the top score, and the other scores grow in the same proportion,
        // rounded to the nearest coin. Level 1 pays 325 instead of 300, so one collision gives 200
        // * 325 / 300 = 216.67, paid as 217, and two give 108.33, paid as 108. A score of 0 stays
        // 0 at any level.
        using var game = new TestGame();
        game.Host.Profile.SetInt("TruckLevelID", level);
        var rig = OutcomeRig.Start(game, withBay: false, m =>
        {
            (m.CollisionScore0, m.CollisionScore1, m.CollisionScore2, m.CollisionScore3) = (300, 200, 100, 0);
            m.rewardPerLevel = 25;
        });
        game.Step();
        rig.Manager.CollisionCount = collisions;
        rig.Park();
        Assert.NotNull(rig.RunUntilWon(game, 4.5f));
        Assert.Equal(coins, game.Host.Profile.GetInt("Coins"));
        Assert.Equal(coins, game.Host.Profile.GetInt("LevelXP"));
    }
}
