using Terminus.Game.Presentation;
using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// The guard panel of the customize menu: prices and locks of every guard, a preview on the vehicle,
/// and the selection of an owned one or the purchase window for another.
/// </summary>
public class T_GuardSelection : Component
{
    public T_Guard? guards;
    public T_Shop? tShop;

    /// <summary>The marks of the items (the panel's own when left out): the selected one's shows.</summary>
    public ChoiceMarks? marks;

    private readonly SelectedItemMarks selected = new(ItemType.Guard);
    private bool started;

    protected override void OnFirstFrame()
    {
        tShop = FindObjectOfType<T_Shop>(includeInactive: true);
        marks ??= GetComponent<ChoiceMarks>();
        if (tShop != null) AccessoryPanel.ShowPrices(tShop, ItemType.Guard);
        UpdateLocks();
        started = true;
    }

    // Shown again, perhaps for another vehicle: its locks, not the last one's.
    protected override void OnEnabled()
    {
        if (started) UpdateLocks();
    }

    protected override void OnFrame() => selected.Follow(this, marks, guards, guards?.carID ?? 0);

    public void UpdateLocks()
    {
        guards = FindObjectOfType<T_Guard>();
        if (guards == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Guard));
            return;
        }
        if (tShop != null) AccessoryPanel.UpdateLocks(this, tShop, ItemType.Guard, guards.carID);
    }

    /// <summary>Bound to the item buttons.</summary>
    public void SelectGuard(int id)
    {
        guards = FindObjectOfType<T_Guard>();
        if (guards == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Guard));
            return;
        }
        guards.SetGuard(id, true);
        AccessoryPanel.Choose(this, tShop, ItemType.Guard, guards.carID, id);
    }
}
