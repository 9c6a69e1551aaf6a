/*
 * Checks how an agent follows a planned path over a rink: its speed, its facing, where it stops,
 * and what happens when it is warped, moved by hand, paused or disabled. Each test builds its own
 * NavigationScene and needs a rink in it before SetDestination can succeed. Frames are then run by
 * count or until hasPath turns false, which is the sign of arrival used throughout. The last test
 * repeats walking and planning and measures the memory allocated.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Navigation;

public class AgentWalkingTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_agent_slows_to_a_stop_at_its_stopping_distance_and_drops_its_path_with_no_velocity(float stoppingDistance)
    {
        var scene = new NavigationScene();
        scene.Rink();
        var agent = scene.Agent(new Vector3(-10f, 0f, 0f), speed: 3f, stoppingDistance: stoppingDistance);
        // The way is about 15.5 m, a little over 5 s at 3 m/s, so the 20 s limit below leaves
        // ample room for braking.
        var target = new Vector3(5f, 0f, 4f);
        Assert.True(agent.SetDestination(target));
        // The path is ready as soon as SetDestination returns, with no frame in between.
        Assert.False(agent.pathPending);

        var fastest = 0f;
        var lastSpeed = 0f;
        var slowedDown = false;
        // The condition is also the probe: it is evaluated as the frames run, so it records the
        // top speed and any drop in speed before it reports whether the path is gone.
        Assert.True(scene.RunUntil(() =>
        {
            var v = agent.velocity.Length();
            fastest = MathF.Max(fastest, v);
            slowedDown |= v < lastSpeed - 1e-3f;
            lastSpeed = v;
            return !agent.hasPath;
        }, 20f));

        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.False(agent.pathPending);
        Assert.True(agent.remainingDistance <= stoppingDistance + 1e-3f);
        var left = NavigationScene.Flat(agent.Transform.Position, target);
        // The agent must stop within 1 cm of the stopping distance on either side, so with 2 it
        // ends 1.99 to 2.01 m from the target.
        Assert.InRange(left, stoppingDistance - 0.01f, stoppingDistance + 0.01f);
        Assert.InRange(fastest, 2.9f, 3.0001f);
        Assert.True(slowedDown, "the agent should brake before the destination");

        // Standing, it stays put and keeps reporting no velocity.
        var at = agent.Transform.Position;
        scene.Frames(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void A_walking_agent_faces_where_it_goes()
    {
        var scene = new NavigationScene();
        scene.Rink();
        var agent = scene.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(-10f, 0f, 0f));
        // One second at 3 m/s covers at most 3 of the 10 m, so the agent is still walking and its
        // velocity can be normalized. A dot product above 0.99 means within about 8 degrees of the
        // direction.
        scene.Frames(60);

        var forward = agent.Transform.Forward;
        Assert.True(Vector3.Dot(forward, -Vector3.UnitX) > 0.99f, $"facing {forward}");
        Assert.True(Vector3.Dot(Vector3.Normalize(agent.velocity), -Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void A_destination_within_the_stopping_distance_leaves_the_agent_standing()
    {
        var scene = new NavigationScene();
        scene.Rink();
        var agent = scene.Agent(Vector3.Zero, stoppingDistance: 1f);
        // The target is 0.5 m away and the stopping distance is 1 m. The call still succeeds and
        // remainingDistance reports the 0.5 m, but no path is kept.
        Assert.True(agent.SetDestination(new Vector3(0.5f, 0f, 0f)));
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.Equal(0.5f, agent.remainingDistance, 4);
    }

    [Fact]
    public void Warp_places_the_agent_at_once_and_drops_its_path()
    {
        var scene = new NavigationScene();
        scene.Rink();
        var agent = scene.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        scene.Frames(20);

        var there = new Vector3(-12f, 0f, 6f);
        Assert.True(agent.Warp(there));
        Assert.Equal(there, agent.Transform.Position);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        // Ten more frames show that the old walk towards x 10 does not resume after the warp.
        scene.Frames(10);
        Assert.Equal(there, agent.Transform.Position);

        // It walks on from the new place.
        agent.SetDestination(new Vector3(-12f, 0f, 0f));
        Assert.True(scene.RunUntil(() => !agent.hasPath, 10f));
        Assert.True(NavigationScene.Flat(agent.Transform.Position, new Vector3(-12f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void An_agent_moved_directly_walks_on_from_where_it_was_put()
    {
        var scene = new NavigationScene();
        scene.Rink();
        var agent = scene.Agent(new Vector3(-20f, 0f, 0f));
        var target = new Vector3(20f, 0f, 0f);
        // The walk starts along z 0, so the later jump to z 10 puts the agent well off its planned
        // line.
        agent.SetDestination(target);
        scene.Frames(60);

        // Game code puts the object elsewhere (as a spawner does with a skater coming back).
        var put = new Vector3(0f, 0f, 10f);
        agent.Transform.Position = put;
        agent.Transform.Rotation = Quaternion.Identity;
        scene.Frames(1);
        // One frame at 3 m/s covers 0.05 m, so 0.1 m allows for a step onwards but not for a
        // return to the old path.
        Assert.True(NavigationScene.Flat(agent.Transform.Position, put) < 0.1f, $"snapped back to {agent.Transform.Position}");
        Assert.True(agent.hasPath);
        // Nothing stands between the new place and the target, so the remaining distance must be
        // the straight line from there, about 22.4 m, and not what was left of the old path.
        Assert.Equal(NavigationScene.Flat(agent.Transform.Position, target), agent.remainingDistance, 2);

        Assert.True(scene.RunUntil(() => !agent.hasPath, 20f));
        Assert.True(NavigationScene.Flat(agent.Transform.Position, target) < 0.01f);
    }

    [Fact]
    public void A_paused_or_disabled_agent_does_not_move()
    {
        var scene = new NavigationScene();
        scene.Rink();
        var agent = scene.Agent(Vector3.Zero);
        agent.SetDestination(new Vector3(10f, 0f, 0f));
        scene.Frames(10);

        var at = agent.Transform.Position;
        // With time stopped the frames still run, but the agent stays exactly in place and keeps
        // its path.
        scene.World.Time.TimeScale = 0f;
        scene.Frames(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.hasPath);

        scene.World.Time.TimeScale = 1f;
        agent.Enabled = false;
        scene.Frames(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.velocity);

        // No new destination is given, so the agent has to reach the one set before it was
        // disabled.
        agent.Enabled = true;
        Assert.True(scene.RunUntil(() => !agent.hasPath, 10f));
        Assert.True(NavigationScene.Flat(agent.Transform.Position, new Vector3(10f, 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void Walking_and_planning_allocate_nothing_once_warm()
    {
        var scene = new NavigationScene();
        scene.Rink();
        // The second agent starts deep in a corner: about 8.49 m from the centre of the 8.5 m arc,
        // closer to the boards than its own radius.
        var agents = new[]
        {
            scene.Agent(new Vector3(-20f, 0f, 0f)),
            scene.Agent(new Vector3(27.5f, 0f, 10.5f)),
            scene.Agent(new Vector3(0f, 0f, -12f), stoppingDistance: 0.5f),
        };
        // (-27, -11) is about 8.51 m from its corner's centre, just off the ice, so planning also
        // has to bring a target inside.
        var targets = new[] { new Vector3(20f, 0f, 8f), new Vector3(-27f, 0f, -11f), new Vector3(0f, 0f, 12f), new Vector3(25f, 0f, -10f) };
        var next = 0;

        // Gives an agent a new target when it has no path, and all of them one every 45th frame,
        // so 600 frames include at least 14 rounds of planning. The counter next carries on
        // between runs, so the agents keep changing targets.
        void Run(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                foreach (var agent in agents)
                {
                    if (!agent.hasPath || f % 45 == 0)
                    {
                        agent.SetDestination(targets[next++ % targets.Length]);
                    }
                }

                scene.World.Step(NavigationScene.Frame);
            }
        }

        Run(600);
        // The count covers this thread only and starts after the first run, which leaves out what
        // is allocated once at the start.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
