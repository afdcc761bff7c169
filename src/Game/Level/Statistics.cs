using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The statistics screen: the totals the profile keeps, the levels open in the level panel, and the
/// experience bar. Read again each time <see cref="panel"/> opens, so coins spent or levels won since
/// the scene started show as they are now.
/// </summary>
public class Statistics : Component
{
    public Text? TotalPassed;
    public Text? TotalFailed;
    public Text? PassedLevels;
    public Text? TotalCollisions;
    public Text? TotalScores;
    public Text? levelXpTXT;
    public Slider? levelXP;

    /// <summary>The screen's panel: opening it reads the totals again. Empty: they are read on the first frame only.</summary>
    public SceneObject? panel;

    private bool panelOpen;

    protected override void OnFirstFrame()
    {
        LoadState();
        panelOpen = panel != null && panel.ActiveInHierarchy;
    }

    protected override void OnFrame()
    {
        if (panel == null) return;
        bool open = panel.ActiveInHierarchy;
        if (open && !panelOpen) LoadState();
        panelOpen = open;
    }

    /// <summary>
    /// The levels the level panel has open: every level from the first up to the unlocked-level counter,
    /// at most as many as the panel has (the counter may run past the last level).
    /// </summary>
    public int OpenLevels()
    {
        int open = Math.Max(0, Profile.GetInt("TruckLevelNum") + 1);
        var levels = FindObjectOfType<Terminus.Game.Garage.LevelSelect>(includeInactive: true);
        if (levels != null && levels.LevelCount > 0) open = Math.Min(open, levels.LevelCount);
        return open;
    }

    /// <summary>Reads the totals again; bound to the screen's refresh as well.</summary>
    public void LoadState()
    {
        Show(TotalPassed, nameof(TotalPassed), Decimal(Profile.GetInt("TotalPassed")));
        Show(TotalFailed, nameof(TotalFailed), Decimal(Profile.GetInt("TotalFailed")));
        // The row reads "Levels unlocked": the open levels, not the count of wins that opened one.
        Show(PassedLevels, nameof(PassedLevels), Decimal(OpenLevels()));
        Show(TotalCollisions, nameof(TotalCollisions), Decimal(Profile.GetInt("TotalCollisions")));
        Show(TotalScores, nameof(TotalScores), Decimal(Profile.GetInt("Coins")) + " $");

        if (SceneRefs.Missing(this, levelXP, nameof(levelXP))) return;
        levelXP.value = Math.Clamp(Profile.GetInt("LevelXP"), 0f, Math.Max(0f, levelXP.maxValue));
        Show(levelXpTXT, nameof(levelXpTXT), levelXP.value.ToString(CultureInfo.InvariantCulture));
    }

    private void Show(Text? label, string field, string value)
    {
        if (!SceneRefs.Missing(this, label, field)) label.text = value;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
