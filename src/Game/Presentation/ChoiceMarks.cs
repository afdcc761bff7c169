using Terminus.Platform.Core;

namespace Terminus.Game.Presentation;

/// <summary>
/// The "selected" marks of a row of choices (rims, colours, avatars, tabs): one mark object per choice, in the
/// choices' order, of which only the chosen one's shows. Whoever knows the choice calls <see cref="Show"/>; with
/// <see cref="panels"/> set the marks follow by themselves the panel that is open (a row of tabs).
/// </summary>
public sealed class ChoiceMarks : Component
{
    public SceneObject?[] marks = [];

    /// <summary>Optional: the panel each choice opens; the mark of the first open one shows.</summary>
    public SceneObject?[] panels = [];

    /// <summary>The choice whose mark shows; -1 for none.</summary>
    public int Chosen { get; private set; } = -1;

    private bool shown;

    /// <summary>Shows the mark of choice <paramref name="index"/> and hides the others; an index outside the marks shows none.</summary>
    public void Show(int index)
    {
        if ((uint)index >= (uint)marks.Length) index = -1;
        if (shown && index == Chosen) return;
        for (int i = 0; i < marks.Length; i++)
            if (marks[i] is { IsDestroyed: false } mark) mark.SetActive(i == index);
        Chosen = index;
        shown = true;
    }

    protected override void OnEnabled()
    {
        if (panels.Length > 0) Show(OpenPanel());
    }

    protected override void OnFrame()
    {
        if (panels.Length > 0) Show(OpenPanel());
    }

    private int OpenPanel()
    {
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] is { IsDestroyed: false, ActiveInHierarchy: true }) return i;
        return -1;
    }
}
