using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>
/// A choice among <see cref="options"/>: a click opens the list over everything else, a click on an entry
/// chooses it, a click beside the list closes it. Setting <see cref="value"/> (the index) from code raises
/// <see cref="onValueChanged"/> with the new index when it changed.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ICustomCopy
{
    /// <summary>Sort order of the opened list's canvas, above every ordinary canvas.</summary>
    public const int ListSortingOrder = 30000;

    public List<string> options = new();

    /// <summary>Shows the chosen option.</summary>
    public Text? captionText;

    /// <summary>Height of one entry of the opened list, canvas units; 0 uses the dropdown's own height.</summary>
    public float itemHeight;

    public GameEvent onValueChanged = new();

    /// <summary>The chosen index at start, as the scene sets it (no event).</summary>
    public int initialValue;

    private int current;
    private bool valueSet;
    private SceneObject? list;

    public int value
    {
        get => current;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => list != null && !list.IsDestroyed && list.ActiveSelf;

    /// <summary>The opened list's root object (its own canvas), while open.</summary>
    public SceneObject? List => IsExpanded ? list : null;

    internal override bool DrawsItself => captionText == null;

    public string? SelectedText => current >= 0 && current < (options?.Count ?? 0) ? options![current] : null;

    public void AddOptions(IEnumerable<string> more)
    {
        (options ??= new List<string>()).AddRange(more);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options?.Clear();
        current = 0;
        RefreshShownValue();
    }

    private void Set(int input, bool notify)
    {
        valueSet = true;
        int count = options?.Count ?? 0;
        if (count == 0) return;
        int v = Math.Clamp(input, 0, count - 1);
        if (v == current) return;
        current = v;
        RefreshShownValue();
        if (notify && owner?.Scene != null) onValueChanged?.Invoke(Log, v);
    }

    public void RefreshShownValue()
    {
        if (captionText != null && !captionText.IsDestroyed) captionText.text = SelectedText ?? "";
    }

    protected override void OnCreate()
    {
        if (!valueSet) SetValueWithoutNotify(initialValue);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Answering) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled) return;
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt == null || canvas == null) return;
        int count = options?.Count ?? 0;

        var root = new SceneObject("Dropdown List");
        var listCanvas = root.AddComponent<Canvas>();
        listCanvas.sortingOrder = ListSortingOrder;
        listCanvas.scaleMode = canvas.scaleMode;
        listCanvas.referenceResolution = canvas.referenceResolution;
        listCanvas.matchWidthOrHeight = canvas.matchWidthOrHeight;
        listCanvas.scaleFactor = canvas.scaleFactor;

        var blocker = root.CreateChild("Blocker");
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent(new Image { color = Color.Clear });
        blocker.AddComponent(new DropdownCloser { dropdown = this });

        // Place the panel in the list canvas's units, under the dropdown's screen rectangle.
        var screen = rt.GetScreenRect();
        float scale = canvas.ScaleFactor;
        var screenSize = canvas.ScreenSize();
        float width = screen.width / scale;
        float row = itemHeight > 0f ? itemHeight : Math.Max(24f, screen.height / scale);
        float height = row * count + 8f;
        var below = new Vector2(screen.xMin, screen.yMin) / scale;
        var above = new Vector2(screen.xMin, screen.yMax) / scale;
        // The strip kept free at the top of the screen (the banner) is no room for the list.
        float top = screenSize.Y / scale - canvas.TopInset;
        bool fitsBelow = below.Y - height >= 0f || (above.Y + height > top && below.Y >= top - above.Y);

        var panel = root.CreateChild("Panel");
        var prt = panel.AddComponent<RectTransform>();
        prt.anchorMin = prt.anchorMax = Vector2.Zero;
        prt.pivot = fitsBelow ? new Vector2(0f, 1f) : Vector2.Zero;
        // A list longer than the room on its side slides along the screen until it is all on it.
        var at = fitsBelow ? below : above;
        at.Y = fitsBelow ? Math.Clamp(at.Y, Math.Min(height, top), top) : Math.Clamp(at.Y, 0f, Math.Max(0f, top - height));
        prt.anchoredPosition = at;
        prt.sizeDelta = new Vector2(width, height);
        panel.AddComponent(new Image { color = UiLook.Panel.WithAlpha(1f), cornerRadius = 10f });

        for (int i = 0; i < count; i++)
        {
            var item = panel.CreateChild($"Item {i}: {options![i]}");
            var irt = item.AddComponent<RectTransform>();
            irt.anchorMin = new Vector2(0f, 1f);
            irt.anchorMax = new Vector2(1f, 1f);
            irt.pivot = new Vector2(0.5f, 1f);
            irt.anchoredPosition = new Vector2(0f, -4f - row * i);
            irt.sizeDelta = new Vector2(-8f, row);
            var background = item.AddComponent(new Image { color = i == current ? UiLook.AccentDim : new Color(1f, 1f, 1f, 0.04f), cornerRadius = 6f });
            item.AddComponent(new DropdownItem { dropdown = this, index = i, targetGraphic = background, highlightedColor = new Color(1f, 1f, 1f, 3f) });
            var label = item.CreateChild("Label");
            var lrt = label.AddComponent<RectTransform>();
            lrt.Stretch();
            lrt.sizeDelta = new Vector2(-24f, 0f);
            label.AddComponent(new Text
            {
                text = options[i],
                fontSize = (int)Math.Clamp(row * 0.5f, 12f, 40f),
                alignment = TextAnchor.MiddleLeft,
                color = UiLook.TextColor,
                raycastTarget = false,
            });
        }
        list = root;
        Scene.Add(root);
    }

    public void Hide()
    {
        if (list == null) return;
        var l = list;
        list = null;
        if (l.IsDestroyed) return;
        l.SetActive(false);
        l.Scene?.Destroy(l);
    }

    internal void Choose(int index)
    {
        value = index;
        Hide();
    }

    public void CopyFrom(Component source, ICloneMap map)
    {
        if (source is not Dropdown d) return;
        current = d.current;
        valueSet = d.valueSet;
    }
}
