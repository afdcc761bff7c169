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

    // The boarding is stepped by the late frame (where a routine's wait would end), so a stop makes no garbage.
    private BoardingStep step;
    private double boardAt;
    private long boardFrame;
    private PassengerGroup? boardingGroup;
    private float walkUntil;

    private enum BoardingStep { None, Waiting, Walking }

    protected override void OnFirstFrame()
    {
        parkolustur = FindObjectOfType<gecikme>();
        counter = FindObjectOfType<PassengerCount>();
        // The boarding marking is made with the level, not when the first bus drives in: its marking mesh
        // and tinted material would be new objects in the middle of the drive.
        if (load != null && !load.ActiveSelf)
        {
            load.SetActive(true);
            load.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        busColliders++;
        bus = other.attachedRigidbody?.SceneObject ?? other.SceneObject;
        load?.SetActive(true);
        // A vehicle with two body colliders enters twice; it still boards once.
        if (step != BoardingStep.None) return;
        step = BoardingStep.Waiting;
        boardAt = Time.TimeAsDouble + BoardingSeconds;
        boardFrame = Time.FrameCount;
    }

    protected override void OnTriggerExit(Collider other)
    {
        // A car or a pedestrian passing through says nothing about the bus waiting here.
        if (!other.CompareTag("Player")) return;
        busColliders = Math.Max(0, busColliders - 1);
        if (busColliders > 0) return;
        load?.SetActive(false);
        step = BoardingStep.None;
        boardingGroup = null;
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

    protected override void OnDisabled()
    {
        // Switched off mid-boarding: the boarding ends where it stands.
        step = BoardingStep.None;
        boardingGroup = null;
    }

    protected override void OnLateFrame()
    {
        if (step == BoardingStep.None) return;
        if (step == BoardingStep.Waiting)
        {
            if (boardFrame >= Time.FrameCount || Time.TimeAsDouble < boardAt - 1e-9) return;
            doors = bus != null ? bus.GetComponentInChildren<BusDoors>() : null;
            var group = yolcular != null && yolcular.ActiveInHierarchy ? yolcular.GetComponent<PassengerGroup>() : null;
            if (group == null || group.People <= 0)
            {
                Boarded();
                return;
            }
            doors?.Open();
            walking = boardingGroup = group;
            counted = 0;
            group.Board(doors, Transform.Position, WalkSeconds);
            walkUntil = Time.Time + WalkSeconds;
            step = BoardingStep.Walking;
        }
        // The passengers walk in one by one: the count goes up as each is in, at most WalkSeconds.
        var people = boardingGroup!;
        if (people.Walking && Time.Time < walkUntil)
        {
            Count(people.Arrived);
            return;
        }
        Count(people.People);
        walking = boardingGroup = null;
        Boarded();
    }

    private void Boarded()
    {
        step = BoardingStep.None;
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
