using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Rink;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>A career level whose 10 × 10 grid of points lies on walkable ice, with skaters and stars to put on it.</summary>
internal sealed class WanderingFixture
{
    public const float Frame = 1f / 60f;

    public WanderingFixture()
    {
        Career = new CareerFixture(new Level { timeLimit = 600 });
        var ice = World.CreateObject("Walkable Ice");
        ice.Transform.Position = new Vector3(7.65f, 0f, 7.65f);
        ice.AddComponent<WalkableArea>(a =>
        {
            a.Length = 20f;
            a.Width = 20f;
            a.CornerRadius = 3f;
        });
    }

    public CareerFixture Career { get; }

    public World World => Career.World;

    /// <summary>A skater as the spawner places one: from the template, its model's agent warped to a point.</summary>
    public GameObject Skater(Vector3 at)
    {
        var root = World.Instantiate(SkaterTemplate.Create());
        var model = Model(root);
        model.GetComponent<NavMeshAgent>()!.Warp(at);
        model.GetComponent<AIWander>()!.careerMode = Career.Career;
        return root;
    }

    public GameObject Star(Vector3 at)
    {
        var star = World.Instantiate(StarTemplate.Create(), at, Quaternion.Identity);
        star.GetComponent<StarWander>()!.careerMode = Career.Career;
        return star;
    }

    public static GameObject Model(GameObject skater) => skater.Transform.GetChild(0).GameObject;

    public static GameObject Ragdoll(GameObject skater) => skater.Transform.GetChild(1).GameObject;

    public void Frames(int count) => World.RunFrames(count, Frame);

    public bool RunUntil(Func<bool> condition, float seconds) => World.RunUntil(condition, (int)(seconds / Frame), Frame);

    /// <summary>Something with a body and a solid box, driven into the skater from 3 m behind by setting its velocity.</summary>
    public Rigidbody Rammer(GameObject skater, string tag)
    {
        var model = Model(skater).Transform;
        var go = World.CreateObject("Rammer");
        go.Tag = tag;
        go.Transform.Position = model.Position - new Vector3(3f, 0f, 0f) + new Vector3(0f, 0.7f, 0f);
        var body = go.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1000f;
            b.UseGravity = false;
        });
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f, 1.2f, 2f));
        body.Velocity = new Vector3(6f, 0f, 0f);
        return body;
    }
}
