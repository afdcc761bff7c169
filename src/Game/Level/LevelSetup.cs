using Terminus.Game.Presentation;
using Terminus.Platform.Core;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Level;

/// <summary>
/// Hands one level's own parts to the level scene's shared outcome manager when the level is switched
/// on (the level loader activates only the chosen level, so this runs for that one alone): its bay
/// marking, the passengers shown at the finish, its bay corners, its stops' information panel and its
/// time limit. A level without a time limit switches the limit off, so a scene's default never leaks
/// into it. It also starts the scene's day and night at the level's time of day.
/// </summary>
public sealed class LevelSetup : Component
{
    /// <summary>The marking of this level's final bay, tinted by the manager.</summary>
    public MeshRenderer? ParkRenderer;

    /// <summary>The passengers by the final bay, shown when the level is won.</summary>
    public SceneObject? yolcular;

    /// <summary>The level has a time limit of <see cref="minutes"/> and <see cref="seconds"/>; the display starts at it.</summary>
    public bool timeLimit;

    public float minutes;

    /// <summary>Seconds on top of the minutes (0 to 59): minutes 7 alone is a limit of 07:00.</summary>
    public float seconds;

    /// <summary>
    /// An information panel every stop of the level shows once its passengers have boarded (the scene's
    /// HUD notice) in place of the stop's own sign; the stops keep their own when left empty.
    /// </summary>
    public SceneObject? stopInfo;

    /// <summary>The scene's outcome manager; the one on the object tagged "Manager" when left empty.</summary>
    public ParkingManager? manager;

    /// <summary>
    /// Turns the main camera to the bus's heading once the bus stands at its start: the follow camera
    /// keeps its heading while the bus stands still, so without this a level starting westwards would
    /// open with a side view.
    /// </summary>
    public bool cameraBehindBus = true;

    /// <summary>The time of day the level starts at: Day, Dusk (halfway to night) or Night.</summary>
    public DayPhase startTime = DayPhase.Day;

    /// <summary>Day turns to night and back while the level runs; off, the level stays at its start time.</summary>
    public bool dayNightCycle = true;

    /// <summary>
    /// How busy the city is while the level runs: the scene's AI cars, cyclists and pedestrians are
    /// multiplied by it (1 as the scene sets them, 0.5 quiet streets, 1.6 rush hour; 0 to 3), on top of
    /// the fewer that Low quality places.
    /// </summary>
    public float trafficDensity = 1f;

    protected override void OnCreate()
    {
        // The scene's day and night; a scene without one (a test yard) has no time of day to set.
        FindObjectOfType<TimeTransition>(includeInactive: true)?.StartAt(startTime, dayNightCycle);
        if (!float.IsFinite(trafficDensity) || trafficDensity < 0f || trafficDensity > Population.PopulationGenerator.MaxDensity)
            Log.Warn($"{SceneObject.Path}: trafficDensity {trafficDensity} is outside 0 to {Population.PopulationGenerator.MaxDensity}; kept within it.");
        // Every level sets it, so one level's rush hour never stays for the next.
        var population = FindObjectOfType<Population.PopulationGenerator>(includeInactive: true);
        if (population != null) population.Density = trafficDensity;
        manager ??= FindWithTag("Manager")?.GetComponent<ParkingManager>();
        if (manager == null)
        {
            Log.Warn($"{SceneObject.Path}: no ParkingManager on an object tagged \"Manager\"; the level cannot be won.");
            return;
        }
        Apply(manager);
    }

    // The level's bus is placed as the level is switched on; by its first frame it stands at its start.
    protected override void OnFirstFrame()
    {
        if (!cameraBehindBus) return;
        var bus = FindWithTag("Player")?.Transform;
        var camera = FindWithTag("MainCamera")?.Transform;
        if (bus == null || camera == null) return;
        var angles = camera.EulerAngles;
        camera.Rotation = Mathx.Euler(angles.X, bus.EulerAngles.Y, 0f);
    }

    private void Apply(ParkingManager m)
    {
        if (ParkRenderer != null) m.ParkRenderer = ParkRenderer;
        else Log.Warn($"{SceneObject.Path}: LevelSetup has no ParkRenderer; the manager keeps its own.");
        if (yolcular != null) m.yolcular = yolcular;

        foreach (var corner in GetComponentsInChildren<ParkingTrigger>(includeInactive: true)) corner.tManager ??= m;
        if (stopInfo != null)
        {
            foreach (var stop in GetComponentsInChildren<yolcual>(includeInactive: true)) stop.bilgi = stopInfo;
        }

        m.timeLimit = timeLimit;
        if (timeLimit)
        {
            if (minutes < 0f || seconds < 0f || seconds > 59f || minutes + seconds <= 0f)
                Log.Warn($"{SceneObject.Path}: time limit {minutes}:{seconds} is odd; minutes from 0, seconds from 0 to 59, not both 0.");
            m.minutes = Math.Max(0f, minutes);
            m.seconds = Math.Clamp(seconds, 0f, 59f);
            if (m.minutes + m.seconds <= 0f) m.seconds = 1f;
            if (m._text != null) m._text.text = LevelTimeText.MinutesSeconds(m.minutes, m.seconds);
        }
        // The manager sets this on its first frame too; a level switched on after that frame must still show it.
        m.TimeDownMenu?.SetActive(timeLimit);
    }
}
