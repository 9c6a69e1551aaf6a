using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The bonus star: a wandering agent with a trigger, tag "Star"; its look is a gold star floating above the ice,
/// spinning on its own child so the agent's turning does not fight the spin.
/// </summary>
public static class StarTemplate
{
    public const string Tag = Glacero.StarTag;

    /// <summary>Drifting speed, metres a second.</summary>
    public const float DriftSpeed = 1.6f;

    public static readonly Color Gold = new(1f, 0.78f, 0.12f);

    public static ObjectTemplate Create() => new("Star", root =>
    {
        root.Tag = Tag;
        root.AddComponent<NavMeshAgent>(a =>
        {
            a.speed = DriftSpeed;
            a.acceleration = 2f;
            a.angularSpeed = 180f;
            a.stoppingDistance = 0.3f;
            a.radius = 0.5f;
        });
        root.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        root.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.6f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        root.AddComponent<StarWander>(w => w.wanderTimer = 5f);

        var look = root.World.CreateObject("Star Look", root.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshKind.Star;
            r.Size = new Vector3(0.95f, 0.95f, 0.22f);
            r.Color = Gold;
        });
        look.AddComponent<Spinner>(s =>
        {
            s.degreesPerSecond = 120f;
            s.bobHeight = 0.08f;
        });
    });
}
