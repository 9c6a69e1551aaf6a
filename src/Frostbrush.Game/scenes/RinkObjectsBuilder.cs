using Frostbrush.Engine;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Scenes;

/// <summary>The career level's rink objects: the spawners of pucks, cones, stars and skaters, wired to the machine.</summary>
internal static class RinkObjectsBuilder
{
    public static void Build(SceneBuildContext ctx, CareerMode career, Glacero machine)
    {
        // The puck and cone spawners share one object: each checks its places against the other's list.
        var spawners = ctx.CreateObject("Puck And Cone Spawners");
        var pucks = spawners.AddComponent<PuckSpawner>(s =>
        {
            s.puckTemplate = PuckTemplate.Create();
            s.careerMode = career;
        });
        var cones = spawners.AddComponent<ObstacleSpawner>(s =>
        {
            s.obstacleTemplate = ConeTemplate.Create();
            s.puckSpawner = pucks;
            s.careerMode = career;
        });
        var stars = ctx.CreateObject("Star Spawner").AddComponent<StarSpawner>(s =>
        {
            s.starTemplate = StarTemplate.Create();
            s.careerMode = career;
        });
        ctx.CreateObject("Skater Spawner").AddComponent<AISpawner>(s =>
        {
            s.aiTemplate = SkaterTemplate.Create();
            s.careerMode = career;
        });

        machine.puckSpawner = pucks;
        machine.obstacleSpawner = cones;
        machine.starSpawner = stars;
    }
}
