using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// Starts the endless modes: starts the game manager's run in the mode and loads the rink behind the loading screen. They
/// cost no energy. A start asked for while a scene is still loading is ignored, as career starts are.
/// </summary>
public static class GameModeLaunch
{
    public static void LineCopy(World world) => Start(world, StartMode.LineCopy);

    public static void FreeRide(World world) => Start(world, StartMode.FreeRide);

    public static void Start(World world, StartMode mode)
    {
        ArgumentNullException.ThrowIfNull(world);
        var gm = world.GameManager;
        if (gm is null)
        {
            world.Log.LogError("No game manager; the mode can't start.");
            return;
        }

        if (world.SceneLoader is { IsLoading: true })
        {
            world.Log.LogWarning("A mode asked for while a scene loads; ignored.");
            return;
        }

        var lineCopy = mode == StartMode.LineCopy;
        gm.RunState = gm.RunState.Start(lineCopy ? RunMode.LineCopy : RunMode.FreeRide);
        world.Log.Log(lineCopy ? "Loading line copy mode" : "Loading free ride mode");
        SceneLoader.Load(world, SceneIndices.Rink);
    }
}
