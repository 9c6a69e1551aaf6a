/*
 * Fills a rink with walls, trigger pucks, loose bodies and a driven car, and checks that a physics
 * step allocates no memory once it is warm. One run of 500 steps warms it up, and a second equal
 * run is measured.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void A_rink_step_with_a_car_walls_triggers_and_bodies_allocates_nothing_once_warm()
    {
        var scene = new PhysicsScene();
        scene.Rink();
        scene.Static<BoxCollider>(new Vector3(-10f, 0.5f, -13.5f), c => c.Size = new Vector3(8f, 1f, 1f), "bench");
        scene.Static<BoxCollider>(new Vector3(-25f, 0.5f, 0f), c => c.Size = new Vector3(1f, 1f, 8f), "goal");
        for (var i = 0; i < 40; i++)
        {
            // Eight columns 6 m apart and five rows 5 m apart spread the pucks over x -21..21 and
            // z -10..10, so the circling car keeps meeting them.
            scene.Static<SphereCollider>(new Vector3(-21f + (i % 8 * 6f), 0.3f, -10f + (i / 8 * 5f)), c =>
            {
                c.Radius = 0.4f;
                c.IsTrigger = true;
            }, $"puck{i}");
        }

        for (var i = 0; i < 4; i++)
        {
            scene.CapsuleBody(new Vector3(-6f + (i * 4f), 0.4f, 6f), 0.2f, 0.8f, 1, 2f, name: $"cone{i}");
        }

        scene.SphereBody(new Vector3(3f, 1f, -3f), 0.3f, 2f);
        scene.BoxBody(new Vector3(-3f, 1f, -3f), Vector3.One, 5f);

        // A crate on a sliding sledge: boxes on boxes all the time.
        var sledge = scene.BoxBody(new Vector3(-20f, 0.25f, 12f), new Vector3(3f, 0.5f, 2f), 50f, name: "sledge");
        sledge.IsKinematic = true;
        scene.BoxBody(new Vector3(-20f, 1f, 12f), Vector3.One, 5f, PhysicsScene.Yaw(20f), "crate on the sledge");

        var car = scene.Car(MachineLevel.Five, new Vector3(0f, 0f, 0f));
        car.GameObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(2.4f, 1.5f, 4.6f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });
        var counter = car.GameObject.AddComponent<TriggerCounter>();

        // The physics step itself, driven as the game drives it (the rest of the frame is not measured here).
        void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // The sledge swings 1 m to either side of x -20, so its contact with the crate
                // keeps changing.
                sledge.MovePosition(new Vector3(-20f + MathF.Sin(i * 0.05f), 0.25f, 12f));
                car.Move(0.35f, 0.6f, 0.6f, 0f);
                scene.Physics.Step(PhysicsScene.Step);
            }
        }

        // Warm up: lists and sets reach their working sizes.
        scene.Steps(1);
        Run(500);
        var entersBefore = counter.Enters;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(500);
        // The difference is taken before the asserts, because building the message text below
        // allocates memory itself.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without new trigger entries in the measured run, a zero count would say nothing about
        // the cost of reporting them.
        Assert.True(counter.Enters > entersBefore, $"the car should have driven through pucks while measured: {counter.Enters} at {car.Transform.Position}, speed {car.CurrentSpeed}");
        Assert.Equal(0, allocated);
    }
}

/// <summary>
/// Counts entries and nothing else, so it adds no allocation of its own.
/// </summary>
internal sealed class TriggerCounter : Behaviour
{
    public int Enters { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Enters++;
}
