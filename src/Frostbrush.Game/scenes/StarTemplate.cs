using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Scenes;

/// <summary>The bonus star: a wandering agent with a trigger, tag "Star".</summary>
public static class StarTemplate
{
    public const string Tag = "Star";

    public static ObjectTemplate Create() => new("Star", root =>
    {
        root.Tag = Tag;
        root.AddComponent<NavMeshAgent>();
        root.AddComponent<StarWander>();
    });
}
