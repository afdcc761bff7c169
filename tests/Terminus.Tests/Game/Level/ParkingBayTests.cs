/*
 * Checks the final bay from physical overlap through to the win, using the trigger zones that
 * OutcomeRig builds. EnterBay teleports the vehicle in and steps until the manager's isFinish is
 * set, and the time it returns is the zero point for the countdown checks. From there the tests
 * let the count run out, interrupt it by teleporting away, or keep one marker outside its zone.
 */
using System.Numerics;
using Terminus.Game.Level;
using Terminus.Platform.Rendering;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Level;

/// <summary>The final bay through its six real trigger zones: the vehicle's body in the four corners, its nose and tail markers in the front and back zones.</summary>
public class ParkingBayTests
{
    private static readonly Color Green = new(0f, 1f, 0f, 1f);

    /// <summary>Steps until all six flags are reported; returns the game time of that frame.</summary>
    private static float EnterBay(TestGame game, OutcomeRig rig)
    {
        // The flags come from trigger contacts, which need physics steps to be noticed, so the bay
        // is given up to 30 frames to report.
        rig.Teleport(OutcomeRig.InBay);
        for (int i = 0; i < 30; i++)
        {
            game.Step();
            if (rig.Manager.isFinish) return game.Host.Time.Time;
        }
        Assert.Fail("the bay never reported the vehicle fully inside");
        // Assert.Fail throws, so this is not reached; the compiler still demands a return value
        // here.
        return 0f;
    }

    [Fact]
    public void Standing_fully_inside_counts_down_3_2_1_0_and_wins_4_seconds_later()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game);
        game.Run(0.5f);
        Assert.False(rig.Manager.isFinish);
        Assert.Equal(Color.White, rig.Bay.Material!.MainColor);

        float entered = EnterBay(game, rig);
        Assert.True(rig.TimerPanel.ActiveSelf);
        Assert.Equal(Green, rig.Bay.Material!.MainColor);

        // Starts with the text shown on entry and grows only when the text changes, so the list is
        // the order of digits without repeats, however many frames each one stays.
        var shown = new List<string> { rig.CountDown.text };
        float? won = null;
        // The 300-frame limit ends the loop if no win comes, and the null check below then reports
        // it.
        for (int i = 0; i < 5 * 60 && won == null; i++)
        {
            game.Step();
            if (shown[^1] != rig.CountDown.text) shown.Add(rig.CountDown.text);
            if (rig.FinishMenu.ActiveSelf) won = game.Host.Time.Time;
        }
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown);
        Assert.NotNull(won);
        // The lower bound allows a millisecond for float rounding; the upper one allows two
        // frames, because a win can only be seen at the end of a step.
        Assert.InRange(won!.Value - entered, 4f - 1e-3f, 4f + 2 * TestGame.Frame);
        Assert.True(rig.Manager.FinisheD);
        Assert.True(rig.Body.isKinematic);
        Assert.False(rig.Controller.ActiveSelf);
        Assert.False(rig.TimerPanel.ActiveSelf);
        Assert.True(rig.Passengers.ActiveSelf);
    }

    [Fact]
    public void Leaving_at_2_seconds_and_coming_back_at_3_restarts_the_count_and_wins_at_7()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game);
        game.Run(0.2f);
        float entered = EnterBay(game, rig);

        game.Run(2f);
        rig.Teleport(OutcomeRig.Away);
        // A tenth of a second gives the zones time to notice the exit, which must reset the digit
        // to 3 and hide the panel rather than pause the count.
        game.Run(0.1f);
        Assert.False(rig.Manager.isFinish);
        Assert.Equal("3", rig.CountDown.text);
        Assert.False(rig.TimerPanel.ActiveSelf);
        Assert.Equal(Color.White, rig.Bay.Material!.MainColor);

        // 2 + 0.1 + 0.9 puts the return about 3 seconds after the first entry. A fresh 4-second
        // count then ends at 7; a resumed one would end near 5.
        game.Run(0.9f);
        EnterBay(game, rig);
        Assert.Equal("3", rig.CountDown.text);

        float? won = rig.RunUntilWon(game, 6f);
        Assert.NotNull(won);
        Assert.InRange(won!.Value - entered, 7f - 0.05f, 7f + 0.1f);
        // The interrupted count must leave no second win behind.
        Assert.Equal(1, game.Host.Profile.GetInt("TotalPassed"));
    }

    [Fact]
    public void With_the_nose_outside_the_front_zone_five_flags_are_not_enough()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game);
        // This moves the marker to z 4.9 to 5.1, beyond the front zone's end at 3.2, while the
        // body still covers the corners and the tail stays in the back zone.
        rig.Nose.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        rig.Teleport(OutcomeRig.InBay);
        // Six seconds is longer than the 4-second count, so a count wrongly started would have
        // ended in a win by now.
        game.Run(6f);

        var m = rig.Manager;
        Assert.True(m.t0 && m.t1 && m.t2 && m.t3 && m.tBack);
        Assert.False(m.tFront);
        Assert.False(m.isFinish);
        Assert.False(rig.FinishMenu.ActiveSelf);
        Assert.Equal(Color.White, rig.Bay.Material!.MainColor);
        Assert.Equal(0, game.Host.Profile.GetInt("TotalPassed"));
        Assert.False(rig.Body.isKinematic);
    }

    [Fact]
    public void Each_zone_clears_its_own_flag_when_the_vehicle_leaves()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game);
        EnterBay(game, rig);
        rig.Teleport(OutcomeRig.Away);
        game.Run(0.1f);
        var m = rig.Manager;
        Assert.False(m.t0 || m.t1 || m.t2 || m.t3 || m.tFront || m.tBack);
    }

    [Fact]
    public void The_vehicle_entering_the_front_or_back_zone_shows_the_finish_indicator()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game);
        var indicator = game.Scene.CreateObject("Finishler");
        indicator.SetActive(false);
        rig.FinishMenu.AddComponent(new Success { finishler = indicator });
        // The menu starts hidden, so it is shown for one frame to let Success run before the zones
        // are entered. It is hidden again because the indicator, a separate object, is what gets
        // checked.
        rig.FinishMenu.SetActive(true);
        game.Step();
        rig.FinishMenu.SetActive(false);
        game.Run(0.2f);
        Assert.False(indicator.ActiveSelf);

        rig.Teleport(OutcomeRig.InBay);
        game.Run(0.1f);
        Assert.True(indicator.ActiveSelf);
    }
}
