using System.Globalization;
using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>Shows the number of the level being played (the stored "TruckLevelID", counted from 1) in a text.</summary>
public sealed class LevelNumberText : Component
{
    public Text? label;
    public string prefix = "LEVEL ";

    protected override void OnCreate()
    {
        label ??= GetComponent<Text>();
        if (label == null) return;
        int level = Profile.GetInt("TruckLevelID");
        label.text = prefix + (level + 1).ToString(CultureInfo.InvariantCulture);
    }
}
