using System.Numerics;
using Terminus.Game.Population;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Traffic;

/// <summary>
/// A crossing zone: a trigger volume over one crosswalk and its stop line. It turns its heads' events
/// into three movement states (straight on, turning, pedestrians), lists the pedestrians on the
/// crosswalk and marks whoever is inside, so they finish crossing instead of stopping halfway. It decides
/// nothing: the AI reads it.
/// </summary>
public class SemaphoreMovementSide : Component
{
    public const string ZoneTag = "PeopleSemaphore";

    /// <summary>Pedestrians that entered and have not left, in order of entry (once per "People" collider).</summary>
    /// <remarks>Room for a crowd from the start: a zone's first walkers come long after the level started.</remarks>
    public List<Passersby> passersbies = new(16);

    public bool arrowMoveState;
    public bool forwardMoveState;
    public bool peopleMoveState;

    /// <summary>Read by the AI cars' stop decision; the zone itself never changes it.</summary>
    public bool flicker;

    public ViewCarSemaphore[] carSemaphores = [];
    public ViewPeopleSemaphore[] peopleSemaphores = [];

    /// <summary>
    /// For junctions whose heads never show an arrow: turning traffic goes on the green, so the turning
    /// state follows the straight-on one as well as the arrow.
    /// </summary>
    public bool arrowFollowsGreen;

    /// <summary>World direction of travel of the vehicles that wait at this zone's stop line (zero: not known).</summary>
    public Vector3 approachDirection;

    /// <summary>World point where those vehicles stop: the middle of the stop line in their lane.</summary>
    public Vector3 stopPoint;

    /// <summary>How far either side of <see cref="stopPoint"/> the lanes it stops reach: one lane's half, or more on an avenue.</summary>
    public float approachHalfWidth = 3f;

    // Pedestrians that left, with the game time at which their marks are cleared (a second later).
    private readonly List<(Passersby Walker, double At)> releases = new(8);

    public int PassersbiesOnCrosswalk => passersbies.Count;

    public bool ArrowMoveState => arrowMoveState;

    public bool ForwardMoveState => forwardMoveState;

    public bool PeopleMoveState => peopleMoveState;

    public bool IsPassersbiesMoving()
    {
        foreach (var p in passersbies)
            if (!(p.curMoveSpeed < 0.1f)) return true;
        return false;
    }

    /// <summary>
    /// May a vehicle waiting at this zone's stop line go now? Straight on needs the green, turning the
    /// arrow (or the green where <see cref="arrowFollowsGreen"/>), and the crosswalk must be empty.
    /// For drivers that are not AI cars (the autopilot); the AI cars use their own look-ahead rule.
    /// </summary>
    public bool MayVehicleGo(VehiclesAllow allow)
    {
        bool state = allow == VehiclesAllow.Turn ? arrowMoveState || (arrowFollowsGreen && forwardMoveState) : forwardMoveState;
        return state && !flicker && passersbies.Count == 0;
    }

    protected override void OnCreate()
    {
        foreach (var head in carSemaphores)
        {
            if (head == null) continue;
            head.OnCarGreenChanged += ChangeForwardMoveState;
            head.OnArrowChanged += ChangeArrowMoveState;
        }
        foreach (var head in peopleSemaphores)
        {
            if (head == null) continue;
            head.OnPeopleGreenChanged += ChangePeopleMoveState;
        }
    }

    private void ChangeForwardMoveState(bool state)
    {
        forwardMoveState = state;
        if (arrowFollowsGreen) arrowMoveState = state;
    }

    private void ChangeArrowMoveState(bool state) => arrowMoveState = state;

    private void ChangePeopleMoveState(bool state) => peopleMoveState = state;

    // A pedestrian removed on the crosswalk may never send its leave (its walker goes before its
    // collider does): drop such entries, or the cars at this crosswalk would wait for ever.
    protected override void OnPhysicsStep() => DropGone();

    protected override void OnFrame()
    {
        DropGone();
        ReleaseDue();
    }

    // Pending releases end with the zone, as a routine of it would.
    protected override void OnDisabled() => releases.Clear();

    private void DropGone()
    {
        for (int n = passersbies.Count - 1; n >= 0; n--)
        {
            var p = passersbies[n];
            if (p == null || p.IsDestroyed || !p.IsActiveAndEnabled) passersbies.RemoveAt(n);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("People") && obj.GetComponentInParent<Passersby>() is { } p) passersbies.Add(p);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("People") && obj.GetComponentInParent<Passersby>() is { } p)
        {
            p.insideSemaphore = true;
            p.redSemaphore = !peopleMoveState;
        }
        if (obj.CompareTag("Car") && obj.GetComponentInParent<CarAIController>() is { } car) car.insideSemaphore = true;
        if (obj.CompareTag("Bcycle") && obj.GetComponentInParent<BcycleGyroController>() is { } bike) bike.insideSemaphore = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Car") && obj.GetComponentInParent<CarAIController>() is { } car) car.insideSemaphore = false;
        if (obj.CompareTag("Bcycle") && obj.GetComponentInParent<BcycleGyroController>() is { } bike) bike.insideSemaphore = false;
        if (obj.CompareTag("People") && obj.GetComponentInParent<Passersby>() is { } p)
        {
            StopInside(p);
            passersbies.Remove(p);
        }
    }

    /// <summary>A delayed step of the zone: one second after leaving, the pedestrian's marks are cleared and its walk resumed.</summary>
    private void StopInside(Passersby passersby) => releases.Add((passersby, Time.TimeAsDouble + 1.0));

    private void ReleaseDue()
    {
        if (releases.Count == 0) return;
        double now = Time.TimeAsDouble;
        for (int n = 0; n < releases.Count; n++)
        {
            var (walker, at) = releases[n];
            if (now < at) continue;
            releases.RemoveAt(n--);
            walker.insideSemaphore = false;
            walker.redSemaphore = false;
            walker.animationState = walker.lastState;
        }
    }
}
