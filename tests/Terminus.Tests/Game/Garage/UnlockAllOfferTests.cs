using System.Globalization;
using Terminus.Game.Garage;
using Terminus.Platform.UI;

namespace Terminus.Tests.Game.Garage;

/// <summary>Unlock-all in the shipped coin shop: bought through the buy dialog and the wallet, refused when short, sold once.</summary>
public class UnlockAllOfferTests
{
    [Theory]
    // coins, counter before, agree in the dialog → coins after, counter after, owned, short note
    [InlineData(20000, 3, true, 8000, 30, true, false)]
    [InlineData(12000, 0, true, 0, 30, true, false)]      // exactly the price is enough
    [InlineData(11999, 3, true, 11999, 3, false, true)]   // short by one: refused
    [InlineData(20000, 3, false, 20000, 3, false, false)] // "not now"
    public void Buying_all_levels_pays_from_the_wallet_and_sets_the_counter_to_30(
        int coins, int counter, bool agree, int coinsAfter, int counterAfter, bool owned, bool shortNote)
    {
        using var content = new ShippedContent();
        var profile = content.Game.Host.Profile;
        profile.SetInt("FirstRun", 3);
        profile.SetInt("Coins", coins);
        profile.SetInt("TruckLevelNum", counter);
        content.Start("Shop");
        var offer = content.Find<UnlockAllOffer>();
        Assert.Equal("12,000 $", offer.priceText!.text);

        WholeLoopTests.Click(content.Scene, "UnlockAllOffer.Offer");
        var dialog = content.Object("Canvas/PurchaseWindow");
        Assert.True(dialog.ActiveSelf);
        Assert.Equal("Open all 30 levels for 12,000 $?", offer.dialog!.body!.text);
        WholeLoopTests.Click(content.Scene, agree ? "PurchaseDialog.Confirm" : "PurchaseDialog.Cancel");
        content.Game.Step(2);

        Assert.False(dialog.ActiveSelf);
        Assert.Equal((coinsAfter, counterAfter), (profile.GetInt("Coins"), profile.GetInt("TruckLevelNum")));
        Assert.Equal(owned, offer.ownedMark!.ActiveSelf);
        Assert.Equal(!owned, offer.buyButton!.ActiveSelf);
        Assert.Equal(shortNote, offer.shortNote!.ActiveSelf);
        Assert.Equal(coinsAfter.ToString("#,0", CultureInfo.InvariantCulture) + " $",
            content.Object("Canvas/TopBar/Wallet/Balance").GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(29)]   // all thirty open by driving
    [InlineData(30)]   // bought before
    public void With_every_level_open_the_card_shows_owned_and_sells_nothing(int counter)
    {
        using var content = new ShippedContent();
        var profile = content.Game.Host.Profile;
        profile.SetInt("FirstRun", 3);
        profile.SetInt("Coins", 50000);
        profile.SetInt("TruckLevelNum", counter);
        content.Start("Shop");
        var offer = content.Find<UnlockAllOffer>();
        Assert.True(offer.ownedMark!.ActiveSelf);
        Assert.False(offer.buyButton!.ActiveSelf);

        // Even called straight, neither the card nor the dialog's late yes takes coins.
        offer.Offer();
        offer.Buy();
        content.Game.Step();
        Assert.False(content.Object("Canvas/PurchaseWindow").ActiveSelf);
        Assert.Equal((50000, counter), (profile.GetInt("Coins"), profile.GetInt("TruckLevelNum")));
    }
}
