/*
 * Proves on the shipped arena data that a level can be cleaned to 100 percent. For each arena the
 * theory builds the scene, lays the grid of coverage points and looks for a machine position that
 * brings the cleaning point close enough to each one. The positions found are then fed to a real
 * CoverageTracker, so the geometric search and the game's own counting must agree. A separate test
 * checks the order and size of the areas.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink.Coverage;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>The shipped arenas: every coverage point can be cleaned by the machine, and no two share a place.</summary>
public class RinkReachabilityTests
{
    /// <summary>
    /// Serves both as the reach limit in the search and as the cleaning radius given to the
    /// tracker; the two must stay equal for the final percentage to confirm the search.
    /// </summary>
    private const float Radius = 1.15f;
    private const float Spacing = 1.7f;

    /// <summary>
    /// Yields one case for each arena in the content, so an added arena is tested without touching
    /// this class.
    /// </summary>
    public static TheoryData<int> ArenaIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LoadContent().Arenas.Length; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Fact]
    public void Shipped_content_has_two_arenas_with_the_areas_the_spawners_expect()
    {
        var content = LoadContent();
        Assert.True(content.Arenas.Length >= 2);
        foreach (var arena in content.Arenas)
        {
            var areas = arena.PointsAreas;
            Assert.True(areas.Length >= 5, $"{arena.Name} has {areas.Length} areas");
            // The areas are matched by position in the list: index 0 must span the full X range,
            // index 3 must hold the lowest value on the second axis and index 4 the highest.
            // Reordering the content breaks this even when the shapes are unchanged.
            var minX = areas.Min(a => a.Min[0]);
            var maxX = areas.Max(a => a.Max[0]);
            Assert.Equal(minX, areas[0].Min[0]);
            Assert.Equal(maxX, areas[0].Max[0]);
            Assert.Equal(areas.Min(a => a.Min[1]), areas[3].Min[1]);
            Assert.Equal(areas.Max(a => a.Max[1]), areas[4].Max[1]);
            Assert.InRange(arena.Rink.Length, 55f, 65f);
            Assert.InRange(arena.Rink.Width, 24f, 30f);
        }
    }

    [Theory]
    [MemberData(nameof(ArenaIndices))]
    public void Every_point_of_the_arena_is_distinct_and_reachable_so_a_full_clean_is_possible(int arenaIndex)
    {
        var content = LoadContent();
        var world = new World();
        Arena? arena = null;
        RinkOutline rink = default;
        // ArenaBuilder needs a scene context, so it runs inside a scene definition. The captured
        // arena and rink are filled only when the scene loads, which is why they are read after
        // the load and the step.
        world.Scenes.Register(new SceneDefinition("Arena", ctx => (arena, rink, _) = ArenaBuilder.Build(ctx, content.Arenas[arenaIndex], arenaIndex)));
        world.Scenes.LoadScene(0);
        world.Step(0.01f);

        var bounds = arena!.pointsAreas.Select(a => a.Bounds).ToArray();
        var points = AreaGrid.Build(bounds, Spacing, world.Log);
        Assert.True(points.Length > 300, $"only {points.Length} points");
        Assert.Equal(points.Length, points.Distinct().Count());

        var tracker = new CoverageTracker();
        tracker.Reset(points, ordered: false);
        var unreachable = new List<Vector3>();
        foreach (var p in points)
        {
            if (BestCheckerPosition(rink, p) is { } checker)
            {
                tracker.AcquireArea(checker.X, checker.Y, Radius);
            }
            else
            {
                unreachable.Add(p);
            }
        }

        Assert.Empty(unreachable);
        Assert.Equal(100, tracker.Percentage);
    }

    /// <summary>Tries the machine at every heading with its cleaning point over p, kept inside the boards.</summary>
    private static Vector2? BestCheckerPosition(RinkOutline rink, Vector3 p)
    {
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        for (var degrees = 0; degrees < 360; degrees += 15)
        {
            var yaw = degrees * MathF.PI / 180f;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            var offset = Vector3.Transform(MachineDimensions.CheckerOffset, rotation);
            // Places the machine so its cleaning point sits exactly on p, then lets KeepInside
            // push it off the boards. The heading and offset do not change, so the distance
            // measured below is how far the push moved it: 1 m still reaches p, 1.2 m does not.
            var position = p - offset;
            MachineFootprint.KeepInside(rink, ref position, yaw, MachineDimensions.HalfWidth, MachineDimensions.HalfLength);
            var checker = position + offset;
            var d = MathF.Sqrt(((checker.X - p.X) * (checker.X - p.X)) + ((checker.Z - p.Z) * (checker.Z - p.Z)));
            if (d < bestDistance)
            {
                bestDistance = d;
                // The result is a ground position, so its Y holds the world Z.
                best = new Vector2(checker.X, checker.Z);
            }
        }

        return bestDistance < Radius ? best : null;
    }

    private static GameContent LoadContent() => GameContent.Load(GameContent.DefaultDirectory, new DebugLog());
}
