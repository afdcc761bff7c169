using Terminus.Game.Profile;
using Terminus.Game.Services;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// The coin shop's unlock-all card: for <see cref="price"/> coins, paid from the wallet after the purchase
/// dialog's yes, <see cref="kontrol.unlocklevels"/> opens every level. A balance below the price is refused
/// with the wallet's refusal sound and a note. Once every level is open the card shows as owned and sells
/// nothing more.
/// </summary>
public class UnlockAllOffer : Component
{
    public int price = 12000;

    /// <summary>Does the unlocking (its unlocklevels).</summary>
    public kontrol? unlocker;

    /// <summary>Asks before buying; without one the card buys at once.</summary>
    public PurchaseDialog? dialog;

    public Text? priceText;

    /// <summary>The buy button, shown while there is something to sell.</summary>
    public SceneObject? buyButton;

    /// <summary>Shown instead of the buy button once every level is open.</summary>
    public SceneObject? ownedMark;

    /// <summary>Shown when the wallet was short of the price.</summary>
    public SceneObject? shortNote;

    public T_Money? tMoney;

    /// <summary>Every level is open once the counter reaches the last one (levels 0 to 29 of thirty).</summary>
    public bool Owned => Profile.GetInt(GarageKeys.TruckLevelNum) >= kontrol.UnlockedLevels - 1;

    protected override void OnFirstFrame()
    {
        tMoney ??= FindObjectOfType<T_Money>(includeInactive: true);
        unlocker ??= FindObjectOfType<kontrol>(includeInactive: true);
        if (priceText != null) priceText.text = PurchaseDialog.Price(price);
        shortNote?.SetActive(false);
        Show();
    }

    /// <summary>Bound to the card's buy button.</summary>
    public void Offer()
    {
        if (Owned)
        {
            Show();
            return;
        }
        if (dialog == null) Buy();
        else dialog.Ask("ALL LEVELS?", $"Open all {kontrol.UnlockedLevels} levels for {PurchaseDialog.Price(price)}?", Buy);
    }

    /// <summary>Buys it: the price leaves the wallet and every level opens; a short wallet or an owned card changes nothing.</summary>
    public void Buy()
    {
        tMoney ??= FindObjectOfType<T_Money>(includeInactive: true);
        if (Owned || SceneRefs.Missing(this, tMoney, nameof(tMoney)) || SceneRefs.Missing(this, unlocker, nameof(unlocker)))
        {
            Show();
            return;
        }
        if (Profile.GetInt(tMoney.totalMoneyKey) < price)
        {
            tMoney.PlayAudio(1);
            shortNote?.SetActive(true);
            return;
        }
        tMoney.ChangeMoney(-price);
        unlocker.unlocklevels();
        tMoney.PlayAudio(0);
        shortNote?.SetActive(false);
        Show();
    }

    private void Show()
    {
        bool owned = Owned;
        buyButton?.SetActive(!owned);
        ownedMark?.SetActive(owned);
    }
}
