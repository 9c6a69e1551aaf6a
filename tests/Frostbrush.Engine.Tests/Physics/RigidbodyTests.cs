/*
 * Checks how rigid bodies fall, stack, sleep, wake, take forces and collide, by building small
 * scenes and advancing them in fixed steps. A test places bodies through PhysicsScene, applies a
 * force, velocity or transform change, calls Steps or RunUntil, and reads the result back from the
 * body. A push has to come before the step that is to use it, so the order of those calls matters.
 * The ice lies at y = 0, so a body at rest has its centre half its height above that. Two helpers
 * at the end compare vectors within a tolerance and collect collision callbacks.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so no
    /// bodies carry over from one to the next.
    /// </summary>
    private readonly PhysicsScene scene = new();

    /// <summary>
    /// The height is that of the centre at rest: half of the box's 0.8 m, the sphere's radius, and
    /// the radius of a capsule lying on its side.
    /// </summary>
    public static TheoryData<string, float> RestingShapes => new()
    {
        { "box", 0.4f },
        { "sphere", 0.3f },
        { "lying capsule", 0.25f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void Dropped_shape_comes_to_rest_on_the_ice_and_falls_asleep(string shape, float restHeight)
    {
        var start = new Vector3(1f, 2f, -1f);
        var body = shape switch
        {
            "box" => scene.BoxBody(start, new Vector3(1.2f, 0.8f, 0.6f), 5f, PhysicsScene.Yaw(30f)),
            "sphere" => scene.SphereBody(start, 0.3f, 2f),
            _ => scene.CapsuleBody(start, 0.25f, 1.6f, 0, 3f, PhysicsScene.Yaw(-20f)),
        };
        body.AngularVelocity = new Vector3(0f, 1f, 0f);
        var drift = body.Transform.Position;

        Assert.True(scene.World.RunUntil(() => body.IsSleeping, 500, PhysicsScene.Step), $"{shape} never fell asleep; speed {body.Velocity}");

        var p = body.Transform.Position;
        Assert.Equal(restHeight, p.Y, 1);
        Assert.True(new Vector2(p.X - drift.X, p.Z - drift.Z).Length() < 0.5f, $"{shape} wandered to {p}");

        // Asleep it stays exactly where it is.
        scene.Steps(50);
        Assert.Equal(p, body.Transform.Position);

        // AddForce has to wake the body by itself: the sleep flag is read before the next step
        // runs.
        body.AddForce(new Vector3(200f, 0f, 0f));
        Assert.False(body.IsSleeping);
        scene.Steps(1);
        Assert.True(body.Transform.Position.X > p.X);

        // Moved by game code while asleep (a respawn in the air), it wakes and falls.
        Assert.True(scene.World.RunUntil(() => body.IsSleeping, 500, PhysicsScene.Step));
        body.Transform.Position += new Vector3(0f, 2f, 0f);
        // Ten steps at 50 a second give a fall of about 0.2 m, enough to get from 2 m up to below
        // the 1.9 m mark.
        scene.Steps(10);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.Y < p.Y + 1.9f);
    }

    [Fact]
    public void Stacked_crates_fall_asleep_and_the_top_one_falls_when_the_bottom_one_is_taken_away()
    {
        var crates = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            // Unit cubes 1.02 m apart start with a gap of 2 cm, so they don't overlap; the small
            // shifts and yaws keep the stack from being perfectly aligned.
            crates.Add(scene.BoxBody(new Vector3(0.05f * i, 0.5f + (i * 1.02f), 0f), Vector3.One, 10f, PhysicsScene.Yaw(i * 17f), $"crate{i}"));
        }

        Assert.True(scene.World.RunUntil(() => crates.All(c => c.IsSleeping), 300, PhysicsScene.Step));
        Assert.All(crates, c => Assert.Equal(0.5f + (crates.IndexOf(c) * 1f), c.Transform.Position.Y, 1));

        // The two crates above are asleep here, so losing their support must wake them; otherwise
        // they would hang at 1.5 and 2.5.
        crates[0].GameObject.SetActive(false);
        scene.Steps(100);

        Assert.Equal(0.5f, crates[1].Transform.Position.Y, 1);
        Assert.Equal(1.5f, crates[2].Transform.Position.Y, 1);
    }

    /// <summary>
    /// A push of 10 on a mass of 2: Force depends on step and mass, Acceleration on the step,
    /// Impulse on the mass, VelocityChange on neither. With steps of 0.02 s that gives 0.1, 0.2, 5
    /// and 10 m/s.
    /// </summary>
    public static TheoryData<ForceMode, float> Modes => new()
    {
        { ForceMode.Force, 10f * PhysicsScene.Step / 2f },
        { ForceMode.Acceleration, 10f * PhysicsScene.Step },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Force_modes_change_the_speed_by_the_right_amount(ForceMode mode, float expected)
    {
        var body = scene.SphereBody(new Vector3(0f, 5f, 0f), 0.5f, mass: 2f);
        body.UseGravity = false;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        scene.Steps(1);

        Assert.Equal(expected, body.Velocity.X, 4);
        // A second step without a new push must leave the speed alone: the force counts for one
        // step and is then used up.
        scene.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 4);
    }

    [Fact]
    public void Force_off_centre_turns_the_body_and_through_the_centre_does_not()
    {
        var centred = scene.BoxBody(new Vector3(-5f, 5f, 0f), new Vector3(1f, 1f, 2f), 10f);
        var offCentre = scene.BoxBody(new Vector3(5f, 5f, 0f), new Vector3(1f, 1f, 2f), 10f);
        centred.UseGravity = offCentre.UseGravity = false;

        centred.AddForceAtPosition(new Vector3(100f, 0f, 0f), centred.WorldCenterOfMass);
        // The lever (0, 0, 1) crossed with the force (100, 0, 0) gives a torque of (0, 100, 0),
        // hence the positive turn about Y expected below.
        offCentre.AddForceAtPosition(new Vector3(100f, 0f, 0f), offCentre.Transform.Position + new Vector3(0f, 0f, 1f));
        scene.Steps(1);

        Assert.Equal(Vector3.Zero, centred.AngularVelocity);
        Assert.True(offCentre.AngularVelocity.Y > 0.05f, $"{offCentre.AngularVelocity}");
        Assert.Equal(centred.Velocity.X, offCentre.Velocity.X, 4);

        // The point pushed moves faster than the centre, the far end slower.
        var front = offCentre.GetPointVelocity(offCentre.Transform.TransformPoint(new Vector3(0f, 0f, 1f)));
        var back = offCentre.GetPointVelocity(offCentre.Transform.TransformPoint(new Vector3(0f, 0f, -1f)));
        Assert.True(front.X > offCentre.Velocity.X && back.X < offCentre.Velocity.X);
    }

    [Fact]
    public void Frozen_axes_hold_against_gravity_and_turning()
    {
        var body = scene.BoxBody(new Vector3(0f, 3f, 0f), Vector3.One, 1f);
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        // Pushed 0.5 m off centre, the body would yaw if its rotation were free, so this tests the
        // rotation lock along with the height lock.
        body.AddForceAtPosition(new Vector3(50f, 0f, 0f), body.Transform.Position + new Vector3(0f, 0f, 0.5f));
        scene.Steps(20);

        Assert.Equal(3f, body.Transform.Position.Y, 4);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        Assert.True(body.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void Kinematic_body_reaches_its_target_and_pushes_a_crate_out_of_the_way()
    {
        var pusher = scene.BoxBody(new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 2f), 1f, name: "pusher");
        pusher.IsKinematic = true;
        var crate = scene.BoxBody(new Vector3(0f, 0.5f, 0f), Vector3.One, 20f, name: "crate");
        scene.Steps(30);
        Assert.True(crate.IsSleeping);

        for (var i = 1; i <= 100; i++)
        {
            // The target advances 5 cm a step, from x = -3 to x = 2. The crate is asleep when the
            // pusher arrives, so the contact has to wake it.
            pusher.MovePosition(new Vector3(-3f + (i * 0.05f), 0.5f, 0f));
            scene.Steps(1);
        }

        Assert.Equal(new Vector3(2f, 0.5f, 0f), pusher.Transform.Position);
        // The pusher's face ends at x = 2.5, which puts the crate's centre at 3 or beyond; 5 cm of
        // overlap is allowed.
        Assert.True(crate.Transform.Position.X >= 2.95f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// At 50 steps a second the ball covers 0.8 m or 0.3 m a step. Both exceed the 0.25 m of plate
    /// thickness plus ball diameter, so a test for overlap at the end of each step could miss the
    /// plate.
    /// </summary>
    public static TheoryData<string, float> FastShots => new()
    {
        { "ball at a thin plate", 40f },
        { "ball at a thin plate, slower", 15f },
    };

    [Theory]
    [MemberData(nameof(FastShots))]
    public void Fast_ball_stops_at_a_thin_plate_instead_of_tunnelling(string name, float speed)
    {
        scene.Static<BoxCollider>(new Vector3(0f, 1f, 0f), c => c.Size = new Vector3(0.05f, 2f, 4f), "plate");
        var ball = scene.SphereBody(new Vector3(-5f, 1f, 0f), 0.1f, 1f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(speed, 0f, 0f);

        for (var i = 0; i < 50; i++)
        {
            scene.Steps(1);
            Assert.True(ball.Transform.Position.X < 0f, $"{name}: through the plate at step {i}: {ball.Transform.Position}");
        }
    }

    [Fact]
    public void Heap_of_limbs_and_heads_tumbles_and_settles_without_exploding()
    {
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            bodies.Add(scene.CapsuleBody(new Vector3(0.1f * i, 0.4f + (i * 0.35f), 0f), 0.15f, 0.9f, i % 3, 4f, PhysicsScene.Yaw(i * 40f), $"limb{i}"));
            bodies.Add(scene.SphereBody(new Vector3(0.3f - (0.1f * i), 0.6f + (i * 0.4f), 0.2f), 0.12f, 2f, $"head{i}"));
        }

        // Falling from under 3 m nothing can honestly pass 8 m/s; more would be the solver exploding.
        var fastest = 0f;
        var ok = scene.World.RunUntil(
            () =>
            {
                // The wait condition also samples the speeds, so the peak is caught during the
                // run; at the end the bodies are asleep.
                fastest = MathF.Max(fastest, bodies.Max(b => b.Velocity.Length()));
                return bodies.All(b => b.IsSleeping);
            },
            1000,
            PhysicsScene.Step);

        // The lower bound proves that the heap really fell, so a scene where nothing moves can't
        // pass.
        Assert.InRange(fastest, 1f, 8f);
        Assert.True(ok, string.Join(", ", bodies.Where(b => !b.IsSleeping).Select(b => $"{b.Name} {b.Velocity.Length():F2}")));
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            Assert.True(p.Y > 0f && p.Y < 1.2f && new Vector2(p.X, p.Z).Length() < 6f, $"{b.Name} at {p}");
        }
    }

    [Fact]
    public void A_body_set_moving_at_not_a_number_stops_where_it_stood_with_an_error()
    {
        var body = scene.SphereBody(new Vector3(1f, 0.5f, 1f), 0.5f);
        scene.Steps(5);

        body.Velocity = new Vector3(float.NaN, 0f, 0f);
        scene.Steps(3);

        Assert.Equal(new Vector3(1f, 0.5f, 1f), body.Transform.Position, new Vector3EqualityWithin(0.01f));
        Assert.True(float.IsFinite(body.Velocity.X));
        Assert.Contains(scene.Log.Messages(LogLevel.Error), e => e.Contains("ball", StringComparison.Ordinal));
    }

    [Fact]
    public void Collision_enter_fires_once_when_a_ball_lands_on_a_crate()
    {
        scene.Static<BoxCollider>(new Vector3(0f, 0.5f, 0f), c => c.Size = new Vector3(2f, 1f, 2f), "crate");
        var ball = scene.SphereBody(new Vector3(0f, 3f, 0f), 0.25f, 1f);
        var hits = ball.GameObject.AddComponent<CollisionJournal>();

        scene.Steps(150);

        var hit = Assert.Single(hits.Hits);
        Assert.Equal("crate", hit.Collider.Name);
        Assert.True(hit.Normal.Y > 0.9f);
        // The ball's underside drops 1.75 m to the crate's top at y = 1, so it lands at about √(2
        // × 9.81 × 1.75) ≈ 5.9 m/s.
        Assert.InRange(hit.RelativeSpeed, 5f, 7.5f);
    }
}

internal sealed class Vector3EqualityWithin(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A distance of NaN compares as false, so a position that became NaN counts as different.
    /// </summary>
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code; with a tolerance only a constant can
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}

internal sealed class CollisionJournal : Behaviour
{
    public List<Collision> Hits { get; } = [];

    protected override void OnCollisionEnter(Collision collision) => Hits.Add(collision);
}
