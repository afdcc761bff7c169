using System.Collections;
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Level;

/// <summary>The vehicle's turn indicator: blinks the lamp on the side nearer to the current checkpoint.</summary>
public sealed class FlashLight : Component
{
    /// <summary>Entry 0 the left lamp, entry 1 the right lamp.</summary>
    public Light[] flashLights = [];
    public float distanceRight;
    public float distanceLeft;
    public Transform? tLeft;
    public Transform? tRight;
    public Transform? tTarget;
    public float flashTime = 0.47f;
    public bool isActive;
    public bool fRight;
    public bool fLeft;

    private bool cancelled;

    protected override void OnFirstFrame() => StartRoutine(FindLamps(), "FindLamps");

    private IEnumerator FindLamps()
    {
        yield return Wait.EndOfFrame;
        if (flashLights.Length < 2 || flashLights[0] == null || flashLights[1] == null)
        {
            Log.Warn($"{SceneObject.Path}: FlashLight needs a left and a right lamp; the indicator stays dark.");
            yield break;
        }
        tLeft = flashLights[0].Transform;
        tRight = flashLights[1].Transform;
    }

    public void SetTarget(Transform newTarget) => tTarget = newTarget;

    protected override void OnFrame()
    {
        // The lamp blinks on while the indicator is switched off or has no target: it stops only when
        // cancelled or disabled.
        Blink();
        if (tTarget == null || !isActive || tLeft == null || tRight == null) return;
        var target = tTarget.Position;
        distanceLeft = Vector3.Distance(tLeft.Position, target);
        distanceRight = Vector3.Distance(tRight.Position, target);
        // A side whose blinking was cancelled (target dead ahead) or cut by a disable starts again,
        // even though its flag still says it is the blinking one.
        if (distanceLeft > distanceRight)
        {
            cancelled = false;
            if (!fRight || blinking != Side.Right) StartBlinking(Side.Right);
        }
        else if (distanceLeft < distanceRight)
        {
            cancelled = false;
            if (!fLeft || blinking != Side.Left) StartBlinking(Side.Left);
        }
        else
        {
            // The lamps keep what they show.
            blinking = Side.None;
            // Once per stretch dead ahead: a straight road would otherwise write it every frame.
            if (!cancelled) Log.Info("Cancel");
            cancelled = true;
        }
    }

    protected override void OnDisabled() => blinking = Side.None;

    private enum Side { None, Left, Right }

    // The side blinking now, whether its lamp is lit, and when it next changes. Kept in fields and
    // stepped by the frame rather than by a routine, so a turn of the route makes no garbage.
    private Side blinking;
    private bool lit;
    private double nextChange;

    private void StartBlinking(Side side)
    {
        fRight = side == Side.Right;
        fLeft = side == Side.Left;
        blinking = side;
        flashLights[side == Side.Right ? 0 : 1].intensity = 0f;
        flashLights[side == Side.Right ? 1 : 0].intensity = 0f;
        lit = false;
        nextChange = Time.TimeAsDouble + flashTime;
    }

    private void Blink()
    {
        if (blinking == Side.None) return;
        if (Time.TimeAsDouble < nextChange - 1e-9) return;
        lit = !lit;
        flashLights[blinking == Side.Right ? 1 : 0].intensity = lit ? 1f : 0f;
        nextChange = Time.TimeAsDouble + flashTime;
    }
}
