using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Scenes;

/// <summary>Line copy's part of the rink scene: the mode, the machine's trail, the revive offer and their wiring.</summary>
internal static class LineCopyBuilder
{
    public static LineCopyMode Build(SceneBuildContext ctx, EndlessModeParts parts)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(parts);
        var mode = ctx.CreateObject("Line Copy Mode").AddComponent<LineCopyMode>(m =>
        {
            m.lines = parts.LineCopyLines;
            m.giveUpBtn = parts.Hud.GiveUpButton;
            m.levelComplete = parts.Hud.LevelComplete.GameObject;
        });
        parts.GiveUp.lineCopyScript = mode;
        parts.Hud.LevelComplete.lineCopy = mode;
        return mode;
    }
}
