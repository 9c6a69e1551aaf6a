/*
 * Assembles the leaderboards screen in code and wires it to a WeeklyLeaderboards component, which
 * is returned to the caller. Build creates that component early, because the buttons call its
 * methods and later steps store controls in its fields; ColumnHeads, List and InfoPanel add the
 * larger pieces. Boards are known by index 0 to 2, and captions, explanations, tab images and both
 * sets of lists must keep the same order. Positions count from the top left corner, with y growing
 * downwards, unless a call passes another anchor.
 */
using System.Collections.Immutable;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The weekly leaderboards screen of the menu, built hidden: one row of buttons on top (back, the three boards,
/// the week toggle, the explanation), a scrolling list per board and week, the player's own row and the reset
/// countdown. Every button sits in the top row, so the up and down keys are left to the list.
/// </summary>
public static class LeaderboardsScreenBuilder
{
    /// <summary>
    /// Most other positions derive from this rectangle, which spans x 90 to 1190 and y 178 to 590;
    /// the player's own row follows below it at y 624.
    /// </summary>
    private const float ListLeft = 90f;
    private const float ListWidth = 1100f;
    private const float ListTop = 178f;
    private const float ListHeight = 412f;

    /// <summary>
    /// The loops below run to a literal 3, so a further board needs them changed along with this
    /// list and Explanations.
    /// </summary>
    private static readonly ImmutableArray<string> TabCaptions = ["Pucks", "Stars", "Lines"];

    private static readonly ImmutableArray<string> Explanations =
    [
        "Every puck you collect in a level counts for this week's board. The totals start again from zero at the weekly reset; last week's board stays to look at.",
        "Every bonus star you pick up on the ice counts for this week's board. The totals start again from zero at the weekly reset; last week's board stays to look at.",
        "Every line you finish in the line levels counts for this week's board. The totals start again from zero at the weekly reset; last week's board stays to look at.",
    ];

    /// <summary>The screen's root (hidden) with its <see cref="WeeklyLeaderboards"/>; <paramref name="onBack"/> runs for the back button.</summary>
    public static WeeklyLeaderboards Build(SceneBuildContext ctx, Transform canvas, Action onBack)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(onBack);
        var screen = Fill(ctx, "Leaderboards Screen", canvas);
        // Switched off before the components go on, so the screen is not active while the fields
        // of WeeklyLeaderboards are still unset.
        screen.SetActive(false);
        Panel(Fill(ctx, "Backdrop", screen.Transform), new Color(0.04f, 0.07f, 0.13f, 0.96f), 0f);

        var top = new Vector2(0f, 0f);
        var weekly = screen.AddComponent<WeeklyLeaderboards>(w => w.EntryTemplate = LeaderboardRowTemplate.Create());

        // Button positions name the centre: x = 90 + 60 with a width of 120 puts the left edge at
        // 90, flush with the list.
        var back = Button(ctx, "Back", screen.Transform, top, new Vector2(ListLeft + 60f, 48f), new Vector2(120f, 54f), "Back", onBack);
        screen.AddComponent<DefaultFocus>(f => f.Controls = [back]);
        for (var i = 0; i < 3; i++)
        {
            // Each click handler needs its own copy: a for loop has one i for all passes, so
            // capturing it would make every tab call SwitchToLeaderboard(3).
            var index = i;
            var tab = Button(ctx, $"{TabCaptions[i]} Tab", screen.Transform, top, new Vector2(ListLeft + 230f + (i * 176f), 48f), new Vector2(164f, 54f),
                TabCaptions[i], () => weekly.SwitchToLeaderboard(index));
            weekly.buttonImages[i] = tab.GetComponent<Image>();
        }

        var toggle = Button(ctx, "Week Toggle", screen.Transform, top, new Vector2(ListLeft + 860f, 48f), new Vector2(340f, 54f),
            WeeklyLeaderboards.ShowLastWeekCaption, weekly.ShowPastWeekResults, captionSize: 21f);
        // The whole screen is inactive here, so a search limited to active objects would not find
        // the caption.
        weekly.lastWeekResultBtnText = toggle.GetComponentInChildren<Text>(includeInactive: true);
        Button(ctx, "Info", screen.Transform, top, new Vector2(ListLeft + ListWidth - 28f, 48f), new Vector2(56f, 54f), "?", weekly.OpenInfoPanel, captionSize: 28f);

        weekly.goalText = Label(Place(ctx, "Board Title", screen.Transform, top, Vector2.Zero, new Vector2(ListLeft, 92f), new Vector2(600f, 40f)),
            "", 30f, TextAlignment.MiddleLeft, AccentColor, bold: true);
        // This label and the caption after it both start at x 590. The countdown is right-aligned
        // to 1190 and the caption to 1020, which leaves 170 pixels for the time before the two
        // collide.
        var countdown = Label(Place(ctx, "Reset Countdown", screen.Transform, top, Vector2.Zero, new Vector2(ListLeft + ListWidth - 600f, 92f), new Vector2(600f, 40f)),
            "", 24f, TextAlignment.MiddleRight);
        Label(Place(ctx, "Reset Caption", screen.Transform, top, Vector2.Zero, new Vector2(ListLeft + ListWidth - 600f, 92f), new Vector2(430f, 40f)),
            "new week in", 20f, TextAlignment.MiddleRight, new Color(1f, 1f, 1f, 0.7f));
        screen.AddComponent<LeaderboardEndTimes>(e => e.nextResetTexts = [countdown]);

        ColumnHeads(ctx, screen.Transform, weekly);
        for (var i = 0; i < 3; i++)
        {
            weekly.LeaderboardContents[i] = List(ctx, screen.Transform, $"This Week {TabCaptions[i]}");
            weekly.PastLeaderboardContents[i] = List(ctx, screen.Transform, $"Last Week {TabCaptions[i]}");
        }

        // The loading, failure and empty notices share one place over the lists, so only one
        // should show at a time; loading is the one left on as the starting state.
        weekly.loadingText = Label(Place(ctx, "Loading", screen.Transform, top, Vector2.Zero, new Vector2(ListLeft, ListTop + 150f), new Vector2(ListWidth, 60f)),
            "loading…", 28f).GameObject;
        weekly.connectionFailedText = Label(Place(ctx, "Connection Failed", screen.Transform, top, Vector2.Zero, new Vector2(ListLeft, ListTop + 150f), new Vector2(ListWidth, 90f)),
            "The leaderboards could not be loaded.\nCheck the connection and open them again.", 26f, color: new Color(1f, 0.6f, 0.5f)).GameObject;
        weekly.connectionFailedText.SetActive(false);
        weekly.noEntriesText = Label(Place(ctx, "No Entries", screen.Transform, top, Vector2.Zero, new Vector2(ListLeft, ListTop + 150f), new Vector2(ListWidth, 60f)),
            "no entries yet", 26f, color: new Color(1f, 1f, 1f, 0.7f)).GameObject;
        weekly.noEntriesText.SetActive(false);

        Label(Place(ctx, "Own Row Caption", screen.Transform, top, Vector2.Zero, new Vector2(ListLeft, ListTop + ListHeight + 8f), new Vector2(300f, 24f)),
            "you", 18f, TextAlignment.MiddleLeft, new Color(1f, 1f, 1f, 0.7f));
        // Starts at the lists' left edge and is built by the same row code, so its columns fall
        // under theirs.
        var own = Place(ctx, "Own Row", screen.Transform, top, Vector2.Zero, new Vector2(ListLeft, ListTop + ListHeight + 34f),
            new Vector2(ListWidth, LeaderboardRowTemplate.Height + 6f));
        weekly.playerEntry = LeaderboardRowTemplate.Build(own);

        Label(Place(ctx, "Hint", screen.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(1100f, 28f)),
            "<color=\"yellow\">Wheel</color>, drag or <color=\"yellow\">Up/Down</color> scroll   ·   <color=\"yellow\">Left/Right</color> choose   ·   <color=\"yellow\">Enter</color> select   ·   <color=\"yellow\">Esc</color> back",
            19f, color: new Color(1f, 1f, 1f, 0.8f));

        InfoPanel(ctx, screen.Transform, weekly);
        return weekly;
    }

    private static void ColumnHeads(SceneBuildContext ctx, Transform screen, WeeklyLeaderboards weekly)
    {
        // Shares the list's left edge, so the row's column offsets apply unchanged; it spans y 140
        // to 174 and ends 4 pixels above the list.
        var heads = Place(ctx, "Column Heads", screen, Vector2.Zero, Vector2.Zero, new Vector2(ListLeft, ListTop - 38f), new Vector2(ListWidth, 34f));
        var dim = new Color(1f, 1f, 1f, 0.65f);
        Head(ctx, heads, "rank", LeaderboardRowTemplate.Columns.Rank, TextAlignment.MiddleRight, dim);
        Head(ctx, heads, "name", LeaderboardRowTemplate.Columns.Name, TextAlignment.MiddleLeft, dim);
        Head(ctx, heads, "level", LeaderboardRowTemplate.Columns.Level, TextAlignment.MiddleCenter, dim);
        // The value column's head starts empty and is handed to the component to fill. Despite its
        // name, infoText is not part of the info panel, whose texts are in infoTexts.
        weekly.infoText = Head(ctx, heads, "", LeaderboardRowTemplate.Columns.Value, TextAlignment.MiddleRight, dim);
    }

    private static Text Head(SceneBuildContext ctx, GameObject heads, string caption, (float X, float Width) column, TextAlignment alignment, Color color) =>
        Label(Place(ctx, "Head " + caption, heads.Transform, Vector2.Zero, Vector2.Zero, new Vector2(column.X, 0f), new Vector2(column.Width, 34f)),
            caption, 19f, alignment, color);

    /// <summary>A board's panel with its scrolling viewport; returns the rows' container, two levels below the panel.</summary>
    private static Transform List(SceneBuildContext ctx, Transform screen, string name)
    {
        var panel = Place(ctx, name, screen, Vector2.Zero, Vector2.Zero, new Vector2(ListLeft, ListTop), new Vector2(ListWidth, ListHeight));
        // The panel is what gets hidden, while the caller receives only the container. Reaching
        // the panel from there means going up two parents, so an extra level in this nesting would
        // break that.
        panel.SetActive(false);
        var viewport = Fill(ctx, "Viewport", panel.Transform);
        Panel(viewport, new Color(1f, 1f, 1f, 0.04f), 8f);
        return ScrollList(ctx, viewport, "Rows", 4f, arrowKeys: true).Content!.Transform;
    }

    private static void InfoPanel(SceneBuildContext ctx, Transform screen, WeeklyLeaderboards weekly)
    {
        var info = Fill(ctx, "Info Panel", screen);
        info.SetActive(false);
        // The dimmed screen behind takes the clicks, so nothing below is pressed through it.
        Panel(info, new Color(0f, 0f, 0f, 0.6f), 0f);
        var card = Place(ctx, "Card", info.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 280f));
        Panel(card, new Color(0.09f, 0.15f, 0.26f, 0.98f), 18f);
        Label(Place(ctx, "Title", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(640f, 40f)),
            "How the weekly boards work", 30f, bold: true, color: AccentColor);
        for (var i = 0; i < 3; i++)
        {
            // The three texts fill the same rectangle, so only one is readable at a time; they are
            // stored by board index so the matching one can be picked.
            var text = Label(Place(ctx, $"Explanation {TabCaptions[i]}", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(640f, 140f)),
                Explanations[i], 23f, TextAlignment.UpperLeft);
            weekly.infoTexts[i] = text.GameObject;
        }

        // Closing only hides the panel and does not tell the component, so whether it is open has
        // to be read from the object's active state.
        Button(ctx, "Close Info", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(180f, 56f), "OK", () => info.SetActive(false));
        weekly.infoPanel = info;
    }
}
