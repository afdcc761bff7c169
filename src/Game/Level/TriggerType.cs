namespace Terminus.Game.Level;

/// <summary>Which end of the vehicle a bay zone waits for.</summary>
public enum TriggerType
{
    Front = 0,
    Back = 1,
}
