using System.Collections.Immutable;
using System.Numerics;
using Frostbrush.Engine;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>Small icons drawn as a grid of square cells, for shapes the built-in sprites don't have.</summary>
internal static class PixelIcon
{
    public static readonly ImmutableArray<string> Heart =
    [
        ".##.##.",
        "#######",
        "#######",
        ".#####.",
        "..###..",
        "...#...",
    ];

    public static readonly ImmutableArray<string> CheckMark =
    [
        ".....##",
        "....##.",
        "##.##..",
        ".###...",
        "..#....",
    ];

    /// <summary>
    /// An icon under <paramref name="parent"/>, centred on <paramref name="centre"/> from the parent's centre: one
    /// click-through square of <paramref name="cell"/> pixels per '#' of <paramref name="rows"/>.
    /// </summary>
    public static GameObject Build(SceneBuildContext ctx, Transform parent, string name, Vector2 centre, ImmutableArray<string> rows, float cell, Color color)
    {
        var columns = rows.Max(r => r.Length);
        var size = new Vector2(columns * cell, rows.Length * cell);
        var icon = Place(ctx, name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), centre, size);
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                if (rows[y][x] == '#')
                {
                    // A hair wider than the cell so neighbouring squares leave no seam.
                    var go = Place(ctx, "Cell", icon.Transform, Vector2.Zero, Vector2.Zero, new Vector2(x * cell, y * cell), new Vector2(cell + 0.5f, cell + 0.5f));
                    Picture(go, null, color);
                }
            }
        }

        return icon;
    }
}
