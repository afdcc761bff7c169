using Terminus.Platform.Audio;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;
using Terminus.Platform.Rendering;

namespace Terminus.Game.Traffic;

/// <summary>
/// A breakable street prop: it stands fixed until something hits it faster than
/// <see cref="minVelocityToDestroy"/>; then its pieces fall free, its effects play once and the objects
/// listed for removal go. After the first break anywhere, every touch of a prop makes a knock.
/// </summary>
public class CollisionDestroy : Component
{
    /// <summary>Seconds a created break effect lives before it is cleared away.</summary>
    public const float EffectLifetime = 4f;

    public int i;

    /// <summary>Set by the first prop that breaks; from then on, for the rest of the run, every prop knocks on every touch.</summary>
    public static bool playNow;

    public Rigidbody[] streetComponent = [];
    public int randomIndex;
    public int minVelocityToDestroy;
    public uniqueEffects[] effects = [];
    public AudioSource[] defaultAudioToPlay = [];
    public SceneObject[] destroyObjects = [];
    public Collider? triggerComponent;

    protected override void OnFirstFrame()
    {
        streetComponent = GetComponentsInChildren<Rigidbody>(includeInactive: true);
        for (i = 0; i < streetComponent.Length; i++)
        {
            streetComponent[i].isKinematic = true;
            streetComponent[i].detectCollisions = true;
            // A standing prop costs the physics nothing until something wakes it.
            streetComponent[i].Sleep();
        }
        // Its own pieces stand inside its volume for good: not worth a pair every step.
        var own = GetComponents<Collider>();
        var parts = GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var volume in own)
        {
            if (!volume.isTrigger) continue;
            foreach (var part in parts)
                if (part.SceneObject != SceneObject) Physics.IgnoreCollision(volume, part);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The prop's own pieces stand inside its volume from the start: they are not something arriving.
        if (other.Transform.IsChildOf(Transform)) return;
        if (playNow) playAudio();
        // Something without a body (a static wall, a trigger) has no speed: it never breaks a prop.
        var body = other.attachedRigidbody;
        float speed = body == null ? 0f : body.velocity.Length();
        if (speed > minVelocityToDestroy) Break();
    }

    private void Break()
    {
        for (i = 0; i < streetComponent.Length; i++)
        {
            if (streetComponent[i] == null || streetComponent[i].IsDestroyed) continue;
            // A standing prop is drawn in the city's merged batches; its pieces leave them to fly.
            foreach (var r in streetComponent[i].GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                if (!r.isStatic) continue;
                r.MarkStaticDirty();
                r.isStatic = false;
            }
            streetComponent[i].isKinematic = false;
            streetComponent[i].detectCollisions = true;
            streetComponent[i].WakeUp();
        }
        playNow = true;
        triggerComponent = GetComponent<Collider>();
        if (triggerComponent != null) triggerComponent.Enabled = false;
        for (i = 0; i < effects.Length; i++)
        {
            var e = effects[i];
            if (e == null || e.getPlayedStatus()) continue;
            e.setPlayedStatus();
            if (e.playEffect != null)
            {
                var at = e.effectTransform ?? Transform;
                var made = Instantiate(e.playEffect, at.Position, at.Rotation);
                made.SetActive(true);
                Destroy(made, EffectLifetime);
            }
            e.playSound?.Play();
        }
        for (i = 0; i < destroyObjects.Length; i++) Destroy(destroyObjects[i]);
    }

    /// <summary>Plays one of the default knocks, chosen at random.</summary>
    public void playAudio()
    {
        try
        {
            randomIndex = Random.Range(0, defaultAudioToPlay.Length);
            var source = defaultAudioToPlay[randomIndex];
            source.playOnAwake = false;
            source.Play();
        }
        catch (Exception e) when (e is IndexOutOfRangeException or NullReferenceException or ArgumentException)
        {
            throw new InvalidOperationException("Please add Audio Source" + e.Message, e);
        }
    }
}
