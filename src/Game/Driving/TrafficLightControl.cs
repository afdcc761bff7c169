using System.Collections;
using Terminus.Platform.Core;

namespace Terminus.Game.Driving;

/// <summary>
/// A simple two-way signal: the x heads and the z heads take turns at green, with a yellow phase for both
/// in between. There is no all-red phase. Independent of the junction controllers.
/// </summary>
public sealed class TrafficLightControl : Component
{
    public lightBox?[] zAxis = [];
    public lightBox?[] xAxis = [];
    public int i;
    public float lightTime;
    public float transitionTime;

    protected override void OnFirstFrame() => StartRoutine(startLights());

    private IEnumerator startLights()
    {
        while (true)
        {
            allowXdirection();
            yield return Wait.Seconds(lightTime);
            allowWaiting();
            yield return Wait.Seconds(transitionTime);
            allowZdirection();
            yield return Wait.Seconds(lightTime);
            allowWaiting();
            yield return Wait.Seconds(transitionTime);
        }
    }

    public void setLights(bool xRed, bool xYellow, bool xGreen, bool zRed, bool zYellow, bool zGreen)
    {
        for (i = 0; i < xAxis.Length; i++) Set(xAxis[i], xRed, xYellow, xGreen);
        for (i = 0; i < zAxis.Length; i++) Set(zAxis[i], zRed, zYellow, zGreen);
    }

    public void allowXdirection() => setLights(false, false, true, true, false, false);

    public void allowZdirection() => setLights(true, false, false, false, false, true);

    public void allowWaiting() => setLights(false, true, false, false, true, false);

    private static void Set(lightBox? head, bool red, bool yellow, bool green)
    {
        if (head == null) return;
        head.redLight?.SetActive(red);
        head.yellowLight?.SetActive(yellow);
        head.greenLight?.SetActive(green);
    }
}
