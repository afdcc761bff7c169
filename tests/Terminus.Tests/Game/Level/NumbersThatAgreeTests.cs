/*
 * Plays short runs and opens the shipped scenes to check that figures shown in different places
 * come out the same. The run tests build a level with OutcomeRig, decide it by parking, hits or
 * time, and then compare the clock, the finish menu and a level panel created afterwards. The
 * garage and radio tests load ShippedContent and read the labels by their scene paths. The profile
 * is what links the screens, so values a test needs there are stored before the scene that reads
 * them starts.
 */
using System.Numerics;
using Terminus.Game.Driving;
using Terminus.Game.Garage;
using Terminus.Game.Level;
using Terminus.Game.Presentation;
using Terminus.Platform.UI;
using Terminus.Tests.Game.Garage;
using Terminus.Tests.Support;
using Timer = Terminus.Game.Level.Timer;

namespace Terminus.Tests.Game.Level;

/// <summary>
/// The figures one screen shows agree with the same figures on another: the run's clock, the finish
/// menu's times and the level panel's cards, the statistics, the radio strip and the garage's quiet bus.
/// </summary>
public class NumbersThatAgreeTests
{
    /// <summary>
    /// Puts the timer and its label on one new object in the scene that is already running, so it
    /// must be called after the rig has started the game.
    /// </summary>
    private static (Timer Timer, Text Label) AddTimer(TestGame game)
    {
        var o = game.Scene.CreateObject("RunTime");
        var label = o.AddComponent<Text>();
        return (o.AddComponent(new Timer { timerLabel = label }), label);
    }

    [Theory]
    [InlineData("won")]
    [InlineData("fourth hit")]
    [InlineData("time up")]
    public void The_run_clock_stops_when_the_level_is_decided(string outcome)
    {
        // The limit of 3 seconds counts only in the "time up" case; the other two outcomes are
        // reached with no limit running.
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game, withBay: false, m =>
        {
            m.timeLimit = outcome == "time up";
            m.minutes = 0f;
            m.seconds = 3f;
        });
        var (timer, label) = AddTimer(game);
        game.Run(1f);
        switch (outcome)
        {
            case "won":
                rig.Park();
                Assert.NotNull(rig.RunUntilWon(game, 5f));
                break;
            case "fourth hit":
                // Starts one hit short of losing, so the single counted collision reaches
                // HitsToLose and the check that follows decides the level.
                rig.Manager.CollisionCount = ParkingManager.HitsToLose - 1;
                rig.Manager.CountCollision();
                rig.Manager.CheckCollisionLoss();
                break;
            default:
                // One second has already run, so three more take the clock past the 3-second
                // limit.
                game.Run(3f);
                Assert.True(rig.FailedMenu.ActiveSelf);
                break;
        }
        // One more step after the decision, so that the timer has had a frame to notice it before
        // its value is taken as the final one.
        game.Step();
        float at = timer.timecount;
        string shows = label.Value;
        game.Run(5f);
        // Compared without a tolerance: even one further frame of counting in the five seconds
        // would show.
        Assert.Equal(at, timer.timecount);
        Assert.Equal(shows, label.Value);
    }

    /// <summary>
    /// Time limit, a best run stored before (seconds; negative: none), and what the card shows against
    /// the finish menu: the same figure after a best run, the stored one after a slower run.
    /// </summary>
    [Theory]
    [InlineData(false, -1f, true)]
    [InlineData(false, 500f, true)]
    [InlineData(false, 1.5f, false)]
    [InlineData(true, -1f, true)]
    public void The_level_card_shows_the_time_the_finish_menu_showed(bool limited, float storedRun, bool thisRunIsBest)
    {
        using var game = new TestGame();
        // A negative value leaves the key out altogether, which is the profile of a player with no
        // earlier run.
        if (storedRun >= 0f) game.Host.Profile.SetFloat("BestRunTime0", storedRun);
        var rig = OutcomeRig.Start(game, withBay: false, m => m.timeLimit = limited);
        var (timer, _) = AddTimer(game);
        var runText = rig.FinishMenu.CreateChild("Run").AddComponent<Text>();
        rig.FinishMenu.AddComponent(new FinishTimes { manager = rig.Manager, timer = timer, runText = runText });
        // Driving 3.3 seconds before parking makes the run slower than the stored 1.5 and faster
        // than the stored 500, which settles whether it is the best.
        game.Run(3.3f);
        rig.Park();
        Assert.NotNull(rig.RunUntilWon(game, 5f));

        // The finish menu's figure: the run's time, or with a limit the best time left.
        string finish = limited ? rig.BestTime.Value : runText.Value;
        Assert.Equal(limited ? "" : "00:07", limited ? "" : finish);
        // The panel is created only after the win, so its card has to take the time from the
        // profile and not from the run itself.
        var card = game.Scene.CreateObject("Levels").AddComponent(new LevelSelect
        {
            bestTime = [game.Scene.CreateObject("Best0").AddComponent<Text>()],
        });
        game.Step();
        // The slower run leaves the stored 1.5 seconds in place, and the card drops the fraction:
        // 00:01.
        if (thisRunIsBest) Assert.Equal(finish, card.bestTime[0]!.Value);
        else Assert.Equal("00:01", card.bestTime[0]!.Value);
        // A win under a time limit does not write BestRunTime0; a win without one leaves the key
        // present.
        Assert.Equal(limited, !game.Host.Profile.HasKey("BestRunTime0"));
    }

    [Fact]
    public void Next_on_the_finish_menu_keeps_the_stored_key_but_the_level_panel_shows_stars_only_for_wins()
    {
        using var game = new TestGame();
        var rig = OutcomeRig.Start(game, withBay: false, m => m.timeLimit = false);
        var success = game.Scene.CreateObject("Menu").AddComponent(new Success());
        game.Step();
        rig.Park();
        Assert.NotNull(rig.RunUntilWon(game, 5f));
        // Going on to the next level writes Star1 although level 1 has not been played; StarsWon1
        // stays absent, and the panel goes by the StarsWon keys, so it shows 0 there.
        success.Continue();

        var p = game.Host.Profile;
        Assert.Equal((3, 3, 1), (p.GetInt("Star0"), p.GetInt("Star1"), p.GetInt("TruckLevelID")));
        Assert.Equal(3, p.GetInt("StarsWon0"));
        Assert.False(p.HasKey("StarsWon1"));
        var panel = game.Scene.CreateObject("Levels").AddComponent(new LevelSelect());
        Assert.Equal((3, 0), (panel.StarsWon(0), panel.StarsWon(1)));
    }

    [Fact]
    public void A_win_with_three_hits_is_won_without_stars()
    {
        using var game = new TestGame();
        game.Host.Profile.SetInt("Star0", 3); // as going on from the level before leaves it
        var rig = OutcomeRig.Start(game, withBay: false, m => m.timeLimit = false);
        game.Step();
        // Three hits are still one short of losing, so parking wins, but no stars are earned. The
        // 3 already in Star0 stays, and the panel must not show it.
        rig.Manager.CollisionCount = 3;
        rig.Park();
        Assert.NotNull(rig.RunUntilWon(game, 5f));
        Assert.Equal((3, 0), (game.Host.Profile.GetInt("Star0"), game.Host.Profile.GetInt("StarsWon0")));
        Assert.Equal(0, game.Scene.CreateObject("Levels").AddComponent(new LevelSelect()).StarsWon(0));
    }

    [Fact]
    public void The_statistics_panel_shows_the_coins_as_they_are_each_time_it_opens()
    {
        using var content = new ShippedContent();
        var profile = content.Game.Host.Profile;
        content.Start("Garage");
        var stats = content.Object("GarageHall/Canvas/Stats");
        var coins = content.Object("GarageHall/Canvas/Stats/Coins/Value").GetComponent<Text>()!;
        int start = profile.GetInt("Coins");
        // The balance has to stay above zero after 850 is taken off below.
        Assert.True(start > 850);

        stats.SetActive(true);
        content.Game.Step();
        Assert.Equal($"{start} $", coins.text);
        // The coins change while the panel is closed, so the second figure is right only if the
        // label is filled again on opening.
        stats.SetActive(false);
        content.Find<T_Money>().ChangeMoney(-850);
        content.Game.Step();
        stats.SetActive(true);
        content.Game.Step();
        Assert.Equal($"{start - 850} $", coins.text);
    }

    /// <summary>The unlocked-level counter and the "Levels unlocked" row: level 0 up to the counter, at most the career's levels.</summary>
    [Theory]
    [InlineData(0, 4, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(5, 2, 6)]
    [InlineData(40, 40, int.MaxValue)] // a counter past the last level: every level of the career list
    public void Levels_unlocked_counts_the_open_levels(int counter, int passed, int shown)
    {
        // The row shows the counter plus one, because level 0 is open from the start: 5 gives 6.
        // The number of passed levels has no say: 4 passed with the counter at 0 still shows 1. In
        // the last row int.MaxValue makes the minimum below fall to the length of the career list.
        using var content = new ShippedContent();
        content.Game.Host.Profile.SetInt("FirstRun", 3); // a profile past its first run keeps its counter
        content.Game.Host.Profile.SetInt("TruckLevelNum", counter);
        content.Game.Host.Profile.SetInt("PassedLevels", passed);
        content.Start("Garage");
        var levels = content.Find<LevelSelect>();
        Assert.Equal(levels.Catalog!.Count, levels.LevelCount);
        Assert.Equal(Math.Min(shown, levels.LevelCount).ToString(System.Globalization.CultureInfo.InvariantCulture), content.Object("GarageHall/Canvas/Stats/Levels/Value").GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData("Garage")]
    [InlineData("garaj")]
    public void The_bus_on_show_is_silent_in_both_garage_scenes(string scene)
    {
        using var content = new ShippedContent();
        content.Start(scene);
        var bus = Assert.Single(content.Scene.FindObjectsWithTag("Player"));
        var engine = bus.GetComponent<VehicleAudio2017>()!;
        Assert.NotNull(engine.audioSource);
        // Both are checked: the source is not sounding now, and the disabled component will not
        // run its updates to start it later.
        Assert.False(engine.audioSource!.isPlaying);
        Assert.False(engine.Enabled);
    }

    [Fact]
    public void TUNE_takes_the_click_and_the_strip_names_each_station_in_turn()
    {
        using var content = new ShippedContent();
        content.Start("city");
        var label = content.Object("Hud/Radio/Station").GetComponent<Text>()!;
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Equal("RADIO OFF", label.text);

        var r = content.Object("Hud/Radio/Next").GetComponent<RectTransform>()!.GetScreenRect();
        var centre = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        // The raycast has to end on the button itself; any strip or panel lying over its centre
        // would take the click instead.
        Assert.Equal("Hud/Radio/Next", content.Game.Host.Ui.Raycast(centre)?.Path);

        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // The pointer is moved a frame ahead of the click, so the button is already under it
            // when the press comes.
            content.Keys.MoveMouse(centre);
            content.Game.Step();
            content.Keys.Click();
            content.Game.Step(2);
            seen.Add(label.text);
        }
        // Four stations and then off: the fifth click comes round to the state the scene started
        // in, where current is -1.
        Assert.Equal(["CITY POP", "NIGHT JAZZ", "DRIFT", "HARP FM", "RADIO OFF"], seen);
        Assert.Equal(-1, content.Find<RadioTuner>().current);
    }
}
