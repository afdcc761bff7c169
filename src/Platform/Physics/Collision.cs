using System.Numerics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

/// <summary>
/// What a collision event tells the receiving side: the other collider, its object and tag, the contact
/// points and how fast the two met. The engine reuses these objects: read what you need during the call
/// and keep no reference to it afterwards.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] points = new ContactPoint[PhysicsPair.MaxContacts];

    internal Collision()
    {
    }

    /// <summary>The other side's collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The collider of the side that receives the event.</summary>
    public Collider thisCollider { get; private set; } = null!;

    public SceneObject sceneObject => collider.SceneObject;

    public Transform transform => collider.Transform;

    /// <summary>The other collider's own object's tag.</summary>
    public string tag => collider.Tag;

    /// <summary>The other side's rigid body, null for a static collider.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>
    /// The other side's velocity relative to this side at the contact, as it was before the step resolved the
    /// contact (m/s). Its length is the impact speed that crash sounds compare against.
    /// </summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>The total impulse the contact gave this side during the step (N·s).</summary>
    public Vector3 impulse { get; private set; }

    public int contactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> contacts => new(points, 0, contactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)contactCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies up to <c>buffer.Length</c> contacts; returns how many.</summary>
    public int GetContacts(Span<ContactPoint> buffer)
    {
        int n = Math.Min(buffer.Length, contactCount);
        points.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Fills this from a pair, seen from side A (<paramref name="asA"/>) or side B.</summary>
    internal void Fill(PhysicsPair pair, bool asA)
    {
        thisCollider = asA ? pair.A : pair.B;
        collider = asA ? pair.B : pair.A;
        float sign = asA ? 1f : -1f;
        relativeVelocity = pair.RelativeVelocityA * sign;
        impulse = pair.ImpulseA * sign;
        if (points.Length < pair.ContactCount) points = new ContactPoint[pair.ContactCount];
        contactCount = pair.ContactCount;
        for (int i = 0; i < contactCount; i++)
        {
            var c = pair.Contacts[i];
            c.normal *= sign;
            points[i] = c;
        }
    }

    internal void Clear()
    {
        collider = null!;
        thisCollider = null!;
        contactCount = 0;
    }
}
