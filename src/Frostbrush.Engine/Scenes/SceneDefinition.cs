namespace Frostbrush.Engine;

/// <summary>
/// How to build a scene. The builder creates the scene's objects through the context; it may yield its progress
/// (0 to 1) between chunks of work, so that an asynchronous load spreads the work over frames and reports it.
/// The objects' components wake up only after the whole scene is built.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Func<SceneBuildContext, IEnumerable<float>> build;

    public SceneDefinition(string name, Action<SceneBuildContext> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = ctx => Once(ctx, build);
    }

    private SceneDefinition(string name, Func<SceneBuildContext, IEnumerable<float>> buildInSteps)
    {
        Name = name;
        build = buildInSteps ?? throw new ArgumentNullException(nameof(buildInSteps));
    }

    /// <summary>A scene built in chunks: the builder yields its progress (0 to 1) after each chunk.</summary>
    public static SceneDefinition InSteps(string name, Func<SceneBuildContext, IEnumerable<float>> buildInSteps) => new(name, buildInSteps);

    public string Name { get; }

    internal IEnumerable<float> Build(SceneBuildContext context) => build(context);

    private static IEnumerable<float> Once(SceneBuildContext ctx, Action<SceneBuildContext> build)
    {
        build(ctx);
        yield return 1f;
    }
}

/// <summary>What a scene builder works with: the world and the scene being built.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }

    public Scene Scene { get; }

    /// <summary>Creates an object in the scene being built.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => World.CreateObjectIn(Scene, name, parent);
}

public enum LoadSceneMode
{
    /// <summary>Unloads every other scene (except objects kept across loads) and makes the new scene active.</summary>
    Single,

    /// <summary>Adds the scene beside the loaded ones; the active scene stays.</summary>
    Additive,
}
