using System.Collections;
using Terminus.Game.Content;
using Terminus.Game.Content.Level;
using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Level;

#pragma warning disable CS8981 // the level designers' name

/// <summary>
/// A bus stop zone: the vehicle waits inside for 2 seconds, then its doors open and the waiting
/// passengers walk to the nearest door one by one (at most 2 seconds more); when the last one is in the
/// doors close, the stop shows its information panel, the chime plays and the spawner is asked for a new
/// vehicle. Only the player's vehicle leaving the zone calls the boarding off: cars and people passing
/// through do not.
/// </summary>
public sealed class yolcual : Component
{
    public const float BoardingSeconds = 2f;

    /// <summary>The longest the passengers take to walk in once the wait is over.</summary>
    public const float WalkSeconds = 2f;

    public SceneObject? yolcular;
    public SceneObject? load;
    public gecikme? parkolustur;
    public SceneObject? parksil;
    public SceneObject? bilgi;
    public SceneObject? konumbir;
    public AudioSource? ses;

    private int busColliders;

    /// <summary>Some part of the player's bus is in the stop's zone (boarding waits or runs).</summary>
    public bool BusInside => busColliders > 0;
    private SceneObject? bus;
    private BusDoors? doors;
    private PassengerGroup? walking;
    private PassengerCount? counter;
    private int counted;

    protected override void OnFirstFrame()
    {
        parkolustur = FindObjectOfType<gecikme>();
        counter = FindObjectOfType<PassengerCount>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        busColliders++;
        bus = other.attachedRigidbody?.SceneObject ?? other.SceneObject;
        load?.SetActive(true);
        // A vehicle with two body colliders enters twice; it still boards once.
        if (!IsRoutineRunning("Boarding")) StartRoutine(Boarding(), "Boarding");
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A car or a pedestrian passing through says nothing about the bus waiting here.
        if (!other.CompareTag("Player")) return;
        busColliders = Math.Max(0, busColliders - 1);
        if (busColliders > 0) return;
        load?.SetActive(false);
        StopAllRoutines();
        if (walking != null)
        {
            walking.StopWalk();
            walking = null;
            counter?.Add(-counted);
            counted = 0;
        }
        doors?.Close();
        doors = null;
    }

    private IEnumerator Boarding()
    {
        yield return Wait.Seconds(BoardingSeconds);
        doors = bus != null ? bus.GetComponentInChildren<BusDoors>() : null;
        var group = yolcular != null && yolcular.ActiveInHierarchy ? yolcular.GetComponent<PassengerGroup>() : null;
        if (group != null && group.People > 0)
        {
            doors?.Open();
            walking = group;
            counted = 0;
            group.Board(doors, Transform.Position, WalkSeconds);
            float until = Time.Time + WalkSeconds;
            while (group.Walking && Time.Time < until)
            {
                Count(group.Arrived);
                yield return Wait.NextFrame;
            }
            Count(group.People);
            walking = null;
        }
        counted = 0;
        yolcular?.SetActive(false);
        load?.SetActive(false);
        konumbir?.SetActive(false);
        bilgi?.SetActive(true);
        parkolustur?.parkolustur();
        ses?.Play();
        doors?.Close();
    }

    /// <summary>Brings the HUD's count up to <paramref name="inside"/> passengers of this boarding.</summary>
    private void Count(int inside)
    {
        if (inside <= counted) return;
        counter?.Add(inside - counted);
        counted = inside;
    }
}
