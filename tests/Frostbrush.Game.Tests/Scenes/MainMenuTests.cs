using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Game.Tests.Context;

namespace Frostbrush.Game.Tests.Scenes;

public class MainMenuTests : SingletonReset
{
    [Fact]
    public void Clicking_a_level_button_starts_that_level()
    {
        var world = new World();
        GameBoot.Start(world, new GameLaunchOptions { LevelNumber = 99 });
        Assert.True(world.RunUntil(() => world.Scenes.ActiveScene.BuildIndex == SceneIndices.MainMenu, 10));
        world.RunFrames(2);

        var button = world.Find("Level 2")!.GetComponent<RectTransform>()!;
        var centre = button.GetScreenRect(new Vector2(world.Screen.Width, world.Screen.Height)).Center;
        world.Input.SetPointerPosition(centre);
        world.Step(1f / 60f);
        world.Input.SetMouseButton(0, true);
        world.Step(1f / 60f);
        world.Input.SetMouseButton(0, false);
        world.Step(1f / 60f);

        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 10));
        Assert.Equal(1, GameManager.instance!.currentLevelIndex);
    }
}
