/*
 * Checks what the puck, cone, star and skater spawners put on a rink for the counts a Level asks
 * for. Each test builds a RinkObjectsFixture and asserts straight away, with no frame run in
 * between, so placing has to be finished when the constructor returns. Results are read from the
 * spawners' own lists, from the tagged objects in the world and from the warnings the fixture
 * collected. The cases cover exact counts, other run modes, distances, crowded or unusable rinks
 * and a second arena.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine.RinkObjects;

public class SpawnerPlacementTests
{
    /// <summary>
    /// A kind left out asks for zero objects, so a test names only the kinds it is about.
    /// </summary>
    private static Level Counts(int pucks = 0, int cones = 0, int stars = 0, int skaters = 0) => new()
    {
        timeLimit = 100,
        MaxPucksOnIce = pucks,
        MaxObstaclesOnIce = cones,
        MaxStarsOnIce = stars,
        MaxAIOnIce = skaters,
    };

    /// <summary>
    /// Only objects without a parent count, so a child that carries its parent's tag does not make
    /// one puck or cone count twice.
    /// </summary>
    private static IEnumerable<GameObject> Tagged(RinkObjectsFixture f, string tag) =>
        f.World.AllObjects().Where(go => go.Tag == tag && go.Transform.Parent is null);

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 3, 0, 0)]
    [InlineData(4, 3, 2, 2)]
    public void A_career_level_gets_exactly_its_counts_of_each_kind(int pucks, int cones, int stars, int skaters)
    {
        var f = new RinkObjectsFixture(Counts(pucks, cones, stars, skaters));

        Assert.Equal(pucks, Tagged(f, "Puck").Count());
        // The world's objects and the spawner's recorded points are counted separately, so a point
        // without an object, or an object without a point, fails.
        Assert.Equal(pucks, f.Pucks.pucksPoints.Count);
        Assert.Equal(cones, Tagged(f, "Obstacle").Count());
        Assert.Equal(cones, f.Cones.obstaclesPoints.Count);
        Assert.Equal(stars, f.Stars.AIList.Count);
        Assert.Equal(skaters, f.Skaters.AIList.Count);
        Assert.Empty(f.Warnings);
    }

    public static TheoryData<string> OtherModes => ["line copy", "free ride", "menu"];

    [Theory]
    [MemberData(nameof(OtherModes))]
    public void Outside_career_levels_nothing_is_placed(string mode)
    {
        // The counts are all above zero here, so an empty rink can only come from the run mode.
        // "menu" takes the last arm, which leaves the run.
        var f = new RinkObjectsFixture(Counts(5, 5, 3, 3), mode: g => g.RunState = mode switch
        {
            "line copy" => g.RunState.Start(RunMode.LineCopy),
            "free ride" => g.RunState.Start(RunMode.FreeRide),
            _ => g.RunState.Leave(),
        });

        Assert.Empty(f.Pucks.pucksPoints);
        Assert.Empty(f.Cones.obstaclesPoints);
        Assert.Empty(f.Stars.AIList);
        Assert.Empty(f.Skaters.AIList);
        Assert.Empty(Tagged(f, "Puck").Concat(Tagged(f, "Obstacle")));
        Assert.Empty(f.Warnings);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Initial_places_keep_their_distances_from_each_other_the_edges_and_the_machine(int seed)
    {
        var f = new RinkObjectsFixture(Counts(pucks: 10, cones: 10, stars: 5, skaters: 6), seed);
        var pucks = f.Pucks.pucksPoints;
        var cones = f.Cones.obstaclesPoints;
        Assert.Equal(10, pucks.Count);
        Assert.Equal(10, cones.Count);

        AssertApart(pucks, 3f);
        AssertApart(cones, 3f);
        foreach (var p in pucks)
        {
            // A puck and a cone may stand closer than two of a kind: 1.5 m is enough, against 3 m
            // within each list.
            Assert.All(cones, c => Assert.True(Vector3.Distance(p, c) >= 1.5f, $"puck {p} is {Vector3.Distance(p, c)} m from cone {c}"));
        }

        foreach (var p in pucks.Concat(cones))
        {
            // The ice spans 29 m either way in X and 12 m in Z, and 1 m is kept free at the edge,
            // so places lie within ±28 and ±11.
            Assert.InRange(p.X, -29f + 1f, 29f - 1f);
            Assert.InRange(p.Z, -12f + 1f, 12f - 1f);
            Assert.True(Vector3.Distance(p, RinkObjectsFixture.Spawn) >= 5f, $"{p} is too close to the machine");
        }

        Assert.All(cones, c => Assert.Equal(0.2f, c.Y));
        // Both sides are sorted by X because the world need not list cones in the order of the
        // spawner's points. The positions must then match exactly.
        Assert.Equal(cones.OrderBy(c => c.X).ToArray(), Tagged(f, "Obstacle").Select(c => c.Transform.Position).OrderBy(c => c.X).ToArray());
        Assert.All(f.Stars.AIList, s => Assert.True(Vector3.Distance(s.Transform.Position, RinkObjectsFixture.Spawn) >= 5f));
    }

    [Fact]
    public void A_skater_is_made_where_its_template_stands_and_its_model_is_sent_to_the_place()
    {
        var f = new RinkObjectsFixture(Counts(skaters: 3));

        Assert.All(f.Skaters.AIList, skater =>
        {
            // The root stays at the origin and only its first child, the model, stands on the
            // chosen point. Code that wants a skater's place has to read the model, not the root.
            Assert.Equal(Vector3.Zero, skater.Transform.Position);
            var model = skater.Transform.GetChild(0);
            Assert.Contains(model.Position, f.Career.points);
            Assert.True(Vector3.Distance(model.Position, RinkObjectsFixture.Spawn) >= 5f);
            var wander = model.GetComponent<AIWander>()!;
            Assert.Same(f.Career, wander.careerMode);
            Assert.Same(f.Skaters, wander.spawner);
        });
    }

    [Fact]
    public void A_star_is_made_on_its_place_and_told_its_spawner_and_career()
    {
        var f = new RinkObjectsFixture(Counts(stars: 2));

        Assert.All(f.Stars.AIList, star =>
        {
            // Unlike a skater, a star's root object itself stands on the point.
            Assert.Contains(star.Transform.Position, f.Career.points);
            Assert.Equal(Quaternion.Identity, star.Transform.Rotation);
            var wander = star.GetComponent<StarWander>()!;
            Assert.Same(f.Career, wander.careerMode);
            Assert.Same(f.Stars, wander.spawner);
        });
    }

    [Fact]
    public void A_level_asking_for_more_than_the_rink_holds_places_what_fits_with_one_warning()
    {
        var f = new RinkObjectsFixture(Counts(pucks: 400, cones: 400));

        // About 500 points, 3 m apart: a few dozen of each fit, and every one placed still keeps its distances.
        Assert.InRange(f.Pucks.pucksPoints.Count, 10, 120);
        AssertApart(f.Pucks.pucksPoints, 3f);
        AssertApart(f.Cones.obstaclesPoints, 3f);
        // Exactly one warning per spawner: a shortfall of hundreds is reported once, not once for
        // each object that did not fit.
        Assert.Single(f.Warnings, w => w.StartsWith("PuckSpawner: only ", StringComparison.Ordinal));
        Assert.Single(f.Warnings, w => w.StartsWith("ObstacleSpawner: only ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first string picks the rink built in the test; the second is how the warning must go on
    /// after the spawner's name.
    /// </summary>
    public static TheoryData<string, string> Unplaceable => new()
    {
        { "no coverage points", "the level has no coverage points" },
        { "drawn line", "a drawn-line level has only the line's points" },
        { "two areas", "the arena has 2 coverage areas, too few" },
    };

    [Theory]
    [MemberData(nameof(Unplaceable))]
    public void A_rink_the_spawners_cannot_place_on_gets_no_pucks_or_cones_and_a_warning(string rink, string warning)
    {
        var level = Counts(pucks: 4, cones: 4, stars: 2, skaters: 2);
        level.drawingLine = rink == "drawn line";
        // Each case changes one thing: an empty area list, the first two harbour areas only, or a
        // line of two points with the level's drawingLine set.
        var f = new RinkObjectsFixture(
            level,
            areas: rink switch
            {
                "no coverage points" => [],
                "two areas" => RinkObjectsFixture.HarbourAreas[..2],
                _ => null,
            },
            line: rink == "drawn line" ? [new Vector3(-20f, 0f, 0f), new Vector3(20f, 0f, 0f)] : null);

        Assert.Empty(f.Pucks.pucksPoints);
        Assert.Empty(f.Cones.obstaclesPoints);
        // Looks for the warning among the others rather than expecting it alone, since each
        // spawner reports for itself.
        Assert.Contains(f.Warnings, w => w.StartsWith("PuckSpawner: " + warning, StringComparison.Ordinal));
        Assert.Contains(f.Warnings, w => w.StartsWith("ObstacleSpawner: " + warning, StringComparison.Ordinal));

        // Stars and skaters need no edges; they stay off only where there is nothing to stand on.
        var expected = rink == "two areas" ? 2 : 0;
        Assert.Equal(expected, f.Stars.AIList.Count);
        Assert.Equal(expected, f.Skaters.AIList.Count);
    }

    [Fact]
    public void A_second_arena_level_places_its_objects_inside_the_second_arena()
    {
        var level = Counts(pucks: 6, cones: 6, stars: 2, skaters: 2);
        level.arenaIndex = 1;
        // The second arena lies 400 m away in Z, so a place worked out around the first arena
        // falls far outside the range of -412 to -388 checked below.
        var f = new RinkObjectsFixture(level, secondArenaOrigin: new Vector3(0f, 0f, -400f));

        // Stars are read at their root and skaters at their model, because a skater's root does
        // not move to its place.
        var places = f.Pucks.pucksPoints.Concat(f.Cones.obstaclesPoints)
            .Concat(f.Stars.AIList.Select(s => s.Transform.Position))
            .Concat(f.Skaters.AIList.Select(s => s.Transform.GetChild(0).Position));
        Assert.All(places, p =>
        {
            Assert.InRange(p.Z, -400f - 12f, -400f + 12f);
            Assert.InRange(p.X, -29f, 29f);
        });
    }

    /// <summary>
    /// Compares each pair once by starting j after i, so 10 places make 45 comparisons. A list of
    /// fewer than two places passes without any, so this says nothing about how many were placed.
    /// </summary>
    private static void AssertApart(List<Vector3> places, float distance)
    {
        for (var i = 0; i < places.Count; i++)
        {
            for (var j = i + 1; j < places.Count; j++)
            {
                Assert.True(Vector3.Distance(places[i], places[j]) >= distance, $"{places[i]} and {places[j]} are closer than {distance} m");
            }
        }
    }
}
