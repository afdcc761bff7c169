using Terminus.Platform.Core;

namespace Terminus.Game.Garage;

/// <summary>
/// On a vehicle: shows the rims the profile selects for it. Each rim choice is a group of objects (one
/// per wheel, say). Groups 0 to 5 are the choices the holder clears; groups 6 to 10 keep what the scene
/// gave them unless something switches them by number.
/// </summary>
public class T_Rings : Component
{
    public const int GroupCount = 11;

    /// <summary>The groups the holder and the rim panel clear before showing one.</summary>
    public const int ClearedGroups = 6;

    public int carID;
    public SceneObject?[] Ring_0 = [];
    public SceneObject?[] Ring_1 = [];
    public SceneObject?[] Ring_2 = [];
    public SceneObject?[] Ring_3 = [];
    public SceneObject?[] Ring_4 = [];
    public SceneObject?[] Ring_5 = [];
    public SceneObject?[] Ring_6 = [];
    public SceneObject?[] Ring_7 = [];
    public SceneObject?[] Ring_8 = [];
    public SceneObject?[] Ring_9 = [];
    public SceneObject?[] Ring_10 = [];

    protected override void OnFirstFrame()
    {
        ClearChoices();
        SetRing(Profile.GetInt(AccessoryItems.SelectedKey(carID, ItemType.Ring)), true);
    }

    /// <summary>Hides groups 0 to 5.</summary>
    public void ClearChoices()
    {
        for (int i = 0; i < ClearedGroups; i++) SetRing(i, false);
    }

    /// <summary>Switches every object of group <paramref name="id"/> (0 to 10) on or off; other numbers do nothing.</summary>
    public void SetRing(int id, bool state) => AccessoryItems.SetAll(Group(id), state);

    /// <summary>The objects of group <paramref name="id"/>, or null outside 0 to 10.</summary>
    public SceneObject?[]? Group(int id) => id switch
    {
        0 => Ring_0,
        1 => Ring_1,
        2 => Ring_2,
        3 => Ring_3,
        4 => Ring_4,
        5 => Ring_5,
        6 => Ring_6,
        7 => Ring_7,
        8 => Ring_8,
        9 => Ring_9,
        10 => Ring_10,
        _ => null,
    };
}
