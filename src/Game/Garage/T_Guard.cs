using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>On a vehicle: shows the front guard the profile selects for it, in the garage and in the levels.</summary>
public class T_Guard : Component
{
    public int carID;

    /// <summary>Entry i is the object of item i; an empty entry stands for no visible item.</summary>
    public SceneObject?[] Guards = [];

    protected override void OnFirstFrame() =>
        SetGuard(Profile.GetInt(AccessoryItems.SelectedKey(carID, ItemType.Guard)), true);

    /// <summary>Shows item <paramref name="id"/> alone (or nothing, when <paramref name="state"/> is false).</summary>
    public void SetGuard(int id, bool state) => AccessoryItems.ShowOnly(Guards, id, state);
}
