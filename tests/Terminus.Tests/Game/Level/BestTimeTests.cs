using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The best time of a level is the most time left on the clock at a finish, minutes first.</summary>
public class BestTimeTests
{
    // The clock is stopped (no time limit) so the time left at the finish is exactly what the test sets.
    private static OutcomeRig FinishWithTimeLeft(TestGame game, float minutes, float seconds)
    {
        var rig = OutcomeRig.Start(game, withBay: false, m =>
        {
            m.timeLimit = false;
            m.minutes = minutes;
            m.seconds = seconds;
        });
        game.Step();
        rig.Park();
        Assert.NotNull(rig.RunUntilWon(game, 4.5f));
        return rig;
    }

    [Theory]
    // stored best, time left at the finish, stored best after, texts shown
    [InlineData(2f, 30f, 2f, 40.5f, 2f, 40.5f, "02:40", "02:40")]
    [InlineData(2f, 30f, 1f, 59f, 2f, 30f, "02:30", "01:59")]
    [InlineData(2f, 30f, 2f, 20f, 2f, 30f, "02:30", "02:20")]
    [InlineData(2f, 30f, 3f, 5f, 3f, 5f, "03:05", "03:05")]
    [InlineData(12f, 9.5f, 12f, 9.75f, 12f, 9.75f, "12:09", "12:09")]
    public void Only_more_time_left_replaces_the_stored_best(float m0, float s0, float m, float s, float m1, float s1, string best, string current)
    {
        using var game = new TestGame();
        var profile = game.Host.Profile;
        profile.SetInt("TruckLevelID", 3);
        profile.SetFloat("TruckMinutes3", m0);
        profile.SetFloat("TruckSeconds3", s0);
        var rig = FinishWithTimeLeft(game, m, s);
        Assert.Equal(m1, profile.GetFloat("TruckMinutes3"));
        Assert.Equal(s1, profile.GetFloat("TruckSeconds3"));
        Assert.Equal(best, rig.BestTime.text);
        Assert.Equal(current, rig.CurrentTime.text);
    }

    [Theory]
    // a stored best that is not a number counts as none: the finish replaces it
    [InlineData(float.NaN, 30f)]
    [InlineData(2f, float.NaN)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, float.NaN)]
    public void A_stored_best_that_is_not_a_finite_number_is_replaced(float m0, float s0)
    {
        using var game = new TestGame();
        var profile = game.Host.Profile;
        profile.SetInt("TruckLevelID", 3);
        profile.SetFloat("TruckMinutes3", m0);
        profile.SetFloat("TruckSeconds3", s0);
        var rig = FinishWithTimeLeft(game, 1f, 15f);
        Assert.Equal(1f, profile.GetFloat("TruckMinutes3"));
        Assert.Equal(15f, profile.GetFloat("TruckSeconds3"));
        Assert.Equal("01:15", rig.BestTime.text);
    }

    [Fact]
    public void A_first_finish_without_a_time_limit_stores_the_scene_minutes_and_59()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game, withBay: false, m => m.timeLimit = false);
        game.Step();
        rig.Park();
        rig.RunUntilWon(game, 4.5f);
        Assert.Equal(2f, game.Host.Profile.GetFloat("TruckMinutes0"));
        Assert.Equal(59f, game.Host.Profile.GetFloat("TruckSeconds0"));
        Assert.Equal("02:59", rig.BestTime.text);
    }

    [Fact]
    public void A_level_never_finished_and_a_finish_with_nothing_left_read_00_00()
    {
        using var game = new TestGame();
        var rig = FinishWithTimeLeft(game, 0f, 0f);
        Assert.Equal("00:00", rig.BestTime.text);
        Assert.Equal("00:00", rig.CurrentTime.text);
    }
}
