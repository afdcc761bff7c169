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

    private readonly PhaseTimer timer = new();

    /// <summary>Hands over to <paramref name="then"/> after <paramref name="seconds"/> of game time: the wait of a delayed step.</summary>
    protected void After(float seconds, Action then) => timer.After(Time, seconds, then);

    /// <summary>Runs the delayed step whose wait is over (once a frame, after the flicker).</summary>
    protected void RunDelayed() => timer.Tick(Time);

    // A cycle lost with its object's deactivation is never restarted.
    protected override void OnDisabled() => timer.Cancel();

    protected abstract void SetFlow();

    protected abstract void ChangeSemaphoreState();

    protected abstract void StartFlick();

    protected abstract void Flick();

    protected abstract void EndFlick();

    // The delayed steps: each acts, waits its time and hands over to the next.

    protected abstract void YellowOn();

    protected abstract void Green();

    public abstract void YellowOff();

    public abstract void Red();

    protected abstract void PeopleLights();

    protected sealed override void OnTriggerStay(Collider other) => JunctionVolume.Mark(other, true);

    protected sealed override void OnTriggerExit(Collider other) => JunctionVolume.Mark(other, false);
}
