using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Machine.RinkObjects;

/// <summary>
/// A career rink with the real spawners and templates: the first arena's five coverage areas (about 500 points), a
/// machine standing still at the spawn point with a body box riding above the ice and a low trigger volume (as the
/// real machine has), player data offline and a sound manager whose cues are recorded.
/// </summary>
internal sealed class RinkObjectsFixture
{
    /// <summary>The first arena's coverage areas (x–z min and max), which give the rink's edges.</summary>
    public static readonly (Vector2 Min, Vector2 Max)[] HarbourAreas =
    [
        (new(-29f, -4.25f), new(29f, 4.25f)),
        (new(-26.5f, 4.25f), new(26.5f, 8.5f)),
        (new(-26.5f, -8.5f), new(26.5f, -4.25f)),
        (new(-22f, -12f), new(22f, -8.5f)),
        (new(-22f, 8.5f), new(22f, 12f)),
    ];

    public static readonly Vector3 Spawn = new(-22f, 0f, 0f);

    public RinkObjectsFixture(
        Level level,
        int seed = 7,
        Action<GameManager>? mode = null,
        (Vector2 Min, Vector2 Max)[]? areas = null,
        Vector3[]? line = null,
        Vector3? secondArenaOrigin = null)
    {
        World = new World(new DebugLog(Log), randomSeed: seed);
        World.CreateObject("Player Data").AddComponent<PlayFabData>(p => p.Sync.isPlayingOffline = true);
        var sound = World.CreateObject("Sound Manager");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<SoundManagerScript>();
        Audio = AudioService.Of(World);

        Manager = World.CreateObject("Game Manager").AddComponent<GameManager>(g =>
        {
            g.RunState = RunState.Menu.StartCareer(0);
            (mode ?? (_ => { }))(g);
        });
        World.CreateObject("Levels").AddComponent<LevelManager>(l => l.levels = [level]);

        var arenas = new List<Arena> { BuildArena("Arena 0", Vector3.Zero, areas ?? HarbourAreas) };
        if (secondArenaOrigin is { } origin)
        {
            arenas.Add(BuildArena("Arena 1", origin, HarbourAreas));
        }

        var machine = World.CreateObject("Glacero");
        machine.Tag = "Player";
        machine.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        machine.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2.2f, 1.3f, 4.4f); c.Center = new Vector3(0f, 0.85f, 0f); });
        var volume = World.CreateObject("Pickup Volume", machine.Transform);
        volume.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.2f, 1.5f, 4.4f); c.Center = new Vector3(0f, 0.75f, 0f); });
        Glacero = machine.AddComponent<Glacero>();
        Machine = machine.Transform;
        // The cleaning point stays off the ice, so no cleaning score blurs the bonus figures.
        var checker = World.CreateObject("Checker");
        checker.Transform.Position = new Vector3(-100f, 0f, -100f);

        Arenas = World.CreateObject("Arenas").AddComponent<ArenaManager>(a =>
        {
            a.glacero = Machine;
            a.arenas = [.. arenas];
        });
        var lines = World.CreateObject("Lines");
        if (line is not null)
        {
            var drawn = World.CreateObject("Line 0", lines.Transform);
            drawn.AddComponent<LineRenderer>(r => r.SetPositions(line));
            drawn.SetActive(false);
        }

        Career = World.CreateObject("Career").AddComponent<CareerMode>(c =>
        {
            c.arenaManager = Arenas;
            c.pointChecker = checker.Transform;
            c.lines = lines.Transform;
            c.scorePanel = World.CreateObject("Score Panel").Transform;
        });

        var spawners = World.CreateObject("Puck And Cone Spawners");
        Pucks = spawners.AddComponent<PuckSpawner>(s => { s.puckTemplate = PuckTemplate.Create(); s.careerMode = Career; });
        Cones = spawners.AddComponent<ObstacleSpawner>(s => { s.obstacleTemplate = ConeTemplate.Create(); s.puckSpawner = Pucks; s.careerMode = Career; });
        Stars = World.CreateObject("Star Spawner").AddComponent<StarSpawner>(s => { s.starTemplate = StarTemplate.Create(); s.careerMode = Career; });
        Skaters = World.CreateObject("Skater Spawner").AddComponent<AISpawner>(s => { s.aiTemplate = SkaterTemplate.Create(); s.careerMode = Career; });
        Glacero.puckSpawner = Pucks;
        Glacero.obstacleSpawner = Cones;
        Glacero.starSpawner = Stars;
        Glacero.careerMode = Career;

        // Starts run on the first frame: the spawners place the level's objects.
        Frame();
    }

    public CapturingLogSink Log { get; } = new();

    public World World { get; }

    public AudioService Audio { get; }

    public GameManager Manager { get; }

    public ArenaManager Arenas { get; }

    public Transform Machine { get; }

    public Glacero Glacero { get; }

    public CareerMode Career { get; }

    public PuckSpawner Pucks { get; }

    public ObstacleSpawner Cones { get; }

    public StarSpawner Stars { get; }

    public AISpawner Skaters { get; }

    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    public IEnumerable<string> Cues => Audio.Played.Select(p => p.ClipName);

    public void Frame(float seconds = 1f / 50f) => World.Step(seconds);

    /// <summary>Steps frames of 1/50 s until <paramref name="seconds"/> of game time have passed.</summary>
    public void Wait(float seconds) => World.RunFrames((int)MathF.Round(seconds * 50f), 1f / 50f);

    /// <summary>Puts the machine on <paramref name="thing"/> and runs one physics step, which reports the contact.</summary>
    public void DriveInto(GameObject thing)
    {
        var at = thing.Transform.Position;
        Machine.Position = new Vector3(at.X, 0f, at.Z - 1f);
        Frame(0.021f);
    }

    /// <summary>A stand-in rink object: a tall trigger with <paramref name="tag"/>, off the ice, away from everything.</summary>
    public GameObject StandIn(string tag)
    {
        var go = World.CreateObject(tag + " Stand-in");
        go.Tag = tag;
        go.Transform.Position = new Vector3(60f, 0f, 60f);
        go.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.6f, 1.8f, 0.6f); c.Center = new Vector3(0f, 0.9f, 0f); });
        return go;
    }

    private Arena BuildArena(string name, Vector3 origin, (Vector2 Min, Vector2 Max)[] areas)
    {
        var root = World.CreateObject(name);
        var renderers = new MeshRenderer[areas.Length];
        for (var i = 0; i < areas.Length; i++)
        {
            var (min, max) = areas[i];
            var area = World.CreateObject($"Area {i}", root.Transform);
            area.Transform.Position = origin + new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
            renderers[i] = area.AddComponent<MeshRenderer>(r => { r.Mesh = MeshKind.None; r.Size = new Vector3(max.X - min.X, 0f, max.Y - min.Y); });
        }

        return new Arena { spawnPoint = origin + Spawn, pointsAreas = renderers };
    }
}
