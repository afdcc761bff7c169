namespace Terminus.Game.Content.Population;

/// <summary>The body styles of the city's AI cars.</summary>
public enum CarShape
{
    Sedan,
    Hatchback,
    Van,
    Taxi,
    Pickup,
}
