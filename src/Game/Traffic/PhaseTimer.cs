using Terminus.Platform.Core;

namespace Terminus.Game.Traffic;

/// <summary>
/// The one pending step of a light cycle: what comes next and when, in game time (frozen while the game
/// is paused). A cycle holds one step at a time for the whole scene, so it costs no allocation.
/// </summary>
internal sealed class PhaseTimer
{
    private double resumeAt;
    private Action? then;

    public void After(GameTime time, float seconds, Action next)
    {
        resumeAt = time.TimeAsDouble + (float.IsFinite(seconds) ? seconds : 0f);
        then = next;
    }

    public void Cancel() => then = null;

    /// <summary>Runs the pending step once its time has come.</summary>
    public void Tick(GameTime time)
    {
        if (then == null || time.TimeAsDouble < resumeAt) return;
        var next = then;
        then = null;
        next();
    }
}
