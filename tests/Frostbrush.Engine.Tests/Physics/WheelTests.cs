/*
 * Checks the wheels of a whole car: traction under motor torque, suspension at rest, behaviour in
 * the air, and standing on a collider. The tests build a car through PhysicsScene, let it settle
 * or fall for some steps, and read the wheels' ground hits, poses and speeds. Fifty steps make one
 * second here, which the acceleration figures rely on.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

public class WheelTests
{
    private readonly PhysicsScene scene = new();

    /// <summary>Mean acceleration over the first second with every wheel given the same torque.</summary>
    private float LaunchAcceleration(float stiffness, float torquePerWheel)
    {
        // A scene of its own for each run, so runs with different stiffness can be compared within
        // one test.
        var world = new PhysicsScene();
        var car = world.Car(MachineLevel.Five);
        foreach (var w in car.Wheels)
        {
            var curve = w.ForwardFriction;
            curve.Stiffness = stiffness;
            w.ForwardFriction = curve;
        }

        // The car first settles on its suspension, so the torque meets fully loaded tyres and a
        // car that stands still.
        world.Steps(50);
        foreach (var w in car.Wheels)
        {
            w.MotorTorque = torquePerWheel;
        }

        world.Steps(50);
        return car.ForwardSpeed / 1f;
    }

    [Fact]
    public void Forward_stiffness_scales_the_most_traction_the_tyres_give()
    {
        // Far more torque than the tyres hold: they spin and push with the sliding grip times the stiffness.
        var sliding = CarRigSettings.IceMachine.ForwardFriction.AsymptoteValue * 9.81f;
        // 4 × 20,000 N·m over 0.4 m on 1,000 kg asks for 200 m/s². Sliding grip alone sets the
        // result, and the mass cancels out: friction value times g.
        var soft = LaunchAcceleration(1f, 20000f);
        var firm = LaunchAcceleration(2f, 20000f);
        var hard = LaunchAcceleration(3f, 20000f);

        Assert.Equal(sliding, soft, sliding * 0.15f);
        Assert.Equal(2f, firm / soft, 0.2f);
        Assert.Equal(3f, hard / soft, 0.3f);

        // Within what the tyres hold the stiffness changes nothing: 4 × 100 N·m over 0.4 m on 1,000 kg.
        Assert.Equal(LaunchAcceleration(1f, 100f), LaunchAcceleration(3f, 100f), 0.02f);
        Assert.Equal(1f, LaunchAcceleration(1f, 100f), 0.15f);
    }

    [Fact]
    public void Suspension_carries_the_standing_car_with_its_origin_on_the_ice()
    {
        var car = scene.Car(MachineLevel.Zero, new Vector3(3f, 0f, -2f), 30f);

        scene.Steps(100);

        var p = car.Transform.Position;
        Assert.Equal(0f, p.Y, 0.03f);
        Assert.True(new Vector2(p.X - 3f, p.Z + 2f).Length() < 0.05f, $"the standing car crept to {p}");
        var load = 0f;
        foreach (var w in car.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            // The bare ice reports a ground hit without a collider; a crate under the wheel
            // reports its own.
            Assert.Null(hit.Collider);
            load += hit.Force;
            w.GetWorldPose(out var centre, out _);
            Assert.Equal(w.Radius, centre.Y, 0.03f);
        }

        // Together the four wheels carry the car's weight, 9,810 N, give or take 300.
        Assert.Equal(1000f * 9.81f, load, 300f);
        Assert.True(car.Body!.IsSleeping);
    }

    [Fact]
    public void Wheel_in_the_air_hangs_at_full_travel_and_spins_with_its_motor()
    {
        var car = scene.Car(MachineLevel.Five, new Vector3(0f, 3f, 0f));
        var wheel = car.Wheels[0];
        scene.Steps(2);
        wheel.MotorTorque = 50f;
        scene.Steps(3);

        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.GetGroundHit(out _));
        wheel.GetWorldPose(out var centre, out _);
        // With nothing to push against, the wheel hangs the full suspension distance below its
        // mount.
        Assert.Equal(wheel.Transform.Position.Y - wheel.SuspensionDistance, centre.Y, 3);
        Assert.True(wheel.Rpm > 10f);
    }

    [Fact]
    public void Wheels_stand_on_a_crate_as_well_as_on_the_ice()
    {
        var crate = scene.Static<BoxCollider>(new Vector3(0f, 0.25f, 0f), c => c.Size = new Vector3(6f, 0.5f, 8f), "ramp");
        var car = scene.Car(MachineLevel.Five, new Vector3(0f, 0.6f, 0f));

        scene.Steps(100);

        // The crate's top is at 0.25 + 0.25 = 0.5 m; the car is let go 0.1 m above it.
        Assert.Equal(0.5f, car.Transform.Position.Y, 0.04f);
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.Same(crate, hit.Collider);
    }
}
