
namespace Terminus.Game.Traffic;

/// <summary>
/// A junction of two ways: the starting way's green, the other way's green, the starting way's arrow,
/// the other way's arrow, then the pedestrians; after the pedestrians the cycle starts again on the way
/// the scene chose.
/// </summary>
public class StandardSemaphoreSystem : OneWaySemaphoreSystem
{
    /// <summary>Phase counter: 1 and 2 greens, 3 and 4 arrows, 5 pedestrians (0 after the pedestrians).</summary>
    public int semState;

    /// <summary>The scene's <see cref="blockFirstWay"/>, restored after every pedestrian phase.</summary>
    public bool cachedWay;

    public ViewCarSemaphore[] secondWayCarLights = [];
    public float arrowTime;

    /// <summary>Which way the next phase works on: true the first way's heads, false the second's.</summary>
    public bool blockFirstWay = true;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var head in secondWayCarLights) head.ChangeRed(true);
        cachedWay = blockFirstWay;
    }

    protected override void SetFlow()
    {
        semState = (semState + 1) % 6;
        curCarLights = blockFirstWay ? firstWayCarLights : secondWayCarLights;
        if (semState < 3)
        {
            flickType = FlickType.CarGreen;
            YellowOn();
        }
        else if (semState < 5)
        {
            flickType = FlickType.Arrow;
            Arrow();
        }
        else
        {
            flickType = FlickType.PeopleGreen;
            PeopleLights();
        }
    }

    protected override void ChangeSemaphoreState()
    {
        if (semState < 1) blockFirstWay = cachedWay;
        else blockFirstWay = !blockFirstWay;
        SetFlow();
    }

    protected override void Flick()
    {
        bool lit = !BlinkStep();
        switch (flickType)
        {
            case FlickType.CarGreen:
                foreach (var head in curCarLights) head.ChangeGreenEmission(lit);
                break;
            case FlickType.Arrow:
                foreach (var head in curCarLights) head.ChangeArrowEmission(lit);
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
                semState = 0;
                Red();
                break;
            case FlickType.Arrow:
                foreach (var head in curCarLights) head.ChangeArrow(false);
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

    /// <summary>The turn arrow over the red lamp, then its flicker (a delayed step).</summary>
    protected void Arrow()
    {
        foreach (var head in curCarLights) head.ChangeArrow(true);
        After(arrowTime, ThenFlick);
    }
}
