using Terminus.Game.Presentation;
using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// The rim panel of the customize menu: prices and locks of every rim, a preview on the vehicle,
/// and the selection of an owned one or the purchase window for another.
/// </summary>
public class T_RingSelection : Component
{
    public T_Rings? rings;
    public T_Shop? tShop;

    /// <summary>The marks of the items (the panel's own when left out): the selected one's shows.</summary>
    public ChoiceMarks? marks;

    private readonly SelectedItemMarks selected = new(ItemType.Ring);
    private bool started;

    protected override void OnFirstFrame()
    {
        tShop = FindObjectOfType<T_Shop>(includeInactive: true);
        marks ??= GetComponent<ChoiceMarks>();
        if (tShop != null) AccessoryPanel.ShowPrices(tShop, ItemType.Ring);
        UpdateLocks();
        started = true;
    }

    // Shown again, perhaps for another vehicle: its locks, not the last one's.
    protected override void OnEnabled()
    {
        if (started) UpdateLocks();
    }

    protected override void OnFrame() => selected.Follow(this, marks, rings, rings?.carID ?? 0);

    public void UpdateLocks()
    {
        rings = FindObjectOfType<T_Rings>();
        if (rings == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Rings));
            return;
        }
        if (tShop != null) AccessoryPanel.UpdateLocks(this, tShop, ItemType.Ring, rings.carID);
    }

    /// <summary>Bound to the item buttons.</summary>
    public void SelectRing(int id)
    {
        rings = FindObjectOfType<T_Rings>();
        if (rings == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Rings));
            return;
        }
        rings.ClearChoices();
        rings.SetRing(id, true);
        AccessoryPanel.Choose(this, tShop, ItemType.Ring, rings.carID, id);
    }
}
