using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Input;

namespace Terminus.Platform.UI;

/// <summary>
/// The UI of the running scene: lays its canvases out in drawing order and routes the frame's pointers to the
/// topmost element under each one. Canvases are ordered by sorting order, elements by the tree (later siblings
/// on top). A pointer goes to graphics that are raycast targets and not under a canvas group that lets pointers
/// through; the event goes to the nearest object at or above the hit that handles it. Per pointer: down, drag
/// (past <see cref="DragThreshold"/>), up, and click when it comes up over what it went down on.
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost host;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiDrawItem> items = new();
    private readonly Dictionary<int, PointerRecord> records = new();
    private readonly List<int> stale = new();
    private long nextRegistration;
    private InputField? focused;
    private float scale = 1f;
    private float topInset;

    public UiSystem(GameHost host) => this.host = host;

    /// <summary>Pixels a pointer must move after going down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// How much bigger the UI is drawn than its screen scaler alone would make it (1 is 100 %): every canvas
    /// multiplies its scale factor by it, so a larger UI keeps its layout and shows less of the canvas.
    /// </summary>
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    /// <summary>
    /// Canvas units at the top of the screen kept free for a strip drawn over every screen (the ad banner):
    /// canvases lay out below it, except those marked <see cref="Canvas.overTopInset"/> (the strip's own).
    /// </summary>
    public float TopInset
    {
        get => topInset;
        set => topInset = float.IsFinite(value) ? Math.Max(value, 0f) : 0f;
    }

    /// <summary>Menus with the gamepad's d-pad and South button.</summary>
    public UiNavigation Navigation { get; } = new();

    /// <summary>The elements of the last layout pass, in drawing order (the first is drawn first).</summary>
    public IReadOnlyList<UiDrawItem> DrawList => items;

    /// <summary>The input field that has the keyboard, if any.</summary>
    public InputField? FocusedField => focused;

    /// <summary>
    /// True when pointer <paramref name="pointerId"/> (0 is the mouse or the first finger) is over a UI element
    /// or holds one it pressed; 3D controls ignore such pointers.
    /// </summary>
    public bool IsPointerOverUi(int pointerId = 0) => records.TryGetValue(pointerId, out var r) && r.Present && (r.Over || r.Data.held);

    /// <summary>The topmost raycast target at a screen point in the last layout, or null.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.BlocksRaycasts) continue;
            bool target = it.Graphic != null ? it.Graphic.raycastTarget : it.Widget != null;
            if (target && it.Hits(screen)) return it.Object;
        }
        return null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registration = nextRegistration++;
        canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void Focus(InputField field)
    {
        if (focused == field) return;
        var old = focused;
        focused = field;
        old?.DeactivateInputField();
    }

    internal void Unfocus(InputField field)
    {
        if (focused == field) focused = null;
    }

    /// <summary>Lays out every canvas of the scene into <see cref="DrawList"/>; the painter calls it before drawing.</summary>
    public void Layout(Scene scene)
    {
        items.Clear();
        SortCanvases();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.Scene != scene || !canvas.IsRootCanvas) continue;
            RectTransform.CanvasFrame(canvas, out var rect, out var world);
            Walk(canvas.SceneObject, rect, world, 1f, true, true, canvas.sortingOrder, root: true);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is nearly always in order already.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.registration < b.registration);

    private void Walk(SceneObject obj, Rect parentRect, Matrix3x2 parentWorld, float alpha, bool blocks, bool interactable, int order, bool root)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        Rect rect = parentRect;
        var world = parentWorld;
        if (!root && obj.GetComponent<RectTransform>() is { } rt) rt.Layout(parentRect, parentWorld, out rect, out world);
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            float a = float.IsFinite(group.alpha) ? Math.Clamp(group.alpha, 0f, 1f) : 1f;
            if (group.ignoreParentGroups)
            {
                alpha = a;
                blocks = group.blocksRaycasts;
                interactable = group.interactable;
            }
            else
            {
                alpha *= a;
                blocks &= group.blocksRaycasts;
                interactable &= group.interactable;
            }
        }
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is Graphic g && g.IsActiveAndEnabled)
            {
                items.Add(new UiDrawItem(obj, g, null, rect, world, alpha, blocks, order));
            }
            else if (c is Selectable s)
            {
                s.groupAllows = interactable;
                s.ApplyTint();
                if (s.IsActiveAndEnabled && s.DrawsItself) items.Add(new UiDrawItem(obj, null, s, rect, world, alpha, blocks, order));
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i].SceneObject, rect, world, alpha, blocks, interactable, order, root: false);
    }

    // Pointers.

    internal void ProcessPointers(Scene scene)
    {
        Layout(scene);
        var input = host.Input;
        foreach (var r in records.Values) r.Seen = false;
        for (int i = 0; i < input.PointerCount; i++)
        {
            var sample = input.GetPointer(i);
            if (!records.TryGetValue(sample.Id, out var record))
            {
                record = new PointerRecord(sample.Id);
                records[sample.Id] = record;
            }
            record.Seen = true;
            record.Present = true;
            Handle(record, sample, input);
        }
        // A pointer that vanished while pressing (the mouse giving way to fingers) lets go where it was.
        stale.Clear();
        foreach (var (id, r) in records)
            if (!r.Seen) stale.Add(id);
        foreach (int id in stale)
        {
            var r = records[id];
            if (r.Data.held) Release(r.Data, null);
            SetHover(r.Data, null);
            r.Present = false;
            r.Over = false;
        }

        if (focused != null)
        {
            if (focused.IsDestroyed || !focused.IsActiveAndEnabled) focused = null;
            else focused.Type(input);
        }
        // The gamepad works the menus unless a text field has the keyboard.
        if (focused == null && input.GamepadConnected) Navigation.Step(this, scene, input);
    }

    private void Handle(PointerRecord record, PointerSample sample, InputState input)
    {
        var data = record.Data;
        data.Reset();
        data.position = sample.Position;
        data.delta = sample.Delta;
        var hit = Raycast(sample.Position);
        data.pointerCurrentRaycast = hit;
        record.Over = hit != null;

        // The mouse hovers; a finger is only over what it touches.
        bool mouse = sample.IsMouse;
        SetHover(data, mouse || sample.Held || sample.Pressed ? hit : null);

        if (sample.Pressed) Press(data, hit);
        if (data.held)
        {
            if (data.pointerHeld != null && (sample.Held || sample.Pressed)) Send(data.pointerHeld, Kind.Held, data);
            Drag(data);
        }
        if (sample.Released && data.held) Release(data, hit);
        if (sample.Released && !mouse) SetHover(data, null);

        if (mouse && input.MouseScroll != 0f && hit != null)
        {
            data.scrollDelta = new Vector2(0f, input.MouseScroll);
            var target = Handler(hit, Kind.Scroll);
            if (target != null) Send(target, Kind.Scroll, data);
            data.scrollDelta = Vector2.Zero;
        }
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.held = true;
        data.dragging = false;
        data.eligibleForClick = true;
        data.pressPosition = data.position;
        data.pressEventCamera = null;
        data.rawPointerPress = hit;

        // A press anywhere but on the focused field ends its edit.
        if (focused != null && (hit == null || Handler(hit, Kind.Down) != focused.SceneObject)) focused.DeactivateInputField();

        var press = hit == null ? null : Handler(hit, Kind.Down);
        if (press != null) Send(press, Kind.Down, data);
        else if (hit != null) press = Handler(hit, Kind.Click);

        float now = host.Time.UnscaledTime;
        data.clickCount = press != null && press == data.pointerPress && now - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = press;
        data.pointerDrag = hit == null ? null : Handler(hit, Kind.Drag);
        data.pointerHeld = hit == null ? null : Handler(hit, Kind.Held);
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag == null) return;
        if (!data.dragging && (data.position - data.pressPosition).LengthSquared() >= DragThreshold * DragThreshold)
        {
            data.dragging = true;
            Send(data.pointerDrag, Kind.BeginDrag, data);
        }
        if (!data.dragging || data.delta == Vector2.Zero) return;
        if (data.pointerPress != data.pointerDrag && data.pointerPress != null)
        {
            // Dragging something else than what took the press cancels the press.
            Send(data.pointerPress, Kind.Up, data);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        Send(data.pointerDrag, Kind.Drag, data);
    }

    private void Release(PointerEventData data, SceneObject? hit)
    {
        if (data.pointerPress != null) Send(data.pointerPress, Kind.Up, data);
        var clickHandler = hit == null ? null : Handler(hit, Kind.Click);
        if (data.pointerPress != null && data.pointerPress == clickHandler && data.eligibleForClick) Send(clickHandler, Kind.Click, data);
        if (data.pointerDrag != null && data.dragging) Send(data.pointerDrag, Kind.EndDrag, data);
        data.held = false;
        data.dragging = false;
        data.eligibleForClick = false;
        data.pointerDrag = null;
        data.pointerHeld = null;
        data.rawPointerPress = null;
        // pointerPress is kept until the next press so a double click can be counted.
    }

    private void SetHover(PointerEventData data, SceneObject? target)
    {
        var old = data.pointerEnter;
        if (old == target) return;
        var oldHandler = old == null || old.IsDestroyed ? null : Handler(old, Kind.Exit);
        var newHandler = target == null ? null : Handler(target, Kind.Enter);
        data.pointerEnter = target;
        if (oldHandler == newHandler) return;
        if (oldHandler != null) Send(oldHandler, Kind.Exit, data);
        if (newHandler != null) Send(newHandler, Kind.Enter, data);
    }

    /// <summary>The nearest object at or above <paramref name="obj"/> with a live component that handles <paramref name="kind"/>.</summary>
    private static SceneObject? Handler(SceneObject obj, Kind kind)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsActiveAndEnabled && Handles(c, kind)) return t.SceneObject;
            }
        }
        return null;
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Drag => c is IDragHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.Scroll => c is IScrollHandler,
        Kind.Held => c is IPointerHeldHandler,
        _ => false,
    };

    /// <summary>Calls every live handler of <paramref name="kind"/> on <paramref name="target"/>; a handler that throws is logged.</summary>
    private void Send(SceneObject target, Kind kind, PointerEventData data)
    {
        if (target.IsDestroyed) return;
        var components = target.components;
        // Index loop: a handler may add components.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case Kind.Drag: ((IDragHandler)c).OnDrag(data); break;
                    case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(data); break;
                    case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(data); break;
                    case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                    case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                    case Kind.Scroll: ((IScrollHandler)c).OnScroll(data); break;
                    case Kind.Held: ((IPointerHeldHandler)c).OnPointerHeld(data); break;
                }
            }
            catch (Exception e)
            {
                host.Log.Exception(e, $"{target.Path}: {c.GetType().Name} pointer {kind}");
                host.ExceptionCount++;
            }
        }
    }

    private enum Kind
    {
        Down,
        Up,
        Click,
        Drag,
        BeginDrag,
        EndDrag,
        Enter,
        Exit,
        Scroll,
        Held,
    }

    private sealed class PointerRecord(int id)
    {
        public readonly PointerEventData Data = new() { pointerId = id };
        public bool Seen;
        public bool Present;
        public bool Over;
    }
}
