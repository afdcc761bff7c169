using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

/// <summary>Shows the game's version ("v0.1.0") in its text, so a player can say which build a problem came from.</summary>
public class VersionLabel : Component
{
    /// <summary>The text to fill; the object's own Text when empty.</summary>
    public Text? label;

    protected override void OnCreate()
    {
        label ??= GetComponent<Text>();
        if (label != null) label.text = "v" + App.Version;
    }
}
