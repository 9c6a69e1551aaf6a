namespace Frostbrush.Engine;

/// <summary>
/// Which solid collider pairs touch, step to step, so <c>OnCollisionEnter</c> fires once when a touch begins (not
/// while it lasts). Contacts with the ice itself are left out.
/// </summary>
internal sealed class CollisionTracker
{
    private readonly World world;
    private readonly List<(Contact Contact, float Speed)> began = new(64);
    private HashSet<long> touching = new(128);
    private HashSet<long> touchingNow = new(128);

    public CollisionTracker(World world) => this.world = world;

    public void BeginStep()
    {
        touchingNow.Clear();
        began.Clear();
    }

    /// <summary>After a sub-step's solve: pairs that pushed on each other touch.</summary>
    public void Observe(ContactSolver solver)
    {
        for (var i = 0; i < solver.Count; i++)
        {
            ref var c = ref solver[i];
            if (c.ColliderA is not { } a || c.ColliderB is not { } b || c.NormalImpulse <= 0f)
            {
                continue;
            }

            var key = TriggerTracker.Key(a, b);
            if (touchingNow.Add(key) && !touching.Contains(key))
            {
                began.Add((c, c.ClosingSpeed));
            }
        }
    }

    /// <summary>End of a step: this step's touches become the known ones; callbacks for the new ones run.</summary>
    public void EndStep()
    {
        (touching, touchingNow) = (touchingNow, touching);
        for (var i = 0; i < began.Count; i++)
        {
            var (c, speed) = began[i];
            var a = c.ColliderA!;
            var b = c.ColliderB!;
            Notify(a, new Collision(b, b.Body, c.Point, c.Normal, speed));
            Notify(b, new Collision(a, a.Body, c.Point, -c.Normal, speed));
        }

        began.Clear();
    }

    private void Notify(Collider self, in Collision collision)
    {
        if (self.Owner is not { } go)
        {
            return;
        }

        NotifyObject(go, collision);
        if (self.Body?.Owner is { } bodyObject && bodyObject != go)
        {
            NotifyObject(bodyObject, collision);
        }
    }

    private void NotifyObject(GameObject go, in Collision collision)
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
                world.Lifecycle.DispatchCollision(b, collision);
            }
        }
    }
}
