/*
 * Checks that the settings screen's dropdowns and the stored day/night and sky keys agree in both
 * directions. Open and OpenBoth build a small menu scene, connect the dropdowns' change events to
 * the components that store the choice, and step one frame before handing the dropdowns back. The
 * tests then set dropdown values, step again, and read the dropdowns and the profile. A stored
 * value that a test presets goes into the profile before the helper is called, so it is there when
 * the scene starts.
 */
using Terminus.Game.Presentation;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Presentation;

/// <summary>The settings screen's "Day and night" and sky choices: shown from the profile, stored when changed, kept in step.</summary>
public class DayNightSettingTests
{
    private static Dropdown Open(TestGame game)
    {
        Dropdown drop = null!;
        game.Start("Menu", s =>
        {
            drop = s.CreateObject("DayNight").AddComponent(new Dropdown { options = ["As the level sets", "Always day"] });
            var settings = s.CreateObject("Settings").AddComponent(new Settings { dayNightDrop = drop });
            // This listener carries a changed dropdown value to SetDayNight; the handler ignores
            // the event's argument, so the component has to get the choice by itself.
            drop.onValueChanged.AddListener(_ => settings.SetDayNight());
        });
        game.Step();
        return drop;
    }

    [Fact]
    public void A_fresh_profile_shows_as_the_level_sets_and_a_choice_is_stored_and_shown_again()
    {
        using (var game = new TestGame())
        {
            var drop = Open(game);
            Assert.Equal(0, drop.value);
            // Only AlwaysDay is ruled out here, so the check does not depend on what an unwritten
            // key reads as.
            Assert.NotEqual(StoredSettings.AlwaysDay, game.Host.Profile.GetInt(StoredSettings.DayNightKey));

            drop.value = 1;
            game.Step();
            Assert.Equal(StoredSettings.AlwaysDay, game.Host.Profile.GetInt(StoredSettings.DayNightKey));
            drop.value = 0;
            game.Step();
            Assert.Equal(0, game.Host.Profile.GetInt(StoredSettings.DayNightKey));
        }
        using (var game = new TestGame())
        {
            // The choice is written straight into this second game's profile, which tests loading
            // apart from the saving checked above.
            game.Host.Profile.SetInt(StoredSettings.DayNightKey, StoredSettings.AlwaysDay);
            Assert.Equal(1, Open(game).value);
        }
    }

    private static (Dropdown DayNight, Dropdown Sky) OpenBoth(TestGame game)
    {
        Dropdown dayNight = null!, sky = null!;
        game.Start("Menu", s =>
        {
            dayNight = s.CreateObject("DayNight").AddComponent(new Dropdown { options = ["As the level sets", "Always day"] });
            sky = s.CreateObject("Sky").AddComponent(new Dropdown { options = ["As the level sets", "Day", "Night"] });
            var settings = s.CreateObject("Settings").AddComponent(new Settings { dayNightDrop = dayNight });
            var choice = s.CreateObject("Sky choice").AddComponent(new hava { skyDrop = sky, dayNightDrop = dayNight });
            dayNight.onValueChanged.AddListener(_ => settings.SetDayNight());
            sky.onValueChanged.AddListener(_ => choice.SetSky());
        });
        game.Step();
        return (dayNight, sky);
    }

    // Each step picks an entry ("sky=2": night); then both dropdowns and both stored keys read as expected.
    [Theory]
    [InlineData("sky=2", 0, 2)]
    [InlineData("sky=1", 1, 1)]
    [InlineData("sky=2 daynight=1", 1, 1)]
    [InlineData("sky=2 daynight=1 daynight=0", 0, 0)]
    [InlineData("daynight=1 sky=0", 0, 0)]
    [InlineData("daynight=1 sky=2", 0, 2)]
    public void The_sky_and_always_day_stay_in_step_on_the_screen_and_in_the_profile(string steps, int dayNight, int sky)
    {
        using var game = new TestGame();
        var drops = OpenBoth(game);
        // Order matters: in "sky=2 daynight=1 daynight=0" night gives way to always day, which
        // moves the sky to 1, and clearing always day leaves the sky at 0 rather than back at 2.
        foreach (var step in steps.Split(' '))
        {
            var (which, value) = (step.Split('=')[0], int.Parse(step.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            (which == "sky" ? drops.Sky : drops.DayNight).value = value;
            // A frame after each pick lets one change settle before the next is made.
            game.Step();
        }
        var profile = game.Host.Profile;
        Assert.Equal((dayNight, sky), (drops.DayNight.value, drops.Sky.value));
        Assert.Equal((dayNight, sky), (profile.GetInt(StoredSettings.DayNightKey), profile.GetInt(StoredSettings.SkyKey)));
    }

    [Fact]
    public void A_profile_from_before_the_sky_choice_shows_always_day_as_the_day_sky()
    {
        using var game = new TestGame();
        // Only the day/night key is written; the sky key stays unset, so the sky shown must be
        // derived from always day.
        game.Host.Profile.SetInt(StoredSettings.DayNightKey, StoredSettings.AlwaysDay);
        var (dayNight, sky) = OpenBoth(game);
        Assert.Equal((1, StoredSettings.SkyDay), (dayNight.value, sky.value));
        Assert.Equal(DayPhase.Day, StoredSettings.HeldSky(game.Host.Profile));
    }
}
