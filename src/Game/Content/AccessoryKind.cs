namespace Terminus.Game.Content;

/// <summary>The accessory models the garage sells, by where they go on a vehicle.</summary>
public enum AccessoryKind
{
    /// <summary>A wheel's rim face, looking out along −X from the wheel's centre.</summary>
    Rim,

    /// <summary>A horn on the front of the roof or the bumper; +Z is forward.</summary>
    Horn,

    /// <summary>A guard across the front bumper, centred on the object.</summary>
    Guard,

    /// <summary>A roof item standing on the object.</summary>
    Roof,

    /// <summary>An exhaust whose pipe leaves the object backwards (−Z).</summary>
    Exhaust,
}
