using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The menu's store, built hidden under the header: a back button and a scrolling list of sections, each a title
/// bar over its own content. The coin exchange is the first section; other offers add theirs with
/// <see cref="AddSection"/>. Its confirmation and notice panels sit on a canvas of their own above the menu, so
/// that they dim the header too.
/// </summary>
public static class StoreScreenBuilder
{
    /// <summary>The width of the store's list of sections (and of each section's content), in reference pixels.</summary>
    public const float ListWidth = 1100f;

    private const float ListTop = MenuHeaderBuilder.Height + 92f;
    private const float ListBottomMargin = 52f;
    private const float TitleBarHeight = 52f;
    private const float SectionSpacing = 22f;
    private const string ListName = "Sections";

    private static readonly Color BackdropColor = new(0.03f, 0.06f, 0.12f, 0.6f);
    private static readonly Color TitleBarColor = new(0.1f, 0.2f, 0.36f, 0.95f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.72f);

    /// <summary>The screen's root (hidden). Its panels that the back key closes are added to the menu's overlays.</summary>
    public static GameObject Build(SceneBuildContext ctx, Transform canvas, MainMenu menu)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(menu);
        var screen = Fill(ctx, "Store Screen", canvas);
        screen.SetActive(false);
        var controls = screen.AddComponent<CanvasGroup>();
        Panel(Fill(ctx, "Backdrop", screen.Transform), BackdropColor, 0f).RaycastTarget = false;

        var back = Button(ctx, "Back", screen.Transform, Vector2.Zero, new Vector2(96f, MenuHeaderBuilder.Height + 44f), new Vector2(120f, 54f), "Back", menu.BackFromStore);
        screen.AddComponent<DefaultFocus>(f => f.Controls = [back]);
        Label(Place(ctx, "Title", screen.Transform, Vector2.Zero, Vector2.Zero, new Vector2(180f, MenuHeaderBuilder.Height + 17f), new Vector2(500f, 54f)),
            "Store", 42f, TextAlignment.MiddleLeft, bold: true);

        SectionList(ctx, screen.Transform);
        Label(Place(ctx, "Hint", screen.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(1100f, 28f)),
            "<color=\"yellow\">Arrows</color> choose   ·   <color=\"yellow\">Enter</color> select   ·   <color=\"yellow\">Wheel</color> or drag scroll   ·   <color=\"yellow\">Esc</color> back",
            19f, color: Dim);

        var dialogs = Canvas(ctx, "Store Panels", sortingOrder: 1).Transform;
        CoinExchangeSectionBuilder.Build(ctx, screen, dialogs, controls, menu);
        return screen;
    }

    /// <summary>
    /// Adds a section at the end of the store's list: a title bar with <paramref name="title"/> (and a dimmer
    /// <paramref name="subtitle"/> at its right) over a content area <paramref name="contentHeight"/> reference
    /// pixels tall and <see cref="ListWidth"/> wide, which is returned for the section's own layout.
    /// </summary>
    public static Transform AddSection(SceneBuildContext ctx, GameObject store, string title, float contentHeight, string subtitle = "")
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentOutOfRangeException.ThrowIfNegative(contentHeight);
        var list = store.Transform.Find("Viewport")?.Find(ListName)
            ?? throw new ArgumentException($"'{store.Name}' is not a store screen: it has no list of sections.", nameof(store));

        var section = ctx.CreateObject(title + " Section", list);
        section.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0f, TitleBarHeight + SectionSpacing + contentHeight));

        var bar = Place(ctx, "Title Bar", section.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(ListWidth, TitleBarHeight));
        Panel(bar, TitleBarColor, 12f).RaycastTarget = false;
        Label(Place(ctx, "Title", bar.Transform, Vector2.Zero, Vector2.Zero, new Vector2(24f, 0f), new Vector2(500f, TitleBarHeight)),
            title, 28f, TextAlignment.MiddleLeft, AccentColor, bold: true);
        Label(Place(ctx, "Subtitle", bar.Transform, Vector2.Zero, Vector2.Zero, new Vector2(ListWidth - 624f, 0f), new Vector2(600f, TitleBarHeight)),
            subtitle, 21f, TextAlignment.MiddleRight, Dim);

        return Place(ctx, "Content", section.Transform, Vector2.Zero, Vector2.Zero, new Vector2(0f, TitleBarHeight + 14f), new Vector2(ListWidth, contentHeight)).Transform;
    }

    /// <summary>The clipped, scrolling viewport and the stack of sections inside it.</summary>
    private static void SectionList(SceneBuildContext ctx, Transform screen)
    {
        // Centred, and as tall as the window allows between the header and the hint.
        var viewport = Place(ctx, "Viewport", screen, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, ListTop), Vector2.Zero);
        var rect = viewport.GetComponent<RectTransform>()!;
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(ListWidth, -(ListTop + ListBottomMargin));

        // A clear background so that the wheel and drags anywhere over the list reach it.
        Panel(viewport, Color.Clear, 0f);
        // The arrow keys choose between the store's buttons; the list follows the chosen one instead.
        ScrollList(ctx, viewport, ListName, SectionSpacing);
        viewport.AddComponent<ScrollToSelection>();
    }
}
