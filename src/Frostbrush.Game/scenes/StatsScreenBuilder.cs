/*
 * Lays out a hidden statistics screen and returns its StatsPanel with the texts already assigned.
 * Build puts the name in a centred box, makes two columns and fills each with four rows, then adds
 * the back button and, last, the panel that holds the texts. Rows come in two kinds that the panel
 * has to write differently: Row gives one text with caption and value together, ValueRow a text
 * for the value alone. The figures set here are placeholders until the panel replaces them.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The statistics screen over the blurred stage, under the header: the player's name, then the career (and the duels'
/// win rate, once the menus offer the duel) on the left and what was collected on the right, each value in the
/// highlight colour.
/// </summary>
public static class StatsScreenBuilder
{
    private const float RowHeight = 52f;
    private static readonly Vector2 BoxSize = new(940f, 420f);
    /// <summary>
    /// Passed as both reference points of Place: x counts from the parent's middle, y down from its
    /// top edge.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Color Caption = new(1f, 1f, 1f, 0.78f);
    /// <summary>
    /// Colours the ValueRow texts; in a Row the highlight comes from the tags around the value.
    /// </summary>
    private static readonly Color Value = new(0.36f, 0.88f, 1f);

    /// <summary>The screen's root (hidden) with its <see cref="StatsPanel"/>; <paramref name="onBack"/> runs for the back button.</summary>
    public static StatsPanel Build(SceneBuildContext ctx, Transform canvas, Action onBack)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(onBack);

        var screen = Fill(ctx, "Statistics Screen", canvas);
        screen.SetActive(false);
        Panel(Fill(ctx, "Backdrop", screen.Transform), new Color(0.02f, 0.04f, 0.1f, 0.55f), 0f);

        var box = Place(ctx, "Box", screen.Transform, Top, Top, new Vector2(0f, 130f), BoxSize);
        Panel(box, DialogColor, 20f);
        Label(Place(ctx, "Title", box.Transform, Top, Top, new Vector2(0f, 20f), new Vector2(BoxSize.X - 60f, 48f)), "Statistics", 36f, bold: true, color: AccentColor);
        var name = Label(Place(ctx, "Name", box.Transform, Top, Top, new Vector2(0f, 70f), new Vector2(BoxSize.X - 60f, 40f)), "", 28f, bold: true);
        // The name is the player's own text: shown as written, never read as style tags.
        name.RichText = false;
        Panel(Place(ctx, "Rule", box.Transform, Top, Top, new Vector2(0f, 122f), new Vector2(BoxSize.X - 80f, 2f)), new Color(1f, 1f, 1f, 0.16f), 0f);

        // Each column is 420 wide and centred 235 from the middle, which leaves 50 between the two
        // and 25 to either edge of the box.
        var left = Column(ctx, box.Transform, "Career", -BoxSize.X / 4f);
        var right = Column(ctx, box.Transform, "Collected", BoxSize.X / 4f);

        var earnings = ValueRow(ctx, left, 0, "total coins earned");
        var stage = Row(ctx, left, 1, "current stage: " + StatsPanel.HighlightOpen + "1" + StatsPanel.HighlightClose);
        var careerStars = ValueRow(ctx, left, 2, "career stars", star: true);
        var winRate = Row(ctx, left, 3, StatsPanel.WinRateText(0, 0));
        // With the duel switched off the row is hidden but still made and handed to the panel, so
        // winrateTxt is set either way. As the last row of its column it leaves no gap.
        winRate.GameObject.SetActive(GameConstants.DUEL_IN_MENUS);

        var pucks = Row(ctx, right, 0, "pucks collected: " + StatsPanel.HighlightOpen + "0" + StatsPanel.HighlightClose);
        var stars = Row(ctx, right, 1, "stars collected: " + StatsPanel.HighlightOpen + "0" + StatsPanel.HighlightClose);
        var lines = Row(ctx, right, 2, "lines completed: " + StatsPanel.HighlightOpen + "0" + StatsPanel.HighlightClose);
        var freeRide = Row(ctx, right, 3, "free ride best time: " + StatsPanel.HighlightOpen + "none" + StatsPanel.HighlightClose);

        // A child of the screen, not of the box: 110 in from the left edge and 48 up from the
        // bottom.
        var back = Button(ctx, "Back", screen.Transform, new Vector2(0f, 1f), new Vector2(110f, -48f), new Vector2(160f, 56f), "Back", onBack);
        screen.AddComponent<DefaultFocus>(f => f.Controls = [back]);

        // Added last because it takes texts that must exist by then.
        return screen.AddComponent<StatsPanel>(s =>
        {
            s.nameTxt = name;
            s.totalEarningsTxt = earnings;
            s.currentStageTxt = stage;
            s.careerStarsTxt = careerStars;
            s.winrateTxt = winRate;
            s.pucksCollectedTxt = pucks;
            s.starsCollectedTxt = stars;
            s.linesCompletedTxt = lines;
            s.freeRideBestTimeTxt = freeRide;
        });
    }

    private static Transform Column(SceneBuildContext ctx, Transform box, string heading, float x)
    {
        var column = Place(ctx, heading + " Column", box, Top, Top, new Vector2(x, 140f), new Vector2((BoxSize.X / 2f) - 50f, 300f));
        Label(Place(ctx, "Heading", column.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2((BoxSize.X / 2f) - 50f, 40f)),
            heading.ToUpperInvariant(), 20f, TextAlignment.MiddleLeft, Caption, bold: true);
        return column.Transform;
    }

    /// <summary>A caption whose highlighted part the panel replaces.</summary>
    private static Text Row(SceneBuildContext ctx, Transform column, int index, string caption) =>
        Label(RowObject(ctx, column, index, "Row"), caption, 25f, TextAlignment.MiddleLeft);

    /// <summary>A fixed caption on the left with the value the panel writes on the right.</summary>
    private static Text ValueRow(SceneBuildContext ctx, Transform column, int index, string caption, bool star = false)
    {
        var row = RowObject(ctx, column, index, caption);
        // The caption spans the full row and the value lies over its right end, so a long caption
        // would run under the 180 wide value.
        Label(Fill(ctx, "Caption", row.Transform), caption + ":", 25f, TextAlignment.MiddleLeft);
        if (star)
        {
            Picture(Place(ctx, "Star Icon", row.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(28f, 28f)), BuiltInSprites.Star, LevelPagesBuilder.StarColor);
        }

        // With a star the value shifts 36 left: 28 for the icon and 8 of space.
        var value = Place(ctx, "Value", row.Transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(star ? -36f : 0f, 0f), new Vector2(180f, RowHeight));
        return Label(value, "0", 25f, TextAlignment.MiddleRight, Value, bold: true);
    }

    /// <summary>
    /// Rows hang from the column's top left. The first starts at 46, clear of the 40 high heading,
    /// and the fourth runs from 202 to 254, inside the column's 300; a fifth would end at 306.
    /// </summary>
    private static GameObject RowObject(SceneBuildContext ctx, Transform column, int index, string name) =>
        Place(ctx, name, column, Vector2.Zero, Vector2.Zero, new Vector2(0f, 46f + (index * RowHeight)), new Vector2((BoxSize.X / 2f) - 50f, RowHeight));
}
