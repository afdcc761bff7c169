using System.Globalization;
using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>The work the five selection panels share; each panel passes its kind and the holder it found.</summary>
internal static class AccessoryPanel
{
    /// <summary>Writes the plain prices (no currency) on the shop's labels of that kind.</summary>
    public static void ShowPrices(T_Shop shop, ItemType kind)
    {
        var prices = shop.Prices(kind) ?? [];
        var labels = shop.PriceTexts(kind) ?? [];
        for (int i = 0; i < labels.Length; i++)
            if (labels[i] is { } label && i < prices.Length) label.text = prices[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the lock of every item of that kind the vehicle does not own.</summary>
    public static void UpdateLocks(Component panel, T_Shop shop, ItemType kind, int carID)
    {
        var prices = shop.Prices(kind) ?? [];
        var locks = shop.Locks(kind) ?? [];
        for (int i = 0; i < prices.Length && i < locks.Length; i++)
        {
            if (locks[i] is not { } itemLock) continue;
            itemLock.SetActive(true);
            if (panel.Host.Profile.GetInt(AccessoryItems.OwnedKey(carID, kind, i)) == GarageKeys.Yes) itemLock.SetActive(false);
        }
    }

    /// <summary>
    /// After the holder previewed item <paramref name="id"/>: an owned item becomes the selection and the
    /// window closes; any other opens the window with the item pending.
    /// </summary>
    public static void Choose(Component panel, T_Shop? shop, ItemType kind, int carID, int id)
    {
        var profile = panel.Host.Profile;
        if (profile.GetInt(AccessoryItems.OwnedKey(carID, kind, id)) == GarageKeys.Yes)
        {
            profile.SetInt(AccessoryItems.SelectedKey(carID, kind), id);
            shop?.ShowWindow(false);
            return;
        }
        if (shop == null)
        {
            panel.Host.Log.Warn($"{panel}: no T_Shop in the scene; {AccessoryItems.Word(kind)} {id} cannot be offered.");
            return;
        }
        shop.carID = carID;
        shop.itemID = id;
        shop.itemType = kind;
        shop.ShowWindow(true);
    }

    public static void NoHolder(Component panel, string holder) =>
        panel.Host.Log.Warn($"{panel}: no {holder} on a vehicle in the scene; nothing to show.");
}
