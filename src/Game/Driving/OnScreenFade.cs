using Terminus.Platform.Core;
using Terminus.Platform.Input;
using Terminus.Platform.UI;

namespace Terminus.Game.Driving;

/// <summary>
/// Fades the on-screen driving controls out once the player drives with keys or a gamepad, and brings them
/// back at the next mouse click or touch. It eases the alpha of a canvas group over the controls; faded
/// out they still take a click (which also brings them back).
/// </summary>
public sealed class OnScreenFade : Component
{
    public CanvasGroup? group;

    /// <summary>Seconds the fade takes either way.</summary>
    public float fadeTime = 0.35f;

    /// <summary>Stick or trigger travel that counts as using the gamepad.</summary>
    public float padThreshold = 0.3f;

    /// <summary>True once a key or the gamepad was used and no click came since.</summary>
    public bool FadedOut { get; private set; }

    protected override void OnCreate() => group ??= GetComponent<CanvasGroup>();

    protected override void OnFrame()
    {
        var input = Input;
        bool click = input.GetMouseButtonDown(MouseButton.Left) || input.TouchCount > 0 && !input.MousePresent;
        if (click) FadedOut = false;
        else if (!FadedOut && Host.Ui.FocusedField == null && (KeyOrButton(input) || PadMoved(input))) FadedOut = true;

        if (group == null) return;
        float target = FadedOut ? 0f : 1f;
        float step = fadeTime > 0f ? Time.UnscaledDeltaTime / fadeTime : 1f;
        float a = group.alpha;
        group.alpha = MathF.Abs(target - a) <= step ? target : a + MathF.Sign(target - a) * step;
    }

    private static bool KeyOrButton(InputState input)
    {
        if (!input.AnyKeyDown) return false;
        // AnyKeyDown counts the mouse buttons too; those bring the controls back rather than hide them.
        return !(input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right) || input.GetMouseButtonDown(MouseButton.Middle));
    }

    private bool PadMoved(InputState input) =>
        input.GamepadConnected && (MathF.Abs(input.GetGamepadAxis(GamepadAxis.LeftX)) > padThreshold
            || input.GetGamepadAxis(GamepadAxis.LeftTrigger) > padThreshold || input.GetGamepadAxis(GamepadAxis.RightTrigger) > padThreshold);
}
