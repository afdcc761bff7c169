/*
 * Keeps a scene's objects and components in registration order and drives each component through
 * its lifecycle. Objects enter through Add or AdoptSubtree, which register the whole tree and
 * enlist its components in per-callback lists; once the tree is materialized, Refresh compares
 * each component's flags with its live state and makes the calls that are due. A newly live
 * component waits in a start queue, and the frame and physics loops skip it until RunFirstFrames
 * has started it. Destruction is normally queued and carried out by RunEndOfFrame, which finishes
 * by compacting the lists, so until then they may hold destroyed entries that readers must skip.
 */
using System.Numerics;
using Terminus.Platform.Physics;

namespace Terminus.Platform.Core;

/// <summary>
/// One loaded scene: its objects, the frame lists of its components, its routines and its physics world.
/// Exactly one scene runs at a time; the host steps it.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> objects = new();
    /// <summary>
    /// This list and the five after it hold the components whose type handles the matching
    /// callback. Entries are appended with growing order numbers, so each list stays in
    /// registration order, and a destroyed component stays in place until Compact.
    /// </summary>
    private readonly List<Component> framers = new();
    private readonly List<Component> lateFramers = new();
    private readonly List<Component> physicsSteppers = new();
    private readonly List<Component> renderWatchers = new();
    private readonly List<Component> pauseWatchers = new();
    private readonly List<Component> quitWatchers = new();
    /// <summary>
    /// Components that went live but have not had their first frame. The flag c.pendingStart
    /// mirrors waiting here or in startBatch, so switching a component off and on does not queue it
    /// twice.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly List<SceneObject> destroyQueue = new();
    /// <summary>
    /// The time is an absolute deadline on the game clock, not the remaining delay.
    /// </summary>
    private readonly List<(double at, SceneObject obj)> delayedDestroys = new();
    private readonly List<Component> componentDestroyQueue = new();
    /// <summary>
    /// Order numbers are unique within the scene, so the result is fixed even though List.Sort is
    /// not stable.
    /// </summary>
    private readonly Comparison<Component> byOrder = (a, b) => a.order.CompareTo(b.order);
    private readonly Predicate<Component> isGone = c => c.destroyed;
    private readonly Predicate<SceneObject> isGoneObject = o => o.IsDestroyed;
    private long nextOrder;
    /// <summary>
    /// Counts nested builds; only the return to zero starts the waiting lifecycles.
    /// </summary>
    private int buildDepth;
    /// <summary>
    /// Set by any destruction, so that RunEndOfFrame pays for a compaction only when there is
    /// something to remove.
    /// </summary>
    private bool anyDestroyed;
    private PhysicsWorld? physics;

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
        Routines = new RoutineScheduler(this);
    }

    public GameHost Host { get; }

    public string Name { get; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Every live object of the scene, parents before children, in creation order.</summary>
    public IReadOnlyList<SceneObject> AllObjects => objects;

    /// <summary>The scene's physics world, made on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    /// <summary>
    /// Lets a caller test for a physics world without creating one, which reading Physics would do.
    /// </summary>
    internal bool HasPhysics => physics != null;

    internal RoutineScheduler Routines { get; }

    /// <summary>
    /// Raised by Enlist and lowered at the moment of destruction, so it can be smaller than what
    /// the lists still hold before Compact.
    /// </summary>
    public int ComponentCount { get; private set; }

    public int RoutineCount => Routines.Count;

    /// <summary>True while a loader builds objects: their lifecycle waits until the build ends.</summary>
    public bool IsBuilding => buildDepth > 0;

    // Building.

    /// <summary>Makes a root object in this scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        // Add rejects an object that has a parent, so only the parentless case goes through it;
        // otherwise joining the scene is left to SetParent.
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        else Add(obj);
        return obj;
    }

    /// <summary>Adds a detached object tree to the scene; its lifecycle starts now, or when the current build ends.</summary>
    public SceneObject Add(SceneObject root)
    {
        // Adding an object that is already here changes nothing, so its components are not
        // enlisted a second time.
        if (root.Scene == this) return root;
        if (root.Scene != null) throw new InvalidOperationException($"'{root.Name}' already belongs to scene '{root.Scene.Name}'.");
        if (root.Transform.Parent != null) throw new InvalidOperationException($"'{root.Name}' is not a root object.");
        roots.Add(root);
        Register(root);
        if (buildDepth == 0) Materialize(root);
        return root;
    }

    /// <summary>A detached object parented under one of this scene's objects joins the scene (it is no root).</summary>
    internal void AdoptSubtree(SceneObject root, bool materialize)
    {
        Register(root);
        if (materialize && buildDepth == 0) Materialize(root);
    }

    /// <summary>
    /// Walks depth first and takes an object's own components before its children. A root with two
    /// components and a child with one, added to an empty scene, get orders 0, 1 and 2.
    /// </summary>
    private void Register(SceneObject obj)
    {
        obj.Scene = this;
        objects.Add(obj);
        foreach (var c in obj.components) Enlist(c);
        foreach (var child in obj.Transform.Children) Register(child.SceneObject);
    }

    private void Enlist(Component c)
    {
        // The number is given once on joining and decides the order of first frames.
        c.order = nextOrder++;
        ComponentCount++;
        var mask = LifecycleMasks.Of(c.GetType());
        if ((mask & LifecycleMask.Frame) != 0) framers.Add(c);
        if ((mask & LifecycleMask.LateFrame) != 0) lateFramers.Add(c);
        if ((mask & LifecycleMask.PhysicsStep) != 0) physicsSteppers.Add(c);
        if ((mask & LifecycleMask.BeforeRender) != 0) renderWatchers.Add(c);
        if ((mask & LifecycleMask.AppPause) != 0) pauseWatchers.Add(c);
        if ((mask & LifecycleMask.AppQuit) != 0) quitWatchers.Add(c);
    }

    internal void OnComponentAttached(Component c)
    {
        Enlist(c);
        var o = c.owner!;
        // On an object not yet materialized the component only enlists; the later Materialize walk
        // reaches it and starts its lifecycle.
        if (o.Materialized) RefreshComponent(c);
    }

    /// <summary>Everything built between this and <see cref="EndBuild"/> starts its lifecycle together at the end.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        // With two nested builds the inner call lowers the depth from 2 to 1 and returns; the
        // outer one reaches 0 and starts everything.
        if (--buildDepth > 0) return;
        // Works on a snapshot because the lifecycle calls may add roots to the list.
        foreach (var root in roots.ToArray())
            if (!root.Materialized) Materialize(root);
        // Objects parented under materialized ones during the build.
        foreach (var obj in objects.ToArray())
            if (!obj.Materialized && !obj.IsDestroyed) Materialize(obj);
    }

    private void Materialize(SceneObject root)
    {
        // The whole tree is marked before any component is called. RefreshLifecycle and
        // RefreshComponent ignore unmarked objects, so a create call that changes another part of
        // the tree would otherwise have no effect there.
        MarkMaterialized(root);
        RefreshLifecycle(root);
    }

    private static void MarkMaterialized(SceneObject obj)
    {
        obj.Materialized = true;
        foreach (var child in obj.Transform.Children) MarkMaterialized(child.SceneObject);
    }

    // Lifecycle.

    /// <summary>Brings every component below <paramref name="obj"/> in line with its active and enabled flags.</summary>
    internal void RefreshLifecycle(SceneObject obj)
    {
        if (!obj.Materialized || obj.IsDestroyed) return;
        bool active = obj.ActiveInHierarchy;
        RefreshTree(obj, active);
    }

    private void RefreshTree(SceneObject obj, bool parentActive)
    {
        // Activity is passed down the recursion, so an inactive object makes everything below it
        // inactive without each child looking up its ancestors again.
        bool active = parentActive && obj.ActiveSelf;
        // Index loops: a lifecycle call may add components or children.
        for (int i = 0; i < obj.components.Count; i++) Refresh(obj.components[i], active);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i].SceneObject, active);
    }

    internal void RefreshComponent(Component c)
    {
        var o = c.owner!;
        if (!o.Materialized || o.IsDestroyed) return;
        Refresh(c, o.ActiveInHierarchy);
    }

    /// <summary>
    /// Moves one component to the state its flags ask for. Creation needs only an active object, so
    /// a disabled component is created but not made live. If nothing changed no call is made, which
    /// keeps the enabled and disabled calls alternating.
    /// </summary>
    private void Refresh(Component c, bool objectActive)
    {
        if (c.destroyed) return;
        if (objectActive && !c.created)
        {
            // Set before the call so that a nested refresh from inside it cannot create the
            // component twice.
            c.created = true;
            Call(c, LifecycleMoment.Create);
            // The create call may have destroyed the component or switched its object off, so both
            // are checked again before it goes live.
            if (c.destroyed || c.owner == null) return;
            objectActive = c.owner.ActiveInHierarchy;
        }
        bool shouldLive = objectActive && c.Enabled && c.created;
        if (shouldLive == c.live) return;
        // Updated before the callbacks, so a handler that triggers another refresh is compared
        // with the new state and does not repeat this transition.
        c.live = shouldLive;
        if (shouldLive)
        {
            if (!c.started && !c.pendingStart)
            {
                c.pendingStart = true;
                pendingStart.Add(c);
            }
            Call(c, LifecycleMoment.Enabled);
        }
        else
        {
            // Disabling ends the component's routines rather than pausing them, and does so before
            // the disabled handler runs.
            c.StopAllRoutines();
            Call(c, LifecycleMoment.Disabled);
        }
    }

    /// <summary>
    /// An exception from a handler is logged and goes no further, so the remaining components still
    /// get their calls. State set before the call, such as created or live, is kept.
    /// </summary>
    private void Call(Component c, LifecycleMoment moment)
    {
        try
        {
            switch (moment)
            {
                case LifecycleMoment.Create: c.InvokeCreate(); break;
                case LifecycleMoment.Enabled: c.InvokeEnabled(); break;
                case LifecycleMoment.Disabled: c.InvokeDisabled(); break;
                case LifecycleMoment.Destroyed: c.InvokeDestroyed(); break;
                case LifecycleMoment.FirstFrame: c.InvokeFirstFrame(); break;
            }
        }
        catch (Exception e)
        {
            Report(c, moment.ToString(), e);
        }
    }

    /// <summary>
    /// The moment is given without its prefix: "Frame" is logged as OnFrame after the component's
    /// type name.
    /// </summary>
    internal void Report(Component c, string moment, Exception e)
    {
        string path = c.owner?.Path ?? "(detached)";
        Host.Log.Exception(e, $"{path}: {c.GetType().Name}.On{moment}");
        Host.ExceptionCount++;
    }

    internal void RunFirstFrames()
    {
        if (pendingStart.Count == 0) return;
        // The queue is moved to a separate batch, so components that go live during these calls
        // wait for the next run instead of changing the list being walked.
        startBatch.Clear();
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        // The queue is in the order components went live, which can differ from registration
        // order, for example when an older object is activated later.
        startBatch.Sort(byOrder);
        foreach (var c in startBatch)
        {
            // Cleared before the checks so that a component skipped for being disabled can be
            // queued again when it is next enabled.
            c.pendingStart = false;
            if (c.destroyed || c.started) continue;
            if (!c.live)
            {
                // Disabled again before its first frame: it starts when it is next enabled.
                continue;
            }
            // Set before the call, so a first frame that throws is not repeated.
            c.started = true;
            Call(c, LifecycleMoment.FirstFrame);
        }
        startBatch.Clear();
    }

    internal void RunFrame()
    {
        // The count is fixed up front, so components added during the pass wait for the next one.
        // Indexes stay valid because destroyed entries leave only in Compact, which must not run
        // inside this loop; the same holds for the three loops below.
        int n = framers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = framers[i];
            // A component that went live after RunFirstFrames is not started yet and is passed
            // over, so it gets no frame call before its first frame.
            if (!c.live || !c.started) continue;
            try { c.InvokeFrame(); }
            catch (Exception e) { Report(c, "Frame", e); }
        }
    }

    internal void RunLateFrame()
    {
        int n = lateFramers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateFramers[i];
            if (!c.live || !c.started) continue;
            try { c.InvokeLateFrame(); }
            catch (Exception e) { Report(c, "LateFrame", e); }
        }
    }

    internal void RunPhysicsStep()
    {
        int n = physicsSteppers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = physicsSteppers[i];
            if (!c.live || !c.started) continue;
            try { c.InvokePhysicsStep(); }
            catch (Exception e) { Report(c, "PhysicsStep", e); }
        }
    }

    /// <summary>Tells every live component that asked for it that a camera is about to draw (renderers call this).</summary>
    public void NotifyBeforeRender(Rendering.Camera camera)
    {
        int n = renderWatchers.Count;
        for (int i = 0; i < n; i++)
        {
            var c = renderWatchers[i];
            // Unlike the frame loops this does not ask for started, so a live component can be
            // called here before its first frame.
            if (!c.live) continue;
            try { c.InvokeBeforeRender(camera); }
            catch (Exception e) { Report(c, "BeforeRender", e); }
        }
    }

    internal void NotifyAppPause(bool paused)
    {
        // A snapshot is walked, but live is read at each component's turn, so one disabled by an
        // earlier handler is not called.
        foreach (var c in pauseWatchers.ToArray())
        {
            if (!c.live) continue;
            try { c.InvokeAppPause(paused); }
            catch (Exception e) { Report(c, "AppPause", e); }
        }
    }

    internal void NotifyAppQuit()
    {
        foreach (var c in quitWatchers.ToArray())
        {
            if (!c.live) continue;
            try { c.InvokeAppQuit(); }
            catch (Exception e) { Report(c, "AppQuit", e); }
        }
    }

    // Finding.

    public SceneObject? FindWithTag(string tag)
    {
        // Returns the first match in list order. Destroyed objects can remain in the list until
        // the end of the frame, hence the explicit test.
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list.ToArray();
    }

    /// <summary>An active object by name, or by a path from a root ("Canvas/Panel/Button").</summary>
    public SceneObject? Find(string nameOrPath, bool includeInactive = false)
    {
        // Any slash, even a leading one, limits the search to roots: "/Canvas" matches only a
        // root, while "Canvas" matches an object at any depth.
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var r in roots)
            {
                if (r.IsDestroyed || r.Name != rootName) continue;
                // For "Canvas/Panel/Button" the root is "Canvas" and "Panel/Button" is looked up
                // below it. When that fails the loop goes on, since several roots may share a
                // name.
                var t = slash < 0 ? r.Transform : r.Transform.Find(trimmed[(slash + 1)..]);
                if (t != null && (includeInactive || t.SceneObject.ActiveInHierarchy)) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in objects)
            if (!o.IsDestroyed && o.Name == nameOrPath && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed) continue;
            // By default a component must be live, so a disabled one on an active object is
            // skipped, as is one still waiting for a build to end. T may be an interface.
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c.live)) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c.live)) list.Add(t);
        }
        return list.ToArray();
    }

    // Copying.

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation, null);

    public SceneObject Instantiate(SceneObject template, Transform parent)
    {
        var copy = ObjectCloner.Clone(template);
        // The build holds back the copy's lifecycle until it is parented, and the finally block
        // keeps the depth balanced if parenting throws. The copy keeps the template's local pose
        // under the new parent.
        BeginBuild();
        try { copy.Transform.SetParent(parent, worldPositionStays: false); }
        finally { EndBuild(); }
        return copy;
    }

    /// <summary>A deep copy of <paramref name="template"/>: references into the copied tree point at the copy, others stay.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        if (parent != null)
        {
            // Place it before it joins so its components see their final pose when they are created.
            BeginBuild();
            try
            {
                // The parent comes first because the world pose set next has to be worked out
                // relative to it.
                copy.Transform.SetParent(parent, worldPositionStays: false);
                copy.Transform.SetPositionAndRotation(position, rotation);
            }
            finally { EndBuild(); }
        }
        else
        {
            // The copy is still detached here, so the pose is in place before Add starts its
            // lifecycle.
            copy.Transform.SetPositionAndRotation(position, rotation);
            Add(copy);
        }
        return copy;
    }

    // Destroying.

    /// <summary>Destroys the object and everything below it at the end of this frame (or after a delay in game seconds).</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed || obj.Scene != this) return;
        if (delay > 0f)
        {
            // At game time 10 a delay of 2.5 stores 12.5, and the object goes at the first end of
            // frame at or past that time. DestroyRequested stays unset, so an undelayed call can
            // still destroy it sooner; the late entry then does nothing.
            delayedDestroys.Add((Host.Time.TimeAsDouble + delay, obj));
            return;
        }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.destroyed || c.owner?.Scene != this) return;
        // The same component may be queued twice; DestroyComponentNow ignores the second entry.
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys the object now: its components are disabled and told, and it leaves the scene.</summary>
    public void DestroyImmediate(SceneObject obj) => DestroyImmediate(obj, leaveRoots: false);

    // Unloading leaves the root list to the compaction after it: removing thousands of roots one by one is quadratic.
    private void DestroyImmediate(SceneObject obj, bool leaveRoots)
    {
        if (obj.IsDestroyed) return;
        // Disabling the whole tree first means its live components get their disabled calls before
        // the destroyed calls begin.
        if (obj.Materialized) DisableTree(obj);
        DestroyTree(obj);
        if (obj.Transform.Parent != null) DetachFromParent(obj);
        if (!leaveRoots) roots.Remove(obj);
        anyDestroyed = true;
    }

    private static void DetachFromParent(SceneObject obj)
    {
        // The parent keeps no link to a destroyed child; the destroyed object keeps its own parent pointer for paths in logs.
        obj.Transform.Parent!.RemoveDestroyedChild(obj.Transform);
    }

    private void DisableTree(SceneObject obj)
    {
        // Children go before their parent, the reverse of creation. Snapshots are used because
        // handlers may change either list.
        foreach (var child in obj.Transform.Children.ToArray()) DisableTree(child.SceneObject);
        foreach (var c in obj.components.ToArray())
        {
            if (!c.live) continue;
            c.live = false;
            c.StopAllRoutines();
            Call(c, LifecycleMoment.Disabled);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        // Set after the children are done but before the object's own components are told, so
        // their handlers already see the object as destroyed.
        obj.IsDestroyed = true;
        foreach (var c in obj.components.ToArray()) DestroyComponentNow(c, notifyDisable: false);
    }

    private void DestroyComponentNow(Component c, bool notifyDisable)
    {
        if (c.destroyed) return;
        if (notifyDisable && c.live)
        {
            c.live = false;
            c.StopAllRoutines();
            Call(c, LifecycleMoment.Disabled);
        }
        // Catches routines the disabled handler may have started, and covers the path that skips
        // the block above.
        c.StopAllRoutines();
        bool wasCreated = c.created;
        // Set before the handler runs, so destroying the component again from inside it returns at
        // once.
        c.destroyed = true;
        c.live = false;
        ComponentCount--;
        // A component whose object was never active was never created, so it gets no destroyed
        // call either.
        if (wasCreated) Call(c, LifecycleMoment.Destroyed);
        anyDestroyed = true;
    }

    /// <summary>
    /// The order matters: end-of-frame routines run first so what they destroy goes in this same
    /// pass, due delayed objects are moved to the queue before it is drained, and compaction comes
    /// last.
    /// </summary>
    internal void RunEndOfFrame()
    {
        Routines.ResumeEndOfFrame();
        if (delayedDestroys.Count > 0)
        {
            double now = Host.Time.TimeAsDouble;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].at > now) continue;
                var obj = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                Destroy(obj);
            }
        }
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue.ToArray())
            {
                DestroyComponentNow(c, notifyDisable: true);
                // Removed from its owner only afterwards, so the component is still attached while
                // its last handlers run.
                c.owner?.RemoveComponent(c);
            }
            componentDestroyQueue.Clear();
        }
        if (destroyQueue.Count > 0)
        {
            // Index loop: OnDestroyed may queue more objects.
            for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (anyDestroyed) Compact();
    }

    /// <summary>
    /// Removes destroyed entries in one pass per list. RemoveAll keeps the survivors' order, on
    /// which the call order of the frame loops depends. The start queue is left alone because
    /// RunFirstFrames skips destroyed components itself.
    /// </summary>
    private void Compact()
    {
        anyDestroyed = false;
        objects.RemoveAll(isGoneObject);
        roots.RemoveAll(isGoneObject);
        framers.RemoveAll(isGone);
        lateFramers.RemoveAll(isGone);
        physicsSteppers.RemoveAll(isGone);
        renderWatchers.RemoveAll(isGone);
        pauseWatchers.RemoveAll(isGone);
        quitWatchers.RemoveAll(isGone);
    }

    /// <summary>Ends the scene: every object is destroyed and the physics world released.</summary>
    internal void Unload()
    {
        // The world is told before the first object goes but disposed only after the last, so
        // destroyed handlers can still use it.
        physics?.BeginUnload();
        foreach (var root in roots.ToArray()) DestroyImmediate(root, leaveRoots: true);
        Routines.Clear();
        // Also empties the roots that the loop above left in the list.
        Compact();
        physics?.Dispose();
        physics = null;
    }

    public override string ToString() => Name;

    /// <summary>
    /// The member names become part of the log text through Call and Report, so renaming one
    /// changes what is logged.
    /// </summary>
    private enum LifecycleMoment
    {
        Create,
        Enabled,
        FirstFrame,
        Disabled,
        Destroyed,
    }
}
