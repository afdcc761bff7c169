using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The finish menu's times. The level outcome writes the time left on the level's clock and the best
/// time left; a level without a time limit has no clock, so the menu shows how long the run took instead.
/// Decided when the menu opens.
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
        float t = MathF.Max(0f, timer.timecount);
        int minutes = (int)(t / 60f), seconds = (int)(t % 60f);
        runText.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }
}
