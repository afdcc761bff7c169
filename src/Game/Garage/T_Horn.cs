using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>On a vehicle: shows the horn the profile selects for it, in the garage and in the levels.</summary>
public class T_Horn : Component
{
    public int carID;

    /// <summary>Entry i is the object of item i; an empty entry stands for no visible item.</summary>
    public SceneObject?[] Horns = [];

    protected override void OnFirstFrame() =>
        SetHorn(Profile.GetInt(AccessoryItems.SelectedKey(carID, ItemType.Horn)), true);

    /// <summary>Shows item <paramref name="id"/> alone (or nothing, when <paramref name="state"/> is false).</summary>
    public void SetHorn(int id, bool state) => AccessoryItems.ShowOnly(Horns, id, state);
}
