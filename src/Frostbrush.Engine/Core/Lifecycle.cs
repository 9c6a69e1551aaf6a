/*
 * Carries each behaviour from waking to teardown, with flags on the behaviour recording how far it
 * has come. Created wakes a new behaviour or parks it in the innermost ConstructionBatch, and
 * waking puts it in a joining list. CommitStructure moves it from there into the per-callback
 * lists, and RunStarts must then start it before the Run methods will call it. Destroy only marks
 * and queues; FlushDestroys runs the teardown callbacks, and the next CommitStructure drops the
 * dead entries. Callbacks run inside a try block that hands exceptions to Contain, so one failing
 * component does not stop a walk over the others.
 */
namespace Frostbrush.Engine;

/// <summary>
/// Calls the components' lifecycle callbacks in the documented order and keeps the frame loop's lists.
/// Structural changes made during a frame (new components, destroyed ones) reach the lists only at a frame
/// boundary, so no list changes while it is being walked.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World world;
    /// <summary>
    /// Behaviours woken since the last CommitStructure, in waking order; that order carries over
    /// into the lists below.
    /// </summary>
    private readonly List<Behaviour> joining = [];
    private readonly Stack<List<GameObject>> spareObjectLists = new();
    private readonly Stack<List<Component>> spareComponentLists = new();
    private readonly List<Behaviour> awaitingStart = [];
    private readonly List<Behaviour> fixedUpdates = [];
    private readonly List<Behaviour> updates = [];
    private readonly List<Behaviour> lateUpdates = [];
    private readonly List<Behaviour> everyone = [];
    private readonly List<IFrameAnimated> animated = [];
    private readonly Stack<ConstructionBatch> batches = new();
    /// <summary>
    /// Holds GameObject and Component entries mixed, in request order; FlushDestroys tells them
    /// apart by type.
    /// </summary>
    private readonly List<object> destroyQueue = [];

    public Lifecycle(World world) => this.world = world;

    /// <summary>
    /// A view of the list itself, not a copy: it changes in CommitStructure and can still hold
    /// destroyed behaviours until then.
    /// </summary>
    public IReadOnlyList<Behaviour> Live => everyone;

    /// <summary>
    /// Batches nest, so a template built during a scene build collects its own components and the
    /// outer batch resumes after PopBatch.
    /// </summary>
    public ConstructionBatch? CurrentBatch => batches.Count > 0 ? batches.Peek() : null;

    public void PushBatch(ConstructionBatch batch) => batches.Push(batch);

    public void PopBatch() => batches.Pop();

    /// <summary>A component was added: wake it now, or with the batch being built.</summary>
    public void Created(Behaviour behaviour)
    {
        if (CurrentBatch is { } batch)
        {
            batch.Add(behaviour);
            return;
        }

        Awaken(behaviour);
    }

    /// <summary>Wakes a built batch's components in the scene's object order.</summary>
    public void AwakenBatch(ConstructionBatch batch, IEnumerable<GameObject> rootsInOrder)
    {
        foreach (var root in rootsInOrder)
        {
            // Both levels are copied because Awake may add, move or remove objects and components
            // during the walk.
            foreach (var go in root.Transform.DepthFirst().ToArray())
            {
                foreach (var component in go.Components.ToArray())
                {
                    // Take must come before Awaken, which refuses a behaviour still waiting in an
                    // open batch. One on an inactive object leaves the batch here without waking;
                    // HierarchyActiveChanged wakes it when the object is shown.
                    if (component is Behaviour b && batch.Take(b))
                    {
                        Awaken(b);
                    }
                }
            }
        }

        // Components whose objects moved out of these hierarchies while being built still wake up.
        foreach (var b in batch.Remaining())
        {
            Awaken(b);
        }
    }

    /// <summary>
    /// Runs Awake once, then OnEnable if the behaviour is active and enabled. Calling it too early
    /// is harmless: with an inactive object or an open batch it returns with nothing changed, and a
    /// later call can still wake the behaviour.
    /// </summary>
    public void Awaken(Behaviour b)
    {
        if (b.Awoken || b.IsDestroyed || b.Owner is not { ActiveInHierarchy: true } || IsInOpenBatch(b))
        {
            return;
        }

        // Set before the callback so that a nested call returns at once. Registering before Awake
        // also fixes the start order: if A's Awake adds B, A is already in the joining list, so A
        // starts before B.
        b.Awoken = true;
        Register(b);
        Invoke(b, "Awake", static x => x.CallAwake());
        // Checked after Awake, which may have switched the behaviour off or already caused its
        // OnEnable.
        if (b.IsActiveAndEnabled && !b.EnableCalled)
        {
            b.EnableCalled = true;
            Invoke(b, "OnEnable", static x => x.CallOnEnable());
        }
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed)
        {
            return;
        }

        SyncEnable(b);
    }

    public void HierarchyActiveChanged(GameObject root)
    {
        // Snapshots, since callbacks may change the hierarchy; the lists are reused (a callback that switches
        // another object takes its own pair), so showing and hiding pooled objects allocates nothing.
        var objects = spareObjectLists.TryPop(out var o) ? o : [];
        var components = spareComponentLists.TryPop(out var c) ? c : [];
        try
        {
            root.Transform.CollectDepthFirst(objects);
            for (var i = 0; i < objects.Count; i++)
            {
                components.Clear();
                components.AddRange(objects[i].Components);
                // Components are read per object just before use, so changes made by callbacks on
                // earlier objects are seen.
                SyncActive(objects[i], components);
            }
        }
        finally
        {
            // Cleared before going back on the stack, so the spare lists keep no objects alive;
            // the finally block returns them even when the walk throws.
            objects.Clear();
            components.Clear();
            spareObjectLists.Push(objects);
            spareComponentLists.Push(components);
        }
    }

    private void SyncActive(GameObject go, List<Component> components)
    {
        foreach (var component in components)
        {
            if (component is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            if (!b.Awoken)
            {
                // Awaken also runs OnEnable, so the first showing of an object needs no
                // SyncEnable.
                Awaken(b);
                continue;
            }

            // Read afresh for each component, since an earlier callback may have switched the
            // object again. Coroutines stop here even for a component that was already disabled
            // and so gets no OnDisable.
            if (!go.ActiveInHierarchy)
            {
                b.StopAllCoroutines();
            }

            SyncEnable(b);
        }
    }

    /// <summary>Frame boundary: newcomers join the loop, destroyed components leave it.</summary>
    public void CommitStructure()
    {
        if (joining.Count > 0)
        {
            foreach (var b in joining)
            {
                // Destroyed between waking and this boundary, so it never enters a list.
                if (b.IsDestroyed)
                {
                    continue;
                }

                everyone.Add(b);
                awaitingStart.Add(b);
                // The mask of the type's callbacks decides the lists, so a behaviour without an
                // Update, for example, costs the update walk nothing.
                var mask = CallbackMasks.Of(b.GetType());
                if ((mask & CallbackMask.FixedUpdate) != 0)
                {
                    fixedUpdates.Add(b);
                }

                if ((mask & CallbackMask.Update) != 0)
                {
                    updates.Add(b);
                }

                if ((mask & CallbackMask.LateUpdate) != 0)
                {
                    lateUpdates.Add(b);
                }

                if (b is IFrameAnimated a)
                {
                    animated.Add(a);
                }
            }

            joining.Clear();
        }

        if (pendingRemoval)
        {
            everyone.RemoveAll(static b => b.IsDestroyed);
            awaitingStart.RemoveAll(static b => b.IsDestroyed);
            fixedUpdates.RemoveAll(static b => b.IsDestroyed);
            updates.RemoveAll(static b => b.IsDestroyed);
            lateUpdates.RemoveAll(static b => b.IsDestroyed);
            animated.RemoveAll(static a => ((Behaviour)a).IsDestroyed);
            pendingRemoval = false;
        }
    }

    /// <summary>
    /// Set by Teardown, so frames in which nothing was destroyed skip the six list scans.
    /// </summary>
    private bool pendingRemoval;

    /// <summary>Start for every component that is enabled and has not started, in the order they woke up.</summary>
    public void RunStarts()
    {
        if (awaitingStart.Count == 0)
        {
            return;
        }

        var count = awaitingStart.Count;
        for (var i = 0; i < count; i++)
        {
            var b = awaitingStart[i];
            // A disabled behaviour stays in the list and is tried again on the next call.
            if (b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not run a second time.
            b.Started = true;
            Invoke(b, "Start", static x => x.CallStart());
        }

        awaitingStart.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    public void RunFixedUpdates() => RunEach(fixedUpdates, "FixedUpdate", static x => x.CallFixedUpdate());

    public void RunUpdates() => RunEach(updates, "Update", static x => x.CallUpdate());

    public void RunLateUpdates() => RunEach(lateUpdates, "LateUpdate", static x => x.CallLateUpdate());

    public void RunAnimators()
    {
        var count = animated.Count;
        for (var i = 0; i < count; i++)
        {
            var b = (Behaviour)animated[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                // The frame's times come from the world's clock, so the call needs no closure (no garbage per frame).
                Invoke(b, "animation", static x => ((IFrameAnimated)x).Animate(x.World.Time.FrameDeltaTime, x.World.Time.UnscaledDeltaTime));
            }
        }
    }

    /// <summary>
    /// Reaches woken behaviours on active objects even if they are disabled or not yet started,
    /// unlike the Run methods. The callback name is used only in the error log.
    /// </summary>
    public void Broadcast(string callback, Action<Behaviour> call)
    {
        foreach (var b in everyone.ToArray())
        {
            if (b.Awoken && !b.IsDestroyed && b.Owner is { ActiveInHierarchy: true })
            {
                Invoke(b, callback, call);
            }
        }
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroying || go.IsDestroyed)
        {
            return;
        }

        // Marking the whole subtree makes a later Destroy of a descendant return early, so the
        // root alone is queued.
        foreach (var o in go.Transform.DepthFirst())
        {
            o.IsDestroying = true;
        }

        destroyQueue.Add(go);
    }

    public void Destroy(Component component)
    {
        if (component is Transform)
        {
            world.Log.LogError($"{component.Name}: a transform cannot be destroyed; destroy its object instead.");
            return;
        }

        if (component.IsDestroying || component.IsDestroyed)
        {
            return;
        }

        component.IsDestroying = true;
        destroyQueue.Add(component);
    }

    /// <summary>End of frame: carries out the destroys asked for, including those asked for while destroying.</summary>
    public void FlushDestroys()
    {
        // Each pass takes the requests made during the one before. If A's OnDestroy destroys B and
        // B's destroys C, that takes three passes. The limit of 64 ends an endless chain; what
        // remains stays queued for the next flush.
        for (var guard = 0; destroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                switch (item)
                {
                    case GameObject go:
                        DestroyNow(go);
                        break;
                    case Component c:
                        DestroyNow(c);
                        break;
                }
            }
        }
    }

    /// <summary>Destroys an object at once (scene unloading); callbacks run as for a normal destroy.</summary>
    public void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        // Parents are torn down before children. The root is detached and the objects marked
        // destroyed only after the last callback, so OnDisable and OnDestroy still see the
        // hierarchy in place.
        var objects = go.Transform.DepthFirst().ToArray();
        foreach (var o in objects)
        {
            o.IsDestroying = true;
            foreach (var c in o.Components.ToArray())
            {
                Teardown(c);
            }
        }

        go.Transform.DetachFromParentForDestroy();
        foreach (var o in objects)
        {
            o.IsDestroyed = true;
        }
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed || c.Owner is not { } owner)
        {
            return;
        }

        // Removed from its owner only after the callbacks, so OnDestroy can still find the
        // component on its object.
        Teardown(c);
        owner.RemoveComponent(c);
    }

    private void Teardown(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.IsDestroying = true;
        if (c is Behaviour b)
        {
            b.StopAllCoroutines();
            if (b.EnableCalled)
            {
                // Cleared first, so a SyncEnable reached from inside the callback cannot run
                // OnDisable twice.
                b.EnableCalled = false;
                Invoke(b, "OnDisable", static x => x.CallOnDisable());
            }

            // A behaviour that never woke gets no OnDestroy, which keeps Awake and OnDestroy
            // paired.
            if (b.Awoken)
            {
                Invoke(b, "OnDestroy", static x => x.CallOnDestroy());
            }
        }

        c.IsDestroyed = true;
        pendingRemoval = true;
    }

    /// <summary>Trigger enter or exit for one behaviour, contained like every other callback (no closure: it runs every step).</summary>
    public void DispatchTrigger(Behaviour b, Collider other, bool enter)
    {
        try
        {
            if (enter)
            {
                b.CallOnTriggerEnter(other);
            }
            else
            {
                b.CallOnTriggerExit(other);
            }
        }
        catch (Exception ex)
        {
            Contain(b, enter ? "OnTriggerEnter" : "OnTriggerExit", ex);
        }
    }

    /// <summary>
    /// Has its own try block because an in parameter cannot be captured by a lambda for Invoke.
    /// </summary>
    public void DispatchCollision(Behaviour b, in Collision collision)
    {
        try
        {
            b.CallOnCollisionEnter(collision);
        }
        catch (Exception ex)
        {
            Contain(b, "OnCollisionEnter", ex);
        }
    }

    /// <summary>Logs a failed callback with its object's name and switches the component off; play goes on.</summary>
    public void Contain(Behaviour b, string callback, Exception ex)
    {
        var objectName = b.Owner?.Name ?? "(detached)";
        world.Log.LogError($"{objectName}: {b.GetType().Name}.{callback} failed and the component was disabled: {ex.GetType().Name}: {ex.Message}");
        if (b.Failed)
        {
            return;
        }

        // Set before disabling, because that can lead to OnDisable; if it throws too, the nested
        // call logs and returns instead of recursing.
        b.Failed = true;
        b.StopAllCoroutines();
        b.Enabled = false;
    }

    /// <summary>
    /// EnableCalled remembers which callback ran last, so OnEnable and OnDisable alternate and a
    /// call without a real change does nothing.
    /// </summary>
    private void SyncEnable(Behaviour b)
    {
        if (b.IsActiveAndEnabled && !b.EnableCalled)
        {
            b.EnableCalled = true;
            Invoke(b, "OnEnable", static x => x.CallOnEnable());
        }
        else if (!b.IsActiveAndEnabled && b.EnableCalled)
        {
            b.EnableCalled = false;
            Invoke(b, "OnDisable", static x => x.CallOnDisable());
        }
    }

    private void Register(Behaviour b)
    {
        if (b.Registered)
        {
            return;
        }

        b.Registered = true;
        joining.Add(b);
    }

    private bool IsInOpenBatch(Behaviour b)
    {
        // Searches outer batches too: while a template is built inside a scene build, activating
        // one of the scene's objects must not wake its components early.
        foreach (var batch in batches)
        {
            if (batch.Contains(b))
            {
                return true;
            }
        }

        return false;
    }

    private void RunEach(List<Behaviour> list, string callback, Action<Behaviour> call)
    {
        // Call sites pass static lambdas that take the behaviour as their argument, so a walk
        // allocates no closures.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                Invoke(b, callback, call);
            }
        }
    }

    private void Invoke(Behaviour b, string callback, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Contain(b, callback, ex);
        }
    }
}

/// <summary>Components waiting to wake up together once a scene or a template is fully built.</summary>
internal sealed class ConstructionBatch
{
    /// <summary>
    /// Keeps the order of adding, while the set says who still waits; Take touches only the set.
    /// After adding A, B and C and taking B, Remaining yields A, then C.
    /// </summary>
    private readonly List<Behaviour> order = [];
    private readonly HashSet<Behaviour> waiting = [];

    public void Add(Behaviour b)
    {
        if (waiting.Add(b))
        {
            order.Add(b);
        }
    }

    public bool Contains(Behaviour b) => waiting.Contains(b);

    public bool Take(Behaviour b) => waiting.Remove(b);

    public IEnumerable<Behaviour> Remaining()
    {
        foreach (var b in order.ToArray())
        {
            // Removed before it is handed out, so Awaken no longer finds it in this batch.
            if (waiting.Remove(b))
            {
                yield return b;
            }
        }
    }
}

/// <summary>Components that the engine advances once per frame after the timed routines (animators).</summary>
internal interface IFrameAnimated
{
    /// <summary>
    /// Called only on implementers that are also behaviours, once started and while active and
    /// enabled.
    /// </summary>
    void Animate(float deltaTime, float unscaledDeltaTime);
}
