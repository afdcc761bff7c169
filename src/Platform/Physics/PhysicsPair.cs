using System.Numerics;

namespace Terminus.Platform.Physics;

/// <summary>
/// Two colliders that touch (or overlap, for a trigger) across steps: enter when it appears, stay while it
/// lasts, exit when it ends. Pooled by the world; <see cref="Generation"/> tells a stale reference apart.
/// </summary>
internal sealed class PhysicsPair
{
    public const int MaxContacts = 8;

    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool IsTrigger;

    /// <summary>The step in which the pair was last seen touching.</summary>
    public int Stamp;

    /// <summary>Bumped when the pair ends, so queued events for it are dropped.</summary>
    public int Generation;

    /// <summary>True from the step it is seen until its exit has been sent.</summary>
    public bool Live;

    // Collision data seen from side A; side B gets it negated.
    public readonly ContactPoint[] Contacts = new ContactPoint[MaxContacts];
    public int ContactCount;
    public Vector3 RelativeVelocityA;
    public Vector3 ImpulseA;

    public static long MakeKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public void AddContact(Vector3 point, Vector3 normalTowardsA, float separation)
    {
        if (ContactCount >= MaxContacts) return;
        Contacts[ContactCount++] = new ContactPoint { point = point, normal = normalTowardsA, separation = separation };
    }
}
