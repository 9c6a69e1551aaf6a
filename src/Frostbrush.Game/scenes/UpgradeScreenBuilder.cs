/*
 * Builds the upgrade shop under the menu's canvas and wires it to the components that run it.
 * Build adds one UpgradeMenu early, because Row and NotEnoughCoinsPanel then hand it what they
 * make: bars, level labels, the missing-coins text and the panel. An upgrade's index in the table
 * is its id throughout, so it decides the row's position, the icon, the handling text's slot and
 * the level bought. The coins panel sits on a separate canvas, outside the returned root. Labels
 * for levels, prices, points and figures start empty and are assigned to component fields, so
 * their values are not set here.
 */
using System.Collections.Immutable;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Rewards;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The menu's upgrade shop, built hidden: the title and the player's experience level over a column of the four
/// upgrades right of the machine on the stage, each with its level, its bar, what it does to the handling and its
/// buy button; and the not-enough-coins panel, which the back key closes first.
/// </summary>
public static class UpgradeScreenBuilder
{
    /// <summary>The column's left edge as a share of the screen's width: the machine turns left of it.</summary>
    public const float ColumnLeft = 0.42f;

    /// <summary>
    /// A row divides into 16 margin, 72 icon, 16 gap, 400 text (104 to 504), 16 gap, 168 button
    /// (520 to 688) and 16 margin, which makes 704. The icon and button figures are literals in Row
    /// and BuyButton, so a change to one part has to be carried through by hand.
    /// </summary>
    private const float ColumnWidth = 704f;
    /// <summary>
    /// Row places its lines from the top: name at 8, description at 40, handling figure at 64, bar
    /// from 94 to 106. That leaves 10 units under the bar, so a lower height would crowd it.
    /// </summary>
    private const float RowHeight = 116f;
    private const float RowSpacing = 10f;
    /// <summary>
    /// The title and the experience panel span 14 to 70 below the header, so the first row starts 8
    /// units under them.
    /// </summary>
    private const float FirstRowTop = MenuHeaderBuilder.Height + 78f;
    private const float TextLeft = 104f;
    private const float TextWidth = 400f;

    private static readonly Color RowColor = new(0.06f, 0.1f, 0.18f, 0.93f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.72f);
    private static readonly Color FigureColor = new(0.7f, 0.9f, 1f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.14f);
    private static readonly Color BarColor = new(0.38f, 0.9f, 0.55f);
    private static readonly Color BuyColor = new(0.16f, 0.68f, 0.36f);
    private static readonly Color MaxColor = new(1f, 0.8f, 0.2f, 0.2f);

    /// <summary>
    /// The order is fixed by the ids: UpgradeIcons.Draw picks its drawing by the same index, and
    /// AddLevel receives it. The steering colour is also repeated inside that icon, where it makes
    /// a disc look like a ring, so the two must change together.
    /// </summary>
    private static readonly ImmutableArray<(string Name, string Description, Color Icon)> Upgrades =
    [
        ("Acceleration", "Stronger engine: pull away sooner", new Color(0.95f, 0.45f, 0.25f)),
        ("Top speed", "Higher top speed: cross the rink faster", new Color(0.25f, 0.6f, 1f)),
        ("Grip", "Grippier tyres: stop shorter, pull away harder", new Color(0.35f, 0.8f, 0.5f)),
        ("Steering", "Sharper steering: a tighter turning circle", new Color(0.7f, 0.45f, 0.95f)),
    ];

    /// <summary>The screen's root (hidden). Its panels that the back key closes are added to the menu's overlays.</summary>
    public static GameObject Build(SceneBuildContext ctx, Transform canvas, MainMenu menu)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(menu);
        var screen = Fill(ctx, "Upgrade Screen", canvas);
        screen.SetActive(false);

        // Everything but the not-enough panel, so that the panel can put it out of use while it is open.
        var content = Fill(ctx, "Shop", screen.Transform);
        var behindPanel = content.AddComponent<CanvasGroup>();
        // Has to exist before the rows and the coins panel, since both register themselves with it
        // and the buy buttons call it.
        var shop = content.AddComponent<UpgradeMenu>();

        // Button places by its centre, so this one covers 36 to 156 across and 17 to 71 below the
        // header.
        var back = Button(ctx, "Back", content.Transform, Vector2.Zero, new Vector2(96f, MenuHeaderBuilder.Height + 44f), new Vector2(120f, 54f), "Back", menu.GoToMain);

        // Back, not a purchase: a level is bought at once, and an Enter too many must spend nothing.
        content.AddComponent<DefaultFocus>(f => f.Controls = [back]);
        var column = new Vector2(ColumnLeft, 0f);
        Label(Place(ctx, "Title", content.Transform, column, Vector2.Zero, new Vector2(0f, MenuHeaderBuilder.Height + 14f), new Vector2(320f, 56f)),
            "UPGRADES", 40f, TextAlignment.MiddleLeft, AccentColor, bold: true);
        ExperiencePanel(ctx, content.Transform, column);

        // Created before the loop because each row stores its handling label in it.
        var figures = content.AddComponent<UpgradeHandlingTexts>(f => f.shop = shop);
        for (var id = 0; id < Upgrades.Length; id++)
        {
            Row(ctx, content.Transform, column, id, shop, figures);
        }

        Label(Place(ctx, "Hint", content.Transform, new Vector2(ColumnLeft, 1f), new Vector2(0f, 1f), new Vector2(0f, -14f), new Vector2(ColumnWidth, 28f)),
            "<color=\"yellow\">Arrows</color> choose   ·   <color=\"yellow\">Enter</color> buy   ·   <color=\"yellow\">Esc</color> back", 19f, color: Dim);

        // On a canvas of its own above the menu's, so its dimming covers the header too.
        var dialogs = Canvas(ctx, "Upgrade Panels", sortingOrder: 1).Transform;
        // The dialogs canvas has no parent, so hiding the returned screen does not hide this
        // panel. It is closed by its own buttons or through the menu's overlays.
        var panel = NotEnoughCoinsPanel(ctx, dialogs, menu, shop, behindPanel);
        menu.overlays.Add(panel);
        return screen;
    }

    /// <summary>One upgrade's row: icon, name and level, what it does, the handling figure it moves, the bar, the buy button or "max".</summary>
    private static void Row(SceneBuildContext ctx, Transform parent, Vector2 column, int id, UpgradeMenu shop, UpgradeHandlingTexts figures)
    {
        var (name, description, iconColor) = Upgrades[id];
        // Rows repeat every 126 units (116 plus the 10 gap): id 0 starts 78 below the header, id 2
        // at 78 + 252 = 330.
        var row = Place(ctx, name + " Upgrade", parent, column, Vector2.Zero, new Vector2(0f, FirstRowTop + (id * (RowHeight + RowSpacing))), new Vector2(ColumnWidth, RowHeight));
        Panel(row, RowColor).RaycastTarget = false;
        var inside = row.Transform;

        var icon = Place(ctx, "Icon", inside, Vector2.Zero, Vector2.Zero, new Vector2(16f, 22f), new Vector2(72f, 72f));
        Picture(icon, BuiltInSprites.Circle, iconColor);
        UpgradeIcons.Draw(ctx, icon.Transform, id);

        Label(Place(ctx, "Name", inside, Vector2.Zero, Vector2.Zero, new Vector2(TextLeft, 8f), new Vector2(TextWidth, 34f)),
            name, 26f, TextAlignment.MiddleLeft, bold: true);
        // Shares the name's rectangle, with the name aligned left and the level right. Together
        // they must stay within 400 units or they run into each other.
        var level = Label(Place(ctx, "Level", inside, Vector2.Zero, Vector2.Zero, new Vector2(TextLeft, 8f), new Vector2(TextWidth, 34f)),
            "", 21f, TextAlignment.MiddleRight, AccentColor, bold: true);
        Label(Place(ctx, "Description", inside, Vector2.Zero, Vector2.Zero, new Vector2(TextLeft, 40f), new Vector2(TextWidth, 24f)),
            description, 17f, TextAlignment.MiddleLeft, Dim);
        // Stored by id rather than appended, so the text stays matched to its upgrade whatever
        // order the rows are built in.
        figures.figureTexts[id] = Label(Place(ctx, "Handling", inside, Vector2.Zero, Vector2.Zero, new Vector2(TextLeft, 64f), new Vector2(TextWidth, 24f)),
            "", 17f, TextAlignment.MiddleLeft, FigureColor);
        var fill = LevelBar(ctx, inside, new Vector2(TextLeft, 94f), new Vector2(TextWidth, 12f));

        // The lambda captures this method's own id parameter, one per row. Built directly inside
        // Build's for loop it would capture the shared loop variable, and all the buttons would
        // pass its final value, 4.
        var buy = BuyButton(ctx, inside, () => shop.AddLevel(id), out var price);
        // Covers the same rectangle as the buy button, 520 to 688 across, so only one of the two
        // can be readable at a time. Both are handed to UpgradeBar below.
        var max = Place(ctx, "Max Level", inside, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(168f, 72f));
        Panel(max, MaxColor, 12f).RaycastTarget = false;
        Label(Fill(ctx, "Caption", max.Transform), "MAX", 32f, color: MenuHeaderBuilder.CoinColor, bold: true);

        shop.bars.Add(row.AddComponent<UpgradeBar>(b =>
        {
            b.upgradeID = id;
            b.buyBTN = buy;
            b.priceText = price;
            b.barFill = fill;
            b.maxLevelPanel = max;
        }));
        shop.levelLabels.Add(row.AddComponent<UpgradesList>(l =>
        {
            l.upgradeID = id;
            l.levelText = level;
        }));
    }

    /// <summary>A bar of ten segments: a filled image with thin gaps drawn over it.</summary>
    private static Image LevelBar(SceneBuildContext ctx, Transform parent, Vector2 position, Vector2 size)
    {
        var track = Place(ctx, "Level Bar", parent, Vector2.Zero, Vector2.Zero, position, size);
        Panel(track, TrackColor, 4f).RaycastTarget = false;
        // The fill is created before the gaps so that they are drawn over it.
        var fill = FillBar(Fill(ctx, "Fill", track.Transform), BarColor, 4f);
        // Nine gaps make ten segments. Each is centred on a tenth of the track: on the 400-unit
        // bar, i = 1 sits at 40 and i = 9 at 360, with none at the ends.
        for (var i = 1; i < 10; i++)
        {
            var gap = Place(ctx, "Gap", track.Transform, new Vector2(i / 10f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(3f, size.Y));
            // RowColor is slightly see-through, so its alpha is raised to 1 here; otherwise the
            // fill would tint the gaps.
            Picture(gap, null, RowColor with { A = 1f });
        }

        return fill;
    }

    /// <summary>The buy button: the word and the price with a coin beside it.</summary>
    private static GameObject BuyButton(SceneBuildContext ctx, Transform parent, Action onClick, out Text price)
    {
        // The button's own caption is empty because the word, coin and price are separate objects.
        // Its centre lies 100 from the row's right edge and it is 168 wide, which leaves the 16
        // margin.
        var buy = Button(ctx, "Buy", parent, new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(168f, 72f), "", onClick, color: BuyColor);
        var inside = buy.Transform;
        Label(Place(ctx, "Word", inside, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(160f, 22f)),
            "UPGRADE", 15f, color: new Color(1f, 1f, 1f, 0.85f), bold: true);
        // The coin spans -62 to -38 from the button's middle and the price starts at -32, leaving
        // 6 units between them. The price box ends at 78, inside the button's half width of 84.
        var coin = Place(ctx, "Coin", inside, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-50f, -24f), new Vector2(24f, 24f));
        Picture(coin, BuiltInSprites.Circle, MenuHeaderBuilder.CoinColor);
        price = Label(Place(ctx, "Price", inside, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), new Vector2(-32f, -24f), new Vector2(110f, 32f)),
            "", 24f, TextAlignment.MiddleLeft, bold: true);
        return buy.GameObject;
    }

    /// <summary>The player's level in a badge, the bar through it and the points, right of the title.</summary>
    private static void ExperiencePanel(SceneBuildContext ctx, Transform parent, Vector2 column)
    {
        // Starts at 704 - 330 = 374, so its right edge lines up with the rows and it clears the
        // title, which ends at 320.
        var panel = Place(ctx, "Experience", parent, column, Vector2.Zero, new Vector2(ColumnWidth - 330f, MenuHeaderBuilder.Height + 14f), new Vector2(330f, 56f));
        // A radius of 28 is half the height of 56, which gives fully round ends that follow the
        // badge.
        Panel(panel, RowColor, 28f).RaycastTarget = false;
        var inside = panel.Transform;
        var badge = Place(ctx, "Badge", inside, Vector2.Zero, Vector2.Zero, new Vector2(4f, 4f), new Vector2(48f, 48f));
        Picture(badge, BuiltInSprites.Circle, AccentColor);
        var level = Label(Fill(ctx, "Level", badge.Transform), "", 24f, color: new Color(0.04f, 0.08f, 0.16f), bold: true);
        Label(Place(ctx, "Caption", inside, Vector2.Zero, Vector2.Zero, new Vector2(64f, 5f), new Vector2(120f, 24f)),
            "Player level", 17f, TextAlignment.MiddleLeft, Dim);
        // Ends at 150 + 160 = 310, the same right edge as the bar below (64 + 246). The box
        // overlaps the caption's from 150 to 184, which works because the two texts are aligned to
        // opposite sides.
        var points = Label(Place(ctx, "Points", inside, Vector2.Zero, Vector2.Zero, new Vector2(150f, 5f), new Vector2(160f, 24f)),
            "", 17f, TextAlignment.MiddleRight, bold: true);
        var track = Place(ctx, "Bar", inside, Vector2.Zero, Vector2.Zero, new Vector2(64f, 34f), new Vector2(246f, 10f));
        Panel(track, TrackColor, 5f).RaycastTarget = false;
        var fill = FillBar(Fill(ctx, "Fill", track.Transform), AccentColor, 5f);
        panel.AddComponent<LevelPanelUpgrades>(p =>
        {
            p.levelText = level;
            p.levelFill = fill;
            p.xpText = points;
        });
    }

    private static GameObject NotEnoughCoinsPanel(SceneBuildContext ctx, Transform screen, MainMenu menu, UpgradeMenu shop, CanvasGroup behind)
    {
        // Dialog returns the panel inactive, and nothing in this class activates it.
        var (panel, inside) = Dialog(ctx, screen, "Not Enough Coins Panel", new Vector2(580f, 290f));
        var coin = Place(ctx, "Coin", inside, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(48f, 48f));
        Picture(coin, BuiltInSprites.Circle, MenuHeaderBuilder.CoinColor);
        Label(Place(ctx, "Title", inside, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(520f, 44f)),
            "Not enough coins", 32f, bold: true);
        // The box runs from 126 to 186 and the buttons start at 210 in the 290-high dialog, so a
        // longer message has little room to grow.
        shop.missingCoinsText = Label(Place(ctx, "Missing", inside, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 126f), new Vector2(520f, 60f)),
            "", 22f, color: Dim);
        var ok = Button(ctx, "OK", inside, new Vector2(0.5f, 1f), new Vector2(-130f, -50f), new Vector2(220f, 60f), "OK", () => panel.SetActive(false));
        // Receives the shop's canvas group as what lies behind, and OK as the default control, so
        // the default choice only closes the panel and does not lead to the store.
        panel.AddComponent<ModalPanel>(m => (m.screensBehind, m.defaultControl) = ([behind], ok));
        Button(ctx, "Get Coins", inside, new Vector2(0.5f, 1f), new Vector2(130f, -50f), new Vector2(220f, 60f), "Get coins", () =>
        {
            // Closed explicitly before leaving, since the panel does not hang under the shop's
            // screen and would not be hidden along with it.
            panel.SetActive(false);
            menu.GoToStore();
        }, color: BuyColor);
        shop.NotEnoughCoinsPanel = panel;
        return panel;
    }
}
