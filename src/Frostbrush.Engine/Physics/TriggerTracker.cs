namespace Frostbrush.Engine;

/// <summary>
/// Remembers which collider pairs overlap and turns changes into enter and exit callbacks. Each step's overlaps
/// are compared with the last; callbacks are queued first and run after, so a callback that switches colliders
/// off, or destroys them, only adds exits to the queue. Pairs and queues are reused: no allocation once warm.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly World world;
    // Sized for a busy rink from the start, so play rarely has to grow them.
    private readonly List<(Collider A, Collider B, long Key)> active = new(128);
    private readonly HashSet<long> activeKeys = new(128);
    private readonly HashSet<long> seen = new(128);
    private readonly List<(Collider A, Collider B, bool Enter)> events = new(128);
    private bool dispatching;

    public TriggerTracker(World world) => this.world = world;

    public int ActiveCount => active.Count;

    public static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void BeginStep() => seen.Clear();

    /// <summary>This step found the pair overlapping.</summary>
    public void Found(Collider a, Collider b)
    {
        var key = Key(a, b);
        seen.Add(key);
        if (activeKeys.Add(key))
        {
            active.Add((a, b, key));
            events.Add((a, b, true));
        }
    }

    /// <summary>Pairs not found this step have ended; then every queued callback runs.</summary>
    public void EndStep()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var pair = active[i];
            if (!seen.Contains(pair.Key))
            {
                RemoveAt(i);
                events.Add((pair.A, pair.B, false));
            }
        }

        Dispatch();
    }

    /// <summary>A collider left the physics: its overlaps end now, with exits to both sides.</summary>
    public void EndAllFor(Collider collider)
    {
        var any = false;
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var pair = active[i];
            if (pair.A == collider || pair.B == collider)
            {
                RemoveAt(i);
                events.Add((pair.A, pair.B, false));
                any = true;
            }
        }

        if (any)
        {
            Dispatch();
        }
    }

    private void RemoveAt(int i)
    {
        activeKeys.Remove(active[i].Key);
        var last = active.Count - 1;
        active[i] = active[last];
        active.RemoveAt(last);
    }

    private void Dispatch()
    {
        if (dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            // Callbacks may queue more events (a collider switched off inside one); the loop takes them too.
            for (var i = 0; i < events.Count; i++)
            {
                var (a, b, enter) = events[i];
                Notify(a, b, enter);
                Notify(b, a, enter);
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        if (self.Owner is not { } go)
        {
            return;
        }

        NotifyObject(go, other, enter);
        var body = self.Body ?? self.AttachedRigidbody;
        if (body?.Owner is { } bodyObject && bodyObject != go)
        {
            NotifyObject(bodyObject, other, enter);
        }
    }

    private void NotifyObject(GameObject go, Collider other, bool enter)
    {
        // An object on its way out hears nothing more, whatever order its components are torn down in.
        if (go.IsDestroying)
        {
            return;
        }

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true, IsDestroying: false } b)
            {
                world.Lifecycle.DispatchTrigger(b, other, enter);
            }
        }
    }
}
