/*
 * Checks that rink boards hold whatever is driven at them: heavy boxes, cars, and cones caught
 * between a car and the boards. The first class measures with its own rounded-rectangle distance,
 * taken at the eight corners of a box after every step, so the collider is not judged by its own
 * arithmetic. Rammer and TestDriver push the bodies while the tests step the scene. The other
 * classes cover two rinks in one world and cones pinned at the boards.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

public class BoardsTests
{
    private const float Length = 60f;
    private const float Width = 30f;
    private const float Corner = 8f;
    /// <summary>
    /// The box starts at height 0.6 in these tests, equal to its half height, so it stands on the
    /// ice from the first step.
    /// </summary>
    private static readonly Vector3 HalfBox = new(1.1f, 0.6f, 2.2f);

    private readonly PhysicsScene scene = new();

    public BoardsTests() => scene.Rink(Length, Width, Corner);

    /// <summary>Distance of a point from the boards, negative inside (the same rounded rectangle, worked out here).</summary>
    private static float Outside(Vector3 p)
    {
        // qx and qz are measured from the inner rectangle that holds the centres of the corner
        // arcs, here 22 by 7 m from the middle. Both are positive only in a corner region.
        var qx = MathF.Abs(p.X) - ((Length * 0.5f) - Corner);
        var qz = MathF.Abs(p.Z) - ((Width * 0.5f) - Corner);
        // The first term is the distance beyond the inner rectangle, and the second applies only
        // inside it. (29, 0, 0) gives qx 7 and qz -7, so 7 + 0 - 8 = -1, one metre inside. The
        // middle gives 0 - 7 - 8 = -15, and (30, 0, 15) gives about 11.3 - 8 = 3.3 outside.
        return new Vector2(MathF.Max(qx, 0f), MathF.Max(qz, 0f)).Length() + MathF.Min(MathF.Max(qx, qz), 0f) - Corner;
    }

    /// <summary>
    /// Returns the largest distance among the box's eight corners, positive when one is through the
    /// boards. Corners are enough because the rink's outline is convex: if they are all inside, so
    /// is the whole box.
    /// </summary>
    private static float WorstCorner(Transform t, Vector3 half)
    {
        var worst = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            // The three bits of i choose the sides of x, y and z: i = 5 is +x, -y, +z.
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            worst = MathF.Max(worst, Outside(t.TransformPoint(local)));
        }

        return worst;
    }

    public static TheoryData<string, Vector3, float, Vector3> Rams => new()
    {
        // name, start, heading (degrees), target the box is driven at (often beyond the boards)
        { "head-on into the long side", new(0f, 0.6f, 0f), 0f, new(0f, 0f, 40f) },
        { "glancing along the long side", new(-20f, 0.6f, 10f), 80f, new(40f, 0f, 25f) },
        { "square into the short side", new(0f, 0.6f, 0f), 90f, new(60f, 0f, 0f) },
        { "diagonal into a corner", new(0f, 0.6f, 0f), 63f, new(40f, 0f, 20f) },
        { "sideways into a corner", new(5f, 0.6f, 3f), -27f, new(45f, 0f, 25f) },
        { "reversing into the far corner", new(0f, 0.6f, 0f), 45f, new(-45f, 0f, -25f) },
        { "along the arc of a corner", new(15f, 0.6f, 12f), 90f, new(40f, 0f, 5f) },
        { "from a corner to the opposite corner", new(-24f, 0.6f, -9f), 30f, new(45f, 0f, 25f) },
    };

    [Theory]
    [MemberData(nameof(Rams))]
    public void A_machine_sized_box_rammed_at_twenty_metres_a_second_never_leaves_the_rink(string name, Vector3 start, float heading, Vector3 target)
    {
        // BoxBody takes the full size, so the half extents are doubled.
        var body = scene.BoxBody(start, HalfBox * 2f, 1000f, PhysicsScene.Yaw(heading));
        var rammer = body.GameObject.AddComponent<Rammer>(r =>
        {
            r.Body = body;
            r.Target = target;
            r.Speed = 20f;
        });

        var worst = float.NegativeInfinity;
        for (var i = 0; i < 250; i++)
        {
            scene.Steps(1);
            worst = MathF.Max(worst, WorstCorner(body.Transform, HalfBox));
            // Checked after every step, so a corner that slips through and is pushed back still
            // fails. The allowance is 2 mm.
            Assert.True(worst <= 0.002f, $"{name}: a corner is {worst:F3} m through the boards at step {i}");
            // The new target is the old one turned a quarter about the middle: (40, 0, 20) becomes
            // (-20, 0, 40). It too lies beyond the boards, so the box is driven into them again.
            if (i == 100)
            {
                // Then turn round and ram somewhere else.
                rammer.Target = new Vector3(-target.Z, 0f, target.X);
            }
        }

        // Guards against an empty pass: a box that never got fast would stay inside without
        // testing the boards.
        Assert.True(rammer.TopSpeed > 15f, $"{name}: only reached {rammer.TopSpeed} m/s");
    }

    /// <summary>
    /// Gives 24 headings, from 0 to 345 degrees in steps of 15.
    /// </summary>
    public static TheoryData<float> Headings()
    {
        var data = new TheoryData<float>();
        for (var heading = 0f; heading < 360f; heading += 15f)
        {
            data.Add(heading);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Headings))]
    public void Rammed_into_a_corner_at_any_heading_the_box_stays_inside(float heading)
    {
        // The start and target stay the same in every case, so only the side or edge of the box
        // that meets the corner differs.
        var body = scene.BoxBody(new Vector3(10f, 0.6f, 2f), HalfBox * 2f, 1000f, PhysicsScene.Yaw(heading));
        body.GameObject.AddComponent<Rammer>(r =>
        {
            r.Body = body;
            r.Target = new Vector3(45f, 0f, 25f);
            r.Speed = 20f;
        });

        for (var i = 0; i < 150; i++)
        {
            scene.Steps(1);
            var worst = WorstCorner(body.Transform, HalfBox);
            Assert.True(worst <= 0.002f, $"heading {heading}: a corner is {worst:F3} m through the boards at step {i}");
        }
    }

    public static TheoryData<Vector3, float, float, bool> Drives => new()
    {
        // start, heading (degrees), steering, kept flat by game code: full throttle towards 20 m/s, the wheel held
        { new(-25f, 0f, 0f), 90f, 0f, false },
        { new(-25f, 0f, -10f), 70f, 0f, false },
        { new(-24f, 0f, 6f), 100f, 0.1f, false },
        { new(22f, 0f, 9f), 250f, -0.3f, false },
        { new(0f, 0f, 0f), 300f, 1f, false },
        { new(-25f, 0f, -10f), 70f, 0f, true },
        { new(22f, 0f, 9f), 250f, -0.3f, true },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_car_driven_flat_out_at_the_boards_stays_inside(Vector3 start, float heading, float steer, bool keptFlat)
    {
        // Null leaves the choice of settings to scene.Car. The flat case takes a copy of the ice
        // machine's settings with other constraints and adds a FlatKeeper below.
        var settings = keptFlat ? CarRigSettings.IceMachine with { Constraints = CarRigSettings.FlatOnTheIce } : null;
        var car = scene.Car(MachineLevel.Nine, start, heading, settings);
        if (keptFlat)
        {
            car.GameObject.AddComponent<FlatKeeper>();
        }

        // Solves TopSpeed * TopSpeedScale + TopSpeedOffset = 20 for TopSpeed. With a scale of 3
        // and an offset of 2 it would be 6.
        car.TopSpeed = (20f - car.TopSpeedOffset) / car.TopSpeedScale;
        car.GameObject.AddComponent<TestDriver>(d =>
        {
            d.Car = car;
            d.Throttle = 1f;
            d.Steer = steer;
        });
        var box = car.GetComponent<BoxCollider>()!;
        var fastest = 0f;

        for (var i = 0; i < 400; i++)
        {
            scene.Steps(1);
            fastest = MathF.Max(fastest, car.CurrentSpeed);
            var worst = float.NegativeInfinity;
            // The collider's box has its own centre, which WorstCorner does not take into account,
            // so the corners are worked out here from box.Center and half the size.
            for (var k = 0; k < 8; k++)
            {
                var half = box.Size * 0.5f;
                var local = box.Center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
                worst = MathF.Max(worst, Outside(car.Transform.TransformPoint(local)));
            }

            Assert.True(worst <= 0.002f, $"heading {heading}, steer {steer}: {worst:F3} m through the boards at step {i}");
        }

        // As with the rammed box, the run counts only if the car really came at the boards fast.
        Assert.True(fastest > 15f, $"only reached {fastest}");
    }
}

public class SeveralRinksTests
{
    private readonly PhysicsScene scene = new();
    private readonly RinkBoardsCollider near;
    private readonly RinkBoardsCollider far;

    /// <summary>
    /// The far rink covers x 80..120 and z -10..10, well clear of the near one around the origin.
    /// </summary>
    public SeveralRinksTests()
    {
        near = scene.Rink();
        var farRink = scene.World.CreateObject("Far boards");
        farRink.Transform.Position = new Vector3(100f, 0f, 0f);
        far = farRink.AddComponent<RinkBoardsCollider>(b =>
        {
            b.Length = 40f;
            b.Width = 20f;
            b.CornerRadius = 5f;
        });
    }

    [Fact]
    public void Each_rink_holds_its_own_bodies_and_leaves_the_others_alone()
    {
        var inFar = scene.BoxBody(new Vector3(110f, 0.5f, 3f), Vector3.One, 5f, name: "in the far rink");
        var inNear = scene.BoxBody(new Vector3(-5f, 0.5f, 3f), Vector3.One, 5f, name: "in the near rink");
        // This sphere lies outside both outlines. Boards that pulled in any body beyond their edge
        // would drag it away from x 50.
        var inStands = scene.SphereBody(new Vector3(50f, 0.3f, 0f), 0.3f, name: "between the rinks");
        // From x 110 the boards are 10 m away, so at 25 m/s the box reaches them early in the 200
        // steps.
        inFar.Velocity = new Vector3(25f, 0f, 4f);

        scene.Steps(200);

        // Exact equality: a resting box in one rink must not be moved even slightly by the other
        // rink's boards.
        Assert.Equal(new Vector3(-5f, 0.5f, 3f), inNear.Transform.Position);
        Assert.Equal(50f, inStands.Transform.Position.X, 3);
        var p = inFar.Transform.Position;
        Assert.InRange(p.X, 80f, 120f);
        Assert.InRange(p.Z, -10f, 10f);
    }

    [Fact]
    public void Overlap_queries_see_only_the_boards_near_them()
    {
        // Four places are more than the two sets of boards could fill, so a count of 1 shows that
        // the other rink was left out and not cut off.
        var results = new Collider[4];

        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 1f, results));
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(50f, 0.5f, 0f), 1f, results));
        // The sphere reaches x 30.5, past the near boards. The query at 80.5 reaches back to 79.5,
        // past the far rink's edge at 80.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(29.5f, 0.5f, 0f), 1f, results));
        Assert.Same(near, results[0]);
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(80.5f, 0.5f, 0f), 1f, results));
        Assert.Same(far, results[0]);
    }
}

public class PinnedAgainstTheBoardsTests
{
    [Fact]
    public void Cones_pinned_between_the_pushing_machine_and_the_boards_stay_on_the_ice()
    {
        var scene = new PhysicsScene();
        scene.Rink();
        var car = scene.Car(MachineLevel.Nine, new Vector3(-10f, 0f, 0f), 90f);
        car.GameObject.AddComponent<TestDriver>(d =>
        {
            d.Car = car;
            d.Throttle = 1f;
        });
        var cones = new List<Rigidbody>();
        for (var i = 0; i < 3; i++)
        {
            // The three cones stand side by side across the car's way, 1.5 m short of the boards
            // at x 30. Their centre is at 0.4, half their height, so they start upright on the
            // ice.
            cones.Add(scene.CapsuleBody(new Vector3(28.5f, 0.4f, -0.6f + (i * 0.6f)), 0.2f, 0.8f, 1, 2f, name: $"cone{i}"));
        }

        // Flat out into the boards, then five seconds of pushing on them.
        scene.Steps(500);

        foreach (var cone in cones)
        {
            var p = cone.Transform.Position;
            // A cone's centre may rise at most 5 cm above where it started, which rules out being
            // squeezed upwards.
            Assert.True(p.Y < 0.45f, $"{cone.Name} was squeezed up to {p.Y}");
            // A cone of radius 0.2 touching boards at x 30 has its centre at 29.8, and 1 cm is
            // allowed on top.
            Assert.True(p.X <= 29.81f, $"{cone.Name} is in the boards at {p}");
        }
    }
}

/// <summary>Drives its body at a target at a set speed with a stiff horizontal force, like a reckless driver.</summary>
internal sealed class Rammer : Behaviour
{
    public Rigidbody? Body { get; set; }

    public Vector3 Target { get; set; }

    public float Speed { get; set; }

    public float TopSpeed { get; private set; }

    /// <summary>
    /// Runs on each physics step and pushes the body towards the velocity it should have. Without a
    /// Body it does nothing.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (Body is not { } b)
        {
            return;
        }

        var to = Target - b.Transform.Position;
        // Height is dropped from the direction, so the box is driven level whatever the target's
        // y.
        to.Y = 0f;
        // Within 1 mm of the target the wanted velocity is zero, because normalizing a zero vector
        // would give NaN.
        var wanted = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) * Speed : Vector3.Zero;
        var v = b.Velocity;
        // The force grows with the gap between wanted and present velocity, and the mass factor
        // makes the acceleration the same for any body. From rest at Speed 20 it is 200 m/s², or
        // 200,000 N for 1000 kg. The y part is zero, so gravity and contacts alone decide the
        // height.
        b.AddForce(new Vector3(wanted.X - v.X, 0f, wanted.Z - v.Z) * b.Mass * 10f);
        // v was read before this step's force, so the record holds speeds the body had really
        // reached.
        TopSpeed = MathF.Max(TopSpeed, new Vector2(v.X, v.Z).Length());
    }
}
