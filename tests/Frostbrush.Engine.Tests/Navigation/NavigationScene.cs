/*
 * Builds a world with a capturing log and a fixed random seed, so that navigation tests run the
 * same way each time. Tests add rinks and agents, then advance frames through the helpers, which
 * all use the same frame length.
 */
using System.Numerics;
using Frostbrush.Engine.Navigation;

namespace Frostbrush.Engine.Tests.Navigation;

/// <summary>A world with rink-like walkable regions and agents to put on them; frames of 1/60 s.</summary>
internal sealed class NavigationScene
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// The Log property is initialized before this body runs, so it can be handed to the world
    /// here.
    /// </summary>
    public NavigationScene() => World = new World(new DebugLog(Log), randomSeed: 3);

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    /// <summary>A region like the game's rinks: 60 × 26 m with corners of 8.5 m, around <paramref name="centre"/>.</summary>
    public WalkableArea Rink(Vector3 centre = default, float length = 60f, float width = 26f, float cornerRadius = 8.5f)
    {
        var go = World.CreateObject("Ice");
        go.Transform.Position = centre;
        return go.AddComponent<WalkableArea>(a =>
        {
            a.Length = length;
            a.Width = width;
            a.CornerRadius = cornerRadius;
        });
    }

    /// <summary>
    /// An agent may be created before any rink exists, but SetDestination then returns false.
    /// </summary>
    public NavMeshAgent Agent(Vector3 at, float speed = 3f, float stoppingDistance = 0f, float radius = 0.4f)
    {
        var go = World.CreateObject("Agent");
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>(a =>
        {
            a.speed = speed;
            a.stoppingDistance = stoppingDistance;
            a.radius = radius;
        });
    }

    public void Frames(int count) => World.RunFrames(count, Frame);

    /// <summary>
    /// The limit becomes a whole number of frames, rounded down: 10 s is about 600.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float seconds) => World.RunUntil(condition, (int)(seconds / Frame), Frame);

    /// <summary>
    /// Distance over the ice, leaving out height: (0, 5, 0) to (3, 0, 4) gives 5.
    /// </summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
