using Terminus.Game.Presentation;
using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// The roof item panel of the customize menu: prices and locks of every roof item, a preview on the vehicle,
/// and the selection of an owned one or the purchase window for another.
/// </summary>
public class T_RoofSelection : Component
{
    public T_Roof? roofs;
    public T_Shop? tShop;

    /// <summary>The marks of the items (the panel's own when left out): the selected one's shows.</summary>
    public ChoiceMarks? marks;

    private readonly SelectedItemMarks selected = new(ItemType.Roof);
    private bool started;

    protected override void OnFirstFrame()
    {
        tShop = FindObjectOfType<T_Shop>(includeInactive: true);
        marks ??= GetComponent<ChoiceMarks>();
        if (tShop != null) AccessoryPanel.ShowPrices(tShop, ItemType.Roof);
        UpdateLocks();
        started = true;
    }

    // Shown again, perhaps for another vehicle: its locks, not the last one's.
    protected override void OnEnabled()
    {
        if (started) UpdateLocks();
    }

    protected override void OnFrame() => selected.Follow(this, marks, roofs, roofs?.carID ?? 0);

    public void UpdateLocks()
    {
        roofs = FindObjectOfType<T_Roof>();
        if (roofs == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Roof));
            return;
        }
        if (tShop != null) AccessoryPanel.UpdateLocks(this, tShop, ItemType.Roof, roofs.carID);
    }

    /// <summary>Bound to the item buttons.</summary>
    public void SelectRoof(int id)
    {
        roofs = FindObjectOfType<T_Roof>();
        if (roofs == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Roof));
            return;
        }
        roofs.SetRoof(id, true);
        AccessoryPanel.Choose(this, tShop, ItemType.Roof, roofs.carID, id);
    }
}
