using Terminus.Game.Presentation;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// The horn panel of the customize menu: prices and locks of every horn, a preview on the vehicle,
/// and the selection of an owned one or the purchase window for another.
/// </summary>
public class T_HornSelection : Component
{
    public T_Horn? horns;
    public T_Shop? tShop;

    /// <summary>The marks of the items (the panel's own when left out): the selected one's shows.</summary>
    public ChoiceMarks? marks;

    /// <summary>Optional: a horn is heard when it is chosen, entry i for horn i.</summary>
    public AudioClip?[] hornClips = [];

    public AudioSource? previewSource;

    private readonly SelectedItemMarks selected = new(ItemType.Horn);
    private bool started;

    protected override void OnFirstFrame()
    {
        tShop = FindObjectOfType<T_Shop>(includeInactive: true);
        marks ??= GetComponent<ChoiceMarks>();
        if (tShop != null) AccessoryPanel.ShowPrices(tShop, ItemType.Horn);
        UpdateLocks();
        started = true;
    }

    // Shown again, perhaps for another vehicle: its locks, not the last one's.
    protected override void OnEnabled()
    {
        if (started) UpdateLocks();
    }

    protected override void OnFrame() => selected.Follow(this, marks, horns, horns?.carID ?? 0);

    public void UpdateLocks()
    {
        horns = FindObjectOfType<T_Horn>();
        if (horns == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Horn));
            return;
        }
        if (tShop != null) AccessoryPanel.UpdateLocks(this, tShop, ItemType.Horn, horns.carID);
    }

    /// <summary>Bound to the item buttons.</summary>
    public void SelectHorn(int id)
    {
        horns = FindObjectOfType<T_Horn>();
        if (horns == null)
        {
            AccessoryPanel.NoHolder(this, nameof(T_Horn));
            return;
        }
        horns.SetHorn(id, true);
        if (previewSource != null && (uint)id < (uint)hornClips.Length && hornClips[id] is { } clip)
        {
            previewSource.clip = clip;
            previewSource.Play();
        }
        AccessoryPanel.Choose(this, tShop, ItemType.Horn, horns.carID, id);
    }
}
