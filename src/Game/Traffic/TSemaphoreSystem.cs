/*
 * Runs a junction's lamps as a chain of delayed steps, where a step switches lamps and queues its
 * successor on the shared PhaseTimer. SetFlow opens the phase held in semState, and StartFlick
 * later hands over to OnFrame, which blinks the lamps until EndFlick takes the chain up again. Red
 * closes the phase and leads to ChangeSemaphoreState, which opens the next. Heads and times have
 * to be set before OnCreate, which turns the heads red; the first frame then starts the cycle.
 */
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
    /// <summary>
    /// Counts darkenings since StartFlick, not lamp changes.
    /// </summary>
    public int currentFlickCount;
    public float currentFlickRate;
    public bool greenFlicking;

    /// <summary>False: the next blink step lights the lamps; true: it darkens them.</summary>
    public bool currentFlickerState;

    /// <summary>
    /// The heads that the shared car steps act on. Phases 0 and 2 assign it, so phase 1 relies on
    /// phase 0 having run, and phase 3 still holds the second way.
    /// </summary>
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

    private readonly PhaseTimer timer = new();
    /// <summary>
    /// Made once in the constructor, so that queuing a step does not allocate a new delegate each
    /// time.
    /// </summary>
    private readonly Action toGreen, toStartFlick, toNextPhase, toYellowOffEnd;

    public TSemaphoreSystem()
    {
        toGreen = Green;
        toStartFlick = StartFlick;
        toNextPhase = ChangeSemaphoreState;
        toYellowOffEnd = YellowOffEnd;
    }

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
        if (greenFlicking)
        {
            // Tested before the wait, so the frame after the last darkening ends the blink without
            // another flickRate; a maxFlickCount of 0 goes straight to EndFlick.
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
        // The delayed step whose wait is over, after the flicker.
        timer.Tick(Time);
    }

    // A cycle lost with its object's deactivation is never restarted.
    protected override void OnDisabled() => timer.Cancel();

    protected override void OnTriggerStay(Collider other) => JunctionVolume.Mark(other, true);

    protected override void OnTriggerExit(Collider other) => JunctionVolume.Mark(other, false);

    private void SetFlow()
    {
        switch (semState)
        {
            case 0:
                curCarLights = firstWayCarLights;
                YellowOn();
                break;
            case 1:
                Arrow();
                break;
            case 2:
                curCarLights = secondWayCarLights;
                Arrow();
                break;
            case 3:
                PeopleLights();
                break;
        }
    }

    private void ChangeSemaphoreState()
    {
        // After 3 comes (3 + 1) % 4 = 0. A value outside 0 to 3 would match no case in SetFlow,
        // queue nothing and stop the cycle.
        semState = (semState + 1) % 4;
        SetFlow();
    }

    /// <summary>
    /// Queues no delayed step: from here the blinking in OnFrame carries the cycle, and EndFlick
    /// queues the next step.
    /// </summary>
    private void StartFlick()
    {
        greenFlicking = true;
        currentFlickCount = 0;
        currentFlickRate = flickRate;
    }

    /// <summary>
    /// The lamps are already on when blinking starts, so the first step lights them again. With
    /// maxFlickCount 3 the steps run on, off, on, off, on, off: six waits, about 1.8 s at a
    /// flickRate of 0.3.
    /// </summary>
    private void Flick()
    {
        currentFlickRate = flickRate;
        bool old = currentFlickerState;
        currentFlickerState = !old;
        bool lit = !old;
        // True means this step darkens. The limit is thus reached on a dark step, which leaves
        // currentFlickerState false for the next phase's blink.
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

    /// <summary>
    /// Phase 0 passes through yellow because its cars had green; the other phases go straight to
    /// Red, as their car heads kept red lit beside the arrow.
    /// </summary>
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
                YellowOff();
                break;
            case 1:
            case 2:
                foreach (var head in curCarLights) head.ChangeArrow(false);
                Red();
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
                Red();
                break;
        }
    }

    /// <summary>
    /// Red stays lit beside the yellow until Green switches both off.
    /// </summary>
    private void YellowOn()
    {
        foreach (var head in curCarLights) head.ChangeYellow(true);
        timer.After(Time, yellowTime, toGreen);
    }

    private void Green()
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
        timer.After(Time, greenTime, toStartFlick);
    }

    private void Arrow()
    {
        foreach (var head in curCarLights) head.ChangeArrow(true);
        timer.After(Time, arrowTime, toStartFlick);
    }

    private void PeopleLights()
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
        timer.After(Time, peopleTime, toStartFlick);
    }

    /// <summary>
    /// Despite its name, keeps the yellow on and queues the step that darkens it.
    /// </summary>
    private void YellowOff()
    {
        foreach (var head in curCarLights) head.ChangeYellow(true);
        timer.After(Time, yellowTime, toYellowOffEnd);
    }

    private void YellowOffEnd()
    {
        foreach (var head in curCarLights) head.ChangeYellow(false);
        Red();
    }

    /// <summary>
    /// Holds the cars for redTime before the next phase. With green 7, yellow 1.2, red 0.8 and a
    /// 1.8 s blink, phase 0 lasts about 1.2 + 7 + 1.8 + 1.2 + 0.8 = 12 s.
    /// </summary>
    private void Red()
    {
        foreach (var head in curCarLights) head.ChangeRed(true);
        timer.After(Time, redTime, toNextPhase);
    }
}
