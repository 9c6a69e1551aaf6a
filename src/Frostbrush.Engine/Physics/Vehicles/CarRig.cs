/*
 * Assembles a drivable car on an existing object. The body and its box go on first, then a loop
 * hangs four wheel objects below the car, and the controller comes last because it is handed the
 * finished wheel array. The names, the loop and the controller share one wheel order, and the
 * controller steers the first two, so a change of order must be made in all three.
 */
using System.Collections.Immutable;
using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Builds a four-wheel car on an object: a body, its box, four wheels on child objects and a
/// <see cref="CarController"/>, all from one <see cref="CarRigSettings"/>. The object's origin stays on the ice
/// between the wheels when the car stands still.
/// </summary>
public static class CarRig
{
    public static readonly ImmutableArray<string> WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    /// <summary>Adds the car's parts to <paramref name="car"/> and returns its controller.</summary>
    public static CarController Build(GameObject car, CarRigSettings settings)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(settings);
        car.AddComponent<Rigidbody>(b =>
        {
            b.Mass = settings.Mass;
            b.Drag = settings.Drag;
            b.AngularDrag = settings.AngularDrag;
            b.CenterOfMass = settings.CenterOfMass;
            b.Constraints = settings.Constraints;
            // Without a tensor in the settings, the body's own inertia is left untouched.
            if (settings.InertiaTensor is { } inertia)
            {
                b.InertiaTensor = inertia;
            }
        });
        car.AddComponent<BoxCollider>(c =>
        {
            c.Size = settings.BodySize;
            c.Center = settings.BodyCenter;
            c.Friction = settings.BodyFriction;
        });

        var wheels = new WheelCollider[4];
        for (var i = 0; i < 4; i++)
        {
            // The index encodes the corner: 2 is not below 2 and is even, so it is rear left.
            var front = i < 2;
            var left = i % 2 == 0;
            var mount = car.World.CreateObject(WheelNames[i], car.Transform);
            // Local to the car, half the track to each side: a track of 1.6 puts the wheels at x
            // -0.8 and 0.8.
            mount.Transform.LocalPosition = new Vector3(
                (left ? -0.5f : 0.5f) * settings.Track,
                settings.WheelMountHeight,
                front ? settings.FrontAxle : settings.RearAxle);
            wheels[i] = mount.AddComponent<WheelCollider>(w =>
            {
                w.Radius = settings.WheelRadius;
                w.SuspensionDistance = settings.SuspensionDistance;
                w.Spring = settings.Spring;
                w.Damper = settings.Damper;
                w.ForwardFriction = settings.ForwardFriction;
                var sideways = settings.SidewaysFriction;
                // Only the rear pair is scaled: stiffness 1 with a rear grip of 0.9 gives 1 in
                // front and 0.9 behind.
                sideways.Stiffness *= front ? 1f : settings.RearSidewaysGrip;
                w.SidewaysFriction = sideways;
                w.SidewaysGripAgainstBoards = settings.SidewaysGripAgainstBoards;
            });
        }

        return car.AddComponent<CarController>(c =>
        {
            // The controller measures its wheelbase from these wheels' positions, so the mounts
            // must be placed by now. It searches and sorts for itself only while its array is
            // empty.
            c.Wheels = wheels;
            c.FullTorqueOverAllWheels = settings.FullTorqueOverAllWheels;
            c.ReverseTorque = settings.ReverseTorque;
            c.ReverseTorqueScale = settings.ReverseTorqueScale;
            c.TopSpeed = settings.TopSpeed;
            c.TopSpeedOffset = settings.TopSpeedOffset;
            c.TopSpeedScale = settings.TopSpeedScale;
            c.ReverseSpeedFraction = settings.ReverseSpeedFraction;
            c.MaximumSteerAngle = settings.MaximumSteerAngle;
            c.SteerSpeed = settings.SteerSpeed;
            c.SteerLimitAcceleration = settings.SteerLimitAcceleration;
            c.BrakeTorque = settings.BrakeTorque;
            c.HandbrakeTorque = settings.HandbrakeTorque;
            c.BoardsTurnSpeed = settings.BoardsTurnSpeed;
        });
    }
}
