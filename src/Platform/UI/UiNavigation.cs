using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;

namespace Terminus.Platform.UI;

/// <summary>
/// Menus with a gamepad: the d-pad moves a highlight to the nearest widget in its direction (only widgets a
/// click could reach: live, interactable and not under another screen), South presses the highlighted one,
/// East closes an open dropdown list, and left and right move a highlighted slider by a tenth. The highlight
/// is a translucent rim drawn over the widget; it shows from the first d-pad press and goes when the mouse moves.
/// </summary>
public sealed class UiNavigation
{
    private readonly List<Selectable> candidates = new();
    private Selectable? focused;
    private SceneObject? rim;

    private Scene? suspendedIn;

    /// <summary>
    /// Switches the navigation off in <paramref name="scene"/> (a level while it is driven: the d-pad steers
    /// there) or on again; another scene is not affected, so a level left behind leaves the menus working.
    /// </summary>
    public void Suspend(Scene scene, bool on)
    {
        if (on) suspendedIn = scene;
        else if (suspendedIn == scene) suspendedIn = null;
    }

    /// <summary>The highlighted widget, if any.</summary>
    public Selectable? Focused => focused is { IsDestroyed: false } f && f.IsActiveAndEnabled ? f : null;

    public Color rimColor = new(0.949f, 0.718f, 0.020f, 0.45f);

    internal void Step(UiSystem ui, Scene scene, InputState input)
    {
        if (input.MouseDelta != Vector2.Zero || suspendedIn == scene)
        {
            Clear();
            return;
        }
        int dx = (input.GetGamepadButtonDown(GamepadButton.DpadRight) ? 1 : 0) - (input.GetGamepadButtonDown(GamepadButton.DpadLeft) ? 1 : 0);
        int dy = (input.GetGamepadButtonDown(GamepadButton.DpadUp) ? 1 : 0) - (input.GetGamepadButtonDown(GamepadButton.DpadDown) ? 1 : 0);
        bool press = input.GetGamepadButtonDown(GamepadButton.South);
        bool back = input.GetGamepadButtonDown(GamepadButton.East);
        if (dx == 0 && dy == 0 && !press && !back)
        {
            if (Focused == null) HideRim();
            return;
        }

        Collect(ui, scene);
        var current = Focused;
        if (current != null && !candidates.Contains(current)) current = null;
        if (back && CloseList(scene)) return;

        if (dx != 0 || dy != 0)
        {
            if (current is Slider slider && dy == 0)
            {
                slider.value += dx * (slider.maxValue - slider.minValue) / 10f;
            }
            else
            {
                focused = current == null ? First() : Nearest(current, new Vector2(dx, dy)) ?? current;
            }
        }
        else if (press && current != null)
        {
            var data = new PointerEventData();
            if (current is IPointerClickHandler click) click.OnPointerClick(data);
            focused = current;
        }
        PlaceRim();
    }

    private void Collect(UiSystem ui, Scene scene)
    {
        candidates.Clear();
        foreach (var item in ui.DrawList)
        {
            var obj = item.Object;
            if (obj.Scene != scene && obj.Scene != null) continue;
            Selectable? s = item.Widget;
            if (s == null)
            {
                foreach (var c in obj.Components)
                    if (c is Selectable sel) { s = sel; break; }
            }
            if (s == null || s is not IPointerClickHandler and not Slider || !s.IsActiveAndEnabled || !s.IsInteractable() || !item.BlocksRaycasts) continue;
            if (candidates.Contains(s)) continue;
            var rect = s.GetComponent<RectTransform>()?.GetScreenRect();
            if (rect is not { } r || r.width <= 0f || r.height <= 0f) continue;
            // Reachable: a click at its middle lands on it (not on a screen drawn over it).
            var hit = ui.Raycast(r.center);
            if (hit == null || !IsSelfOrChild(hit, s.SceneObject)) continue;
            candidates.Add(s);
        }
    }

    private static bool IsSelfOrChild(SceneObject hit, SceneObject owner)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.SceneObject == owner) return true;
        return false;
    }

    private Selectable? First()
    {
        // The top-left widget (screen y grows upwards).
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            var p = Centre(c);
            float score = -p.Y * 4f + p.X;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private Selectable? Nearest(Selectable from, Vector2 direction)
    {
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = Centre(c) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(direction.X != 0f ? d.Y : d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s) => s.GetComponent<RectTransform>()?.GetScreenRect().center ?? Vector2.Zero;

    private bool CloseList(Scene scene)
    {
        foreach (var d in scene.FindObjectsOfType<Dropdown>())
        {
            if (!d.IsExpanded) continue;
            d.Hide();
            focused = d;
            PlaceRim();
            return true;
        }
        return false;
    }

    private void PlaceRim()
    {
        var f = Focused;
        if (f == null)
        {
            HideRim();
            return;
        }
        if (rim == null || rim.IsDestroyed || rim.Scene != f.SceneObject.Scene)
        {
            rim = f.SceneObject.CreateChild("Focus");
            rim.HideFlags = HideFlags.HideAndDontSave;
            rim.AddComponent<RectTransform>();
            rim.AddComponent(new Image { color = rimColor, raycastTarget = false, cornerRadius = 10f });
        }
        else if (rim.Transform.Parent != f.Transform)
        {
            rim.Transform.SetParent(f.Transform, false);
        }
        var rt = rim.GetComponent<RectTransform>()!;
        rt.Stretch();
        rt.sizeDelta = new Vector2(8f, 8f);
        var image = rim.GetComponent<Image>()!;
        image.cornerRadius = f.GetComponent<Image>()?.cornerRadius + 4f ?? 10f;
        rim.SetActive(true);
    }

    private void HideRim()
    {
        if (rim != null && !rim.IsDestroyed && rim.ActiveSelf) rim.SetActive(false);
    }

    private void Clear()
    {
        focused = null;
        HideRim();
    }
}
