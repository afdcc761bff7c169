/*
 * Starts one endless routine on the first frame, which switches the lamp objects through SetActive
 * and waits blinkTime seconds after each switch.
 */
using System.Collections;
using Terminus.Platform.Core;

namespace Terminus.Game.Driving;

/// <summary>Blinks a set of lamp objects, all together or in alternation (even lamps against odd ones).</summary>
public sealed class lightBlink : Component
{
    public int i;
    public float blinkTime;
    public SceneObject?[] blinkLight = [];
    public bool alternateBlink;

    /// <summary>
    /// The pattern is chosen once here; changing alternateBlink later does not affect the running
    /// routine.
    /// </summary>
    protected override void OnFirstFrame()
    {
        if (alternateBlink) StartRoutine(alterBlink());
        else StartRoutine(blink());
    }

    private IEnumerator blink()
    {
        while (true)
        {
            SetAll(true);
            // Built anew for each wait, so a changed blinkTime counts from the next one.
            yield return Wait.Seconds(blinkTime);
            SetAll(false);
            yield return Wait.Seconds(blinkTime);
        }
    }

    private IEnumerator alterBlink()
    {
        while (true)
        {
            SetAlternate(evenOn: true);
            yield return Wait.Seconds(blinkTime);
            SetAlternate(evenOn: false);
            yield return Wait.Seconds(blinkTime);
        }
    }

    private void SetAll(bool on)
    {
        for (i = 0; i < blinkLight.Length; i++) blinkLight[i]?.SetActive(on);
    }

    private void SetAlternate(bool evenOn)
    {
        // With three lamps, evenOn lights 0 and 2 and darkens 1; an empty entry still takes up its
        // index.
        for (i = 0; i < blinkLight.Length; i++) blinkLight[i]?.SetActive(i % 2 == 0 ? evenOn : !evenOn);
    }
}
