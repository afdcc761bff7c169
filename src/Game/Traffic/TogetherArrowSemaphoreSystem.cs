
/*
 * Replaces steps of the cycle inherited from StandardSemaphoreSystem so that the cars' green and
 * arrow go on, blink and go off as one. SetFlow chooses between a car and a pedestrian phase and
 * notes it in flickType before starting it, because Flick and EndFlick later read flickType to
 * know which lamps to handle.
 */
namespace Terminus.Game.Traffic;

/// <summary>A junction of two ways whose turn arrow lights together with the green: way one, way two, then the pedestrians.</summary>
public class TogetherArrowSemaphoreSystem : StandardSemaphoreSystem
{
    protected override void SetFlow()
    {
        semState = (semState + 1) % 4;
        curCarLights = blockFirstWay ? firstWayCarLights : secondWayCarLights;
        if (semState < 3)
        {
            flickType = FlickType.CarGreen;
            YellowOn();
        }
        else
        {
            flickType = FlickType.PeopleGreen;
            PeopleLights();
        }
    }

    protected override void Green()
    {
        foreach (var head in curCarLights)
        {
            head.ChangeRed(false);
            head.ChangeYellow(false);
            head.ChangeGreen(true);
            head.ChangeArrow(true);
        }
        After(greenTime, ThenFlick);
    }

    protected override void Flick()
    {
        // BlinkStep returning true means that this step darkens the lamps.
        bool lit = !BlinkStep();
        switch (flickType)
        {
            case FlickType.CarGreen:
                foreach (var head in curCarLights)
                {
                    head.ChangeGreenEmission(lit);
                    head.ChangeArrowEmission(lit);
                }
                break;
            case FlickType.PeopleGreen:
                foreach (var head in allPeopleLights) head.ChangeGreenEmission(lit);
                break;
        }
    }

    protected override void EndFlick()
    {
        greenFlicking = false;
        switch (flickType)
        {
            case FlickType.PeopleGreen:
                PeopleRed();
                // The next SetFlow then gives 1, so two car phases (1 and 2) precede the
                // pedestrians at 3. Left at 3, it would wrap to 0, which also counts as a car
                // phase, making three.
                semState = 0;
                Red();
                break;
            case FlickType.CarGreen:
                foreach (var head in curCarLights)
                {
                    head.ChangeGreen(false);
                    head.ChangeArrow(false);
                    head.ChangeYellow(true);
                }
                YellowOff();
                break;
        }
    }
}
