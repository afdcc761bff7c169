/*
 * Turns the overlaps and contacts of a physics step into enter, stay and exit calls on components.
 * DetectTriggers and DetectCollisions keep one PhysicsPair per touching pair of colliders, stamp
 * it with the step index and queue a PendingEvent; QueueEnded then ends the pairs whose stamp is
 * old. DispatchEvents sends the queue through Send to both sides and gives ended pairs back to the
 * pool. EndPairs takes another way: it ends a collider's pairs at once, outside the queue.
 * Generation ties the two together, since it rises on release and so makes events queued for the
 * earlier use stale.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Terminus.Platform.Core;

namespace Terminus.Platform.Physics;

// Trigger and collision events. Triggers are tested here after every step against every collider whose
// box overlaps them, so a body asleep or standing still inside keeps getting its stay (static triggers
// find the moving shapes near them through a grid of their own boxes); collisions come from Jitter's contacts. Events are queued during detection and sent once it is over, on the main thread.
public sealed partial class PhysicsWorld
{
    // Sized for a busy level so a steady step never grows them.
    private const int PooledPairs = 512;

    /// <summary>
    /// Trigger pairs that still overlap, by PhysicsPair.MakeKey. A pair leaves the dictionary
    /// before its exit is sent, here and in collisionPairs.
    /// </summary>
    private readonly Dictionary<long, PhysicsPair> triggerPairs = new(256);
    private readonly Dictionary<long, PhysicsPair> collisionPairs = new(1024);
    /// <summary>
    /// Queued events may still point at a pair that lies in here or has been rented again, which is
    /// why they carry a generation.
    /// </summary>
    private readonly Stack<PhysicsPair> pairPool = new(PooledPairs);
    private readonly List<PendingEvent> events = new(2048);
    private readonly List<PhysicsPair> endedPairs = new(64);
    private readonly List<IDynamicTreeProxy> candidates = new(256);
    /// <summary>
    /// A stack of lists, not one scratch list: an exit handler can disable another collider and so
    /// enter EndPairs again while the outer call still walks its own list.
    /// </summary>
    private readonly Stack<List<PhysicsPair>> pairListPool = new();
    /// <summary>
    /// Pooled for the same nesting. Send clears a Collision once both sides have had it, so a
    /// handler can't keep one for later.
    /// </summary>
    private readonly Stack<Collision> collisionPool = new();
    private readonly StaticTriggerGrid staticTriggerGrid = new();
    /// <summary>
    /// Starts true so the first step builds the grid. Until it is set again, the grid and the
    /// triggerEntry values are reused as they are.
    /// </summary>
    private bool triggerGridDirty = true;
    private readonly List<RigidBodyShape> movingShapes = new(512);
    private bool movingShapesDirty = true;

    private enum EventKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Copies the pair's generation when queued. If a stay is queued at generation 3 and EndPairs
    /// then releases the pair, the pair stands at 4 and DispatchEvents drops the stay.
    /// </summary>
    private readonly struct PendingEvent(PhysicsPair pair, EventKind kind)
    {
        public readonly PhysicsPair Pair = pair;
        public readonly int Generation = pair.Generation;
        public readonly EventKind Kind = kind;
    }

    /// <summary>
    /// Resets what the last use left behind, except Generation: that must run on, or an old event
    /// could match the new use. The caller sets Stamp afterwards.
    /// </summary>
    private PhysicsPair RentPair(Collider a, Collider b, long key, bool trigger)
    {
        if (pairPool.Count == 0)
        {
            // A new peak of touching pairs: grow by a batch, so a busy scene reaches its steady size in few steps.
            for (int i = 0; i < 64; i++) pairPool.Push(new PhysicsPair());
        }
        var p = pairPool.Pop();
        p.A = a;
        p.B = b;
        p.Key = key;
        p.IsTrigger = trigger;
        p.Live = true;
        p.Stamp = 0;
        p.ContactCount = 0;
        p.RelativeVelocityA = Vector3.Zero;
        p.ImpulseA = Vector3.Zero;
        return p;
    }

    /// <summary>
    /// The pair must already be out of its dictionary, and may be released once per use; a second
    /// push would hand the same object to two pairs. Callers compare Generation to make sure.
    /// </summary>
    private void ReleasePair(PhysicsPair p)
    {
        p.Generation++;
        p.Live = false;
        p.A = null!;
        p.B = null!;
        pairPool.Push(p);
    }

    /// <summary>
    /// Tests each active trigger's shapes and stamps the pairs that overlap. A trigger skipped here
    /// stamps nothing, so pairs it still has in the dictionary end in QueueEnded unless the other
    /// collider stamps them.
    /// </summary>
    private void DetectTriggers()
    {
        int step = stepIndex;
        CollectStaticTriggerHits();
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            var tb = trigger.body;
            if (tb == null || !trigger.IsActiveAndEnabled) continue;
            // Grid slot of the trigger's first shape; shape s sits at entry + s, as shapes were
            // added in list order. If the first static trigger has 2 shapes, the second starts at
            // 2 and its third shape is at 4.
            int entry = tb.IsStatic ? trigger.triggerEntry : -1;
            for (int s = 0; s < trigger.shapes.Count; s++)
            {
                var shape = trigger.shapes[s];
                // A false answer does not mean "no hits"; the shape then falls through to a query
                // of the whole tree.
                if (entry >= 0 && staticTriggerGrid.TryGetHits(entry + s, shape, out var hits))
                {
                    foreach (var hit in hits) TestTrigger(trigger, tb, shape, hit, step);
                    continue;
                }
                candidates.Clear();
                world.DynamicTree.Query(candidates, shape.WorldBoundingBox);
                for (int k = 0; k < candidates.Count; k++) TestTrigger(trigger, tb, shape, candidates[k], step);
            }
        }
        candidates.Clear();
        // Has to wait until the loop is done, or pairs of triggers not yet reached would look
        // ended.
        QueueEnded(triggerPairs, step);
    }

    /// <summary>Whether a trigger shape overlaps a shape its box touches; queues the pair's enter or stay.</summary>
    private void TestTrigger(Collider trigger, PhysicsBody tb, RigidBodyShape shape, IDynamicTreeProxy candidate, int step)
    {
        // The cheap refusals come first and the exact shape test last, because box overlaps bring
        // in many candidates that don't touch.
        if (IColliderShape.OwnerOf(candidate) is not { } other) return;
        var ob = other.body;
        if (ob == null || ReferenceEquals(other, trigger) || ReferenceEquals(ob, tb)) return;
        if (tb.IsStatic && ob.IsStatic) return; // triggers report what rigid bodies carry
        if (!ShouldCollide(trigger, other)) return;
        long key = PhysicsPair.MakeKey(trigger.id, other.id);
        triggerPairs.TryGetValue(key, out var pair);
        // Another shape of the same two colliders has already settled this pair. A trigger of 2
        // shapes and a collider of 3 can come here 6 times in a step but queue one event.
        if (pair != null && pair.Stamp == step) return;
        var otherShape = (RigidBodyShape)candidate;
        var tj = tb.Body;
        var oj = ob.Body;
        // When the shapes don't overlap, the pair is left with its old stamp, and that is what
        // makes QueueEnded send the exit.
        if (!NarrowPhase.Overlap(shape, otherShape, tj.Orientation, oj.Orientation, tj.Position, oj.Position)) return;
        if (pair == null)
        {
            pair = RentPair(trigger, other, key, trigger: true);
            triggerPairs.Add(key, pair);
            events.Add(new PendingEvent(pair, EventKind.Enter));
        }
        else
        {
            events.Add(new PendingEvent(pair, EventKind.Stay));
        }
        pair.Stamp = step;
    }

    /// <summary>
    /// Notes, for every static trigger, the moving shapes whose boxes overlap it this step (the grid is made
    /// again after the list of triggers changes).
    /// </summary>
    private void CollectStaticTriggerHits()
    {
        if (triggerGridDirty)
        {
            triggerGridDirty = false;
            staticTriggerGrid.Invalidate();
            foreach (var t in triggers)
            {
                // -1 sends the trigger's shapes to the tree query in DetectTriggers; static
                // triggers get their slot just below.
                t.triggerEntry = -1;
                if (t.body is not { IsStatic: true }) continue;
                t.triggerEntry = staticTriggerGrid.Count;
                foreach (var shape in t.shapes) staticTriggerGrid.Add(shape);
            }
            staticTriggerGrid.Build();
        }
        // Marking runs in a fixed order: BeginMarks, a Mark for each moving shape, EndMarks.
        // DetectTriggers reads the hits after that.
        staticTriggerGrid.BeginMarks();
        if (staticTriggerGrid.Count == 0) return;
        if (movingShapesDirty)
        {
            // One flat list, in the moving bodies' order: the step reads one object per shape, not four.
            movingShapesDirty = false;
            movingShapes.Clear();
            foreach (var b in movingBodies)
                foreach (var c in b.Colliders)
                    movingShapes.AddRange(c.shapes);
        }
        foreach (var shape in movingShapes) staticTriggerGrid.Mark(shape.WorldBoundingBox, shape);
        staticTriggerGrid.EndMarks();
    }

    /// <summary>
    /// Jitter keeps an arbiter per pair of shapes, so two colliders can share several. These are
    /// merged into one PhysicsPair with one event per step.
    /// </summary>
    private void DetectCollisions()
    {
        int step = stepIndex;
        foreach (var b in movingBodies)
        {
            var jb = b.Body;
            foreach (var arbiter in jb.Contacts)
            {
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                var other = ReferenceEquals(b1, jb) ? b2 : b1;
                // Two moving bodies both list the arbiter, so it is taken just from Body1's side
                // and not counted twice. A contact with a static body is taken from the moving
                // side, whichever place that body has.
                if (other.Tag is PhysicsBody ob && !ob.IsStatic && !ReferenceEquals(b1, jb)) continue; // seen from its first body
                ref var cd = ref arbiter.Handle.Data;
                // Bits of the contact slots in use. With none set the arbiter does not stamp its
                // pair, which ends unless another arbiter does.
                uint used = cd.UsageMask & ContactData.MaskContactAll;
                if (used == 0) continue;
                if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.body == null || c2.body == null) continue;
                long key = PhysicsPair.MakeKey(c1.id, c2.id);
                bool isNew = false;
                if (!collisionPairs.TryGetValue(key, out var pair))
                {
                    pair = RentPair(c1, c2, key, trigger: false);
                    collisionPairs.Add(key, pair);
                    isNew = true;
                }
                // The pair's first arbiter this step clears the old contacts and impulse and
                // queues the event; later ones add to them. The event refers to the pair itself,
                // so handlers see those additions too.
                bool first = pair.Stamp != step;
                if (first)
                {
                    pair.Stamp = step;
                    pair.ContactCount = 0;
                    pair.ImpulseA = Vector3.Zero;
                    events.Add(new PendingEvent(pair, isNew ? EventKind.Enter : EventKind.Stay));
                }
                // Jitter's normal points from body 1 (the lower shape id, c1) to body 2.
                bool c1IsA = ReferenceEquals(pair.A, c1);
                // Contacts store offsets from the body positions, so these are added to get world
                // points.
                Vector3 origin1 = b1.Position;
                Vector3 origin2 = b2.Position;
                for (int slot = 0; slot < 4; slot++)
                {
                    // Slots may have gaps: used = 0b0101 takes slots 0 and 2.
                    if ((used & (1u << slot)) == 0) continue;
                    ref var c = ref ContactAt(ref cd, slot);
                    Vector3 n = c.Normal;
                    var p1 = origin1 + (Vector3)c.RelativePosition1;
                    var p2 = origin2 + (Vector3)c.RelativePosition2;
                    // Turned so that it points towards the pair's A, which need not be the
                    // collider of body 1.
                    var towardsA = c1IsA ? -n : n;
                    // The point is halfway between both surfaces. The last value is the gap along
                    // the normal: with n = (1,0,0), p1.x = 0.1 and p2.x = 0 it is -0.1, an overlap
                    // of 0.1.
                    pair.AddContact((p1 + p2) * 0.5f, towardsA, Vector3.Dot(p2 - p1, n));
                    pair.ImpulseA += towardsA * c.Impulse;
                }
                if (first && pair.ContactCount > 0)
                {
                    // B's velocity seen from A at the first contact point, taken from before the
                    // step because the solver has changed the velocities since. If A moves at -5
                    // and B rests, the result is 0 - (-5) = 5.
                    var at = pair.Contacts[0].point;
                    pair.RelativeVelocityA = pair.B.body!.PointVelocityBeforeStep(at) - pair.A.body!.PointVelocityBeforeStep(at);
                }
            }
        }
        QueueEnded(collisionPairs, step);
    }

    /// <summary>
    /// Returns a reference into Jitter's own data, so no contact is copied. The default case serves
    /// slot 3, the last one the caller's loop reaches.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int slot)
    {
        switch (slot)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Ended pairs leave the dictionary now but keep their colliders until the exit is dispatched.
    /// In between EndPairs can't find them; they are reachable through the event queue.
    /// </summary>
    private void QueueEnded(Dictionary<long, PhysicsPair> pairs, int step)
    {
        endedPairs.Clear();
        foreach (var p in pairs.Values)
            if (p.Stamp != step) endedPairs.Add(p);
        foreach (var p in endedPairs)
        {
            pairs.Remove(p.Key);
            events.Add(new PendingEvent(p, EventKind.Exit));
        }
        endedPairs.Clear();
    }

    private void DispatchEvents()
    {
        // Index loop: a handler may disable a collider, which sends its exits at once and drops its queued events.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var pair = e.Pair;
            // The pair was released after this event was queued, and its exit has already gone
            // out.
            if (pair.Generation != e.Generation) continue;
            Send(pair, e.Kind);
            // Released after sending, because ReleasePair clears the A and B that Send reads.
            if (e.Kind == EventKind.Exit && pair.Generation == e.Generation) ReleasePair(pair);
        }
        events.Clear();
    }

    /// <summary>A collider goes away (disabled, deactivated, destroyed): every pair it is in ends now, with its exit.</summary>
    private void EndPairs(Collider c)
    {
        if (triggerPairs.Count == 0 && collisionPairs.Count == 0) return;
        var ending = pairListPool.Count > 0 ? pairListPool.Pop() : new List<PhysicsPair>();
        foreach (var p in triggerPairs.Values)
            if (p.Involves(c)) ending.Add(p);
        foreach (var p in collisionPairs.Values)
            if (p.Involves(c)) ending.Add(p);
        // Taken out before the first handler runs, so a nested EndPairs does not find these pairs
        // and send a second exit.
        foreach (var p in ending)
            (p.IsTrigger ? triggerPairs : collisionPairs).Remove(p.Key);
        foreach (var p in ending)
        {
            int generation = p.Generation;
            // During disposal no handler is called, but the pairs still go back to the pool.
            if (!disposed) Send(p, EventKind.Exit);
            if (p.Generation == generation) ReleasePair(p);
        }
        ending.Clear();
        pairListPool.Push(ending);
    }

    /// <summary>
    /// Tells A first, then B. A's handler may end the pair, so the generation is checked before B's
    /// turn.
    /// </summary>
    private void Send(PhysicsPair pair, EventKind kind)
    {
        var a = pair.A;
        var b = pair.B;
        if (pair.IsTrigger)
        {
            var what = kind switch
            {
                EventKind.Enter => PhysicsEventKind.TriggerEnter,
                EventKind.Stay => PhysicsEventKind.TriggerStay,
                _ => PhysicsEventKind.TriggerExit,
            };
            int generation = pair.Generation;
            SendTrigger(a, b, what);
            // After an enter or stay that ended the pair, B has already had its exit and must not
            // get a late event. An exit goes to both sides regardless.
            if (kind != EventKind.Exit && pair.Generation != generation) return; // ended meanwhile; its exit went out
            SendTrigger(b, a, what);
            return;
        }
        var kindMask = kind switch
        {
            EventKind.Enter => PhysicsEventKind.CollisionEnter,
            EventKind.Stay => PhysicsEventKind.CollisionStay,
            _ => PhysicsEventKind.CollisionExit,
        };
        // An exit has no contacts to show; without this, Fill would see those of the last touching
        // step.
        if (kind == EventKind.Exit) pair.ContactCount = 0;
        var collision = collisionPool.Count > 0 ? collisionPool.Pop() : new Collision();
        int gen = pair.Generation;
        try
        {
            collision.Fill(pair, asA: true);
            SendCollision(a, collision, kindMask);
            // A released pair has null colliders, so it can't be filled for B's side.
            if (pair.Generation == gen)
            {
                collision.Fill(pair, asA: false);
                SendCollision(b, collision, kindMask);
            }
        }
        finally
        {
            collision.Clear();
            collisionPool.Push(collision);
        }
    }

    /// <summary>
    /// Tells the collider's own object and then its rigidbody's object if that is another one. A
    /// collider on a child thus reports to both, and one beside its Rigidbody reports once.
    /// </summary>
    private void SendTrigger(Collider self, Collider other, PhysicsEventKind kind)
    {
        var own = self.SceneObject;
        SendToObject(own, kind, other, null);
        var rbObject = self.body?.Component?.owner;
        if (rbObject != null && !ReferenceEquals(rbObject, own)) SendToObject(rbObject, kind, other, null);
    }

    private void SendCollision(Collider self, Collision collision, PhysicsEventKind kind)
    {
        var own = self.SceneObject;
        SendToObject(own, kind, null, collision);
        var rbObject = self.body?.Component?.owner;
        if (rbObject != null && !ReferenceEquals(rbObject, own)) SendToObject(rbObject, kind, null, collision);
    }

    private void SendToObject(SceneObject obj, PhysicsEventKind kind, Collider? other, Collision? collision)
    {
        var list = obj.components;
        // By index, with Count read anew each round, since a handler may change the object's
        // components during the walk.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            // Skips components whose type is not marked for this kind of event.
            if ((PhysicsEventMask.Of(c.GetType()) & kind) == 0) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: c.InvokeTriggerEnter(other!); break;
                    case PhysicsEventKind.TriggerStay: c.InvokeTriggerStay(other!); break;
                    case PhysicsEventKind.TriggerExit: c.InvokeTriggerExit(other!); break;
                    case PhysicsEventKind.CollisionEnter: c.InvokeCollisionEnter(collision!); break;
                    case PhysicsEventKind.CollisionStay: c.InvokeCollisionStay(collision!); break;
                    case PhysicsEventKind.CollisionExit: c.InvokeCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                // Reported and not thrown on, so one failing handler does not keep the event from
                // the remaining components.
                Scene.Report(c, kind.ToString(), e);
            }
        }
    }
}
