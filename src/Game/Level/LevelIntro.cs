using Terminus.Platform.Core;
using Terminus.Platform.UI;

namespace Terminus.Game.Level;

/// <summary>
/// The level's start card names the level: the career list's name and description of the stored level
/// ("TruckLevelID") in place of the card's own title and hint. A scene without a career list (or a level
/// past its end) keeps the card's texts.
/// </summary>
public sealed class LevelIntro : Component
{
    public Text? title;
    public Text? description;

    protected override void OnEnabled()
    {
        if (FindObjectOfType<LevelLoader>(includeInactive: true)?.Current is not { } level) return;
        if (title != null && level.name.Length > 0) title.text = level.name;
        if (description != null && level.description.Length > 0) description.text = level.description;
    }
}
