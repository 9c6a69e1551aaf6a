namespace Frostbrush.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a <see cref="Transform"/> and a list of components.
/// Create objects with <see cref="World.CreateObject"/>; they belong to the scene being built, or else to the
/// active scene.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal GameObject(World world, string name, Scene scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>"Untagged" unless set; tags are free text compared exactly.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; internal set; }

    public bool IsDestroying { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object on or off; enable and disable callbacks of the affected components run at once.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        var before = ActiveInHierarchy;
        activeSelf = value;
        if (before != ActiveInHierarchy)
        {
            World.Lifecycle.HierarchyActiveChanged(this);
        }
    }

    /// <summary>
    /// Adds a component. <paramref name="configure"/> runs before the component wakes up, so it can set the
    /// fields that <see cref="Behaviour.Awake"/> reads. Outside a scene build or a template, the component wakes
    /// up before this returns.
    /// </summary>
    public T AddComponent<T>(Action<T>? configure = null)
        where T : Component, new()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        }

        var component = new T();
        component.Attach(this);
        components.Add(component);
        configure?.Invoke(component);
        if (component is Behaviour behaviour)
        {
            World.Lifecycle.Created(behaviour);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>This object's component, or the first found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var go in Transform.DepthFirst())
        {
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var c in go.GetComponents<T>())
            {
                yield return c;
            }
        }
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    public override string ToString() => Name;
}
