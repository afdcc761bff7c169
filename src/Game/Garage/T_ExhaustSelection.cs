using Terminus.Game.Presentation;
using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// The exhaust panel of the customize menu: prices and locks of every exhaust, a preview on the vehicle,
/// and the selection of an owned one or the purchase window for another.
/// </summary>
public class T_ExhaustSelection : Component
{
    public T_Exhaust? exhausts;
    public T_Shop? tShop;

    /// <summary>The marks of the items (the panel's own when left out): the selected one's shows.</summary>
    public ChoiceMarks? marks;

    private readonly SelectedItemMarks selected = new(ItemType.Exhaust);
    private bool started;

    protected override void OnFirstFrame()
    {
        tShop = FindObjectOfType<T_Shop>(includeInactive: true);
        marks ??= GetComponent<ChoiceMarks>();
        if (tShop != null) AccessoryPanel.ShowPrices(tShop, ItemType.Exhaust);
        UpdateLocks();
        started = true;
    }

    // Shown again, perhaps for another vehicle: its locks, not the last one's.
    protected override void OnEnabled()
    {
        if (started) UpdateLocks();
    }

    protected override void OnFrame() => selected.Follow(this, marks, exhausts, exhausts?.carID ?? 0);

    public void UpdateLocks()
    {
        exhausts = FindObjectOfType<T_Exhaust>();
        if (exhausts == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Exhaust));
            return;
        }
        if (tShop != null) AccessoryPanel.UpdateLocks(this, tShop, ItemType.Exhaust, exhausts.carID);
    }

    /// <summary>Bound to the item buttons.</summary>
    public void SelectExhaust(int id)
    {
        exhausts = FindObjectOfType<T_Exhaust>();
        if (exhausts == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Exhaust));
            return;
        }
        exhausts.SetExhaust(id, true);
        AccessoryPanel.Choose(this, tShop, ItemType.Exhaust, exhausts.carID, id);
    }
}
