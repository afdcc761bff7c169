namespace Terminus.Game.Population;

/// <summary>
/// What a spawn request asks for. An empty one lets the spawn point choose everything itself
/// (the knock-down asks for a replacement this way).
/// </summary>
public sealed class MovePathParams
{
    /// <summary>Run instead of walking; null lets the spawn point choose.</summary>
    public bool? run;

    /// <summary>Seconds to wait before the new pedestrian appears.</summary>
    public float delay;
}
