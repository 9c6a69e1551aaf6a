using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Tests.Rink;

/// <summary>
/// Just what a career level needs: a game manager in career mode, a level table, one arena whose single area is a
/// 10 × 10 grid of points 1.7 m apart starting at (0, 0), a checker to move by hand, read-outs, a bare results
/// screen and offline player data for it to pay into.
/// </summary>
internal sealed class CareerFixture
{
    public const float Spacing = 1.7f;

    public CareerFixture(Level level, bool career = true, int levelIndex = 0, Action<CareerMode>? configure = null, LineRenderer? line = null)
    {
        World = new World(new DebugLog(Log), randomSeed: 7);
        // The results screen pays into the player record; offline, so nothing goes to a backend.
        World.CreateObject("Player Data").AddComponent<PlayFabData>(p => p.Sync.isPlayingOffline = true);
        Manager = World.CreateObject("Game Manager").AddComponent<GameManager>(g =>
            g.RunState = career ? RunState.Menu.StartCareer(levelIndex) : new RunState(RunMode.None, levelIndex, RunPhase.NotStarted));
        World.CreateObject("Levels").AddComponent<LevelManager>(l => l.levels = [level]);

        var area = World.CreateObject("Area");
        area.Transform.Position = new Vector3(8.5f, 0f, 8.5f);
        var areaRenderer = area.AddComponent<MeshRenderer>(r => { r.Mesh = MeshKind.None; r.Size = new Vector3(17f, 0f, 17f); });
        Machine = World.CreateObject("Machine").Transform;
        Checker = World.CreateObject("Checker", Machine).Transform;
        Arenas = World.CreateObject("Arenas").AddComponent<ArenaManager>(a =>
        {
            a.glacero = Machine;
            a.arenas = [new Arena { spawnPoint = new Vector3(-5f, 0f, -5f), pointsAreas = [areaRenderer] }];
        });

        Lines = World.CreateObject("Lines").Transform;
        if (line is not null)
        {
            line.GameObject.Transform.SetParent(Lines);
            line.GameObject.SetActive(false);
        }

        Percent = World.CreateObject("Percent").AddComponent<Text>();
        Score = World.CreateObject("Score").AddComponent<Text>();
        Clock = World.CreateObject("Clock").AddComponent<Text>();
        Alert = World.CreateObject("Alert");
        Alert.SetActive(false);
        Results = World.CreateObject("Results").AddComponent<LevelComplete>();
        Career = World.CreateObject("Career").AddComponent<CareerMode>(c =>
        {
            c.pointChecker = Checker;
            c.arenaManager = Arenas;
            c.percentText = Percent;
            c.scoreText = Score;
            c.timeLeftText = Clock;
            c.levelComplete = Results;
            c.lines = Lines;
            c.getBackToLine = Alert;
            configure?.Invoke(c);
        });
        CheckerAt(new Vector3(-40f, 0f, -40f));
    }

    public CapturingLogSink Log { get; } = new();

    public World World { get; }

    public GameManager Manager { get; }

    public ArenaManager Arenas { get; }

    public Transform Machine { get; }

    public Transform Checker { get; }

    public Transform Lines { get; }

    public Text Percent { get; }

    public Text Score { get; }

    public Text Clock { get; }

    public GameObject Alert { get; }

    public LevelComplete Results { get; }

    public CareerMode Career { get; }

    /// <summary>Grid point (i, j) of the fixture's area.</summary>
    public static Vector3 GridPoint(int i, int j)
    {
        float x = 0f, z = 0f;
        for (var k = 0; k < i; k++)
        {
            x += Spacing;
        }

        for (var k = 0; k < j; k++)
        {
            z += Spacing;
        }

        return new Vector3(x, 0f, z);
    }

    public void CheckerAt(Vector3 worldPosition) => Checker.Position = worldPosition;

    public void Frame(float seconds = 0.1f) => World.Step(seconds);
}
