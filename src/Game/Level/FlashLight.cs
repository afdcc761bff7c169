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
        if (tTarget == null || !isActive || tLeft == null || tRight == null) return;
        var target = tTarget.Position;
        distanceLeft = Vector3.Distance(tLeft.Position, target);
        distanceRight = Vector3.Distance(tRight.Position, target);
        // A side whose blinking was cancelled (target dead ahead) or cut by a disable starts again,
        // even though its flag still says it is the blinking one.
        if (distanceLeft > distanceRight)
        {
            cancelled = false;
            if (!fRight || !IsRoutineRunning("RightFlashing")) StartRoutine(RightFlashing(), "RightFlashing");
        }
        else if (distanceLeft < distanceRight)
        {
            cancelled = false;
            if (!fLeft || !IsRoutineRunning("LeftFlashing")) StartRoutine(LeftFlashing(), "LeftFlashing");
        }
        else
        {
            StopRoutine("RightFlashing");
            StopRoutine("LeftFlashing");
            // Once per stretch dead ahead: a straight road would otherwise write it every frame.
            if (!cancelled) Log.Info("Cancel");
            cancelled = true;
        }
    }

    private IEnumerator RightFlashing()
    {
        StopRoutine("LeftFlashing");
        fRight = true;
        fLeft = false;
        return Blink(dark: flashLights[0], blinking: flashLights[1]);
    }

    private IEnumerator LeftFlashing()
    {
        StopRoutine("RightFlashing");
        fLeft = true;
        fRight = false;
        return Blink(dark: flashLights[1], blinking: flashLights[0]);
    }

    private IEnumerator Blink(Light dark, Light blinking)
    {
        dark.intensity = 0f;
        while (true)
        {
            blinking.intensity = 0f;
            yield return Wait.Seconds(flashTime);
            blinking.intensity = 1f;
            yield return Wait.Seconds(flashTime);
        }
    }
}
