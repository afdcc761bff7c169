using Terminus.Game.Garage;
using Terminus.Game.Profile;

namespace Terminus.Tests.Game.Garage;

/// <summary>
/// The garage's part of the game's loop on the shipped scenes: a new player signs up, buys and fits an
/// accessory, starts level 0, and the garage the finish menu returns to shows the bus as it was left.
/// (The level itself and its win come with the city level.)
/// </summary>
public class GarageLoopTests
{
    [Fact]
    public void A_new_player_signs_up_dresses_the_bus_and_starts_level_0()
    {
        using var content = new ShippedContent();
        var profile = content.Game.Host.Profile;
        content.Start("Menu");
        Assert.Equal(1400, profile.GetInt("Coins"));

        var signUp = content.Find<Submit>();
        Assert.False(signUp.skipButton!.ActiveSelf);
        signUp.nameInput!.text = "Ayla";
        signUp.ageInput!.text = "29";
        signUp.truckInput!.value = 1;
        signUp.SelectAvatar(3);
        signUp.SubmitPlayer();
        Assert.True(content.Game.StepUntilScene("Garage"));
        content.Game.Step(2);

        var garage = content.Find<VehicleSelect>();
        Assert.Equal(0, garage.ID);
        garage.OpenCustomizeMenu();
        content.Game.Step();
        var rims = content.Find<T_RingSelection>();
        Assert.True(rims.IsActiveAndEnabled);
        rims.SelectRing(1);
        Assert.True(content.Object("GarageHall/Canvas/PurchaseWindow").ActiveSelf);
        content.Find<T_Shop>().BuyItem();
        int price = content.Find<T_Shop>().ringPrice[1];

        garage.SelectCar();
        content.Game.Step(2);
        content.Game.Host.Scenes.Register("city", _ => { });
        content.Find<LevelSelect>().SelectLevel(0);
        Assert.True(content.Game.StepUntilScene("city"));

        Assert.Equal(3, profile.GetInt("FirstRun"));
        Assert.Equal(3, profile.GetInt("StartMenu"));
        Assert.Equal(("Ayla", 29, 1, 3), (profile.GetString("PlayerName"), profile.GetInt("PlayerAge"), profile.GetInt("PlayerTruck"), profile.GetInt("AvatarID")));
        Assert.Equal(1400 - price, profile.GetInt("Coins"));
        Assert.Equal((3, 1), (profile.GetInt("0Ring1"), profile.GetInt("0RingID")));
        Assert.Equal(0, profile.GetInt("TruckID"));
        Assert.True(profile.HasKey("TruckLevelID"));
        Assert.Equal(0, profile.GetInt("TruckLevelID"));

        // Back in the garage the finish menu opens, the bus wears what was bought.
        content.Game.Host.Scenes.LoadScene("garaj");
        content.Game.Step(3);
        var bus = Assert.Single(content.Scene.FindObjectsWithTag("Player"));
        Assert.All(bus.GetComponent<T_Rings>()!.Ring_1, rim => Assert.True(rim!.ActiveInHierarchy));
        Assert.Equal(0, content.Game.Host.ExceptionCount);
    }
}
