using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// A HUD message that hides itself a while after it is shown (a stop's "passengers on board", the bay's
/// "stop inside the lines"). Whoever shows it only activates it; showing it again restarts the wait.
/// </summary>
public sealed class HudNotice : Component
{
    /// <summary>Seconds of game time the notice stays up; 0 or less keeps it until something hides it.</summary>
    public float seconds = 4f;

    // When the notice hides, and whether it does: kept in fields and checked each frame rather than
    // waited for by a routine, so showing a notice makes no garbage.
    private bool hiding;
    private double hideAt;
    private long shownFrame;

    protected override void OnEnabled()
    {
        hiding = seconds > 0f;
        hideAt = Time.TimeAsDouble + seconds;
        shownFrame = Time.FrameCount;
    }

    protected override void OnDisabled() => hiding = false;

    protected override void OnFrame()
    {
        if (!hiding || Time.FrameCount <= shownFrame || Time.TimeAsDouble < hideAt - 1e-9) return;
        hiding = false;
        SceneObject.SetActive(false);
    }
}
