using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The skater: a root with the skating model as child 0 (agent, wanderer, trigger, tag "AI") and the ragdoll that
/// replaces it after a hit as child 1, inactive.
/// </summary>
public static class SkaterTemplate
{
    public const string Tag = "AI";

    public static ObjectTemplate Create() => new("Skater", root =>
    {
        var model = root.World.CreateObject("Skater Model", root.Transform);
        model.Tag = Tag;
        model.AddComponent<NavMeshAgent>();
        model.AddComponent<AIWander>();

        var ragdoll = root.World.CreateObject("Skater Ragdoll", root.Transform);
        ragdoll.SetActive(false);
    });
}
