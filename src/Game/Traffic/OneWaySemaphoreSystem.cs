
namespace Terminus.Game.Traffic;

/// <summary>
/// A junction with one way of vehicle heads: vehicles green, then pedestrians green, for ever. Also the
/// home of the routines, the flicker and the cycle start that the two-way kinds build on.
/// </summary>
public class OneWaySemaphoreSystem : SemaphoreSystem
{
    /// <summary>The heads of the way the running phase works on: one of the way arrays, not a copy.</summary>
    public ViewCarSemaphore[] curCarLights = [];

    /// <summary>False: the next phase is the vehicles'; true: the pedestrians'.</summary>
    public bool peopleSemaphoreState;

    public ViewCarSemaphore[] firstWayCarLights = [];

    // The hand-overs, made once: a cycle runs for the whole scene.
    private readonly Action toGreen, toStartFlick, toNextPhase, toYellowOffEnd;

    public OneWaySemaphoreSystem()
    {
        toGreen = Green;
        toStartFlick = StartFlick;
        toNextPhase = ChangeSemaphoreState;
        toYellowOffEnd = YellowOffEnd;
    }

    /// <summary>Starts the flicker once the steady time is over.</summary>
    protected Action ThenFlick => toStartFlick;

    protected override void OnCreate()
    {
        foreach (var head in firstWayCarLights) head.ChangeRed(true);
        foreach (var head in allPeopleLights) head.ChangeRed(true);
        curCarLights = firstWayCarLights;
    }

    protected sealed override void OnFirstFrame() => SetFlow();

    /// <summary>The flicker counts down per frame; the delayed steps only start and end it.</summary>
    protected sealed override void OnFrame()
    {
        if (greenFlicking)
        {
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
        RunDelayed();
    }

    protected override void SetFlow()
    {
        if (peopleSemaphoreState)
        {
            flickType = FlickType.PeopleGreen;
            PeopleLights();
        }
        else
        {
            flickType = FlickType.CarGreen;
            YellowOn();
        }
    }

    protected override void ChangeSemaphoreState()
    {
        peopleSemaphoreState = !peopleSemaphoreState;
        SetFlow();
    }

    protected override void StartFlick()
    {
        greenFlicking = true;
        currentFlickCount = 0;
        currentFlickRate = flickRate;
    }

    /// <summary>One blink step: light when the state was false, darken (and count) when it was true.</summary>
    protected override void Flick()
    {
        bool lit = !BlinkStep();
        switch (flickType)
        {
            case FlickType.CarGreen:
                foreach (var head in curCarLights) head.ChangeGreenEmission(lit);
                break;
            case FlickType.PeopleGreen:
                foreach (var head in allPeopleLights) head.ChangeGreenEmission(lit);
                break;
        }
    }

    /// <summary>Resets the step time, inverts the blink state and returns its old value (true: this step darkens).</summary>
    protected bool BlinkStep()
    {
        currentFlickRate = flickRate;
        bool old = currentFlickerState;
        currentFlickerState = !old;
        if (old) currentFlickCount++;
        return old;
    }

    protected override void EndFlick()
    {
        greenFlicking = false;
        switch (flickType)
        {
            case FlickType.PeopleGreen:
                PeopleRed();
                Red();
                break;
            case FlickType.CarGreen:
                foreach (var head in curCarLights)
                {
                    head.ChangeGreen(false);
                    head.ChangeYellow(true);
                }
                YellowOff();
                break;
        }
    }

    /// <summary>Every pedestrian head: green off (event), red on.</summary>
    protected void PeopleRed()
    {
        foreach (var head in allPeopleLights)
        {
            head.ChangeGreen(false);
            head.ChangeRed(true);
        }
    }

    protected override void YellowOn()
    {
        // Red stays lit: red and yellow show together before the green.
        foreach (var head in curCarLights) head.ChangeYellow(true);
        After(yellowTime, toGreen);
    }

    protected override void Green()
    {
        foreach (var head in curCarLights)
        {
            head.ChangeRed(false);
            head.ChangeYellow(false);
            head.ChangeGreen(true);
        }
        After(greenTime, toStartFlick);
    }

    public override void YellowOff()
    {
        foreach (var head in curCarLights) head.ChangeYellow(true);
        After(yellowTime, toYellowOffEnd);
    }

    private void YellowOffEnd()
    {
        foreach (var head in curCarLights) head.ChangeYellow(false);
        Red();
    }

    public override void Red()
    {
        foreach (var head in curCarLights) head.ChangeRed(true);
        After(redTime, toNextPhase);
    }

    protected override void PeopleLights()
    {
        foreach (var head in allPeopleLights)
        {
            head.ChangeRed(false);
            head.ChangeGreen(true);
        }
        After(peopleTime, toStartFlick);
    }
}
