using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Drives a four-wheel car: a <see cref="Rigidbody"/> on this object and four <see cref="WheelCollider"/>s below it
/// (the two in front steer; every wheel drives and brakes). Call <see cref="Move"/> every physics step.
/// <para>Units: torques are N·m shared over the wheels and turned into force by the wheel radius; the top speed is
/// in the scene's own units, turned into m/s as <see cref="TopSpeedOffset"/> + <see cref="TopSpeedScale"/> ×
/// <see cref="TopSpeed"/> (0 and 1 by default: m/s). At speed the steering is held to what the tyres can carry
/// (<see cref="SteerLimitAcceleration"/>); past that the front tyres slide and the car runs wide instead of spinning.</para>
/// </summary>
public sealed class CarController : Behaviour
{
    /// <summary>Below this forward speed (m/s) the brake pedal reverses; above it, it brakes.</summary>
    private const float StillSpeed = 0.05f;
    private WheelCollider[] wheels = [];
    private float wheelbase = 2.5f;
    private float steer;

    /// <summary>Drive torque at full throttle, N·m, shared over all wheels.</summary>
    public float FullTorqueOverAllWheels { get; set; } = 2000f;

    /// <summary>Drive torque backwards at full reverse, shared over all wheels: N·m times <see cref="ReverseTorqueScale"/>.</summary>
    public float ReverseTorque { get; set; } = 500f;

    /// <summary>N·m of backwards drive per unit of <see cref="ReverseTorque"/> (1 by default: N·m).</summary>
    public float ReverseTorqueScale { get; set; } = 1f;

    /// <summary>Forward speed cap in the scene's units (see <see cref="TopSpeedMetresPerSecond"/>).</summary>
    public float TopSpeed { get; set; } = 20f;

    public float TopSpeedOffset { get; set; }

    public float TopSpeedScale { get; set; } = 1f;

    /// <summary>Backwards the car goes no faster than this share of its top speed.</summary>
    public float ReverseSpeedFraction { get; set; } = 0.4f;

    /// <summary>Front wheels' steer angle at full lock, degrees (at low speed).</summary>
    public float MaximumSteerAngle { get; set; } = 30f;

    /// <summary>How fast the front wheels turn towards the asked angle, degrees per second.</summary>
    public float SteerSpeed { get; set; } = 180f;

    /// <summary>
    /// Sideways acceleration (m/s²) the steering aims for at speed: full lock is narrowed to the angle that would
    /// turn the car this hard. 0 turns the limit off.
    /// </summary>
    public float SteerLimitAcceleration { get; set; } = 7.5f;

    /// <summary>
    /// No wheel on the ground is driven harder than its tyre can push it, so a stronger engine on the same tyres
    /// never pulls away slower for spinning its wheels. Brakes are not limited.
    /// </summary>
    public bool TractionControl { get; set; } = true;

    /// <summary>
    /// Against the boards the car turns at least as fast as it would rolling at this speed (m/s) with the steering it
    /// has; 0 turns this off.
    /// </summary>
    public float BoardsTurnSpeed { get; set; }

    /// <summary>Brake torque per wheel at full foot brake, N·m.</summary>
    public float BrakeTorque { get; set; } = 2500f;

    /// <summary>Brake torque on each rear wheel at full hand brake, N·m.</summary>
    public float HandbrakeTorque { get; set; } = 8000f;

    /// <summary>The wheels: front left, front right, rear left, rear right. Found below this object when not set.</summary>
    public WheelCollider[] Wheels
    {
        get => wheels;
        set
        {
            wheels = value ?? [];
            MeasureWheelbase();
        }
    }

    public Rigidbody? Body { get; private set; }

    /// <summary>Speed over the ice, m/s.</summary>
    public float CurrentSpeed => Body is { } b ? new Vector2(b.Velocity.X, b.Velocity.Z).Length() : 0f;

    /// <summary>Speed along the car's heading, m/s, negative backwards.</summary>
    public float ForwardSpeed => Body is { } b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;

    /// <summary>The reverse torque is driving the car backwards.</summary>
    public bool Reversing { get; private set; }

    /// <summary>The top speed in m/s.</summary>
    public float TopSpeedMetresPerSecond => MathF.Max(TopSpeedOffset + (TopSpeedScale * TopSpeed), 0f);

    /// <summary>The steer angle the front wheels have now, degrees.</summary>
    public float CurrentSteerAngle => steer;

    /// <summary>
    /// Brings the car to rest where it stands: no body motion, no wheel spin, wheels straight. For a car put back
    /// at a start, which would otherwise pull away on wheels still turning at its old speed.
    /// </summary>
    public void Halt()
    {
        Body ??= GetComponent<Rigidbody>();
        if (Body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        steer = 0f;
        foreach (var w in wheels)
        {
            w.StopSpinning();
            w.SteerAngle = 0f;
        }
    }

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        FindWheels();
    }

    /// <summary>
    /// One physics step of driving. <paramref name="steering"/> −1 (left) .. 1 (right); <paramref name="accel"/> 0..1
    /// throttle; <paramref name="footbrake"/> −1..0 brakes while the car still rolls forward and then reverses; the
    /// hand brake 0..1 locks the rear wheels. Values outside the ranges are clamped.
    /// </summary>
    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        steering = Clamp(steering, -1f, 1f);
        accel = Clamp(accel, 0f, 1f);
        var brake = -Clamp(footbrake, -1f, 0f);
        handbrake = Clamp(handbrake, 0f, 1f);
        Body ??= GetComponent<Rigidbody>();
        if (wheels.Length == 0)
        {
            // Wheels added after the controller woke up.
            FindWheels();
        }

        if (Body is not { } body || wheels.Length == 0)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        var forwardSpeed = ForwardSpeed;
        var top = TopSpeedMetresPerSecond;

        // Steering: turn towards the asked angle, held to what the tyres can carry at this speed.
        var target = steering * SteerLimit(MathF.Abs(forwardSpeed));
        var turn = SteerSpeed * dt;
        steer += Math.Clamp(target - steer, -turn, turn);

        // Drive: full torque well below the cap, fading to none at it, judged by the faster of the car and each
        // wheel's own tyre surface (a rev limiter: a spinning wheel is not driven past the top speed either).
        var drive = 0f;
        var brakeTorque = 0f;
        var reverseCap = top * ReverseSpeedFraction;
        Reversing = false;
        if (accel > 0f)
        {
            drive = accel * FullTorqueOverAllWheels;
        }
        else if (brake > 0f)
        {
            if (forwardSpeed > StillSpeed)
            {
                brakeTorque = brake * BrakeTorque;
            }
            else
            {
                Reversing = true;
                drive = -brake * ReverseTorque * MathF.Max(ReverseTorqueScale, 0f);
            }
        }

        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var front = i < 2;
            var surface = w.AngularSpeed * w.Radius;
            var taper = drive >= 0f
                ? Taper(MathF.Max(forwardSpeed, surface), top)
                : Taper(MathF.Max(-forwardSpeed, -surface), reverseCap);
            w.SteerAngle = front ? steer : 0f;
            w.MotorTorque = Traction(w, drive * taper / wheels.Length);
            w.BrakeTorque = !front && handbrake > 0f ? MathF.Max(brakeTorque, handbrake * HandbrakeTorque) : brakeTorque;
        }

        CapSpeed(body, top);
        TurnAgainstTheBoards(body, drive);
    }

    /// <summary>
    /// Pressed against the boards a car hardly rolls, so its steering would not turn it: while it touches them and
    /// is driven slower than <see cref="BoardsTurnSpeed"/>, it turns at least as fast as it would rolling at that
    /// speed, the way it is driven, so the player can always steer off them.
    /// </summary>
    private void TurnAgainstTheBoards(Rigidbody body, float drive)
    {
        if (!body.AgainstBoards || drive == 0f || steer == 0f || BoardsTurnSpeed <= 0f || MathF.Abs(ForwardSpeed) >= BoardsTurnSpeed)
        {
            return;
        }

        var rate = MathF.Sign(drive) * BoardsTurnSpeed * MathF.Tan(steer * MathF.PI / 180f) / wheelbase;
        var spin = body.AngularVelocity;
        if (MathF.Abs(spin.Y) < MathF.Abs(rate) || MathF.Sign(spin.Y) != MathF.Sign(rate))
        {
            body.AngularVelocity = spin with { Y = rate };
        }
    }

    /// <summary>
    /// The motor torque held to what the tyre's peak grip under its present load can carry. A wheel in the air is
    /// left alone: it only spins, and it is held again the step it lands.
    /// </summary>
    private float Traction(WheelCollider wheel, float torque)
    {
        if (!TractionControl || !wheel.GetGroundHit(out var hit))
        {
            return torque;
        }

        var most = wheel.ForwardFriction.Peak * hit.Force * wheel.Radius;
        return Math.Clamp(torque, -most, most);
    }

    /// <summary>Full torque well below the cap, fading to none at it.</summary>
    private static float Taper(float speed, float cap)
    {
        var band = MathF.Max(0.05f * cap, 0.2f);
        return Clamp((cap - speed) / band, 0f, 1f);
    }

    /// <summary>Full lock, or at speed the angle that turns the car with <see cref="SteerLimitAcceleration"/>.</summary>
    private float SteerLimit(float speed)
    {
        var full = MathF.Abs(MaximumSteerAngle);
        if (SteerLimitAcceleration <= 0f || speed < 0.5f)
        {
            return full;
        }

        var limit = MathF.Atan(wheelbase * SteerLimitAcceleration / (speed * speed)) * 180f / MathF.PI;
        return MathF.Min(full, limit);
    }

    /// <summary>Pushed or pulled past the top speed (or the reverse cap), the car is held to it.</summary>
    private void CapSpeed(Rigidbody body, float top)
    {
        var v = body.Velocity;
        var forward = Transform.Forward;
        var along = Vector3.Dot(v, forward);
        var cap = along >= 0f ? top : top * ReverseSpeedFraction;
        if (MathF.Abs(along) > cap && cap > 0f)
        {
            body.Velocity = v - (forward * (along - MathF.CopySign(cap, along)));
            foreach (var w in wheels)
            {
                w.LimitSpin(cap);
            }
        }
    }

    private void FindWheels()
    {
        if (wheels.Length == 0)
        {
            wheels = [.. GameObject.GetComponentsInChildren<WheelCollider>(includeInactive: true)];
            SortWheels();
        }

        MeasureWheelbase();
    }

    private void SortWheels()
    {
        // Front pair first (largest local z), each pair left (smaller x) then right.
        Array.Sort(wheels, (a, b) =>
        {
            var pa = Transform.InverseTransformPoint(a.Transform.Position);
            var pb = Transform.InverseTransformPoint(b.Transform.Position);
            var byZ = pb.Z.CompareTo(pa.Z);
            return MathF.Abs(pa.Z - pb.Z) > 0.1f ? byZ : pa.X.CompareTo(pb.X);
        });
    }

    private void MeasureWheelbase()
    {
        if (wheels.Length < 4 || Owner is null)
        {
            return;
        }

        var front = (Transform.InverseTransformPoint(wheels[0].Transform.Position).Z + Transform.InverseTransformPoint(wheels[1].Transform.Position).Z) * 0.5f;
        var rear = (Transform.InverseTransformPoint(wheels[2].Transform.Position).Z + Transform.InverseTransformPoint(wheels[3].Transform.Position).Z) * 0.5f;
        wheelbase = MathF.Max(MathF.Abs(front - rear), 0.5f);
    }

    private static float Clamp(float value, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : 0f;
}
