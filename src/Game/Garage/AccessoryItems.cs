using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>What the five accessory kinds share: their profile words and how a holder shows one item.</summary>
internal static class AccessoryItems
{
    /// <summary>The literal part of the owned-marker key; followed by "ID" it is the selection key.</summary>
    public static string Word(ItemType kind) => kind switch
    {
        ItemType.Ring => "Ring",
        ItemType.Horn => "Horn",
        ItemType.Guard => "Guard",
        ItemType.Roof => "Roof",
        ItemType.Exhaust => "Exhaust",
        _ => kind.ToString(),
    };

    public static string OwnedKey(int carID, ItemType kind, int item) => GarageKeys.Of(carID, Word(kind), item);

    public static string SelectedKey(int carID, ItemType kind) => GarageKeys.Of(carID, Word(kind) + "ID");

    /// <summary>Hides every item, then shows item <paramref name="id"/> when <paramref name="state"/> is set; an empty entry or an index outside the list shows nothing.</summary>
    public static void ShowOnly(SceneObject?[]? items, int id, bool state)
    {
        if (items == null) return;
        foreach (var item in items)
            if (item != null && !item.IsDestroyed) item.SetActive(false);
        if ((uint)id < (uint)items.Length && items[id] is { IsDestroyed: false } chosen) chosen.SetActive(state);
    }

    public static void SetAll(SceneObject?[]? items, bool state)
    {
        if (items == null) return;
        foreach (var item in items)
            if (item != null && !item.IsDestroyed) item.SetActive(state);
    }
}
