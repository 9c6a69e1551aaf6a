/*
 * Runs skaters and a star in the booted rink scene to check navigation and the knock-down. Boot
 * returns the world once career mode has a level, because the tests place walkers on its points.
 * The first test lets them wander and tracks how close they come to the edge of the walkable
 * region; the second drives the machine at a skater until its ragdoll takes over.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>Skaters and stars in the real rink scene, placed on its points as the spawners place them.</summary>
public class RinkSkatersTests
{
    private static (World World, CareerMode Career) Boot()
    {
        var world = new World(new DebugLog(new CapturingLogSink()), randomSeed: 5);
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 1 });
        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        return (world, world.FindObjectOfType<CareerMode>()!);
    }

    [Fact]
    public void Each_arena_has_its_ice_walkable_and_skaters_and_stars_wander_over_it_inside_the_boards()
    {
        var (world, career) = Boot();
        var arenas = world.FindObjectOfType<ArenaManager>()!.arenas;
        Assert.Equal(arenas.Length, world.Navigation.RegionCount);

        var skaters = Enumerable.Range(0, 4).Select(i =>
        {
            // The template's first child is the walking model with the agent, and its second is
            // the ragdoll. The tests reach both by index, so the child order matters.
            var root = world.Instantiate(SkaterTemplate.Create());
            var model = root.Transform.GetChild(0).GameObject;
            // Steps of 37 spread the skaters over the points (0, 37, 74, 111), and the remainder
            // keeps the index valid when there are fewer points.
            model.GetComponent<NavMeshAgent>()!.Warp(career.points[i * 37 % career.points.Length]);
            model.GetComponent<AIWander>()!.careerMode = career;
            return model.Transform;
        }).ToArray();
        var star = world.Instantiate(StarTemplate.Create(), career.points[11], Quaternion.Identity);
        star.GetComponent<StarWander>()!.careerMode = career;
        var walkers = skaters.Append(star.Transform).ToArray();
        var starts = walkers.Select(w => w.Position).ToArray();

        var region = world.Navigation.Region(world.Navigation.RegionAt(starts[0]));
        // Starts at negative infinity so the first sample always replaces it. Signed distance is
        // negative inside the region, so the largest value over all frames and walkers is the
        // closest approach to the edge, or the worst overshoot.
        var worst = float.NegativeInfinity;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            world.Step(1f / 60f);
            foreach (var w in walkers)
            {
                worst = MathF.Max(worst, region.SignedDistance(new Vector2(w.Position.X, w.Position.Z)));
            }
        }

        Assert.True(worst <= 0f, $"a walker came {worst} m past the walkable ice");
        // Compares the end with the start rather than the path walked, so a walker that circles
        // back to within 1 m would count as not having moved.
        Assert.All(walkers.Zip(starts), p => Assert.True(Vector3.Distance(p.First.Position, p.Second) > 1f, $"{p.First.Name} did not move"));
    }

    [Fact]
    public void The_machine_driving_into_a_skater_knocks_it_down()
    {
        var (world, _) = Boot();
        var machine = world.FindWithTag("Player")!.Transform;
        var root = world.Instantiate(SkaterTemplate.Create());
        var model = root.Transform.GetChild(0).GameObject;
        var ragdoll = root.Transform.GetChild(1).GameObject;
        // The skater stands 7 m straight ahead, so holding the Up key is enough to hit it without
        // steering.
        model.GetComponent<NavMeshAgent>()!.Warp(machine.Position + (machine.Forward * 7f));

        world.Input.SetKey(Key.UpArrow, true);
        Assert.True(world.RunUntil(() => ragdoll.ActiveSelf, 60 * 6), $"machine at {machine.Position}, skater at {model.Transform.Position}");
        // The highest joint is tested, so being under 0.6 means the whole body is down, not just a
        // limb.
        Assert.True(world.RunUntil(() => ragdoll.GetComponent<Ragdoll>()!.Joints.Max(j => j.Position.Y) < 0.6f, 60 * 4), "the skater should fall over");
    }
}
