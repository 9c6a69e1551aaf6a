using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Context;

/// <summary>
/// Typed access to the game's own components that one world holds for its run or its scene: game code reaches
/// them through the world it runs in (<c>World.GameManager</c>), so two worlds in one process never share one.
/// Each is null until its component registered, and again once it is destroyed; the player data alone is
/// required (its operations were never optional), so asking for it without one registered throws: check with
/// <c>World.Services.Has&lt;PlayFabData&gt;()</c> where it may be missing.
/// </summary>
public static class GameServices
{
    extension(World world)
    {
        /// <summary>The run's mode and level choice, and the energy-paid starts.</summary>
        public GameManager? GameManager => world.Services.Get<GameManager>();

        /// <summary>The run's scene loads with their loading screen.</summary>
        public SceneLoader? SceneLoader => world.Services.Get<SceneLoader>();

        /// <summary>The career's level table of the loaded scene.</summary>
        public LevelManager? LevelManager => world.Services.Get<LevelManager>();

        /// <summary>The arenas of the loaded scene.</summary>
        public ArenaManager? ArenaManager => world.Services.Get<ArenaManager>();

        /// <summary>The rink's camera switcher.</summary>
        public CameraScript? CameraScript => world.Services.Get<CameraScript>();

        /// <summary>The machine's upgrade tables.</summary>
        public UpgradesPrice? UpgradesPrice => world.Services.Get<UpgradesPrice>();

        /// <summary>The rink's pause screen, which holds whether play is paused.</summary>
        public PauseMenu? PauseMenu => world.Services.Get<PauseMenu>();

        /// <summary>Whether play is stopped under the rink's pause screen; false with no rink.</summary>
        public bool GameIsPaused => world.PauseMenu is { GameIsPaused: true };

        /// <summary>The gameplay scene's sound cues.</summary>
        public SoundManagerScript? SoundManagerScript => world.Services.Get<SoundManagerScript>();

        /// <summary>The menu header's currency counters.</summary>
        public MoneyPanel? MoneyPanel => world.Services.Get<MoneyPanel>();

        /// <summary>The run's owner of the player record; operations before it exists are a bug in the calling screen.</summary>
        public PlayFabData PlayFabData =>
            world.Services.Get<PlayFabData>() ?? throw new InvalidOperationException("The player data is not available: no PlayFabData is registered.");
    }
}
