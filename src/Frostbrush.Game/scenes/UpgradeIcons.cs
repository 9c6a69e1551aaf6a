using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The upgrade shop's icons, drawn from the built-in shapes inside a round badge: a fast-forward sign for
/// acceleration, a chequered flag for top speed, a tyre for grip and a steering wheel for steering.
/// </summary>
internal static class UpgradeIcons
{
    private static readonly Color Ink = new(0.05f, 0.08f, 0.15f);
    private static readonly Color Light = new(0.97f, 0.98f, 1f);

    /// <summary>Draws the icon of upgrade <paramref name="upgradeID"/> centred in <paramref name="badge"/>.</summary>
    public static void Draw(SceneBuildContext ctx, Transform badge, int upgradeID)
    {
        switch (upgradeID)
        {
            case 0:
                Label(Fill(ctx, "Fast Forward", badge), "»", 56f, color: Light, bold: true);
                break;
            case 1:
                Flag(ctx, badge);
                break;
            case 2:
                Shape(ctx, badge, "Tyre", BuiltInSprites.Circle, Vector2.Zero, new Vector2(46f, 46f), Ink);
                Shape(ctx, badge, "Tread", BuiltInSprites.Circle, Vector2.Zero, new Vector2(34f, 34f), new Color(0.3f, 0.32f, 0.36f));
                Shape(ctx, badge, "Rim", BuiltInSprites.Circle, Vector2.Zero, new Vector2(22f, 22f), Light);
                Shape(ctx, badge, "Hub", BuiltInSprites.Circle, Vector2.Zero, new Vector2(8f, 8f), Ink);
                break;
            default:
                Shape(ctx, badge, "Ring", BuiltInSprites.Circle, Vector2.Zero, new Vector2(48f, 48f), Light);
                Shape(ctx, badge, "Inside", BuiltInSprites.Circle, Vector2.Zero, new Vector2(36f, 36f), new Color(0.7f, 0.45f, 0.95f));
                Shape(ctx, badge, "Spokes", null, Vector2.Zero, new Vector2(40f, 6f), Light);
                Shape(ctx, badge, "Column", null, new Vector2(0f, 10f), new Vector2(6f, 20f), Light);
                Shape(ctx, badge, "Boss", BuiltInSprites.Circle, Vector2.Zero, new Vector2(14f, 14f), Light);
                break;
        }
    }

    /// <summary>A flag of three by three squares on a pole.</summary>
    private static void Flag(SceneBuildContext ctx, Transform badge)
    {
        const float square = 10f;
        Shape(ctx, badge, "Pole", null, new Vector2(-18f, 4f), new Vector2(4f, 44f), Light);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var centre = new Vector2(-16f + square * (col + 0.5f) + 2f, -18f + square * (row + 0.5f));
                Shape(ctx, badge, "Square", null, centre, new Vector2(square, square), (row + col) % 2 == 0 ? Light : Ink);
            }
        }
    }

    private static void Shape(SceneBuildContext ctx, Transform badge, string name, string? sprite, Vector2 offset, Vector2 size, Color color) =>
        Picture(Place(ctx, name, badge, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, size), sprite, color);
}
