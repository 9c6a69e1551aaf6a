using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>Plays the game headless up to its menu, and clicks and presses there as a player would, a frame at a time.</summary>
internal static class MenuDriving
{
    private const float Frame = 1f / 60f;

    /// <summary>Starts the game and waits for its menu: a level that does not exist sends the start scene there.</summary>
    public static void BootToMenu(this World world)
    {
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 99 });
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 10));
        world.RunFrames(2);
    }

    /// <summary>Moves the pointer onto the middle of <paramref name="target"/>, then presses and releases the button.</summary>
    public static void ClickOn(this World world, GameObject target)
    {
        var centre = target.GetComponent<RectTransform>()!.GetScreenRect(new Vector2(world.Screen.Width, world.Screen.Height)).Center;
        world.Input.SetPointerPosition(centre);
        world.Step(Frame);
        world.Input.SetMouseButton(0, true);
        world.Step(Frame);
        world.Input.SetMouseButton(0, false);
        world.Step(Frame);
    }

    /// <summary>Presses <paramref name="key"/> for a frame and lets it go for one.</summary>
    public static void Tap(this World world, Key key)
    {
        world.Input.SetKey(key, true);
        world.Step(Frame);
        world.Input.SetKey(key, false);
        world.Step(Frame);
    }
}
