using Terminus.Game.Profile;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Garage;

/// <summary>
/// The accessory shop: the prices, lock overlays and price labels of all five kinds, the purchase window,
/// and the purchase of the pending item against the wallet.
/// </summary>
public class T_Shop : Component
{
    public SceneObject? shopWindow;
    public int carID;
    public int itemID;
    public ItemType itemType;
    public int[] hornPrice = [];
    public SceneObject?[] hornLocks = [];
    public Text?[] hornPriceTexts = [];
    public AudioSource? boxSound;
    public int[] ringPrice = [];
    public SceneObject?[] ringLocks = [];
    public Text?[] ringPriceTexts = [];
    public int[] guardPrice = [];
    public SceneObject?[] guardLocks = [];
    public Text?[] guardPriceTexts = [];
    public int[] roofPrice = [];
    public SceneObject?[] roofLocks = [];
    public Text?[] roofPriceTexts = [];
    public int[] exhaustPrice = [];
    public SceneObject?[] exhaustLocks = [];
    public Text?[] exhaustPriceTexts = [];
    public T_Money? tMoney;

    protected override void OnCreate() => tMoney ??= FindObjectOfType<T_Money>(includeInactive: true);

    /// <summary>
    /// The last arm takes Exhaust and any value without an arm of its own, so a kind added to
    /// ItemType gets the exhaust table here, in Locks and in PriceTexts until each has a new arm.
    /// </summary>
    public int[] Prices(ItemType kind) => kind switch
    {
        ItemType.Ring => ringPrice,
        ItemType.Horn => hornPrice,
        ItemType.Guard => guardPrice,
        ItemType.Roof => roofPrice,
        _ => exhaustPrice,
    };

    public SceneObject?[] Locks(ItemType kind) => kind switch
    {
        ItemType.Ring => ringLocks,
        ItemType.Horn => hornLocks,
        ItemType.Guard => guardLocks,
        ItemType.Roof => roofLocks,
        _ => exhaustLocks,
    };

    public Text?[] PriceTexts(ItemType kind) => kind switch
    {
        ItemType.Ring => ringPriceTexts,
        ItemType.Horn => hornPriceTexts,
        ItemType.Guard => guardPriceTexts,
        ItemType.Roof => roofPriceTexts,
        _ => exhaustPriceTexts,
    };

    /// <summary>
    /// Opens the purchase window for the pending item, or closes it. A window with a <see cref="PurchaseDialog"/>
    /// names the item (the "Name" label beside its price label) and its price, and its buy button buys it.
    /// </summary>
    public void ShowWindow(bool state)
    {
        if (SceneRefs.Missing(this, shopWindow, nameof(shopWindow))) return;
        var dialog = shopWindow.GetComponent<PurchaseDialog>();
        if (dialog == null) shopWindow.SetActive(state);
        else if (!state) dialog.Cancel();
        else dialog.Ask(Heading(itemType), Question(), BuyItem);
    }

    /// <summary>What the purchase window asks about the pending item: "Buy Chrome dish for 600 $?".</summary>
    public string Question()
    {
        var prices = Prices(itemType) ?? [];
        string price = (uint)itemID < (uint)prices.Length ? " for " + PurchaseDialog.Price(prices[itemID]) : "";
        return $"Buy {ItemName(itemType, itemID)}{price}?";
    }

    /// <summary>The name an item's button shows, or "this item" for a button without one.</summary>
    public string ItemName(ItemType kind, int id)
    {
        var labels = PriceTexts(kind) ?? [];
        if ((uint)id < (uint)labels.Length && labels[id]?.SceneObject.Transform.Parent?.Find("Name")?.SceneObject.GetComponent<Text>() is { } name
            && !string.IsNullOrWhiteSpace(name.text))
            return name.text;
        return "this item";
    }

    private static string Heading(ItemType kind) => kind switch
    {
        ItemType.Ring => "NEW RIMS?",
        ItemType.Horn => "NEW HORN?",
        ItemType.Guard => "NEW GUARD?",
        ItemType.Roof => "NEW ROOF?",
        _ => "NEW EXHAUST?",
    };

    /// <summary>Buys the pending item: a balance equal to the price is enough; a smaller one opens the wallet's offer.</summary>
    public void BuyItem()
    {
        tMoney ??= FindObjectOfType<T_Money>(includeInactive: true);
        var prices = Prices(itemType) ?? [];
        // The cast turns a negative id into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)itemID >= (uint)prices.Length)
        {
            Log.Error($"{SceneObject.Path}: T_Shop has no {AccessoryItems.Word(itemType)} price for item {itemID} (it has {prices.Length}); nothing bought.");
        }
        else if (!SceneRefs.Missing(this, tMoney, nameof(tMoney)))
        {
            int price = prices[itemID];
            // The check and ChangeMoney use the same totalMoney, so a balance of 500 and a price
            // of 500 leave 0.
            if (tMoney.totalMoney < price)
            {
                tMoney.PlayAudio(1);
                if (tMoney.showOfferWindow != null) tMoney.showOfferWindow.SetActive(true);
            }
            else
            {
                tMoney.ChangeMoney(-price);
                Profile.SetInt(AccessoryItems.OwnedKey(carID, itemType, itemID), GarageKeys.Yes);
                // The vehicle's accessory holder reads this key on its first frame, which carries
                // the purchase into the levels.
                Profile.SetInt(AccessoryItems.SelectedKey(carID, itemType), itemID);
                var locks = Locks(itemType);
                // The lock table may be shorter than the price table or have empty entries; the
                // purchase stands either way.
                if ((uint)itemID < (uint)locks.Length && locks[itemID] is { } itemLock) itemLock.SetActive(false);
                tMoney.PlayAudio(0);
                boxSound?.Play();
            }
        }
        // Reached on every outcome, including a refusal or a missing price.
        if (shopWindow != null) shopWindow.SetActive(false);
    }
}
