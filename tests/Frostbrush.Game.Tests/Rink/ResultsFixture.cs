using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Backend;
using Frostbrush.Services.Ads;
using Frostbrush.Services.Analytics;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Rink;

/// <summary>
/// The results screen as the rink builds it, in a world with a signed-in player (against a scripted backend), the
/// game manager in a career level, a level table, recorded analytics and a video service the test answers. Scene 1
/// is an empty menu; scene 2 builds the results screen afresh, so a level start shows a new one.
/// </summary>
internal sealed class ResultsFixture
{
    public ResultsFixture(Level[] levels, int levelIndex = 0)
    {
        World = new World(new DebugLog(Log), randomSeed: 7);
        World.Services.Set<IAnalyticsService>(Analytics);
        World.Services.Set<IVideoAds>(Videos);
        Backend = new ScriptedBackend(World.Dispatcher);
        World.Scenes.Register(new SceneDefinition("Start", _ => { }));
        World.Scenes.Register(new SceneDefinition("MainMenu", _ => { }));
        World.Scenes.Register(new SceneDefinition("Rink", BuildRink));

        var run = World.CreateObject("Run");
        Player = run.AddComponent<PlayFabData>(p =>
        {
            p.backend = Backend;
            p.Sync.entityId = "entity-1";
            p.Sync.entityType = "title_player_account";
            p.Data.SaveData.tutStage = TutorialStages.Finished;
        });
        Manager = run.AddComponent<GameManager>(g => g.RunState = RunState.Menu.StartCareer(levelIndex));
        run.AddComponent<LevelManager>(l => l.levels = levels);
        World.Scenes.LoadScene(SceneIndices.Rink);
        Frame();
        startCoins = World.PlayFabData.GetCoins();
        startXp = World.PlayFabData.GetXP();
        startGems = World.PlayFabData.GetGems();
    }

    private readonly int startCoins;
    private readonly int startXp;
    private readonly int startGems;

    public int CoinsGained => World.PlayFabData.GetCoins() - startCoins;

    public int XpGained => World.PlayFabData.GetXP() - startXp;

    public int GemsGained => World.PlayFabData.GetGems() - startGems;

    public CapturingLogSink Log { get; } = new();

    public World World { get; }

    public ScriptedBackend Backend { get; }

    public InMemoryAnalytics Analytics { get; } = new();

    public HeldVideoAds Videos { get; } = new();

    public PlayFabData Player { get; }

    public GameManager Manager { get; }

    public LevelComplete Screen { get; private set; } = null!;

    public CareerMode Career { get; private set; } = null!;

    /// <summary>A read-out of the play, hidden by the screen.</summary>
    public GameObject ReadOut { get; private set; } = null!;

    public GameObject Controls { get; private set; } = null!;

    public SaveFile Save => Player.Data.SaveData;

    public int ActiveScene => World.Scenes.ActiveScene.BuildIndex;

    /// <summary>A normal level with the given star scores.</summary>
    public static Level Normal(int one = 3000, int two = 3500, int three = 4000) =>
        new() { oneStarScore = one, twoStarScore = two, threeStarScore = three, timeLimit = 90 };

    /// <summary>A drawn-line level with the given star times in seconds.</summary>
    public static Level Line(int one = 60, int two = 45, int three = 30) =>
        new() { oneStarScore = one, twoStarScore = two, threeStarScore = three, timeLimit = 60, drawingLine = true };

    public static Level[] NormalLevels(int count) => [.. Enumerable.Range(0, count).Select(_ => Normal())];

    public void Frame(float seconds = 1f / 60f) => World.Step(seconds);

    public void RunFor(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.05f)
        {
            Frame(0.05f);
        }
    }

    /// <summary>The next result on a freshly built screen, as when a level is played again.</summary>
    public void NewScreen()
    {
        World.Scenes.LoadScene(SceneIndices.Rink);
        Frame();
    }

    public int StarsShown() => Screen.starsGO.Count(s => s is { ActiveSelf: true });

    public static string TextOf(GameObject go) => go.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    public GameObject Named(string name) => World.AllObjects().First(go => go.Name == name);

    public IEnumerable<StatisticUpdate> StatisticsSent(string name) =>
        Backend.CallsOf(nameof(ScriptedBackend.UpdateStatistics))
            .SelectMany(c => (IReadOnlyList<StatisticUpdate>)c.Argument!)
            .Where(s => s.Name == name);

    private void BuildRink(SceneBuildContext ctx)
    {
        var canvas = UiFactory.Canvas(ctx, "HUD").Transform;
        ReadOut = ctx.CreateObject("Score Read-out", canvas);
        Controls = ctx.CreateObject("Touch Controls", canvas);
        Screen = ResultsScreenBuilder.Build(ctx, canvas, [ReadOut], Controls);
        UiFactory.EventSystem(ctx);

        // Only its pickup counters are read; off, so it does not start a level of its own.
        var career = ctx.CreateObject("Career Mode");
        career.SetActive(false);
        Career = career.AddComponent<CareerMode>();
        Screen.careerMode = Career;
    }
}

/// <summary>A video service whose readiness the test sets and whose videos end when the test says.</summary>
internal sealed class HeldVideoAds : IVideoAds
{
    private readonly List<(string Placement, Action<ShowResult> Done)> shown = [];

    public bool Ready { get; set; }

    public IReadOnlyList<(string Placement, Action<ShowResult> Done)> Shown => shown;

    public bool IsReady(string placementId) => Ready;

    public void Show(string placementId, Action<ShowResult> onFinished) => shown.Add((placementId, onFinished));

    public void End(ShowResult result) => shown[^1].Done(result);
}
