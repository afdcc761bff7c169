using Terminus.Platform.Core;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

/// <summary>
/// The settings screen's pages: one shows at a time, chosen by its tab; the open tab is filled with the
/// mark colour and its label turns dark. The screen opens on the page it showed last in this scene.
/// </summary>
public sealed class SettingsTabs : Component
{
    public SceneObject?[] pages = [];
    public Image?[] tabs = [];
    public Text?[] labels = [];
    public Color openColor = new(0.949f, 0.718f, 0.020f, 1f);
    public Color closedColor = new(0.149f, 0.165f, 0.192f, 0.9f);
    public Color openText = new(0.07f, 0.08f, 0.1f, 1f);
    public Color closedText = new(0.957f, 0.957f, 0.941f, 1f);

    /// <summary>The page showing.</summary>
    public int Open { get; private set; }

    protected override void OnCreate() => Show(0);

    /// <summary>Bound to the tabs: shows page <paramref name="index"/> and hides the others.</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= pages.Length) return;
        Open = index;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i]?.SetActive(i == index);
            if (i < tabs.Length && tabs[i] is { } tab) tab.color = i == index ? openColor : closedColor;
            if (i < labels.Length && labels[i] is { } label) label.color = i == index ? openText : closedText;
        }
    }
}
