using System.Collections.Immutable;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The skater: a root with the skating model as child 0 (agent, wanderer, ragdoll swap, animator, trigger volume,
/// tag "AI") and the ragdoll that replaces it after a hit as child 1, inactive. Both are the same figure of named
/// joints; each skater draws its jersey colour.
/// </summary>
public static class SkaterTemplate
{
    public const string Tag = Glacero.SkaterTag;

    /// <summary>Gliding speed, metres a second.</summary>
    public const float SkatingSpeed = 2.5f;

    public const float StoppingDistance = 0.5f;

    private static readonly ImmutableArray<Color> Jerseys =
    [
        new(0.80f, 0.14f, 0.16f), new(0.13f, 0.33f, 0.72f), new(0.10f, 0.55f, 0.32f),
        new(0.95f, 0.62f, 0.10f), new(0.45f, 0.22f, 0.62f), new(0.05f, 0.55f, 0.62f),
    ];

    private static readonly ImmutableArray<Color> Helmets = [new(0.08f, 0.08f, 0.10f), new(0.95f, 0.95f, 0.96f)];

    public static ObjectTemplate Create() => new("Skater", root =>
    {
        var world = root.World;
        var outfit = new SkaterFigure.Outfit(
            Jerseys[world.Random.Range(0, Jerseys.Length)],
            Helmets[world.Random.Range(0, Helmets.Length)],
            new Color(0.15f, 0.15f, 0.18f));

        var model = world.CreateObject("Skater Model", root.Transform);
        model.Tag = Tag;
        SkaterFigure.Build(model, outfit);

        var ragdoll = world.CreateObject("Skater Ragdoll", root.Transform);
        SkaterFigure.Build(ragdoll, outfit);
        ragdoll.AddComponent<Ragdoll>();
        ragdoll.AddComponent<RagdollDespawn>(d => d.despawnDelay = 4f);
        ragdoll.SetActive(false);

        model.AddComponent<NavMeshAgent>(a =>
        {
            a.speed = SkatingSpeed;
            a.acceleration = 3f;
            a.angularSpeed = 240f;
            a.stoppingDistance = StoppingDistance;
            a.radius = 0.4f;
        });
        model.AddComponent<Animator>(a => a.Controller = SkatingClip.Controller());
        // Moved by its agent, not by forces: a kinematic body carries the trigger, so the pair with the machine is
        // tested from both sides and the trigger also meets colliders that have no body.
        model.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        model.AddComponent<CapsuleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.35f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        model.AddComponent<AIWander>(w => w.wanderTimer = 5f);
        model.AddComponent<RagdollReplace>(r =>
        {
            r.agentModel = model.Transform;
            r.replacement = ragdoll.Transform;
        });
    });
}
