using System.Collections;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Traffic;

/// <summary>
/// A junction of two ways where the second way is only ever let through by its turn arrow. Phases: the
/// first way's green together with the second way's pedestrians, the first way's arrow, the second
/// way's arrow, then every pedestrian head green; for ever.
/// </summary>
public class TSemaphoreSystem : Component
{
    /// <summary>Current phase, 0 to 3; also what the flicker blinks.</summary>
    public int semState;
    public int currentFlickCount;
    public float currentFlickRate;
    public bool greenFlicking;

    /// <summary>False: the next blink step lights the lamps; true: it darkens them.</summary>
    public bool currentFlickerState;

    public ViewCarSemaphore[] curCarLights = [];
    public ViewCarSemaphore[] firstWayCarLights = [];
    public ViewCarSemaphore[] secondWayCarLights = [];
    public ViewPeopleSemaphore[] firstWayPeopleLights = [];
    public ViewPeopleSemaphore[] secondWayPeopleLights = [];
    public float greenTime;
    public float yellowTime;
    public float redTime;
    public float peopleTime;
    public float flickRate;
    public float arrowTime;
    public int maxFlickCount;

    private readonly WaitCache waits = new();

    private Wait Hold(float seconds) => waits.For(seconds);

    protected override void OnCreate()
    {
        foreach (var head in firstWayCarLights) head.ChangeRed(true);
        foreach (var head in secondWayCarLights) head.ChangeRed(true);
        foreach (var head in firstWayPeopleLights) head.ChangeRed(true);
        foreach (var head in secondWayPeopleLights) head.ChangeRed(true);
    }

    protected override void OnFirstFrame() => SetFlow();

    protected override void OnFrame()
    {
        if (!greenFlicking) return;
        if (currentFlickCount < maxFlickCount)
        {
            currentFlickRate -= Time.DeltaTime;
            if (currentFlickRate < 0f) Flick();
        }
        else
        {
            EndFlick();
        }
    }

    protected override void OnTriggerStay(Collider other) => JunctionVolume.Mark(other, true);

    protected override void OnTriggerExit(Collider other) => JunctionVolume.Mark(other, false);

    private void SetFlow()
    {
        switch (semState)
        {
            case 0:
                curCarLights = firstWayCarLights;
                StartRoutine(YellowOn(), nameof(YellowOn));
                break;
            case 1:
                StartRoutine(Arrow(), nameof(Arrow));
                break;
            case 2:
                curCarLights = secondWayCarLights;
                StartRoutine(Arrow(), nameof(Arrow));
                break;
            case 3:
                StartRoutine(PeopleLights(), nameof(PeopleLights));
                break;
        }
    }

    private void ChangeSemaphoreState()
    {
        semState = (semState + 1) % 4;
        SetFlow();
    }

    private void StartFlick()
    {
        greenFlicking = true;
        currentFlickCount = 0;
        currentFlickRate = flickRate;
    }

    private void Flick()
    {
        currentFlickRate = flickRate;
        bool old = currentFlickerState;
        currentFlickerState = !old;
        bool lit = !old;
        if (old) currentFlickCount++;
        switch (semState)
        {
            case 0:
                foreach (var head in curCarLights) head.ChangeGreenEmission(lit);
                foreach (var head in secondWayPeopleLights) head.ChangeGreenEmission(lit);
                break;
            case 1:
            case 2:
                foreach (var head in curCarLights) head.ChangeArrowEmission(lit);
                break;
            case 3:
                // The pedestrians' event follows every blink of this phase.
                foreach (var head in firstWayPeopleLights) head.ChangeGreen(lit);
                foreach (var head in secondWayPeopleLights) head.ChangeGreen(lit);
                break;
        }
    }

    private void EndFlick()
    {
        greenFlicking = false;
        switch (semState)
        {
            case 0:
                foreach (var head in curCarLights)
                {
                    head.ChangeGreen(false);
                    head.ChangeYellow(true);
                }
                foreach (var head in secondWayPeopleLights)
                {
                    head.ChangeGreen(false);
                    head.ChangeRed(true);
                }
                StartRoutine(YellowOff(), nameof(YellowOff));
                break;
            case 1:
            case 2:
                foreach (var head in curCarLights) head.ChangeArrow(false);
                StartRoutine(Red(), nameof(Red));
                break;
            case 3:
                foreach (var head in firstWayPeopleLights)
                {
                    head.ChangeGreen(false);
                    head.ChangeRed(true);
                }
                foreach (var head in secondWayPeopleLights)
                {
                    head.ChangeGreen(false);
                    head.ChangeRed(true);
                }
                StartRoutine(Red(), nameof(Red));
                break;
        }
    }

    private IEnumerator YellowOn()
    {
        foreach (var head in curCarLights) head.ChangeYellow(true);
        yield return Hold(yellowTime);
        StartRoutine(Green(), nameof(Green));
    }

    private IEnumerator Green()
    {
        foreach (var head in curCarLights)
        {
            head.ChangeRed(false);
            head.ChangeYellow(false);
            head.ChangeGreen(true);
        }
        foreach (var head in secondWayPeopleLights)
        {
            head.ChangeRed(false);
            head.ChangeGreen(true);
        }
        yield return Hold(greenTime);
        StartFlick();
    }

    private IEnumerator Arrow()
    {
        foreach (var head in curCarLights) head.ChangeArrow(true);
        yield return Hold(arrowTime);
        StartFlick();
    }

    private IEnumerator PeopleLights()
    {
        foreach (var head in firstWayPeopleLights)
        {
            head.ChangeRed(false);
            head.ChangeGreen(true);
        }
        foreach (var head in secondWayPeopleLights)
        {
            head.ChangeRed(false);
            head.ChangeGreen(true);
        }
        yield return Hold(peopleTime);
        StartFlick();
    }

    private IEnumerator YellowOff()
    {
        foreach (var head in curCarLights) head.ChangeYellow(true);
        yield return Hold(yellowTime);
        foreach (var head in curCarLights) head.ChangeYellow(false);
        StartRoutine(Red(), nameof(Red));
    }

    private IEnumerator Red()
    {
        foreach (var head in curCarLights) head.ChangeRed(true);
        yield return Hold(redTime);
        ChangeSemaphoreState();
    }
}
