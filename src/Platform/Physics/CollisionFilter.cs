using Jitter2.Collision;

namespace Terminus.Platform.Physics;

/// <summary>
/// Decides which shape pairs Jitter tests for contact: never triggers (the world tests those itself),
/// never two bodies that cannot move each other, and never layers or pairs told to ignore each other.
/// Runs on Jitter's worker threads, so it only reads values the main thread wrote before the step.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ca = sa.Collider;
        var cb = sb.Collider;
        if (ca.triggerSnapshot || cb.triggerSnapshot) return false;
        var ba = ca.body;
        var bb = cb.body;
        if (ba == null || bb == null || ReferenceEquals(ba, bb)) return false;
        if (ba.Kind != BodyKind.Dynamic && bb.Kind != BodyKind.Dynamic) return false;
        if (!ba.DetectCollisions || !bb.DetectCollisions) return false;
        return world.ShouldCollide(ca, cb);
    }
}
