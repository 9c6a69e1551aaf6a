using Frostbrush.Game.Backend;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Context;

/// <summary>
/// The game's class-wide instances and flags. A second game started in the same process on a new world (a
/// headless tool's next run, the next test) clears them first, so it finds none of the last game's.
/// </summary>
public static class ClassWideState
{
    /// <summary>Forgets every class-wide instance and flag (main thread, with no game running).</summary>
    public static void Clear()
    {
        GameManager.instance = null;
        SceneLoader.instance = null;
        LevelPagesRequest.Take();
        PauseMenu.GameIsPaused = false;
        LevelManager.instance = null;
        ArenaManager.instance = null;
        CameraScript.instance = null;
        UpgradesPrice.instance = null;
        MoneyPanel.instance = null;
        LeaderboardEndTimes.ResetForNewRun();
    }
}
