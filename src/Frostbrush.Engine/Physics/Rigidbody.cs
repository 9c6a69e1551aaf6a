using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>
/// Makes its object a moving body: the physics step integrates the object's <see cref="Transform"/> (position and
/// rotation) from forces, gravity and contacts. Colliders on the object and its children (down to the next body)
/// give its shape, its centre of mass and its inertia, unless those are set. Speeds are m/s and rad/s in world axes.
/// A body at rest falls asleep after <see cref="SleepDelay"/> seconds and wakes on a force, a velocity set or a contact.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private Vector3? centerOfMass;
    private Vector3? inertiaTensor;

    /// <summary>Kilograms; at least a gram.</summary>
    public float Mass
    {
        get => mass;
        set => mass = float.IsFinite(value) ? MathF.Max(value, 0.001f) : 1f;
    }

    /// <summary>Velocity of the centre of mass; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            WakeUp();
        }
    }

    /// <summary>Turning speed in rad/s about world axes; setting it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>Linear damping per second: speed falls by the factor 1 / (1 + Drag·dt) each step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by <see cref="MovePosition"/>, <see cref="MoveRotation"/> or its transform; pushes others, never pushed.</summary>
    public bool IsKinematic { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Centre of mass in the object's local space: from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass ?? AutoCenterOfMass;
        set => centerOfMass = value;
    }

    /// <summary>Principal moments of inertia (kg·m²) on the object's local axes: from the colliders until set.</summary>
    public Vector3 InertiaTensor
    {
        get => inertiaTensor ?? AutoInertia;
        set => inertiaTensor = Vector3.Max(value, new Vector3(1e-6f));
    }

    /// <summary>Centre of mass in the world.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Speed below which (m/s, and rad/s for turning) the body counts as resting.</summary>
    public float SleepThreshold { get; set; } = 0.05f;

    /// <summary>Seconds at rest before the body falls asleep.</summary>
    public float SleepDelay { get; set; } = 0.5f;

    public bool IsSleeping { get; private set; }

    /// <summary>Force (N) and acceleration gathered for the next step, then cleared.</summary>
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;

    /// <summary>Origin and rotation of the object while a step runs (written back to the transform at its end).</summary>
    private Vector3 stepStartPosition;
    private Quaternion stepStartRotation = Quaternion.Identity;
    private bool hasStepStart;

    /// <summary>
    /// Drawn between its last two physics steps, so that it moves smoothly at any frame rate rather than in 50 Hz
    /// jumps. Only the picture is smoothed: game code and physics always see the stepped pose.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>
    /// Where to draw the body <paramref name="fraction"/> (0..1) of the way from its pose at the start of the last
    /// physics step to the pose that step left it in. False, with the transform's own pose, when the body is not
    /// interpolated, asleep, or has been moved by game code since that step.
    /// </summary>
    public bool TryGetInterpolatedPose(float fraction, out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
        if (!Interpolate || !hasStepStart || IsSleeping || position != WrittenPosition || rotation != WrittenRotation)
        {
            return false;
        }

        var t = Math.Clamp(fraction, 0f, 1f);
        position = Vector3.Lerp(stepStartPosition, position, t);
        rotation = Quaternion.Slerp(stepStartRotation, rotation, t);
        return true;
    }

    internal void RememberStepStart()
    {
        stepStartPosition = Transform.Position;
        stepStartRotation = Transform.Rotation;
        hasStepStart = true;
    }

    internal Vector3 StepPosition;
    internal Quaternion StepRotation = Quaternion.Identity;

    /// <summary>Where the last step left the object; a sleeping body moved from there by game code wakes up.</summary>
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation = Quaternion.Identity;

    internal Vector3 AutoCenterOfMass { get; set; }

    internal Vector3 AutoInertia { get; set; } = new(0.1f);

    internal float InverseMass { get; set; } = 1f;

    internal Vector3 InverseInertiaLocal { get; set; } = new(10f);

    internal float RestTime { get; set; }

    internal Vector3? KinematicTargetPosition { get; set; }

    internal Quaternion? KinematicTargetRotation { get; set; }

    /// <summary>This body's colliders in the current step (filled by the physics world).</summary>
    internal List<Collider> Colliders { get; } = [];

    internal bool InPhysics { get; set; }

    /// <summary>The boards holding the body in the current step (the rink it is in), or null.</summary>
    internal Collider? Rink { get; set; }

    /// <summary>Touched something solid in the current sub-step.</summary>
    internal bool Touching { get; set; }

    /// <summary>Whether the body touched the rink's boards in the last physics sub-step.</summary>
    public bool AgainstBoards { get; internal set; }

    internal bool IsDynamic => !IsKinematic;

    internal Vector3 StepCenterOfMass => StepPosition + Vector3.Transform(CenterOfMass, StepRotation);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                velocity += force / mass;
                break;
            case ForceMode.VelocityChange:
                velocity += force;
                break;
        }

        WakeUp();
    }

    /// <summary>A force through a world point: pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !IsFinite(force))
        {
            return;
        }

        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>Torque in N·m about world axes (or, by mode, an angular impulse, acceleration or speed change).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                angularVelocity += InverseInertiaWorld(torque, Transform.Rotation);
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
        }

        WakeUp();
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Kinematic bodies: reach this position by the end of the next physics step, pushing what is in the way. A moving
    /// (non-kinematic) body jumps there at the start of the next step instead, keeping its speed.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        KinematicTargetPosition = position;
        WakeUp();
    }

    /// <summary>Kinematic bodies: reach this rotation by the end of the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        KinematicTargetRotation = Quaternion.Normalize(rotation);
        WakeUp();
    }

    public void Sleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        RestTime = 0f;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        RestTime = 0f;
    }

    /// <summary>Forgets a set centre of mass: it comes from the colliders again.</summary>
    public void ResetCenterOfMass() => centerOfMass = null;

    public void ResetInertiaTensor() => inertiaTensor = null;

    /// <summary>World inverse inertia applied to a vector, for the rotation given.</summary>
    internal Vector3 InverseInertiaWorld(Vector3 v, Quaternion rotation)
    {
        var local = Vector3.Transform(v, Quaternion.Conjugate(rotation));
        var w = Vector3.Transform(local * InverseInertiaLocal, rotation);
        return MaskRotation(w);
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezePosition) == 0)
        {
            return v;
        }

        return new Vector3(
            (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
            (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
            (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);
    }

    internal Vector3 MaskRotation(Vector3 v)
    {
        var c = Constraints;
        if ((c & RigidbodyConstraints.FreezeRotation) == 0)
        {
            return v;
        }

        return new Vector3(
            (c & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : v.X,
            (c & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : v.Y,
            (c & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : v.Z);
    }

    /// <summary>Applies an impulse at an arm from the centre of mass, within a step.</summary>
    internal void ApplyImpulse(Vector3 impulse, Vector3 arm)
    {
        velocity += MaskLinear(impulse * InverseMass);
        angularVelocity += InverseInertiaWorld(Vector3.Cross(arm, impulse), StepRotation);
    }

    /// <summary>1 / effective mass of the body along a direction at an arm from the centre of mass.</summary>
    internal float InverseMassAlong(Vector3 direction, Vector3 arm)
    {
        var linear = Vector3.Dot(MaskLinear(direction), direction) * InverseMass;
        var rn = Vector3.Cross(arm, direction);
        return linear + Vector3.Dot(rn, InverseInertiaWorld(rn, StepRotation));
    }

    internal Vector3 StepPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - StepCenterOfMass);

    internal ref Vector3 VelocityRef => ref velocity;

    internal ref Vector3 AngularVelocityRef => ref angularVelocity;

    internal void ClearPending()
    {
        PendingForce = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
    }

    internal void FallAsleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected override void OnEnable() => World.Physics.AddBody(this);

    protected override void OnDisable() => World.Physics.RemoveBody(this);
}
