namespace Terminus.Game.Garage;

/// <summary>The five kinds of accessory a vehicle can carry, one of each.</summary>
public enum ItemType
{
    Ring = 0,
    Horn = 1,
    Guard = 2,
    Roof = 3,
    Exhaust = 4,
}
