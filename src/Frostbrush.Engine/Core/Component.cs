namespace Frostbrush.Engine;

/// <summary>
/// A part attached to a <see cref="GameObject"/>. Components are created with
/// <see cref="GameObject.AddComponent{T}(Action{T}?)"/> and live until the object or the component is destroyed.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    /// <summary>True once the component, or its object, has been destroyed at a frame's end.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment <c>Destroy</c> is asked for until it takes effect, and after.</summary>
    public bool IsDestroying { get; internal set; }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal GameObject? Owner => gameObject;

    internal void Attach(GameObject owner) => gameObject = owner;

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";
}
