/*
 * Builds one leaderboard row, either through Create as a template for the lists or through Build
 * on an object the caller has already placed. Build lays a background, makes the children with
 * Cell and Icon, which both go through Placed, and then adds a PlayerEntryLeaderboard that holds
 * references to them. The screen's column heads read Columns too, so a change there moves both. No
 * player data is filled in here: the texts start without a value.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// One leaderboard row: rank, the board's icon, name, level and total in fixed columns, so rows line up with the
/// column heads of <see cref="Columns"/>.
/// </summary>
public static class LeaderboardRowTemplate
{
    public const float Height = 40f;

    public static readonly Color RowColor = new(0.1f, 0.16f, 0.27f, 0.92f);
    public static readonly Color HighlightColor = new(0.78f, 0.46f, 0.1f, 0.95f);

    /// <summary>The columns' left edges and widths in reference pixels from the row's left edge.</summary>
    public static class Columns
    {
        /// <summary>
        /// Columns must stay clear of each other and inside the 1100 pixel list: Value, the last
        /// one, ends at 870 + 210 = 1080.
        /// </summary>
        public static readonly (float X, float Width) Rank = (12f, 80f);
        public static readonly (float X, float Width) Icon = (112f, 26f);
        public static readonly (float X, float Width) Name = (156f, 560f);
        public static readonly (float X, float Width) Level = (730f, 120f);
        public static readonly (float X, float Width) Value = (870f, 210f);
    }

    public static ObjectTemplate Create() => new("Leaderboard Row", root => Build(root));

    /// <summary>Fills <paramref name="root"/> as a row; also used for the player's own row outside the lists.</summary>
    public static PlayerEntryLeaderboard Build(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The player's own row arrives already placed and 46 high, and keeps that size; its cells
        // still take 40, which leaves 6 pixels below them. Only a bare root gets the default
        // height.
        if (root.GetComponent<RectTransform>() is null)
        {
            root.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0f, Height));
        }

        var background = UiFactory.Panel(root, RowColor, 6f);
        var rank = Cell(root, "Rank", Columns.Rank, TextAlignment.MiddleRight, bold: true);
        var puck = Icon(root, "Puck Icon", null, new Color(0.62f, 0.68f, 0.78f), new Vector2(22f, 22f));
        var star = Icon(root, "Star Icon", BuiltInSprites.Star, new Color(1f, 0.85f, 0.2f), new Vector2(26f, 26f));
        var line = Icon(root, "Line Icon", BuiltInSprites.Rounded, new Color(0.36f, 0.88f, 1f), new Vector2(26f, 9f));
        var name = Cell(root, "Name", Columns.Name, TextAlignment.MiddleLeft);
        var level = Cell(root, "Level", Columns.Level, TextAlignment.MiddleCenter);
        var value = Cell(root, "Value", Columns.Value, TextAlignment.MiddleRight, bold: true);
        return root.AddComponent<PlayerEntryLeaderboard>(e =>
        {
            e.bgHighlightColor = HighlightColor;
            e.bgImage = background;
            e.rankTxt = rank;
            e.displayNameTxt = name;
            e.levelTxt = level;
            e.statisticTxt = value;
            e.puckIcon = puck;
            e.starIcon = star;
            e.lineIcon = line;
        });
    }

    private static Text Cell(GameObject row, string name, (float X, float Width) column, TextAlignment alignment, bool bold = false)
    {
        var go = Placed(row, name, new Vector2(column.X, 0f), new Vector2(column.Width, Height));
        return go.AddComponent<Text>(t =>
        {
            t.FontSize = 22f;
            t.Alignment = alignment;
            t.Bold = bold;
            t.Wrap = false;
            // Names come from other players: shown exactly as written, never read as style tags.
            t.RichText = false;
        });
    }

    private static GameObject Icon(GameObject row, string name, string? sprite, Color color, Vector2 size)
    {
        // Centres the icon in its column and in the row: the 22 wide puck gets x = 112 + (26 - 22)
        // / 2 = 114 and y = (40 - 22) / 2 = 9.
        var x = Columns.Icon.X + ((Columns.Icon.Width - size.X) / 2f);
        var go = Placed(row, name, new Vector2(x, (Height - size.Y) / 2f), size);
        UiFactory.Picture(go, sprite ?? BuiltInSprites.Circle, color);
        // The three icons share one spot and would cover one another, so each starts hidden.
        go.SetActive(false);
        return go;
    }

    private static GameObject Placed(GameObject row, string name, Vector2 topLeft, Vector2 size)
    {
        var go = row.World.CreateObject(name, row.Transform);
        go.AddComponent<RectTransform>(r =>
        {
            // With anchors and pivot on the same corner, the position is an offset from the row's
            // top left, so the columns hold still whatever the row's width.
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = topLeft;
            r.SizeDelta = size;
        });
        return go;
    }
}
