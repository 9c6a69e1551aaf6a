using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The menu's header bar across the top of every menu screen: the player's name and level on the left; coins,
/// gems and the energy gauge with its count and refill countdown on the right.
/// </summary>
public static class MenuHeaderBuilder
{
    /// <summary>The bar's height in reference pixels; screens shown under the header start below it.</summary>
    public const float Height = 86f;

    public static readonly Color CoinColor = new(1f, 0.8f, 0.2f);
    public static readonly Color GemColor = new(0.95f, 0.35f, 0.85f);

    private static readonly Color HeaderColor = new(0.05f, 0.09f, 0.17f, 0.92f);
    private static readonly Color EnergyColor = new(0.4f, 1f, 0.55f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.72f);

    /// <summary>The header bar (the menu's currency header object).</summary>
    public static GameObject Build(SceneBuildContext ctx, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var bar = Place(ctx, "Header", parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0f, Height));
        bar.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1f, 0f);
        Panel(bar, HeaderColor, 0f);

        var name = Label(Place(ctx, "Player Name", bar.Transform, Vector2.Zero, Vector2.Zero, new Vector2(36f, 10f), new Vector2(460f, 40f)),
            "", 30f, TextAlignment.MiddleLeft, bold: true);
        name.RichText = false;
        var level = Label(Place(ctx, "Player Level", bar.Transform, Vector2.Zero, Vector2.Zero, new Vector2(36f, 48f), new Vector2(460f, 30f)),
            "", 22f, TextAlignment.MiddleLeft, AccentColor);

        var right = new Vector2(1f, 0f);
        var coins = Counter(ctx, bar.Transform, "Coins", right, -640f, BuiltInSprites.Circle, CoinColor);
        var gems = Counter(ctx, bar.Transform, "Gems", right, -440f, BuiltInSprites.Gem, GemColor);
        bar.AddComponent<MoneyPanel>(m =>
        {
            m.coinsText = coins;
            m.cashText = gems;
        });

        var (fill, count) = Gauge(ctx, bar.Transform, right, -240f);
        var refill = Place(ctx, "Energy Refill", bar.Transform, right, Vector2.Zero, new Vector2(-190f, 50f), new Vector2(170f, 28f));
        var refillText = Label(refill, "", 20f, TextAlignment.MiddleLeft, Dim);
        bar.AddComponent<EnergyDisplay>(e =>
        {
            e.energyFill = fill;
            e.energyRefillTime = refill;
            e.energyRefillTimeTxt = refillText;
        });
        bar.AddComponent<MenuHeader>(h =>
        {
            h.nameTxt = name;
            h.levelTxt = level;
            h.energyTxt = count;
        });
        return bar;
    }

    /// <summary>An icon and an amount, placed from the header's right edge.</summary>
    private static Text Counter(SceneBuildContext ctx, Transform bar, string name, Vector2 anchor, float x, string sprite, Color color)
    {
        var icon = Place(ctx, name + " Icon", bar, anchor, new Vector2(0.5f, 0.5f), new Vector2(x, 30f), new Vector2(30f, 30f));
        Picture(icon, sprite, color);
        return Label(Place(ctx, name, bar, anchor, Vector2.Zero, new Vector2(x + 26f, 12f), new Vector2(170f, 36f)),
            "", 26f, TextAlignment.MiddleLeft, bold: true);
    }

    /// <summary>The energy gauge: an upright bar filled from the bottom, with the count beside it.</summary>
    private static (Image Fill, Text Count) Gauge(SceneBuildContext ctx, Transform bar, Vector2 anchor, float x)
    {
        var frame = Place(ctx, "Energy Gauge", bar, anchor, new Vector2(0.5f, 0.5f), new Vector2(x, 30f), new Vector2(18f, 40f));
        Panel(frame, new Color(1f, 1f, 1f, 0.18f), 5f).RaycastTarget = false;
        var fill = FillBar(Fill(ctx, "Energy Fill", frame.Transform, 2f), EnergyColor, 3f, FillMethod.Vertical);
        fill.FillOrigin = FillOrigin.Bottom;
        var count = Label(Place(ctx, "Energy", bar, anchor, Vector2.Zero, new Vector2(x + 26f, 12f), new Vector2(150f, 36f)),
            "", 26f, TextAlignment.MiddleLeft, bold: true);
        return (fill, count);
    }
}
