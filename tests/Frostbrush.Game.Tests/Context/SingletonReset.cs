using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Tests.Context;

/// <summary>Clears the game's class-wide instances before and after a test.</summary>
public abstract class SingletonReset : IDisposable
{
    protected SingletonReset() => Clear();

    public void Dispose()
    {
        Clear();
        GC.SuppressFinalize(this);
    }

    private static void Clear()
    {
        GameManager.instance = null;
        LevelManager.instance = null;
        ArenaManager.instance = null;
        CameraScript.instance = null;
        PlayFabData.instance = null;
        UpgradesPrice.instance = null;
        SceneLoader.instance = null;
        Game.Frontend.MoneyPanel.instance = null;
        LeaderboardEndTimes.ResetForNewRun();
    }
}
