using Jitter2;
using Jitter2.Collision;

namespace Terminus.Platform.Physics;

/// <summary>
/// Decides which shape pairs Jitter tests for contact: never triggers (the world tests those itself),
/// never two bodies that cannot move each other, and never layers or pairs told to ignore each other.
/// Runs on Jitter's worker threads, so it only reads values the main thread wrote before the step.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    /// <summary>
    /// The broadphase tree's own filter, asked when a shape goes into the tree or leaves its enlarged box:
    /// pairs with a trigger, and pairs of which neither body is simulated, never become potential pairs, so
    /// the step does not walk them every time (a city has thousands: parked and driven cars on the roads,
    /// walkers' trigger capsules). Both facts hold for a shape's life: trigger shapes are made again when the
    /// flag changes, and a body that switches kind puts its shapes back into the tree.
    /// </summary>
    public static bool CanEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var ca = IColliderShape.OwnerOf(proxyA);
        var cb = IColliderShape.OwnerOf(proxyB);
        if (ca == null || cb == null || ca.body == null || cb.body == null) return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        if (ca.triggerSnapshot || cb.triggerSnapshot) return false;
        var ba = ca.body;
        var bb = cb.body;
        if (ReferenceEquals(ba, bb)) return false; // one body's own shapes, as Jitter's default filter
        return ba.Kind == BodyKind.Dynamic || bb.Kind == BodyKind.Dynamic;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (IColliderShape.OwnerOf(proxyA) is not { } ca || IColliderShape.OwnerOf(proxyB) is not { } cb) return true;
        if (ca.triggerSnapshot || cb.triggerSnapshot) return false;
        var ba = ca.body;
        var bb = cb.body;
        if (ba == null || bb == null || ReferenceEquals(ba, bb)) return false;
        if (ba.Kind != BodyKind.Dynamic && bb.Kind != BodyKind.Dynamic) return false;
        if (!ba.DetectCollisions || !bb.DetectCollisions) return false;
        return world.ShouldCollide(ca, cb);
    }
}
