using Terminus.Game.Driving;
using Terminus.Platform.Core;

namespace Terminus.Game.Level;

/// <summary>
/// Tells a player who keeps the throttle down while the bus does not move (its nose against a tree or a
/// wall) how to get out: the notice names the reverse key and button. Shown once, then not again for a
/// while. Sits with the driver input.
/// </summary>
public sealed class StuckHint : Component
{
    public InputSystem? input;

    /// <summary>The notice to show; a <see cref="HudNotice"/> on it hides it again.</summary>
    public SceneObject? notice;

    /// <summary>Seconds of throttle without moving before the notice shows.</summary>
    public float afterSeconds = 2.5f;

    /// <summary>Below this speed (mph) the bus counts as standing.</summary>
    public float standingMph = 0.6f;

    /// <summary>Seconds after a notice during which it does not show again.</summary>
    public float quietSeconds = 20f;

    private float pushing;
    private double quietUntil;

    protected override void OnCreate() => input ??= GetComponent<InputSystem>();

    protected override void OnFrame()
    {
        var bus = input?.controller;
        bool stuck = input != null && bus != null && !bus.IsDestroyed && bus.canControll
            && input.motorInput != 0f && !input.handBrake && MathF.Abs(bus.currentSpeed) < standingMph;
        pushing = stuck ? pushing + Time.DeltaTime : 0f;
        if (pushing < afterSeconds || Time.TimeAsDouble < quietUntil || notice == null) return;
        pushing = 0f;
        quietUntil = Time.TimeAsDouble + quietSeconds;
        notice.SetActive(true);
    }
}
