using Terminus.Game.Presentation;
using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// Keeps a customize panel's marks on the item the profile selects for the vehicle on show, however it got
/// there (chosen, bought, stored earlier). An item only previewed on the vehicle is not marked.
/// </summary>
internal sealed class SelectedItemMarks(ItemType kind)
{
    private int car = int.MinValue;
    private string key = "";

    public void Follow(Component panel, ChoiceMarks? marks, Component? holder, int carID)
    {
        if (marks == null) return;
        if (holder == null || holder.IsDestroyed)
        {
            marks.Show(-1);
            return;
        }
        // The key is made again only for another vehicle: nothing is allocated frame by frame.
        if (carID != car)
        {
            car = carID;
            key = AccessoryItems.SelectedKey(carID, kind);
        }
        marks.Show(panel.Host.Profile.GetInt(key));
    }
}
