using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// A ray-cast wheel on a child object of a <see cref="Rigidbody"/>. The object's position is the top of the suspension:
/// each physics sub-step a ray goes down its local −y for <see cref="SuspensionDistance"/> + <see cref="Radius"/>; on a hit
/// a spring and damper carry the body, and the tyre pushes it along and across the ground within its friction curves
/// times the load. <see cref="SteerAngle"/> turns the tyre about the object's local y; +z is forward. Radius and travel
/// are metres whatever the object's scale.
/// <para>Forwards the wheel spins with its own inertia (<see cref="Mass"/>): motor and brake torques act on it and the
/// tyre pushes the ground as hard as it takes to roll without slipping, up to the forward curve's peak × stiffness ×
/// load while the slip stays under the curve's extremum; past that it slips and gives what the curve gives at that
/// slip (wheelspin on too much torque, sliding on locked brakes). So the stiffness scales the most traction there is.
/// Sideways it resists sliding with the sideways curve at the contact's sideways speed, never more than stops it.</para>
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private const float RollingResistance = 0.015f;

    /// <summary>Fastest spin of a wheel, rad/s (a free wheel on full throttle stops speeding up here).</summary>
    private const float MaximumSpin = 300f;
    private float motorTorque;
    private float brakeTorque;

    public float Radius { get; set; } = 0.4f;

    /// <summary>Suspension travel, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;

    /// <summary>Suspension spring, N per metre of compression.</summary>
    public float Spring { get; set; } = 25000f;

    /// <summary>Suspension damper, N per m/s of compression speed.</summary>
    public float Damper { get; set; } = 2500f;

    /// <summary>Mass of the wheel (kg): how fast it spins up when its tyre slips.</summary>
    public float Mass { get; set; } = 20f;

    /// <summary>A tyre on ice, along its rolling direction: the default forward curve of wheels and car rigs.</summary>
    public static readonly WheelFrictionCurve IceForwardFriction = new()
    {
        ExtremumSlip = 0.4f,
        ExtremumValue = 0.25f,
        AsymptoteSlip = 1.5f,
        AsymptoteValue = 0.18f,
        Stiffness = 1f,
    };

    public WheelFrictionCurve ForwardFriction { get; set; } = IceForwardFriction;

    public WheelFrictionCurve SidewaysFriction { get; set; } = new()
    {
        ExtremumSlip = 0.25f,
        ExtremumValue = 0.6f,
        AsymptoteSlip = 2f,
        AsymptoteValue = 0.45f,
        Stiffness = 1f,
    };

    /// <summary>
    /// Share of the sideways grip the tyre keeps while its body touches the rink's boards. The boards hold the body
    /// to a path along them that the tyres do not point along; with their full grip the tyres would brake that slide
    /// (and pin the body to the boards), so below 1 the body scrapes along them and turns away freely instead.
    /// </summary>
    public float SidewaysGripAgainstBoards { get; set; } = 1f;

    /// <summary>Drive torque at the axle, N·m; positive drives forward. Setting a torque wakes the body.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set
        {
            motorTorque = float.IsFinite(value) ? value : 0f;
            if (motorTorque != 0f)
            {
                Body?.WakeUp();
            }
        }
    }

    /// <summary>Brake torque at the axle, N·m, at least 0.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set => brakeTorque = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
    }

    /// <summary>Degrees about the wheel object's local y; positive turns the front of the tyre to the right (+x).</summary>
    public float SteerAngle { get; set; }

    /// <summary>Turns per minute, positive rolling forward.</summary>
    public float Rpm => AngularSpeed * 60f / (2f * MathF.PI);

    public bool IsGrounded { get; private set; }

    public Rigidbody? AttachedRigidbody => Owner is null ? null : Collider.FindBody(Transform);

    internal Rigidbody? Body { get; set; }

    internal bool InPhysics { get; set; }

    /// <summary>Spin of the wheel, rad/s.</summary>
    internal float AngularSpeed { get; private set; }

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private float suspensionLength;
    private float spinAngle;
    private WheelHit lastHit;

    /// <summary>Where the wheel's centre is and how it is turned (steer and spin), for drawing it.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var mount = t.Rotation;
        position = t.Position + Vector3.Transform(new Vector3(0f, -(IsGrounded ? suspensionLength : SuspensionDistance), 0f), mount);
        rotation = mount * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    /// <summary>The contact of the last step; false while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = lastHit;
        return IsGrounded;
    }

    /// <summary>Stops the wheel turning (a car brought to rest by hand).</summary>
    public void StopSpinning() => AngularSpeed = 0f;

    /// <summary>Holds the tyre's surface to a speed (m/s) either way, so a capped car is not pushed on by its own wheels.</summary>
    internal void LimitSpin(float surfaceSpeed)
    {
        var most = MathF.Max(surfaceSpeed, 0f) / MathF.Max(Radius, 0.01f);
        AngularSpeed = Math.Clamp(AngularSpeed, -most, most);
    }

    /// <summary>Start of a step: where the wheel sits on its body.</summary>
    internal void BeginStep(Rigidbody? body)
    {
        Body = body;
        if (body is null)
        {
            IsGrounded = false;
            return;
        }

        var inverse = Quaternion.Conjugate(body.StepRotation);
        localPosition = Vector3.Transform(Transform.Position - body.StepPosition, inverse);
        localRotation = Quaternion.Normalize(inverse * Transform.Rotation);
    }

    /// <summary>One sub-step of suspension and tyre forces, as impulses on the body.</summary>
    internal void Substep(PhysicsWorld physics, float h)
    {
        var body = Body;
        if (body is null || body.IsKinematic)
        {
            IsGrounded = false;
            return;
        }

        if (body.IsSleeping)
        {
            // Asleep nothing moves: the wheel keeps the contact it had.
            return;
        }

        var mount = body.StepRotation * localRotation;
        var origin = body.StepPosition + Vector3.Transform(localPosition, body.StepRotation);
        var down = Vector3.Transform(-Vector3.UnitY, mount);
        var reach = SuspensionDistance + Radius;
        if (!physics.CastWithinStep(origin, down, reach, body, out var hit))
        {
            Airborne(h);
            return;
        }

        IsGrounded = true;
        var p = hit.Point;
        var n = hit.Normal;
        var arm = p - body.StepCenterOfMass;
        suspensionLength = MathF.Max(hit.Distance - Radius, 0f);

        // Suspension: spring on the compression, damper on its speed; it only ever pushes.
        var compression = reach - hit.Distance;
        var closing = Vector3.Dot(body.StepPointVelocity(p), down);
        var load = MathF.Max((Spring * compression) + (Damper * closing), 0f);
        var up = -down;

        // Tyre axes on the ground.
        var heading = Vector3.Transform(Vector3.UnitZ, mount * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathF.PI / 180f));
        var forward = heading - (n * Vector3.Dot(heading, n));
        if (forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.Cross(Transform.Right, n);
        }

        forward = Vector3.Normalize(forward);
        var side = Vector3.Cross(n, forward);

        var v = body.StepPointVelocity(p);
        var along = Vector3.Dot(v, forward);
        var across = Vector3.Dot(v, side);
        var forwardMass = 1f / MathF.Max(body.InverseMassAlong(forward, arm), 1e-9f);
        var sideMass = 1f / MathF.Max(body.InverseMassAlong(side, arm), 1e-9f);

        // Along: the motor turns the wheel, the brake and rolling resistance slow its turning (never reversing it),
        // then the tyre pushes the ground as hard as it takes to roll without slipping, within its grip: the peak of
        // the forward curve while the slip stays under the curve's extremum, the curve itself once it slips further
        // (wheelspin, locked brakes).
        var forwardCurve = ForwardFriction;
        var r = MathF.Max(Radius, 0.01f);
        var inertia = MathF.Max(0.5f * Mass * r * r, 1e-3f);
        var slip = (AngularSpeed * r) - along;
        var spin = AngularSpeed + (motorTorque * h / inertia);
        var slowing = (brakeTorque + (RollingResistance * load * r)) * h / inertia;
        spin = MathF.Abs(spin) <= slowing ? 0f : spin - MathF.CopySign(slowing, spin);
        var rollImpulse = ((spin * r) - along) / ((r * r / inertia) + (1f / forwardMass));
        var grip = (MathF.Abs(slip) < forwardCurve.ExtremumSlip ? forwardCurve.Peak : forwardCurve.Evaluate(slip)) * load * h;
        var forwardImpulse = Math.Clamp(rollImpulse, -grip, grip);
        AngularSpeed = Math.Clamp(spin - (forwardImpulse * r / inertia), -MaximumSpin, MaximumSpin);

        // Across: the sideways curve at the sliding speed, never more than stops the slide.
        var sideways = SidewaysFriction;
        var sideLimit = sideways.Evaluate(across) * load * h * (body.AgainstBoards ? Math.Clamp(SidewaysGripAgainstBoards, 0f, 1f) : 1f);
        var sideImpulse = Math.Clamp(-across * sideMass, -sideLimit, sideLimit);

        body.ApplyImpulse((up * (load * h)) + (forward * forwardImpulse) + (side * sideImpulse), arm);
        spinAngle = (spinAngle + (AngularSpeed * h)) % (2f * MathF.PI);
        lastHit = new WheelHit(p, n, forward, side, load, slip, across, hit.Collider);
    }

    private void Airborne(float h)
    {
        IsGrounded = false;
        suspensionLength = SuspensionDistance;
        var inertia = MathF.Max(0.5f * Mass * Radius * Radius, 1e-3f);
        var spin = AngularSpeed + (motorTorque * h / inertia);
        var slowing = brakeTorque * h / inertia;
        spin = MathF.Abs(spin) <= slowing ? 0f : spin - MathF.CopySign(slowing, spin);
        AngularSpeed = Math.Clamp(spin, -MaximumSpin, MaximumSpin);
        spinAngle = (spinAngle + (AngularSpeed * h)) % (2f * MathF.PI);
    }

    protected override void OnEnable() => World.Physics.AddWheel(this);

    protected override void OnDisable()
    {
        World.Physics.RemoveWheel(this);
        IsGrounded = false;
    }
}
