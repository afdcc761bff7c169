using Terminus.Game.Driving;
using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.Rendering;
using Terminus.Platform.UI;

namespace Terminus.Game.Presentation;

/// <summary>
/// The settings screen's Keys page: a row for every driving action with its two keys and its gamepad button.
/// A click on one waits for the next key (or, in the gamepad column, button); Escape gives up the wait,
/// Backspace or Delete clears the slot. A control two actions share shows red on both and is named below the
/// table; "reset to defaults" brings back the shipped table. The table is stored at every change.
/// </summary>
public sealed class KeyBindingsPage : Component
{
    /// <summary>The hidden template of a row (Label, Key1, Key2 and Pad children, each key slot a button with a Label text).</summary>
    public SceneObject? rowTemplate;

    /// <summary>Canvas units from one row to the next.</summary>
    public float rowSpacing = 36f;

    /// <summary>Names the shared controls, or says what a waiting slot wants.</summary>
    public Text? message;

    public Color normalText = new(0.957f, 0.957f, 0.941f, 1f);
    public Color conflictText = new(0.949f, 0.42f, 0.357f, 1f);
    public Color waitingText = new(0.949f, 0.718f, 0.020f, 1f);

    /// <summary>Trigger travel that counts as pressing it while a gamepad slot waits.</summary>
    public float triggerPress = 0.5f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    private readonly List<Text?[]> slots = new();
    private DriveBindings bindings = new();
    private (DriveAction Action, int Slot)? waiting;
    private bool armed;

    /// <summary>The table as the page shows it.</summary>
    public DriveBindings Bindings => bindings;

    /// <summary>The slot waiting for a key or button (slot 0 and 1 keys, 2 the gamepad), if any.</summary>
    public (DriveAction Action, int Slot)? Waiting => waiting;

    protected override void OnCreate()
    {
        bindings = DriveBindings.Load(Profile);
        if (rowTemplate == null) return;
        rowTemplate.SetActive(false);
        var parent = rowTemplate.Transform.Parent;
        var start = rowTemplate.GetComponent<RectTransform>()?.anchoredPosition ?? default;
        foreach (var action in DriveBindings.Actions)
        {
            var row = parent != null ? Scene.Instantiate(rowTemplate, parent) : Scene.Instantiate(rowTemplate);
            row.Name = action.ToString();
            row.SetActive(true);
            if (row.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = start - new System.Numerics.Vector2(0f, rowSpacing * (int)action);
            if (row.Transform.Find("Label")?.SceneObject.GetComponent<Text>() is { } label) label.text = DriveBindings.Label(action);
            var texts = new Text?[3];
            string[] names = ["Key1", "Key2", "Pad"];
            for (int slot = 0; slot < 3; slot++)
            {
                var slotObject = row.Transform.Find(names[slot])?.SceneObject;
                texts[slot] = slotObject?.Transform.Find("Label")?.SceneObject.GetComponent<Text>();
                if (slotObject?.GetComponent<Button>() is { } button)
                {
                    var a = action;
                    int s = slot;
                    button.onClick.AddListener(_ => Listen(a, s));
                }
            }
            slots.Add(texts);
        }
        Refresh();
    }

    protected override void OnEnabled() => waiting = null;

    /// <summary>Waits for the next key (slots 0 and 1) or gamepad button (slot 2) for the action.</summary>
    public void Listen(DriveAction action, int slot)
    {
        if (slot is < 0 or > 2) return;
        waiting = (action, slot);
        armed = false; // the click that started the wait is not the answer
        Refresh();
    }

    /// <summary>Every action back to the shipped controls, stored.</summary>
    public void ResetToDefaults()
    {
        waiting = null;
        bindings.ResetToDefaults();
        bindings.Store(Profile);
        Refresh();
    }

    protected override void OnFrame()
    {
        if (waiting is not { } w) return;
        if (!armed)
        {
            armed = true;
            return;
        }
        var input = Input;
        if (input.GetKeyDown(Key.Escape))
        {
            waiting = null;
            Refresh();
            return;
        }
        if (w.Slot < 2)
        {
            if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete))
            {
                Finish(() => bindings.BindKey(w.Action, w.Slot, Key.None));
                return;
            }
            foreach (var key in AllKeys)
            {
                if (key == Key.None || !input.GetKeyDown(key) || Array.IndexOf(DriveBindings.Reserved, key) >= 0) continue;
                Finish(() => bindings.BindKey(w.Action, w.Slot, key));
                return;
            }
            return;
        }
        if (input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete))
        {
            Finish(() => bindings.BindPad(w.Action, null));
            return;
        }
        foreach (var button in AllButtons)
        {
            if (!input.GetGamepadButtonDown(button)) continue;
            Finish(() => bindings.BindPad(w.Action, button));
            return;
        }
        if (input.GetGamepadAxis(GamepadAxis.LeftTrigger) > triggerPress) Finish(() => bindings.BindPad(w.Action, GamepadButton.LeftTrigger));
        else if (input.GetGamepadAxis(GamepadAxis.RightTrigger) > triggerPress) Finish(() => bindings.BindPad(w.Action, GamepadButton.RightTrigger));
    }

    private void Finish(Action bind)
    {
        bind();
        waiting = null;
        bindings.Store(Profile);
        Refresh();
    }

    /// <summary>Shows every slot's control, the shared ones red, the waiting one asking.</summary>
    private void Refresh()
    {
        var shared = new List<string>();
        foreach (var action in DriveBindings.Actions)
        {
            int i = (int)action;
            if (i >= slots.Count) break;
            var b = bindings[action];
            var others = bindings.Conflicts(action).ToList();
            for (int slot = 0; slot < 3; slot++)
            {
                var text = slots[i][slot];
                if (text == null) continue;
                bool isWaiting = waiting is { } w && w.Action == action && w.Slot == slot;
                text.text = isWaiting ? (slot < 2 ? "PRESS A KEY" : "PRESS A BUTTON")
                    : slot == 0 ? DriveBindings.Label(b.Key1) : slot == 1 ? DriveBindings.Label(b.Key2) : DriveBindings.Label(b.Pad);
                bool clash = others.Any(o => slot < 2 ? bindings[o].Uses(slot == 0 ? b.Key1 : b.Key2) : b.Pad != null && bindings[o].Pad == b.Pad);
                text.color = isWaiting ? waitingText : clash ? conflictText : normalText;
            }
            foreach (var o in others)
                if (o > action) shared.Add($"{DriveBindings.Label(action)} AND {DriveBindings.Label(o)}");
        }
        if (message == null) return;
        if (waiting is { } wait)
            message.text = $"{DriveBindings.Label(wait.Action)}: press {(wait.Slot < 2 ? "a key" : "a gamepad button")} (Esc: keep, Backspace: none)";
        else message.text = shared.Count > 0 ? "SHARED: " + string.Join(", ", shared) : "";
        message.color = shared.Count > 0 && waiting == null ? conflictText : normalText;
    }
}
