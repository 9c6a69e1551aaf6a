using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Scenes.Content;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The main menu: a header with the player's name, level, coins, gems and energy; Play, Leaderboards and Account;
/// the leaderboards screen and the platform sign-in panel beside it, both hidden until asked for.
/// </summary>
public static class MainMenuSceneBuilder
{
    public const string SceneName = "MainMenu";

    private static readonly Color HeaderColor = new(0.05f, 0.09f, 0.17f, 0.92f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.72f);

    public static void Build(SceneBuildContext ctx, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(content);

        var camera = ctx.CreateObject("Menu Camera");
        camera.AddComponent<Camera>(c => c.Background = new Color(0.07f, 0.11f, 0.2f));

        var canvas = Canvas(ctx, "Menu").Transform;
        var screens = ctx.CreateObject("Menu Screens").AddComponent<MainMenuScreens>();

        var main = Fill(ctx, "Main Screen", canvas);
        Header(ctx, main.Transform);
        Label(Place(ctx, "Title", main.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(900f, 96f)),
            "FROSTBRUSH", 76f, bold: true, color: AccentColor);
        Label(Place(ctx, "Subtitle", main.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 222f), new Vector2(900f, 36f)),
            "leave the ice spotless", 26f, color: Dim);

        var column = new Vector2(0.5f, 0f);
        Button(ctx, "Play", main.Transform, column, new Vector2(0f, 330f), new Vector2(380f, 82f), "Play", screens.Play, captionSize: 34f);
        Button(ctx, "Leaderboards", main.Transform, column, new Vector2(0f, 432f), new Vector2(380f, 66f), "Leaderboards", screens.ShowLeaderboards);
        Label(Place(ctx, "Weekly Reset Caption", main.Transform, column, new Vector2(1f, 0f), new Vector2(-4f, 470f), new Vector2(300f, 30f)),
            "weekly reset:", 19f, TextAlignment.MiddleRight, Dim);
        var reset = Label(Place(ctx, "Weekly Reset", main.Transform, column, Vector2.Zero, new Vector2(4f, 470f), new Vector2(300f, 30f)),
            "", 19f, TextAlignment.MiddleLeft, Dim);
        main.AddComponent<LeaderboardEndTimes>(e => e.nextResetTexts = [reset]);
        Button(ctx, "Account", main.Transform, column, new Vector2(0f, 552f), new Vector2(380f, 66f), "Account", screens.ShowAccount);
        Label(Place(ctx, "Hint", main.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(900f, 30f)),
            "<color=\"yellow\">Arrows</color> choose   ·   <color=\"yellow\">Enter</color> select   ·   <color=\"yellow\">Esc</color> back", 20f, color: Dim);

        var leaderboards = LeaderboardsScreenBuilder.Build(ctx, canvas, screens.ShowMain);
        var account = PlatformSignInPanelBuilder.Build(ctx, canvas);
        screens.mainScreen = main;
        screens.leaderboardsScreen = leaderboards.GameObject;
        screens.infoPanel = leaderboards.infoPanel;
        screens.accountPanel = account;

        var events = EventSystem(ctx);
        events.GameObject.AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
    }

    private static void Header(SceneBuildContext ctx, Transform parent)
    {
        var bar = Place(ctx, "Header", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, 86f));
        var barRect = bar.GetComponent<RectTransform>()!;
        barRect.AnchorMax = new Vector2(1f, 0f);
        Panel(bar, HeaderColor, 0f);

        var name = Label(Place(ctx, "Player Name", bar.Transform, Vector2.Zero, Vector2.Zero, new Vector2(36f, 10f), new Vector2(460f, 40f)),
            "", 30f, TextAlignment.MiddleLeft, bold: true);
        name.RichText = false;
        var level = Label(Place(ctx, "Player Level", bar.Transform, Vector2.Zero, Vector2.Zero, new Vector2(36f, 48f), new Vector2(460f, 30f)),
            "", 22f, TextAlignment.MiddleLeft, AccentColor);

        var right = new Vector2(1f, 0f);
        var coins = Counter(ctx, bar.Transform, "Coins", right, -620f, BuiltInSprites.Circle, new Color(1f, 0.8f, 0.2f));
        var gems = Counter(ctx, bar.Transform, "Gems", right, -430f, BuiltInSprites.Star, new Color(0.95f, 0.35f, 0.85f));
        var energy = Counter(ctx, bar.Transform, "Energy", right, -240f, BuiltInSprites.Rounded, new Color(0.4f, 1f, 0.55f));
        var refill = Place(ctx, "Energy Refill", bar.Transform, right, Vector2.Zero, new Vector2(-190f, 50f), new Vector2(170f, 28f));
        var refillText = Label(refill, "", 20f, TextAlignment.MiddleLeft, Dim);

        bar.AddComponent<MenuHeader>(h =>
        {
            h.nameTxt = name;
            h.levelTxt = level;
            h.coinsTxt = coins;
            h.gemsTxt = gems;
            h.energyTxt = energy;
            h.energyRefillTime = refill;
            h.energyRefillTimeTxt = refillText;
        });
    }

    /// <summary>An icon and an amount, placed from the header's right edge.</summary>
    private static Text Counter(SceneBuildContext ctx, Transform bar, string name, Vector2 anchor, float x, string sprite, Color color)
    {
        var iconSize = sprite == BuiltInSprites.Rounded ? new Vector2(14f, 30f) : new Vector2(30f, 30f);
        var icon = Place(ctx, name + " Icon", bar, anchor, new Vector2(0.5f, 0.5f), new Vector2(x, 30f), iconSize);
        icon.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = false;
        });
        return Label(Place(ctx, name, bar, anchor, Vector2.Zero, new Vector2(x + 26f, 12f), new Vector2(150f, 36f)),
            "", 26f, TextAlignment.MiddleLeft, bold: true);
    }
}
