using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Everything that makes one car: body, wheels, tyres and controller settings. The defaults are the ice machine
/// (see <see cref="IceMachine"/>); a scene changes what it needs with <c>with</c>.
/// </summary>
public sealed record CarRigSettings
{
    /// <summary>
    /// The resurfacing machine on the ice. The upgrades set four values straight from their table (torque, reverse
    /// torque, top speed in the table's own units, steer angle) plus the tyres' forward stiffness; this rig turns them
    /// into motion: mass 1,000 kg, wheel radius 0.4 m (1 N·m of torque over all wheels pushes with 2.5 N), top speed
    /// 2.75 m/s + 0.00635 m/s per table unit, wheelbase 2.8 m, every wheel driven. Measured on open ice with the
    /// handling probe (time from rest to 95 % of top speed; turning circle of the centre of mass at full lock, about
    /// 3 m/s over the ice):
    /// <code>
    /// level     torque  reverse  top speed  grip  steer   top m/s  0-95 % s  circle m
    ///   0          200       50        120   1.0  21.0°     3.45      8.8      15.8
    ///   1          580       82        356   1.3  25.8°     5.0       3.8      13.1
    ///   5         2100      210       1300   2.5  45.0°    11.0       2.2       8.2
    ///   9         3620      338       2244   3.7  64.2°    17.0       2.2       6.1
    ///   line copy 1150      130        710  1.75  33.0°     7.2       2.7      10.7
    /// </code>
    /// At speed the steering narrows to what about 0.75 g sideways allows (full lock at 8 m/s runs a 22 m circle at
    /// levels 5 and 9), so a full-lock turn at level 9's top speed runs wide with the front tyres sliding instead of
    /// spinning or tipping the machine. Backwards it goes at most 40 % of its top speed.
    /// </summary>
    public static CarRigSettings IceMachine { get; } = new();

    public float Mass { get; init; } = 1000f;

    /// <summary>
    /// The body's frozen axes. A game that puts its machine back flat on the ice every frame freezes height, pitch
    /// and roll here too (<see cref="FlatOnTheIce"/>), so the physics never fights that; the handling stays the same.
    /// </summary>
    public RigidbodyConstraints Constraints { get; init; }

    /// <summary>Height, pitch and roll frozen: the machine moves and turns only in the ice plane.</summary>
    public const RigidbodyConstraints FlatOnTheIce =
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

    public float Drag { get; init; } = 0.02f;

    public float AngularDrag { get; init; } = 0.5f;

    /// <summary>Low and a little forward of the middle: the machine never tips and runs wide before it spins.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.35f, 0.15f);

    public Vector3 BodySize { get; init; } = new(2.2f, 1.3f, 4.4f);

    /// <summary>The body's principal moments of inertia (kg·m²) on its own axes; null to take them from its box.</summary>
    public Vector3? InertiaTensor { get; init; }

    public Vector3 BodyCenter { get; init; } = new(0f, 0.85f, 0f);

    public float BodyFriction { get; init; } = 0.3f;

    public float WheelRadius { get; init; } = 0.4f;

    /// <summary>Distance between the left and right wheels, metres.</summary>
    public float Track { get; init; } = 1.9f;

    public float FrontAxle { get; init; } = 1.4f;

    public float RearAxle { get; init; } = -1.4f;

    /// <summary>Height of the suspension tops above the car's origin; at rest the origin sits on the ice.</summary>
    public float WheelMountHeight { get; init; } = 0.5f;

    public float SuspensionDistance { get; init; } = 0.2f;

    /// <summary>Per wheel: a quarter of the machine's weight compresses it half its travel.</summary>
    public float Spring { get; init; } = 24500f;

    public float Damper { get; init; } = 2500f;

    public WheelFrictionCurve ForwardFriction { get; init; } = WheelCollider.IceForwardFriction;

    public WheelFrictionCurve SidewaysFriction { get; init; } = new()
    {
        ExtremumSlip = 0.25f,
        ExtremumValue = 0.75f,
        AsymptoteSlip = 2f,
        AsymptoteValue = 0.55f,
        Stiffness = 1f,
    };

    /// <summary>The rear tyres hold sideways this much more than the front ones, so the rear stays behind.</summary>
    public float RearSidewaysGrip { get; init; } = 1.3f;

    /// <summary>
    /// Share of the tyres' sideways grip left while the body touches the boards: an arcade wall, the car slides
    /// along it keeping its speed instead of being braked and pinned by its own tyres (see
    /// <see cref="WheelCollider.SidewaysGripAgainstBoards"/>). Away from the boards the grip is whole.
    /// </summary>
    public float SidewaysGripAgainstBoards { get; init; } = 0.1f;

    /// <summary>Against the boards the car turns at least as fast as rolling at this speed (m/s); see <see cref="CarController.BoardsTurnSpeed"/>.</summary>
    public float BoardsTurnSpeed { get; init; } = 4f;

    public float FullTorqueOverAllWheels { get; init; } = 2100f;

    public float ReverseTorque { get; init; } = 210f;

    /// <summary>N·m of backwards drive per unit of <see cref="ReverseTorque"/>.</summary>
    public float ReverseTorqueScale { get; init; } = 1f;

    public float TopSpeed { get; init; } = 1300f;

    public float TopSpeedOffset { get; init; } = 2.75f;

    public float TopSpeedScale { get; init; } = 0.00635f;

    public float ReverseSpeedFraction { get; init; } = 0.4f;

    public float MaximumSteerAngle { get; init; } = 45f;

    public float SteerSpeed { get; init; } = 180f;

    public float SteerLimitAcceleration { get; init; } = 7.5f;

    public float BrakeTorque { get; init; } = 2500f;

    public float HandbrakeTorque { get; init; } = 8000f;
}
