using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Scenes;

/// <summary>How the host wants the game started.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>Career level as the player counts it (1 = the first); null for the first level.</summary>
    public int? LevelNumber { get; init; }

    /// <summary>An endless mode to start in once the menu is open; null for none. Not with <see cref="LevelNumber"/>.</summary>
    public StartMode? Mode { get; init; }

    /// <summary>Which player profile this instance runs as; null for the default one.</summary>
    public string? Profile { get; init; }

    /// <summary>Folder holding the content JSON files; null for the one beside the game.</summary>
    public string? ContentDirectory { get; init; }
}

/// <summary>Registers the game's scenes with a world and opens the start scene.</summary>
public static class GameBoot
{
    /// <summary>Reads the content, registers the scenes by build index and loads the start scene at the frame's end.</summary>
    public static GameContent Start(World world, GameLaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var content = GameContent.Load(options.ContentDirectory ?? GameContent.DefaultDirectory, world.Log);
        // Registration order is the build index order: start, main menu, rink.
        world.Scenes.Register(new SceneDefinition(StartSceneBuilder.SceneName, ctx => StartSceneBuilder.Build(ctx, content, options)));
        world.Scenes.Register(new SceneDefinition(MainMenuSceneBuilder.SceneName, ctx => MainMenuSceneBuilder.Build(ctx, content)));
        world.Scenes.Register(SceneDefinition.InSteps(RinkSceneBuilder.SceneName, ctx => RinkSceneBuilder.Build(ctx, content)));
        world.Scenes.LoadScene(SceneIndices.Start);
        return content;
    }
}
