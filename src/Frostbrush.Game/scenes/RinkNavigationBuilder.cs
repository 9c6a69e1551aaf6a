using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Game.Scenes;

/// <summary>Makes the ice of every arena walkable for skaters and stars: inside the boards, less a margin.</summary>
public static class RinkNavigationBuilder
{
    /// <summary>How far from the boards walking stops, metres, besides the agent's own radius.</summary>
    public const float BoardsMargin = 0.5f;

    public static void Build(SceneBuildContext ctx, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);
        var parent = ctx.CreateObject("Walkable Ice");
        for (var i = 0; i < content.Arenas.Length; i++)
        {
            var arena = content.Arenas[i];
            var area = ctx.CreateObject($"Walkable Ice {i} ({arena.Name})", parent.Transform);
            area.Transform.Position = ArenaBuilder.ToVector(arena.Origin);
            area.AddComponent<WalkableArea>(a =>
            {
                a.Length = arena.Rink.Length;
                a.Width = arena.Rink.Width;
                a.CornerRadius = arena.Rink.CornerRadius;
                a.Margin = BoardsMargin;
            });
        }
    }
}
