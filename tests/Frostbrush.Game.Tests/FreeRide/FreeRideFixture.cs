/*
 * Builds a small free ride world by hand, so that tests can play the mode frame by frame without
 * loading a scene. The constructor creates the objects in dependency order: player data and
 * manager first, then the area, read-outs and results, then the mode that refers to them, and last
 * the panel that refers to the mode. Tests move the checker, step the world and read the same text
 * and star objects that were handed to the mode and the results.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Tests.FreeRide;

/// <summary>
/// Just what a free ride needs: the game manager in free ride, offline player data for the best time, one area laid
/// out as a grid of <c>columns × rows</c> points one metre apart from (0, 0), a checker small enough to reach one
/// point at a time, the read-outs and a bare results screen.
/// </summary>
internal sealed class FreeRideFixture
{
    /// <summary>
    /// With freeRide false the manager stays in the menu state while all else is wired the same, so
    /// a test can check that the mode then stays idle.
    /// </summary>
    public FreeRideFixture(int columns, int rows, bool freeRide = true)
    {
        Columns = columns;
        Rows = rows;
        World = new World(new DebugLog(Log), randomSeed: 7);
        Player = World.CreateObject("Player Data").AddComponent<PlayFabData>(p => p.Sync.isPlayingOffline = true);
        Manager = World.CreateObject("Game Manager").AddComponent<GameManager>(g => g.RunState = freeRide ? RunState.Menu.Start(RunMode.FreeRide) : RunState.Menu);
        World.CreateObject("Levels").AddComponent<LevelManager>(l => l.levels = [new Level(), new Level()]);

        var area = World.CreateObject("Area");
        // The position is the middle of the area: with 10 columns and 20 rows it spans x 0 to 10
        // and z 0 to 20.
        area.Transform.Position = new Vector3(columns / 2f, 0f, rows / 2f);
        var areaRenderer = area.AddComponent<MeshRenderer>(r => { r.Mesh = MeshKind.None; r.Size = new Vector3(columns, 0f, rows); });
        Checker = World.CreateObject("Checker").Transform;
        // Parked far off before the mode exists, so that no point is reached until a test asks for
        // it.
        CheckerAway();

        Percent = World.CreateObject("Percent").AddComponent<Text>();
        Clock = World.CreateObject("Clock").AddComponent<Text>();
        GiveUpButton = World.CreateObject("Give Up");
        GiveUpButton.SetActive(false);
        // The results get this same array as starsGO. The stars start inactive, so StarsShown
        // counts just those turned on since.
        Stars = [World.CreateObject("Star 1"), World.CreateObject("Star 2"), World.CreateObject("Star 3")];
        foreach (var star in Stars)
        {
            star.SetActive(false);
        }

        Rewards = World.CreateObject("Rewards");
        Results = World.CreateObject("Results").AddComponent<LevelComplete>(l =>
        {
            l.nadpisText = NewText("Title", "level complete!");
            l.scoreText = NewText("Score Caption", "score");
            l.scoreNumber = NewText("Score", "0");
            l.highscoreText = NewText("Best Caption", "best");
            l.highscoreNumber = NewText("Best", "0");
            l.starsGO = Stars;
            l.rewardsGO = Rewards;
        });
        Mode = World.CreateObject("Free Ride").AddComponent<FreeRideMode>(m =>
        {
            m.pointChecker = Checker;
            // The reach of 0.4 m is below the 1 m spacing set next, so a checker on one point
            // leaves its neighbours alone.
            m.pointsCheckerThreshold = 0.4f;
            m.pointsGenerationThreshold = 1f;
            m.pointsAreas = [areaRenderer];
            m.percentText = Percent;
            m.timeText = Clock;
            m.giveUpBtn = GiveUpButton;
            m.levelComplete = Results.GameObject;
        });
        World.CreateObject("Give Up Panel").AddComponent<GiveUpPanel>(g => g.freeRideScript = Mode);
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>
    /// Set by an initializer, which runs before the constructor body, where the world's debug log
    /// already needs it.
    /// </summary>
    public CapturingLogSink Log { get; } = new();

    public World World { get; }

    public PlayFabData Player { get; }

    public GameManager Manager { get; }

    public Transform Checker { get; }

    public Text Percent { get; }

    public Text Clock { get; }

    public GameObject GiveUpButton { get; }

    public GameObject[] Stars { get; }

    public GameObject Rewards { get; }

    public LevelComplete Results { get; }

    public FreeRideMode Mode { get; }

    /// <summary>
    /// In seconds, with 0 for no stored time.
    /// </summary>
    public float StoredBest => World.PlayFabData.GetFreeRideTime();

    public int StarsShown => Stars.Count(s => s.ActiveSelf);

    public void Frame(float seconds = 0.1f) => World.Step(seconds);

    /// <summary>Reaches point number <paramref name="i"/> of the grid (x outer, z inner) in one frame.</summary>
    public void ReachPoint(int i)
    {
        // Integer division gives the column and the remainder the row: with 20 rows, point 197
        // lies at x = 9, z = 17.
        Checker.Position = new Vector3(i / Rows, 3f, i % Rows);
        Frame();
    }

    public void CheckerAway() => Checker.Position = new Vector3(-50f, 0f, -50f);

    /// <summary>Runs the results' timed reveals to their end.</summary>
    public void LetTheResultsPlay()
    {
        // 40 frames of 0.1 s make 4 s of play time.
        for (var i = 0; i < 40; i++)
        {
            Frame();
        }
    }

    private Text NewText(string name, string value) => World.CreateObject(name).AddComponent<Text>(t => t.Value = value);
}
