using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Scenes;

/// <summary>Free ride's part of the rink scene: the mode over the first arena's areas, and its wiring.</summary>
internal static class FreeRideBuilder
{
    public static FreeRideMode Build(SceneBuildContext ctx, EndlessModeParts parts)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(parts);
        var mode = ctx.CreateObject("Free Ride Mode").AddComponent<FreeRideMode>(m =>
        {
            m.giveUpBtn = parts.Hud.GiveUpButton;
            m.levelComplete = parts.Hud.LevelComplete.GameObject;
        });
        parts.GiveUp.freeRideScript = mode;
        return mode;
    }
}
