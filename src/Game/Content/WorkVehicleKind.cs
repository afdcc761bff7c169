namespace Terminus.Game.Content;

/// <summary>The vehicles of the garage's other lines, each driven in its own yard.</summary>
public enum WorkVehicleKind
{
    CraneTruck,
    Forklift,
    Tractor,
}
