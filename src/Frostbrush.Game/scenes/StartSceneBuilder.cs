using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes.Content;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Scenes;

/// <summary>The start scene: the player data, the game manager and the level table, kept for the whole run, and the first hop.</summary>
public static class StartSceneBuilder
{
    public const string SceneName = "Start";

    public static void Build(SceneBuildContext ctx, GameContent content, GameLaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);

        // With a backend and a device identity from the host, the run signs in; without, it plays offline on the local snapshot.
        var device = ctx.World.Services.Get<DeviceIdentity>();
        var online = device is not null && ctx.World.Services.Get<IGameBackend>() is not null;
        var playerData = ctx.CreateObject("Player Data");
        playerData.AddComponent<LoadingManager>();
        var data = playerData.AddComponent<PlayFabData>(p => p.isPlayingOffline = !online);
        if (online)
        {
            playerData.AddComponent<StartupSignIn>(s => (s.playfabData, s.device) = (data, device));
        }

        var managers = ctx.CreateObject("Game Manager");
        var levels = managers.AddComponent<LevelManager>(l => l.levels = content.Levels);
        managers.AddComponent<GameManager>(g => g.levelManager = levels);
        ctx.CreateObject("Start").AddComponent<StartRouter>(r => r.levelIndex = (options.LevelNumber ?? 1) - 1);
    }
}

/// <summary>Leaves the start scene for the chosen career level once everything has woken up.</summary>
public sealed class StartRouter : Behaviour
{
    public int levelIndex;

    protected override void Start()
    {
        var count = LevelManager.instance?.levels.Length ?? 0;
        if (levelIndex < 0 || levelIndex >= count)
        {
            World.Log.LogError($"Level {levelIndex + 1} does not exist ({count} levels); opening the menu instead.");
            World.Scenes.LoadScene(SceneIndices.MainMenu);
            return;
        }

        ResultsActions.PlayCareerLevel(World, levelIndex);
    }
}
