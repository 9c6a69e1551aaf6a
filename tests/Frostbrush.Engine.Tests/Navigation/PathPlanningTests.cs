using System.Numerics;
using Frostbrush.Engine.Navigation;

namespace Frostbrush.Engine.Tests.Navigation;

public class PathPlanningTests
{
    private static readonly WalkableRegion Rink = new(Vector2.Zero, 60f, 26f, 8.5f);

    public static TheoryData<float, float, float, float> Walks => new()
    {
        // Past each rounded corner, from the straight boards of one side to those of the next.
        { 26f, 0f, 20f, 12.4f },
        { -26f, 0f, -20f, -12.4f },
        { 26f, -8f, 10f, -12.6f },
        // From deep in a corner (inside the ice, closer to the boards than the agent's radius) out along the boards.
        { 27.5f, 10.5f, 0f, 12f },
        { -27.3f, -10.3f, -27.3f, 10.3f },
        // Across the rink, and to a target beyond the boards in a corner.
        { -25f, 0f, 25f, 0f },
        { 0f, 0f, 40f, 30f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_path_stays_on_the_ice_and_runs_no_longer_than_it_needs(float sx, float sz, float tx, float tz)
    {
        var scene = new NavigationScene();
        scene.Rink();
        var start = new Vector3(sx, 0f, sz);
        var agent = scene.Agent(start, radius: 0.4f);

        Assert.True(agent.SetDestination(new Vector3(tx, 0f, tz)));
        Assert.True(agent.hasPath);

        var goal = Rink.ClosestPointInside(new Vector2(tx, tz), 0.4f);
        Assert.Equal(goal.X, agent.destination.X, 3);
        Assert.Equal(goal.Y, agent.destination.Z, 3);

        // Every point of the path lies on the ice, and beyond the first cell also keeps the agent's body off the boards.
        var corners = agent.RemainingCorners.ToArray();
        var length = 0f;
        var from = start;
        foreach (var corner in corners)
        {
            for (var s = 0; s <= 20; s++)
            {
                var p = Vector3.Lerp(from, corner, s / 20f);
                var d = Rink.SignedDistance(new Vector2(p.X, p.Z));
                Assert.True(d <= 0f, $"path point {p} is {d} m outside the ice");
                if (NavigationScene.Flat(p, start) > NavigationSurface.CellSize)
                {
                    Assert.True(d <= -0.4f + 0.01f, $"path point {p} leaves only {-d} m to the boards");
                }
            }

            length += NavigationScene.Flat(from, corner);
            from = corner;
        }

        Assert.Equal(length, agent.remainingDistance, 3);
        Assert.True(length <= (NavigationScene.Flat(start, agent.destination) * 1.05f) + 0.5f, $"path of {length} m for {NavigationScene.Flat(start, agent.destination)} m");
    }

    [Fact]
    public void A_destination_off_the_ice_or_on_the_other_rink_is_brought_to_the_nearest_point_of_the_agents_own_rink()
    {
        var scene = new NavigationScene();
        scene.Rink();
        scene.Rink(new Vector3(0f, 0f, -400f));
        var agent = scene.Agent(new Vector3(-10f, 0f, 3f));

        foreach (var target in new[] { new Vector3(0f, 0f, 30f), new Vector3(5f, 0f, -400f), new Vector3(-100f, 0f, -100f) })
        {
            Assert.True(agent.SetDestination(target));
            var expected = Rink.ClosestPointInside(new Vector2(target.X, target.Z), agent.radius);
            Assert.Equal(expected.X, agent.destination.X, 3);
            Assert.Equal(expected.Y, agent.destination.Z, 3);
            Assert.True(Rink.SignedDistance(new Vector2(agent.destination.X, agent.destination.Z)) <= -agent.radius + 1e-3f);
        }

        // On its own rink a target on the ice is taken as it is.
        Assert.True(agent.SetDestination(new Vector3(12f, 0f, -5f)));
        Assert.Equal(new Vector3(12f, 0f, -5f), agent.destination);
    }

    [Fact]
    public void The_agent_on_the_second_rink_walks_there()
    {
        var scene = new NavigationScene();
        scene.Rink();
        scene.Rink(new Vector3(0f, 0f, -400f));
        var agent = scene.Agent(new Vector3(-10f, 0f, -400f));

        Assert.True(agent.SetDestination(new Vector3(10f, 0f, -395f)));
        Assert.True(scene.RunUntil(() => !agent.hasPath, 15f));
        Assert.True(NavigationScene.Flat(agent.Transform.Position, new Vector3(10f, 0f, -395f)) < 0.01f);
    }

    [Fact]
    public void Without_walkable_ice_or_while_disabled_an_agent_takes_no_destination()
    {
        var scene = new NavigationScene();
        var agent = scene.Agent(Vector3.Zero);
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        Assert.False(agent.hasPath);

        var rink = scene.Rink();
        agent.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 0f)));
        agent.Enabled = true;
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, 0f)));

        // The ice going away leaves the agent nowhere to plan on.
        rink.Enabled = false;
        Assert.False(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        Assert.Equal(0, scene.World.Navigation.RegionCount);
    }

    public static TheoryData<float, float, float, float, float> ClosestPoints => new()
    {
        // point x, z, inset, expected x, z
        { 0f, 0f, 0.4f, 0f, 0f },
        { 0f, 20f, 0.4f, 0f, 12.6f },
        { 40f, 0f, 1f, 29f, 0f },
        // Beyond a corner: back along the line to the corner's centre (21.5, 4.5), to radius 8.5 - 0.5.
        { 31.5f, 14.5f, 0.5f, 21.5f + (8f * 0.70710678f), 4.5f + (8f * 0.70710678f) },
        // An inset deeper than the corners leaves a plain rectangle.
        { 40f, 40f, 10f, 20f, 3f },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void The_nearest_point_inside_keeps_the_inset(float x, float z, float inset, float ex, float ez)
    {
        var p = Rink.ClosestPointInside(new Vector2(x, z), inset);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ez, p.Y, 3);
    }
}
