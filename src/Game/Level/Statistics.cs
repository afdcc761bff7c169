/*
 * Fills the statistics labels and the experience slider from integers stored in the profile.
 * LoadState runs on the first frame and on later calls; between calls the screen does not follow
 * profile changes. Show skips a label that is not set, so one missing label does not stop the
 * others.
 */
using System.Globalization;
using Terminus.Game.Profile;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>The statistics screen: the totals the profile keeps, and the experience bar.</summary>
public class Statistics : Component
{
    public Text? TotalPassed;
    public Text? TotalFailed;
    public Text? PassedLevels;
    public Text? TotalCollisions;
    public Text? TotalScores;
    public Text? levelXpTXT;
    public Slider? levelXP;

    protected override void OnFirstFrame() => LoadState();

    /// <summary>Reads the totals again; bound to the screen's refresh as well.</summary>
    public void LoadState()
    {
        Show(TotalPassed, nameof(TotalPassed), Decimal(Profile.GetInt("TotalPassed")));
        Show(TotalFailed, nameof(TotalFailed), Decimal(Profile.GetInt("TotalFailed")));
        Show(PassedLevels, nameof(PassedLevels), Decimal(Profile.GetInt("PassedLevels")));
        Show(TotalCollisions, nameof(TotalCollisions), Decimal(Profile.GetInt("TotalCollisions")));
        // This total comes from the "Coins" entry.
        Show(TotalScores, nameof(TotalScores), Decimal(Profile.GetInt("Coins")) + " $");

        if (SceneRefs.Missing(this, levelXP, nameof(levelXP))) return;
        // With a maximum of 100, a stored 130 becomes 100 and -5 becomes 0. The inner Max keeps
        // the upper bound from going below 0, where Math.Clamp would throw.
        levelXP.value = Math.Clamp(Profile.GetInt("LevelXP"), 0f, Math.Max(0f, levelXP.maxValue));
        Show(levelXpTXT, nameof(levelXpTXT), levelXP.value.ToString(CultureInfo.InvariantCulture));
    }

    private void Show(Text? label, string field, string value)
    {
        if (!SceneRefs.Missing(this, label, field)) label.text = value;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
