using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The finish menu's times. The level outcome writes the time left on the level's clock and the best
/// time left; a level without a time limit has no clock, so the menu shows how long the run took instead
/// (the level panel's best time of such a level is the shortest of these). Decided when the menu opens.
/// </summary>
public sealed class FinishTimes : Component
{
    /// <summary>The scene's outcome manager; the one on the object tagged "Manager" when left empty.</summary>
    public ParkingManager? manager;

    /// <summary>The run's clock, read when the menu opens.</summary>
    public Timer? timer;

    /// <summary>Shown in levels with a time limit (time left, best time left).</summary>
    public SceneObject[] limitParts = [];

    /// <summary>Shown in levels without one (the run's time).</summary>
    public SceneObject[] runParts = [];

    public Text? runText;

    protected override void OnEnabled()
    {
        manager ??= FindWithTag("Manager")?.GetComponent<ParkingManager>();
        bool limited = manager?.timeLimit ?? false;
        foreach (var part in limitParts) part?.SetActive(limited);
        foreach (var part in runParts) part?.SetActive(!limited);
        if (limited || runText == null || timer == null) return;
        runText.text = LevelTimeText.RunTime(timer.timecount);
    }
}
