using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>On a vehicle: shows the exhaust pipe the profile selects for it, in the garage and in the levels.</summary>
public class T_Exhaust : Component
{
    public int carID;

    /// <summary>Entry i is the object of item i; an empty entry stands for no visible item.</summary>
    public SceneObject?[] Exhausts = [];

    protected override void OnFirstFrame() =>
        SetExhaust(Profile.GetInt(AccessoryItems.SelectedKey(carID, ItemType.Exhaust)), true);

    /// <summary>Shows item <paramref name="id"/> alone (or nothing, when <paramref name="state"/> is false).</summary>
    public void SetExhaust(int id, bool state) => AccessoryItems.ShowOnly(Exhausts, id, state);
}
