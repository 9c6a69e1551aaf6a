using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Scenes.Content;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The start scene: the player data with the loading screen and the sign-in, the game manager and the level
/// table, all kept for the whole run. The loading screen signs in and loads the main menu on top; with a level
/// asked for at launch, that level follows.
/// </summary>
public static class StartSceneBuilder
{
    public const string SceneName = "Start";

    public static void Build(SceneBuildContext ctx, GameContent content, GameLaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(options);

        // Without a backend and a device identity from the host (headless runs, or no backend to be had) the run
        // goes straight on offline, on the local snapshot when there is one.
        var online = ctx.World.Services.Get<DeviceIdentity>() is not null && ctx.World.Services.Get<IGameBackend>() is not null;
        var playerData = ctx.CreateObject("Player Data");
        var loading = playerData.AddComponent<LoadingManager>();
        var data = playerData.AddComponent<PlayFabData>(p => p.Sync.isPlayingOffline = !online);
        LoadingScreenBuilder.Build(ctx, playerData.Transform, loading);
        VideoAdOverlayBuilder.Build(ctx, playerData.Transform);
        if (online)
        {
            var signIn = ctx.CreateObject("Sign-in", playerData.Transform);
            loading.playFabLogin = signIn.AddComponent<PlayFabLogin>(l => (l.playfabData, l.loadingManager) = (data, loading));
        }
        else
        {
            playerData.AddComponent<OfflineStart>(o => o.loadingManager = loading);
        }

        // The loading screen's own pointer and keys, until the menu brings its own.
        var eventSystem = UiFactory.EventSystem(ctx, "Loading Event System");
        eventSystem.GameObject.AddComponent<KeyboardNavigation>(n => (n.eventSystem, n.root) = (eventSystem, playerData.Transform));
        loading.eventSystem = eventSystem;

        var managers = ctx.CreateObject("Game Manager");
        var levels = managers.AddComponent<LevelManager>(l => l.levels = content.Levels);
        var manager = managers.AddComponent<GameManager>(g => g.levelManager = levels);
        EnergyPanelsBuilder.Build(ctx, playerData.Transform, manager);
        SceneLoadingScreenBuilder.Build(ctx, playerData.Transform, content.Arenas, managers.AddComponent<SceneLoader>());
        ctx.CreateObject("Start").AddComponent<StartRouter>(r =>
        {
            r.levelIndex = options.LevelNumber is { } level ? level - 1 : null;
            r.mode = options.Mode;
        });
    }
}

/// <summary>A start without a backend: the local snapshot (if any) is played offline and the loading goes on at once.</summary>
public sealed class OfflineStart : Behaviour
{
    public LoadingManager? loadingManager;

    // Waits for the loading screen's data phase, whichever of the two starts first.
    protected override void Update()
    {
        if (loadingManager is { isLoadingData: true })
        {
            loadingManager.PlayOffline();
            Enabled = false;
        }
    }
}

/// <summary>Once the loading screen has opened the menu, goes on to the career level asked for at launch, if any.</summary>
public sealed class StartRouter : Behaviour
{
    /// <summary>The career level to play (0 is the first); null to stay on the menu.</summary>
    public int? levelIndex;

    /// <summary>The endless mode to start instead of a career level; null for none.</summary>
    public StartMode? mode;

    protected override void Update()
    {
        if (World.Services.Get<PlayFabData>()?.loadingManager is { isLoaded: false })
        {
            return;
        }

        Enabled = false;
        if (mode is { } startMode)
        {
            GameModeLaunch.Start(World, startMode);
            return;
        }

        if (levelIndex is not { } index)
        {
            return;
        }

        var count = World.LevelManager?.levels.Length ?? 0;
        if (index < 0 || index >= count)
        {
            World.Log.LogError($"Level {index + 1} does not exist ({count} levels); staying on the menu.");
            return;
        }

        // A start like any other: it spends energy, and without energy the panel comes up over the menu.
        World.GameManager?.LoadLevel(index);
    }
}
