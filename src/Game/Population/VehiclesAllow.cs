namespace Terminus.Game.Population;

/// <summary>Which lamp lets an AI vehicle through a crossing: straight on (green) or turning (arrow).</summary>
public enum VehiclesAllow
{
    Forward = 0,
    Turn = 1,
}
