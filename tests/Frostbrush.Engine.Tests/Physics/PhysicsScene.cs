using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

/// <summary>A world with a few helpers to put bodies and colliders on the ice and step exact physics steps.</summary>
internal sealed class PhysicsScene
{
    public const float Step = 0.02f;

    public PhysicsScene(int seed = 1) => World = new World(new DebugLog(Log), seed);

    public World World { get; }

    public CapturingLogSink Log { get; } = new();

    public PhysicsWorld Physics => World.Physics;

    /// <summary>One frame of exactly one physics step.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Step(Step);
        }
    }

    public RinkBoardsCollider Rink(float length = 60f, float width = 30f, float cornerRadius = 8f)
    {
        var go = World.CreateObject("Boards");
        return go.AddComponent<RinkBoardsCollider>(b =>
        {
            b.Length = length;
            b.Width = width;
            b.CornerRadius = cornerRadius;
        });
    }

    public Rigidbody BoxBody(Vector3 position, Vector3 size, float mass = 1f, Quaternion? rotation = null, string name = "box")
    {
        var go = Place(name, position, rotation);
        var body = go.AddComponent<Rigidbody>(b => b.Mass = mass);
        go.AddComponent<BoxCollider>(c => c.Size = size);
        return body;
    }

    public Rigidbody SphereBody(Vector3 position, float radius, float mass = 1f, string name = "ball")
    {
        var go = Place(name, position, null);
        var body = go.AddComponent<Rigidbody>(b => b.Mass = mass);
        go.AddComponent<SphereCollider>(c => c.Radius = radius);
        return body;
    }

    public Rigidbody CapsuleBody(Vector3 position, float radius, float height, int direction, float mass = 1f, Quaternion? rotation = null, string name = "limb")
    {
        var go = Place(name, position, rotation);
        var body = go.AddComponent<Rigidbody>(b => b.Mass = mass);
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Direction = direction;
        });
        return body;
    }

    public T Static<T>(Vector3 position, Action<T> configure, string name = "static", Quaternion? rotation = null)
        where T : Collider, new() => Place(name, position, rotation).AddComponent(configure);

    public GameObject Place(string name, Vector3 position, Quaternion? rotation)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        return go;
    }

    /// <summary>The ice machine's rig with one upgrade level's values, standing on the ice at a place and heading.</summary>
    public CarController Car(MachineLevel level, Vector3 position = default, float headingDegrees = 0f, CarRigSettings? settings = null)
    {
        var go = Place("Machine", position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f));
        return MachineLevel.Apply(CarRig.Build(go, settings ?? CarRigSettings.IceMachine), level);
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
}

/// <summary>The four driving values and the tyre grip the game's upgrade table gives at one level.</summary>
internal sealed record MachineLevel(int Level, float Torque, float Reverse, float TopSpeed, float Grip, float Steer)
{
    public static readonly MachineLevel Zero = new(0, 200f, 50f, 120f, 1f, 21f);
    public static readonly MachineLevel One = new(1, 580f, 82f, 356f, 1.3f, 25.8f);
    public static readonly MachineLevel Five = new(5, 2100f, 210f, 1300f, 2.5f, 45f);
    public static readonly MachineLevel Nine = new(9, 3620f, 338f, 2244f, 3.7f, 64.2f);

    public static MachineLevel ByNumber(int level) => level switch
    {
        0 => Zero,
        1 => One,
        5 => Five,
        _ => Nine,
    };

    /// <summary>As the game applies upgrades: read each wheel's forward curve, set its stiffness, write it back.</summary>
    public static CarController Apply(CarController car, MachineLevel level)
    {
        foreach (var wheel in car.Wheels)
        {
            var curve = wheel.ForwardFriction;
            curve.Stiffness = level.Grip;
            wheel.ForwardFriction = curve;
        }

        car.FullTorqueOverAllWheels = level.Torque;
        car.ReverseTorque = level.Reverse;
        car.TopSpeed = level.TopSpeed;
        car.MaximumSteerAngle = level.Steer;
        return car;
    }
}

/// <summary>Puts its object back flat on the ice after every frame, keeping only the heading, as the game does.</summary>
internal sealed class FlatKeeper : Behaviour
{
    protected override void LateUpdate()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0f, e.Y, 0f);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }
}

/// <summary>Drives a car every physics step the way the game does: move(h, v, v, 0).</summary>
internal sealed class TestDriver : Behaviour
{
    public CarController? Car { get; set; }

    public float Steer { get; set; }

    public float Throttle { get; set; }

    protected override void FixedUpdate() => Car?.Move(Steer, Throttle, Throttle, 0f);
}
