using System.Collections;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Traffic;

/// <summary>
/// A junction's light cycle: phases that switch the heads, wait, flicker the lamp about to go out and
/// hand over to the next phase. It never looks at the traffic; its trigger volume over the junction box
/// marks AI vehicles as inside it.
/// </summary>
public abstract class SemaphoreSystem : Component
{
    public enum FlickType
    {
        CarGreen = 0,
        Arrow = 1,
        PeopleGreen = 2,
    }

    public FlickType flickType;
    public int currentFlickCount;
    public float currentFlickRate;
    public bool greenFlicking;

    /// <summary>False: the next blink step lights the lamps; true: it darkens them.</summary>
    public bool currentFlickerState;

    public ViewPeopleSemaphore[] allPeopleLights = [];
    public float greenTime;
    public float yellowTime;
    public float redTime;
    public float peopleTime;
    public float flickRate;
    public int maxFlickCount;

    private readonly WaitCache waits = new();

    /// <summary>A wait of <paramref name="seconds"/> of game time, made once per duration.</summary>
    protected Wait Hold(float seconds) => waits.For(seconds);

    protected abstract void SetFlow();

    protected abstract void ChangeSemaphoreState();

    protected abstract void StartFlick();

    protected abstract void Flick();

    protected abstract void EndFlick();

    protected abstract IEnumerator YellowOn();

    protected abstract IEnumerator Green();

    public abstract IEnumerator YellowOff();

    public abstract IEnumerator Red();

    protected abstract IEnumerator PeopleLights();

    protected sealed override void OnTriggerStay(Collider other) => JunctionVolume.Mark(other, true);

    protected sealed override void OnTriggerExit(Collider other) => JunctionVolume.Mark(other, false);
}
