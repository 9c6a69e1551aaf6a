namespace Frostbrush.Engine;

/// <summary>
/// A reusable object description (a prefab): a name and a builder that fills a fresh root object with
/// components and children. <see cref="World.Instantiate(ObjectTemplate, Transform?)"/> builds a copy; its
/// components wake up together once the copy is complete.
/// </summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal Action<GameObject> Build { get; } = build ?? throw new ArgumentNullException(nameof(build));

    public override string ToString() => Name;
}
