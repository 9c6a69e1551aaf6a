/*
 * Casts rays and overlap spheres into a fixed layout of colliders and checks which surface is
 * found, how far away and with what normal. The constructor places the rink, a crate, a ball, a
 * log and a trigger, and the Rays table holds distances worked out from those places, so moving a
 * collider means reworking its rows. The other tests query the same layout or add colliders of
 * their own. CornerDistance and CornerNormal calculate the expected hit on a rounded corner.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

public class RaycastTests
{
    private readonly PhysicsScene scene = new();

    public RaycastTests()
    {
        // Half the length and width put the boards at x = ±30 and z = ±15, the source of the 15 m
        // and 10 m distances in the table.
        scene.Rink(length: 60f, width: 30f, cornerRadius: 8f);
        // Spans z from 9 to 11, so a ray from the middle of the rink meets it after 9 m.
        scene.Static<BoxCollider>(new Vector3(0f, 1f, 10f), c => c.Size = new Vector3(2f, 2f, 2f), "crate");
        scene.Static<SphereCollider>(new Vector3(10f, 1f, 0f), c => c.Radius = 1f, "ball");
        // Direction 2 lays the log along z. Its height includes the round ends, so it covers z
        // from -2 to 2, and a ray from z = 5 hits after 3 m.
        scene.Static<CapsuleCollider>(new Vector3(-10f, 1f, 0f), c =>
        {
            c.Radius = 0.5f;
            c.Height = 4f;
            c.Direction = 2;
        }, "log");
        // Stands between the middle and the boards at z = -15, so the same ray gives 15 m when
        // triggers are ignored and 9 m when they count.
        scene.Static<SphereCollider>(new Vector3(0f, 1f, -10f), c =>
        {
            c.Radius = 1f;
            c.IsTrigger = true;
        }, "pickup");
    }

    /// <summary>
    /// A ray that starts inside a collider doesn't see that collider. From x = 35, inside the wall,
    /// it therefore crosses the near boards and stops at the far ones at x = -30, 65 m away.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, string?, float, Vector3> Rays => new()
    {
        // name, origin, direction, hit triggers, expected collider (null: the ice; "" no hit), distance, normal
        { "straight down onto the ice", new(3f, 5f, 3f), -Vector3.UnitY, false, null, 5f, Vector3.UnitY },
        { "box face", new(0f, 1f, 0f), Vector3.UnitZ, false, "crate", 9f, -Vector3.UnitZ },
        { "sphere", new(0f, 1f, 0f), Vector3.UnitX, false, "ball", 9f, -Vector3.UnitX },
        { "capsule side", new(-10f, 1f, 5f), -Vector3.UnitZ, false, "log", 3f - 0.5f + 0.5f, Vector3.UnitZ },
        { "capsule from the side of its axis", new(0f, 1f, 0f), -Vector3.UnitX, false, "log", 9.5f, Vector3.UnitX },
        { "trigger passed through by default", new(0f, 1f, 0f), -Vector3.UnitZ, false, "Boards", 15f, Vector3.UnitZ },
        { "trigger hit when asked", new(0f, 1f, 0f), -Vector3.UnitZ, true, "pickup", 9f, Vector3.UnitZ },
        { "boards along x", new(20f, 0.5f, 5f), Vector3.UnitX, false, "Boards", 10f, -Vector3.UnitX },
        { "boards in a corner, on the arc", new(0f, 0.5f, 0f), Vector3.Normalize(new Vector3(30f, 0f, 15f)), false, "Boards", CornerDistance(), CornerNormal() },
        { "over the boards' top from inside", new(0f, 1.1f, 0f), Vector3.Normalize(new Vector3(1f, 0.2f, 0f)), false, "", 0f, Vector3.Zero },
        { "onto the boards' top from outside", new(40f, 5f, 0f), -Vector3.UnitY, false, "Boards", 5f - 1.2f, Vector3.UnitY },
        { "too short", new(3f, 5f, 3f), -Vector3.UnitY, false, "", 0f, Vector3.Zero },
        { "from inside a box, the box is not seen", new(0f, 1.5f, 10f), -Vector3.UnitY, false, null, 1.5f, Vector3.UnitY },
        { "from inside a sphere, out to the boards", new(10f, 1f, 0f), Vector3.UnitZ, false, "Boards", 15f, -Vector3.UnitZ },
        { "from inside a capsule, down to the ice", new(-10f, 1f, 1f), -Vector3.UnitY, false, null, 1f, Vector3.UnitY },
        { "from inside the wall, across the ice to the far boards", new(35f, 0.5f, 5f), -Vector3.UnitX, false, "Boards", 65f, Vector3.UnitX },
        { "from inside the wall, away from the rink", new(35f, 0.5f, 5f), Vector3.UnitX, false, "", 0f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_finds_the_first_surface(string name, Vector3 origin, Vector3 direction, bool triggers, string? expected, float distance, Vector3 normal)
    {
        // The row is picked out by its name, so renaming it would give it the full 100 m; 4 m ends
        // 1 m above the ice.
        var maxDistance = name == "too short" ? 4f : 100f;
        var hit = scene.Physics.Raycast(origin, direction, maxDistance, out var result, triggers);

        if (expected == "")
        {
            Assert.False(hit, name);
            return;
        }

        Assert.True(hit, name);
        // The ice has no collider, so a hit on it gives null here and matches the null in the
        // table.
        Assert.Equal(expected, result.Collider?.Name);
        Assert.Equal(distance, result.Distance, 2);
        Assert.True(Vector3.Distance(normal, result.Normal) < 0.02f, $"{name}: normal {result.Normal}");
        Assert.True(Vector3.Distance(origin + (Vector3.Normalize(direction) * distance), result.Point) < 0.02f, name);
    }

    [Fact]
    public void Colliders_follow_their_objects_scale()
    {
        var crate = scene.Static<BoxCollider>(new Vector3(-20f, 1f, 10f), c => c.Size = Vector3.One, "scaled crate");
        // Set after the collider was made and with no step before the ray, so the query has to use
        // the current scale. The width becomes 4 m, the near face lies at x = -22, and the ray
        // from -30 travels 8 m.
        crate.Transform.LocalScale = new Vector3(4f, 2f, 1f);
        var ball = scene.Static<SphereCollider>(new Vector3(20f, 2f, 10f), c => c.Radius = 0.5f, "scaled ball");
        // A sphere stays round under uneven scale and takes the largest axis: 0.5 × 3 gives a
        // radius of 1.5, although the ray runs along z, where the scale is 1.
        ball.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        Assert.True(scene.Physics.Raycast(new Vector3(-30f, 1f, 10f), Vector3.UnitX, 20f, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
        Assert.True(scene.Physics.Raycast(new Vector3(20f, 2f, 0f), Vector3.UnitZ, 20f, out hit));
        Assert.Equal(10f - 1.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(-22f, 0f, 9.5f), crate.Bounds.Min, new Vector3EqualityWithin(1e-4f));
    }

    [Fact]
    public void Ray_reports_the_body_of_a_moving_collider_and_sees_it_where_it_was_moved()
    {
        var body = scene.SphereBody(new Vector3(5f, 0.5f, -5f), 0.5f);
        body.UseGravity = false;
        // No step runs after this move, so the ray must find the body at its new place; the old
        // one lies behind the ray's origin.
        body.Transform.Position = new Vector3(5f, 0.5f, 5f);

        Assert.True(scene.Physics.Raycast(new Vector3(5f, 0.5f, 0f), Vector3.UnitZ, 20f, out var hit));
        Assert.Same(body, hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void Overlap_sphere_lists_what_is_there_without_allocating()
    {
        var results = new Collider[4];
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(5f, 1f, 5f), 1f, results));

        // The crate's near face is at z = 9 and the sphere reaches 9.1, so they overlap by 0.1 m.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(0f, 1f, 8.5f), 0.6f, results));
        Assert.Equal("crate", results[0].Name);

        // Overlap queries count triggers unless told otherwise, whereas the rays above pass
        // through them by default.
        Assert.Equal(1, scene.Physics.OverlapSphere(new Vector3(0f, 1f, -10f), 0.5f, results));
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0f, 1f, -10f), 0.5f, results, includeTriggers: false));

        // Up against the boards counts as overlapping them.
        Assert.Equal("Boards", scene.Physics.OverlapSphere(new Vector3(29.5f, 0.5f, 0f), 1f, results) == 1 ? results[0].Name : null);

        // Both queries have already run in this test or its assertions' setup path only in part,
        // so the loop's zero covers repeated use; the counter is per thread and ignores tests
        // running in parallel.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.Physics.OverlapSphere(new Vector3(i * 0.1f, 1f, 9f), 1f, results);
            scene.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 50f, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Vector3 CornerNormal()
    {
        var p = Vector2.Normalize(new Vector2(30f, 15f)) * CornerDistance();
        // The boards' normal points from the hit back to the arc's centre: from about (26.8, 13.4)
        // to (22, 7), which gives (-0.6, -0.8).
        var n = Vector2.Normalize(new Vector2(22f, 7f) - p);
        return new Vector3(n.X, 0f, n.Y);
    }

    private static float CornerDistance()
    {
        // Corner arc centre (22, 7), radius 8; the ray along (30, 15) leaves where |t·d − c| = 8.
        var d = Vector2.Normalize(new Vector2(30f, 15f));
        var c = new Vector2(22f, 7f);
        var b = Vector2.Dot(d, c);
        // Solves the quadratic for t, where b is the centre's distance along the ray. The origin
        // lies outside the arc's circle, so there are two crossings, and the plus sign takes the
        // far one, on the rounded corner: 22.81 + 7.16 is about 29.96 m.
        return b + MathF.Sqrt((b * b) - c.LengthSquared() + 64f);
    }
}
