using System.Collections;
using Terminus.Game.Population;
using Terminus.Platform.Animation;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Game.Traffic;

/// <summary>
/// A pedestrian's reaction to being hit: a vehicle tagged "Car" touching its trigger turns the walker
/// into a ragdoll for good; after a delay it is removed and its spawn point asked for a replacement.
/// </summary>
public class NPCStats : Component
{
    public Animator? anim;
    public Rigidbody? rigbody;
    public Passersby? passersby;
    public PeopleController? peopleController;
    public bool hit;
    public bool destroy;
    public float timeToDestroy;
    public float boundsMass;
    public List<Rigidbody> ragdollElements = new();
    public Collider[] col = [];

    protected override void OnCreate()
    {
        rigbody = GetComponent<Rigidbody>();
        anim = GetComponent<Animator>();
        passersby = GetComponent<Passersby>();
        peopleController = GetComponent<PeopleController>();
        ragdollElements.AddRange(GetComponentsInChildren<Rigidbody>(includeInactive: true));
        if (rigbody != null) rigbody.mass = boundsMass;
        foreach (var body in ragdollElements)
            if (body != null) body.mass = boundsMass;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Car") && !hit) EnablePhysics();
    }

    /// <summary>The knock-down: the physics takes the body over and the walking logic stops.</summary>
    public void EnablePhysics()
    {
        hit = true;
        foreach (var body in ragdollElements)
            if (body != null) body.isKinematic = false;
        foreach (var c in col) DestroyComponent(c);
        DestroyComponent(rigbody);
        if (anim != null) anim.Enabled = false;
        if (passersby != null) passersby.Enabled = false;
        if (peopleController != null) peopleController.Enabled = false;
        if (destroy) StartRoutine(DestroyPeople());
    }

    private IEnumerator DestroyPeople()
    {
        yield return Wait.Seconds(timeToDestroy);
        if (passersby != null) RequestReplacement(passersby);
        Destroy(SceneObject);
    }

    private void RequestReplacement(Passersby walker)
    {
        var path = walker.movePath;
        var walk = path?.walkPath;
        if (path == null || walk == null || path.w < 0 || path.w >= walk.SpawnPoints.Length || walk.SpawnPoints[path.w] == null)
        {
            Log.Warn($"Pedestrian '{SceneObject.Path}' was removed without a replacement: its path has no spawn point for lane {path?.w ?? -1}.");
            return;
        }
        walk.SpawnPoints[path.w].AddToSpawnQuery(new MovePathParams());
    }
}
