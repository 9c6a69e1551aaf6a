using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;

namespace Frostbrush.Game.Tests.Context;

/// <summary>
/// Two games in one process, stepped frame by frame side by side, as parallel tests and headless tools run them:
/// each world keeps its own game manager and scene loader, so a start or a load in one never shows in the other.
/// Nothing is cleared between them or after.
/// </summary>
public class SideBySideWorldsTests
{
    private const float Frame = 1f / 60f;
    private const int SecondArenaLevel = 20;

    [Fact]
    public void Two_worlds_stepped_side_by_side_keep_their_own_game_manager_and_scene_loader()
    {
        var lineCopy = new Game();
        var career = new Game();

        GameModeLaunch.LineCopy(lineCopy.World);
        Step(lineCopy, career);
        Assert.Equal((true, false), (lineCopy.Screen.ActiveSelf, career.Screen.ActiveSelf));
        Assert.False(career.World.SceneLoader!.IsLoading);

        // The career start comes while the other world is still behind its loading screen.
        var manager = career.World.GameManager!;
        manager.RunState = RunState.Menu.StartCareer(SecondArenaLevel);
        SceneLoader.Load(career.World, SceneIndices.Rink, SecondArenaLevel);
        Assert.Equal((false, true), (lineCopy.ArenaFrame.ActiveSelf, career.ArenaFrame.ActiveSelf));
        Assert.True(career.SecondArena.ActiveSelf);

        // A copy of the game manager in one world destroys itself there and leaves the other world's alone.
        var copy = career.World.CreateObject("Game Manager copy").AddComponent<GameManager>();
        for (var i = 0; i < 30 && (lineCopy.World.SceneLoader!.IsLoading || career.World.SceneLoader!.IsLoading); i++)
        {
            Step(lineCopy, career);
        }

        Assert.True(copy.IsDestroyed);
        foreach (var game in new[] { lineCopy, career })
        {
            Assert.Equal(("Rink", false), (game.World.Scenes.ActiveScene.Name, game.Screen.ActiveSelf));
            Assert.Same(game.Manager, game.World.GameManager);
            Assert.Same(game.Loader, game.World.SceneLoader);
        }

        Assert.Equal((true, false, 0), (lineCopy.Manager.isPlayingLineCopy, lineCopy.Manager.isPlayingCareer, lineCopy.Manager.currentLevelIndex));
        Assert.Equal((false, true, SecondArenaLevel), (career.Manager.isPlayingLineCopy, career.Manager.isPlayingCareer, career.Manager.currentLevelIndex));
    }

    private static void Step(params Game[] games)
    {
        foreach (var game in games)
        {
            game.World.Step(Frame);
        }
    }

    /// <summary>A start scene with the run-long game manager and a scene loader with its screen, then a menu and a rink built over frames.</summary>
    private sealed class Game
    {
        public Game()
        {
            World.Scenes.Register(new SceneDefinition("Start", ctx =>
            {
                Manager = ctx.CreateObject("Game Manager").AddComponent<GameManager>();
                var root = ctx.CreateObject("Scene Loader");
                Screen = ctx.CreateObject("Loading Screen", root.Transform);
                Screen.SetActive(false);
                ArenaFrame = ctx.CreateObject("Arena Picture", Screen.Transform);
                SecondArena = ctx.CreateObject("Second Arena", ArenaFrame.Transform);
                var firstArena = ctx.CreateObject("First Arena", ArenaFrame.Transform);
                Loader = root.AddComponent<SceneLoader>(l => (l.loadingImage, l.arenaImage, l.arenaSprites) = (Screen, ArenaFrame, [firstArena, SecondArena]));
            }));
            World.Scenes.Register(new SceneDefinition("Menu", _ => { }));
            World.Scenes.Register(SceneDefinition.InSteps("Rink", BuildOverFrames));
            World.Scenes.LoadScene(SceneIndices.Start);
            World.Step(Frame);
        }

        public World World { get; } = new(new DebugLog(new CapturingLogSink()));

        public GameManager Manager { get; private set; } = null!;

        public SceneLoader Loader { get; private set; } = null!;

        public GameObject Screen { get; private set; } = null!;

        public GameObject ArenaFrame { get; private set; } = null!;

        public GameObject SecondArena { get; private set; } = null!;

        private static IEnumerable<float> BuildOverFrames(SceneBuildContext ctx)
        {
            for (var piece = 1; piece <= 3; piece++)
            {
                ctx.CreateObject("Piece " + piece);
                yield return piece / 3f;
            }
        }
    }
}
