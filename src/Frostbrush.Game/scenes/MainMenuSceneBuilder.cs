/*
 * Assembles the main menu scene: the stage, one canvas, the main screen's title and buttons, and
 * the other screens, each made by its own builder. The MainMenu component is created early because
 * the buttons and several builders need its methods as callbacks. Once the screens exist, their
 * objects are written into its fields, which ties each button to what it opens. Keyboard support
 * is added last, on the event system.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Scenes.Content;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The main menu: the machine on its stage; a header with the player's name, level, coins, gems and energy; the
/// level pages behind Play, the upgrade shop, the store, the leaderboards, the statistics and the platform sign-in,
/// each screen hidden until asked for.
/// </summary>
public static class MainMenuSceneBuilder
{
    public const string SceneName = "MainMenu";

    private static readonly Color Dim = new(1f, 1f, 1f, 0.72f);

    public static void Build(SceneBuildContext ctx, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);

        var stage = MenuStageBuilder.Build(ctx);
        var canvas = Canvas(ctx, "Menu").Transform;
        // Must come before the buttons, which bind to this component's methods; its screen
        // references stay unset until the assignments further down.
        var menu = ctx.CreateObject("Main Menu").AddComponent<MainMenu>();

        // The screens right of the machine on the stage.
        var main = Fill(ctx, "Main Screen", canvas);
        // An anchor 66% across the canvas, at its top edge. Items placed on it keep their offsets
        // from this line at any width, with y counting downwards.
        var column = new Vector2(0.66f, 0f);
        Label(Place(ctx, "Title", main.Transform, column, new Vector2(0.5f, 0f), new Vector2(0f, 118f), new Vector2(700f, 96f)),
            "FROSTBRUSH", 76f, bold: true, color: AccentColor);
        Label(Place(ctx, "Subtitle", main.Transform, column, new Vector2(0.5f, 0f), new Vector2(0f, 206f), new Vector2(700f, 36f)),
            "leave the ice spotless", 26f, color: Dim);
        menu.playButton = Button(ctx, "Play", main.Transform, column, new Vector2(0f, 300f), new Vector2(380f, 78f), "Play", menu.Play, captionSize: 34f);
        // Names Play as the control for the default focus, so it has to be created first.
        main.AddComponent<DefaultFocus>(f => f.Controls = [menu.playButton]);
        // The paired buttons line up with Play's 380 width: 186 wide and centred at -97 and 97,
        // they cover -190 to -4 and 4 to 190, with a gap of 8.
        Button(ctx, "Upgrades", main.Transform, column, new Vector2(-97f, 386f), new Vector2(186f, 62f), "Upgrades", menu.GoToUpgrades);
        Button(ctx, "Store", main.Transform, column, new Vector2(97f, 386f), new Vector2(186f, 62f), "Store", menu.GoToStore);
        Button(ctx, "Leaderboards", main.Transform, column, new Vector2(0f, 466f), new Vector2(380f, 62f), "Leaderboards", menu.ShowLeaderboards);
        Label(Place(ctx, "Weekly Reset Caption", main.Transform, column, new Vector2(1f, 0f), new Vector2(-4f, 500f), new Vector2(300f, 30f)),
            "weekly reset:", 19f, TextAlignment.MiddleRight, Dim);
        // The caption is pivoted on its right edge at -4 and this value on its left edge at 4, so
        // the two read as one line about the column's centre. It starts empty and is handed to
        // LeaderboardEndTimes below.
        var reset = Label(Place(ctx, "Weekly Reset", main.Transform, column, Vector2.Zero, new Vector2(4f, 500f), new Vector2(300f, 30f)),
            "", 19f, TextAlignment.MiddleLeft, Dim);
        main.AddComponent<LeaderboardEndTimes>(e => e.nextResetTexts = [reset]);
        Button(ctx, "Account", main.Transform, column, new Vector2(-97f, 574f), new Vector2(186f, 62f), "Account", menu.ShowAccount);
        Button(ctx, "Statistics", main.Transform, column, new Vector2(97f, 574f), new Vector2(186f, 62f), "Statistics", menu.ShowStats);
        Label(Place(ctx, "Hint", main.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(900f, 30f)),
            "<color=\"yellow\">Arrows</color> choose   ·   <color=\"yellow\">Enter</color> select   ·   <color=\"yellow\">Esc</color> back", 20f, color: Dim);

        // Call order matters on a shared canvas, where later siblings are drawn over earlier ones:
        // the header follows the level pages, statistics, upgrades and store, while the
        // leaderboards and account panel follow the header.
        var levelPages = LevelPagesBuilder.Build(ctx, canvas, content, stage.BlurSetter, menu.GoToMain);
        var stats = StatsScreenBuilder.Build(ctx, canvas, menu.GoToMain);
        var upgrades = UpgradeScreenBuilder.Build(ctx, canvas, menu);
        var store = StoreScreenBuilder.Build(ctx, canvas, menu);
        var header = MenuHeaderBuilder.Build(ctx, canvas);
        var leaderboards = LeaderboardsScreenBuilder.Build(ctx, canvas, menu.GoToMain);
        var account = PlatformSignInPanelBuilder.Build(ctx, canvas);

        // Every object assigned here comes from the calls above, so a new screen must be built
        // before it can be wired in.
        menu.mainMenu = main;
        menu.upgradeMenu = upgrades;
        menu.store = store;
        menu.moneyIcons = header;
        menu.glaceroGo = stage.Machine;
        menu.blurSetter = stage.BlurSetter;
        menu.leaderboardsScreen = leaderboards.GameObject;
        menu.accountPanel = account;
        menu.gamemodesSelection = levelPages.Root;
        menu.statsScreen = stats.GameObject;
        // The leaderboards' info panel is optional; it joins the menu's overlays only when it was
        // built, so the list receives no null from here.
        if (leaderboards.infoPanel is { } info)
        {
            menu.overlays.Add(info);
        }

        var events = EventSystem(ctx);
        events.GameObject.AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
    }
}
