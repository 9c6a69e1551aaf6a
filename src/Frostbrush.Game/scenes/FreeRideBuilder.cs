using Frostbrush.Engine;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Scenes;

/// <summary>Free ride's part of the rink scene: the mode over the first arena's areas, and its wiring.</summary>
internal static class FreeRideBuilder
{
    public static FreeRideMode Build(SceneBuildContext ctx, EndlessModeParts parts)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(parts);
        var hud = parts.Hud;

        // Free ride is played in the first arena, where the machine starts and the cameras look.
        var areas = parts.Arenas.arenas.Length > 0 ? parts.Arenas.arenas[0].pointsAreas : [];
        var mode = ctx.CreateObject("Free Ride Mode").AddComponent<FreeRideMode>(m =>
        {
            m.percentText = hud.PercentText;
            m.timeText = hud.TimeText;
            m.giveUpBtn = hud.GiveUpButton;
            m.levelComplete = hud.LevelComplete.GameObject;
            m.scorePanel = hud.ScorePanel;
            m.percentPanel = hud.PercentPanel;
            m.pointChecker = parts.Machine.Checker;
            m.pointsAreas = [.. areas];
        });
        parts.GiveUp.freeRideScript = mode;
        parts.Machine.Controls.freeRideMode = mode;

        // Cleaning the whole rink is the point here: the player has to see what is left.
        ctx.CreateObject("Free Ride Cleaned Ice").AddComponent<CleanedIcePainter>(p =>
        {
            p.freeRide = mode;
            p.machine = parts.Machine.Body;
            p.masks = parts.Masks;
        });
        return mode;
    }
}
