using System.Collections;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Level;

/// <summary>A parked car: counts hits like any obstacle and sets off its alarm, blinking lights and a siren.</summary>
public sealed class CollisionItemCar : CollisionItem
{
    public Light[] AlarmLights = [];
    public float AlarmDelay = 1f;

    protected override void OnCounted()
    {
        // Every counted hit starts one more alarm, as a car alarm re-triggers.
        StartRoutine(Alarm(), "Alarm");
        GetComponent<AudioSource>()?.Play();
    }

    private IEnumerator Alarm()
    {
        while (true)
        {
            foreach (var light in AlarmLights)
                if (light != null) light.Enabled = !light.Enabled;
            yield return Wait.Seconds(AlarmDelay);
        }
    }
}
