using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// A padlock from the built-in shapes, for whatever is closed (a level, an arena, a game mode): a ring for the
/// shackle (a circle with a smaller one of the background's colour in it), the body over its lower half, and a
/// keyhole. At scale 1 it fills about 52 × 64 reference pixels around its parent's centre.
/// </summary>
internal static class PadlockArt
{
    private static readonly Color Metal = new(0.7f, 0.75f, 0.84f);

    /// <summary>Draws the padlock centred in <paramref name="parent"/>; <paramref name="background"/> shows through the shackle and keyhole.</summary>
    public static void Draw(Transform parent, Color background, float scale)
    {
        Part(parent, "Shackle", BuiltInSprites.Circle, new Vector2(0f, -14f), new Vector2(38f, 40f), Metal, scale);
        Part(parent, "Shackle Hole", BuiltInSprites.Circle, new Vector2(0f, -14f), new Vector2(24f, 26f), background, scale);
        Part(parent, "Body", null, new Vector2(0f, 12f), new Vector2(52f, 38f), Metal, scale).CornerRadius = 7f * scale;
        Part(parent, "Keyhole", BuiltInSprites.Circle, new Vector2(0f, 8f), new Vector2(10f, 10f), background, scale);
        Part(parent, "Keyhole Slot", null, new Vector2(0f, 15f), new Vector2(5f, 12f), background, scale);
    }

    private static Image Part(Transform parent, string name, string? sprite, Vector2 offset, Vector2 size, Color color, float scale) =>
        LevelPagesBuilder.Shape(parent, name, sprite, offset * scale, size * scale, color);
}
