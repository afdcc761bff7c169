/*
 * Answers ray casts, sweeps and overlap tests from Jitter's dynamic tree and turns the results
 * into hits and colliders. A public query checks its input, calls BeginQuery to store what it
 * accepts in the query fields, then casts or collects; the tree calls back into Accepts, which
 * reads those fields. CastRay, CastSphere, CastCapsule and QueryBox set no filter themselves, so
 * their caller must call BeginQuery first. Queries share the fields, the traversal stack and the
 * result lists, so one must finish before the next begins. The collecting methods fill a shared
 * list, which the public method copies out and empties.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

// Ray casts, sweeps and overlaps. They run on the main thread between steps and see the world as the
// last step left it (plus anything created since, which they settle first). The filters are made once.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    // Sized for a busy street at the start, so a query that meets more than any before grows nothing mid-level.
    private readonly List<IDynamicTreeProxy> queryCandidates = new(256);
    /// <summary>
    /// Indices of tree nodes still to visit in CollectRayHits. It keeps its grown size from one
    /// query to the next.
    /// </summary>
    private int[] rayStack = new int[64];
    /// <summary>
    /// Holds at most one hit per collider while CollectRayHits runs, sorted by distance when it
    /// ends.
    /// </summary>
    private readonly List<RaycastHit> hitBuffer = new(64);
    /// <summary>
    /// Holds each overlapping collider once, in the order the tree gave them, not by distance.
    /// </summary>
    private readonly List<Collider> overlapBuffer = new(64);
    private readonly Comparison<RaycastHit> byDistance = static (a, b) => a.distance.CompareTo(b.distance);
    /// <summary>
    /// The filter of the current query, from here to queryLayer. It stays in force until the next
    /// BeginQuery replaces it.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    private PhysicsBody? queryIgnoreBody;
    private Collider? queryIgnoreCollider;
    /// <summary>
    /// A layer to check against the layer collision rules as well as the mask; a negative value
    /// turns that check off.
    /// </summary>
    private int queryLayer = -1;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out _, maxDistance, LayerMask.Default);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.Default);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, LayerMask.Default);

    /// <summary>
    /// The same query as the overload below, with the mask ahead of the hit; only the argument
    /// order differs.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore) =>
        Raycast(origin, direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// The first collider along the ray (front faces of meshes only); rays starting inside a shape do not
    /// hit it. A ray running exactly along an edge shared by two mesh triangles can slip between them; a
    /// query that must not miss the ground (as wheels do) looks again a hair to the side.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask mask,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        // Tested before BeginQuery so that a useless ray returns without settling the world. The
        // direction comes back at unit length, so maxDistance is a world distance: (0, 0, 5) with
        // a maxDistance of 10 reaches 10 units, not 50.
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        BeginQuery(mask, triggers);
        return CastRay(origin, direction, maxDistance, out hit);
    }

    /// <summary>Every collider along the ray, nearest first (one hit per collider).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, LayerMask? mask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        CollectRayHits(origin, direction, maxDistance, mask ?? LayerMask.Default, triggers);
        // Copied before the list is cleared: the caller owns the array, while the list keeps its
        // capacity but no references to colliders.
        var result = hitBuffer.ToArray();
        hitBuffer.Clear();
        return result;
    }

    /// <summary>Like <see cref="RaycastAll"/> into the caller's buffer; returns how many hits it holds (nearest first).</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        CollectRayHits(origin, direction, maxDistance, mask ?? LayerMask.Default, triggers);
        // The hits are already sorted, so a short buffer gets the nearest ones: five hits into
        // three slots returns 3 and drops the two farthest. Slots past the returned count keep
        // their old contents.
        int n = Math.Min(results.Length, hitBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = hitBuffer[i];
        hitBuffer.Clear();
        return n;
    }

    /// <summary>Sweeps a ball along the ray; the first collider it would touch.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius fails along with zero and negative
        // ones.
        if (!(radius > 0f) || !PrepareRay(origin, ref direction, ref maxDistance)) return false;
        BeginQuery(mask ?? LayerMask.Default, triggers);
        return CastSphere(origin, radius, direction, maxDistance, out hit);
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask? mask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        CollectSphere(center, radius, mask ?? LayerMask.Default, triggers);
        var result = overlapBuffer.ToArray();
        overlapBuffer.Clear();
        return result;
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, LayerMask? mask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        CollectSphere(center, radius, mask ?? LayerMask.Default, triggers);
        return CopyOverlaps(results);
    }

    public bool CheckSphere(Vector3 center, float radius, LayerMask? mask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        // Collects the full set of overlaps rather than stopping at the first, so it costs as much
        // as OverlapSphere apart from the result array.
        CollectSphere(center, radius, mask ?? LayerMask.Default, triggers);
        bool any = overlapBuffer.Count > 0;
        overlapBuffer.Clear();
        return any;
    }

    /// <summary>Colliders overlapping a box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion? orientation = null, LayerMask? mask = null,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        CollectBox(center, halfExtents, orientation ?? Quaternion.Identity, mask ?? LayerMask.Default, triggers);
        var result = overlapBuffer.ToArray();
        overlapBuffer.Clear();
        return result;
    }

    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion? orientation = null,
        LayerMask? mask = null, QueryTriggerInteraction triggers = QueryTriggerInteraction.Ignore)
    {
        CollectBox(center, halfExtents, orientation ?? Quaternion.Identity, mask ?? LayerMask.Default, triggers);
        return CopyOverlaps(results);
    }

    // Internals shared with wheels and controllers.

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!Mathx.IsFinite(origin) || !Mathx.IsFinite(direction)) return false;
        float len = direction.Length();
        // Too short to give a reliable direction; a zero vector would turn into NaN in the
        // division below.
        if (len < 1e-9f) return false;
        direction /= len;
        // Positive infinity passes and means no limit. NaN needs its own test because it compares
        // false with everything.
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        return true;
    }

    /// <summary>Sets what the next casts accept; <paramref name="ignoreBody"/> skips a body's own shapes.</summary>
    internal void BeginQuery(LayerMask mask, QueryTriggerInteraction triggers, PhysicsBody? ignoreBody = null,
        Collider? ignoreCollider = null, int layer = -1)
    {
        // Must come before the cast, so that the tree already holds colliders created since the
        // last step.
        EnsureTopology();
        // All five fields are written on each call, so an ignored body or layer from the previous
        // query cannot leak into this one.
        queryMask = mask.value;
        queryTriggers = triggers == QueryTriggerInteraction.Collide;
        queryIgnoreBody = ignoreBody;
        queryIgnoreCollider = ignoreCollider;
        queryLayer = layer;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (IColliderShape.OwnerOf(proxy) is not { } c) return false;
        // Ignoring a body skips all the colliders attached to it, while ignoring a collider skips
        // just that one. A collider without a body is rejected.
        if (c.body == null || ReferenceEquals(c, queryIgnoreCollider) || ReferenceEquals(c.body, queryIgnoreBody)) return false;
        if (c.triggerSnapshot && !queryTriggers) return false;
        int layer = c.SceneObject.Layer;
        // Each layer is one bit of the mask: layer 3 is tested against the value 8.
        if ((queryMask & (1 << layer)) == 0) return false;
        if (queryLayer >= 0 && !LayersCollide(queryLayer, layer)) return false;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    // A ray that starts inside a shape reports it at distance 0 with no normal; like other engines we skip those.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    /// <summary>
    /// Filters nothing out, so unlike a ray, a sweep result is not screened for having started
    /// inside a shape.
    /// </summary>
    private static bool SweepPost(DynamicTree.SweepCastResult result) => true;

    /// <summary>
    /// Expects a unit direction and a BeginQuery beforehand. The public Raycast gets the first from
    /// PrepareRay.
    /// </summary>
    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // An unlimited ray goes to the overload without a length. Both branches fill the same out
        // variables.
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, direction, rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape owner) return false;
        // Lambda counts lengths of the direction vector, so with a unit direction it is the
        // distance: from (0, 2, 0) straight down with lambda 1.5 the point is (0, 0.5, 0).
        hit.point = origin + direction * lambda;
        hit.normal = normal;
        hit.distance = lambda;
        hit.collider = owner.Collider;
        return true;
    }

    internal bool CastSphere(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        JVector o = origin;
        JVector d = direction;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            : world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape owner) return false;
        // The point lies on the surface that was hit, while the distance is how far the ball's
        // centre travelled. A ball of radius 0.5 dropped from height 2 onto a flat floor at 0
        // gives distance 1.5 and a point at height 0.
        hit.point = pointB;
        hit.normal = -(Vector3)normal; // Jitter's normal points from the swept ball to what it hit
        hit.distance = lambda;
        hit.collider = owner.Collider;
        return true;
    }

    /// <summary>Sweeps an upright capsule (the character controller's query).</summary>
    internal bool CastCapsule(Vector3 center, float radius, float halfLength, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        // Checks none of its input: the caller supplies a unit direction and usable sizes, and
        // calls BeginQuery first.
        hit = default;
        JQuaternion q = JQuaternion.Identity;
        JVector o = center;
        JVector d = direction;
        if (!world.DynamicTree.SweepCastCapsule(radius, halfLength, q, o, d, maxDistance, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda))
            return false;
        if (proxy is not IColliderShape owner) return false;
        hit.point = pointB;
        // Turned round as in CastSphere, so the normal points from the surface back towards the
        // capsule.
        hit.normal = -(Vector3)normal;
        hit.distance = lambda;
        hit.collider = owner.Collider;
        return true;
    }

    /// <summary>Shapes accepted by the current query whose boxes overlap <paramref name="box"/>.</summary>
    internal List<IDynamicTreeProxy> QueryBox(in JBoundingBox box)
    {
        // The list is shared and overwritten by the next call, so callers must finish with it
        // before querying again.
        queryCandidates.Clear();
        world.DynamicTree.Query(queryCandidates, box);
        // Runs backwards because RemoveAt shifts later entries down; going forwards would skip the
        // one after each removal.
        for (int i = queryCandidates.Count - 1; i >= 0; i--)
            if (!Accepts(queryCandidates[i])) queryCandidates.RemoveAt(i);
        return queryCandidates;
    }

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, QueryTriggerInteraction triggers)
    {
        // Cleared before the checks, so a rejected ray leaves an empty result rather than the
        // previous one's hits.
        hitBuffer.Clear();
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return;
        BeginQuery(mask, triggers);
        JVector o = origin;
        JVector d = direction;
        // The tree is walked in Jitter's own order (right child first), but boxes the ray enters only beyond
        // its length are left out: a shape's hit is never nearer than its box. A little slack keeps a hit
        // right at the end that rounding puts a hair past it.
        float reach = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance + 1e-3f + maxDistance * 1e-5f;
        // Read after BeginQuery, because settling the world can change the tree.
        var tree = world.DynamicTree;
        var nodes = tree.Nodes;
        if (tree.Root < 0 || nodes.Length == 0) return;
        int top = 0;
        PushRayNode(ref top, tree.Root);
        while (top > 0)
        {
            ref readonly var node = ref nodes[rayStack[--top]];
            if (!node.IsLeaf)
            {
                // Both children may be pushed, since their boxes can overlap and this query wants
                // every hit, not just the first. Inner nodes are tested by their enlarged boxes.
                if (nodes[node.Left].ExpandedBox.RayIntersect(o, d, out float enterLeft) && enterLeft <= reach) PushRayNode(ref top, node.Left);
                if (nodes[node.Right].ExpandedBox.RayIntersect(o, d, out float enterRight) && enterRight <= reach) PushRayNode(ref top, node.Right);
                continue;
            }
            var proxy = node.Proxy;
            // A leaf is tested again with the shape's own box, which is tighter than the enlarged
            // one, before the dearer filter and shape cast.
            if (proxy == null || !proxy.WorldBoundingBox.RayIntersect(o, d, out float enter) || enter > reach) continue;
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            if (!shape.RayCast(o, d, out var normal, out float lambda)) continue;
            // The slack in reach applies to boxes only; hits are held to maxDistance itself. With
            // 10, reach is 10.0011, so a box entered at 10.0005 is looked at but a hit there is
            // dropped. The second half skips rays that start inside a shape, as RayPost does.
            if (lambda > maxDistance || (lambda <= 0f && normal.LengthSquared() == 0f)) continue;
            var c = ((IColliderShape)proxy).Collider;
            // A mesh collider has one shape per triangle, so a ray can strike the same collider
            // several times.
            int existing = -1;
            for (int i = 0; i < hitBuffer.Count; i++)
                if (ReferenceEquals(hitBuffer[i].collider, c)) { existing = i; break; }
            var hit = new RaycastHit { point = origin + direction * lambda, normal = normal, distance = lambda, collider = c };
            if (existing < 0) hitBuffer.Add(hit);
            else if (hitBuffer[existing].distance > lambda) hitBuffer[existing] = hit;
        }
        // Needed because the tree is not walked by distance. The sort is not stable, so hits at
        // equal distances come in no particular order.
        hitBuffer.Sort(byDistance);
    }

    private void PushRayNode(ref int top, int node)
    {
        // Resize puts a new array in the field, so the loop in CollectRayHits must go on reading
        // the field and not a local copy.
        if (top == rayStack.Length) Array.Resize(ref rayStack, rayStack.Length * 2);
        rayStack[top++] = node;
    }

    private void CollectSphere(Vector3 center, float radius, LayerMask mask, QueryTriggerInteraction triggers)
    {
        overlapBuffer.Clear();
        if (!Mathx.IsFinite(center) || !(radius > 0f)) return;
        BeginQuery(mask, triggers);
        var sphere = SupportPrimitives.CreateSphere(radius);
        // The ball's bounding box only picks candidates; its corners reach outside the ball, so
        // the narrow phase below decides.
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        JVector c = center;
        JQuaternion identity = JQuaternion.Identity;
        foreach (var proxy in QueryBox(box))
        {
            // A shape without a body has no pose to test with.
            if (proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var owner = ((IColliderShape)proxy).Collider;
            // Checked before the narrow phase, so once one triangle of a mesh has matched, the
            // others cost no further test.
            if (overlapBuffer.Contains(owner)) continue;
            var q = body.Orientation;
            var p = body.Position;
            // The body's pose is enough: a collider's own offset, rotation and scale are already
            // built into its shape.
            if (NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) overlapBuffer.Add(owner);
        }
        queryCandidates.Clear();
    }

    private void CollectBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, LayerMask mask, QueryTriggerInteraction triggers)
    {
        overlapBuffer.Clear();
        if (!Mathx.IsFinite(center) || !Mathx.IsFinite(halfExtents)) return;
        // Signs are dropped, so (-1, 2, 3) means the same box as (1, 2, 3). Zero extents are let
        // through, unlike a zero radius.
        halfExtents = Vector3.Abs(halfExtents);
        BeginQuery(mask, triggers);
        var boxShape = SupportPrimitives.CreateBox(halfExtents);
        // The axis-aligned box round the turned one, worked out about the origin and then moved to
        // the centre. Half extents of 1 turned 45 degrees about Y reach about 1.414 along X and Z
        // but still 1 along Y; using the unturned extents would miss candidates at the corners.
        var world3 = new Bounds(Vector3.Zero, halfExtents * 2f).Transformed(Matrix4x4.CreateFromQuaternion(orientation));
        var box = new JBoundingBox(center + world3.Min, center + world3.Max);
        JVector c = center;
        JQuaternion qa = orientation;
        foreach (var proxy in QueryBox(box))
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody is not { } body) continue;
            var owner = ((IColliderShape)proxy).Collider;
            if (overlapBuffer.Contains(owner)) continue;
            var q = body.Orientation;
            var p = body.Position;
            if (NarrowPhase.Overlap(boxShape, shape, qa, q, c, p)) overlapBuffer.Add(owner);
        }
        queryCandidates.Clear();
    }

    private int CopyOverlaps(Collider[] results)
    {
        // Overlaps that do not fit are dropped in tree order, so a full buffer does not mean the
        // nearest colliders were kept.
        int n = Math.Min(results.Length, overlapBuffer.Count);
        for (int i = 0; i < n; i++) results[i] = overlapBuffer[i];
        overlapBuffer.Clear();
        return n;
    }
}
