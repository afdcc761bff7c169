using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>On a vehicle: shows the roof item the profile selects for it, in the garage and in the levels.</summary>
public class T_Roof : Component
{
    public int carID;

    /// <summary>Entry i is the object of item i; an empty entry stands for no visible item.</summary>
    public SceneObject?[] Roofs = [];

    protected override void OnFirstFrame() =>
        SetRoof(Profile.GetInt(AccessoryItems.SelectedKey(carID, ItemType.Roof)), true);

    /// <summary>Shows item <paramref name="id"/> alone (or nothing, when <paramref name="state"/> is false).</summary>
    public void SetRoof(int id, bool state) => AccessoryItems.ShowOnly(Roofs, id, state);
}
