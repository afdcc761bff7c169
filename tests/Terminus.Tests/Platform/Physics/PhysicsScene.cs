/*
 * Builds the objects shared by the physics tests and records the events they receive. The builders
 * create a named object in the given scene, place it and add its collider, and a rigid body where
 * it is meant to be simulated. The log component is attached to an object under test; the engine's
 * callbacks fill its lists and counters, which tests read after running the game. Its step counter
 * gives the stay events a time to compare.
 */
using System.Numerics;
using Terminus.Platform.Core;
using Terminus.Platform.Physics;

namespace Terminus.Tests.Platform.Physics;

/// <summary>Small builders for physics fixtures: ground, boxes, balls and trigger volumes.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Seconds in one physics step, so 50 steps make a second of game time.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>A static slab whose top face is at height <paramref name="top"/>.</summary>
    public static SceneObject Ground(Scene scene, float top = 0f, float size = 200f, string tag = "Road", float tiltDegrees = 0f)
    {
        var o = scene.CreateObject("Ground");
        o.Tag = tag;
        // Has to come before the position, which is worked out from this rotation.
        o.Transform.Rotation = Mathx.Euler(tiltDegrees, 0f, 0f);
        // The slab is 2 thick, so its centre lies 1 below the top along its own tilted down
        // direction. The top face then passes through (0, top, 0) at any tilt; with no tilt and
        // top 0 the centre is (0, -1, 0).
        o.Transform.Position = new Vector3(0f, top, 0f) + Vector3.Transform(new Vector3(0f, -1f, 0f), o.Transform.Rotation);
        o.AddComponent(new BoxCollider { size = new Vector3(size, 2f, size) });
        return o;
    }

    /// <summary>
    /// Without a size the box is a unit cube. The position is its centre, so on ground at height 0
    /// it rests at 0.5.
    /// </summary>
    public static Rigidbody Box(Scene scene, Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box", string tag = SceneObject.Untagged)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = position;
        o.AddComponent(new BoxCollider { size = size ?? Vector3.One });
        return o.AddComponent(new Rigidbody { mass = mass });
    }

    public static Rigidbody Ball(Scene scene, Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent(new SphereCollider { radius = radius });
        return o.AddComponent(new Rigidbody { mass = mass });
    }

    /// <summary>
    /// Returns the collider; a caller that needs the object, to attach a log for instance, goes
    /// through SceneObject.
    /// </summary>
    public static BoxCollider Zone(Scene scene, Vector3 position, Vector3 size, string name = "Zone")
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        return o.AddComponent(new BoxCollider { size = size, isTrigger = true });
    }

    /// <summary>Physics steps a number of seconds of game time takes at the fixed step.</summary>
    public static int Steps(float seconds) => (int)MathF.Round(seconds / Step);
}

/// <summary>Writes every trigger and collision event it gets, with the step it came in.</summary>
public sealed class EventLog : Component
{
    /// <summary>
    /// Trigger lines read "enter Name" and collision lines "collision enter Name (tag)". Stays are
    /// left out, so the list can be compared as a whole.
    /// </summary>
    public readonly List<string> Lines = new();
    /// <summary>
    /// Colliders that have entered the trigger and not left it yet.
    /// </summary>
    public readonly List<Collider> Inside = new();
    public readonly List<(string Kind, Collider Other, Vector3 RelativeVelocity, Vector3 Normal, int Contacts, Vector3 Impulse)> Collisions = new();
    public int Steps;
    public int Enters;
    public int Stays;
    public int Exits;
    /// <summary>
    /// Value of Steps at the latest trigger stay, or -1 before the first one.
    /// </summary>
    public int LastStayStep = -1;
    public int StayStreakBreaks;

    protected override void OnPhysicsStep() => Steps++;

    protected override void OnTriggerEnter(Collider other)
    {
        Enters++;
        Inside.Add(other);
        Lines.Add($"enter {other.Name}");
    }

    protected override void OnTriggerStay(Collider other)
    {
        Stays++;
        // Counts a gap only when the stay comes neither in the same step nor in the next. After a
        // stay in step 5, one in step 6 or a second collider in step 5 is fine, while one in step
        // 7 is a break. The first stay has nothing to compare with.
        if (LastStayStep >= 0 && Steps != LastStayStep + 1 && Steps != LastStayStep) StayStreakBreaks++;
        LastStayStep = Steps;
    }

    protected override void OnTriggerExit(Collider other)
    {
        Exits++;
        Inside.Remove(other);
        Lines.Add($"exit {other.Name}");
    }

    protected override void OnCollisionEnter(Collision collision) => Note("enter", collision);

    protected override void OnCollisionStay(Collision collision) => Note("stay", collision);

    protected override void OnCollisionExit(Collision collision) => Note("exit", collision);

    private void Note(string kind, Collision c)
    {
        // An event without contact points has no normal to read, so a zero vector is stored and
        // GetContact is not called with a bad index.
        Collisions.Add((kind, c.collider, c.relativeVelocity, c.contactCount > 0 ? c.GetContact(0).normal : Vector3.Zero, c.contactCount, c.impulse));
        // A resting contact reports a stay step after step, which would bury the few lines of
        // interest.
        if (kind != "stay") Lines.Add($"collision {kind} {c.collider.Name} ({c.tag})");
    }
}
