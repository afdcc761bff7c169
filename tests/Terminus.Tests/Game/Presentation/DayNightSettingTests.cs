using Terminus.Game.Presentation;
using Terminus.Platform.UI;
using Terminus.Tests.Support;

namespace Terminus.Tests.Game.Presentation;

/// <summary>The settings screen's "Day and night" choice: shown from the profile, stored when changed.</summary>
public class DayNightSettingTests
{
    private static Dropdown Open(TestGame game)
    {
        Dropdown drop = null!;
        game.Start("Menu", s =>
        {
            drop = s.CreateObject("DayNight").AddComponent(new Dropdown { options = ["As the level sets", "Always day"] });
            var settings = s.CreateObject("Settings").AddComponent(new Settings { dayNightDrop = drop });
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
            game.Host.Profile.SetInt(StoredSettings.DayNightKey, StoredSettings.AlwaysDay);
            Assert.Equal(1, Open(game).value);
        }
    }
}
