using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// The one place that decides whether the level runs. Each reason to stand still (the pause menu, a
/// full-screen card, a window without focus, photo mode) is held and released on its own; game time
/// (the time scale) stops while any is held and runs again only when the last one goes, so closing a
/// card never resumes a level the player paused. Cards and focus are followed here: a card that opened
/// before the level (the one the garage shows as a level is chosen) holds it from its first frame.
/// </summary>
public sealed class LevelPause : Component
{
    private PauseReason reasons;
    private bool applied;

    public PauseReason Reasons => reasons;

    public bool Paused => reasons != PauseReason.None;

    public bool Has(PauseReason reason) => (reasons & reason) == reason && reason != PauseReason.None;

    public void Hold(PauseReason reason) => Set(reason, true);

    public void Release(PauseReason reason) => Set(reason, false);

    public void Set(PauseReason reason, bool held)
    {
        var next = held ? reasons | reason : reasons & ~reason;
        if (next == reasons && applied) return;
        reasons = next;
        Apply();
    }

    /// <summary>Writes the time scale for the reasons held now (a scene before may have left time frozen).</summary>
    internal void Apply()
    {
        applied = true;
        Time.TimeScale = Paused ? 0f : 1f;
    }

    protected override void OnCreate()
    {
        reasons = PauseReason.None;
        if (CardShowing()) reasons |= PauseReason.Card;
        if (Host.AppPaused) reasons |= PauseReason.Focus;
        Apply();
    }

    protected override void OnFrame() => Set(PauseReason.Card, CardShowing());

    protected override void OnAppPause(bool paused) => Set(PauseReason.Focus, paused);

    private bool CardShowing() => Ads.FullScreenShowing || Reviews.PromptShowing;
}
