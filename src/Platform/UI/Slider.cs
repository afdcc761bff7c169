using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> chosen by pressing or dragging along the
/// slider. Setting <see cref="value"/> clamps it (and rounds it with <see cref="wholeNumbers"/>) and raises
/// <see cref="onValueChanged"/> with the new float when it changed. The fill and handle rectangles follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, ICustomCopy
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value.</summary>
    public RectTransform? handleRect;

    public GameEvent onValueChanged = new();

    /// <summary>The value at start, as the scene sets it (no event).</summary>
    public float initialValue;

    private float current;
    private bool valueSet;

    public float value
    {
        get => Clamp(current);
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0 … 1 of the range.</summary>
    public float normalizedValue
    {
        get => minValue == maxValue ? 0f : Mathx.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathx.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    internal override bool DrawsItself => fillRect == null && handleRect == null;

    private float Clamp(float input)
    {
        if (!float.IsFinite(input)) input = minValue;
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        float v = Math.Clamp(input, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        valueSet = true;
        float v = Clamp(input);
        if (v == current) return;
        current = v;
        UpdateVisuals();
        if (notify && owner?.Scene != null) onValueChanged?.Invoke(Log, v);
    }

    protected override void OnCreate()
    {
        if (!valueSet) SetValueWithoutNotify(initialValue);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        current = Clamp(current);
        UpdateVisuals();
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Lays the fill and the handle out for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null && !fillRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null && !handleRect.IsDestroyed)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (Answering) Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Answering) Follow(eventData.position);
    }

    /// <summary>The rectangle the value runs along: the fill's or the handle's parent, else the slider itself.</summary>
    private RectTransform? Track()
    {
        var inner = fillRect ?? handleRect;
        var parent = inner?.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        return parent ?? GetComponent<RectTransform>();
    }

    private void Follow(Vector2 screen)
    {
        var track = Track();
        if (track == null || !track.ScreenPointToLocal(screen, out var local)) return;
        var r = track.rect;
        float n = Vertical
            ? (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f)
            : (r.width > 0f ? (local.X - r.xMin) / r.width : 0f);
        n = Mathx.Clamp01(n);
        normalizedValue = Reversed ? 1f - n : n;
    }

    public void CopyFrom(Component source, ICloneMap map)
    {
        if (source is not Slider s) return;
        current = s.current;
        valueSet = s.valueSet;
    }
}
