using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The not-enough-energy panel (refill for gems, one unit for a video, close) and the not-enough-gems notice that
/// comes up over it, on a canvas that lives for the whole run so that both appear over the menu and the rink.
/// Each opens on its harmless control, close, so an Enter pressed once too often spends nothing.
/// </summary>
public static class EnergyPanelsBuilder
{
    /// <summary>Above the menu, the rink's HUD and the pause screen; below the loading screens.</summary>
    public const int SortingOrder = 90;

    public const string EnergyPanelName = "Not Enough Energy Panel";
    public const string GemsPanelName = "Refill Not Enough Gems Panel";

    /// <summary>The not-enough-gems notice: what a refill costs and how gems are earned.</summary>
    public static readonly string GemsMessage = "A full refill costs " + GameConstants.ENERGY_REFILL_COST.ToString(CultureInfo.InvariantCulture)
        + " gems. Gems are earned by playing: every new player level pays " + GameConstants.XP_GEMS_PER_LEVEL_UP.ToString(CultureInfo.InvariantCulture) + " gems.";

    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.82f);
    private static readonly Color VideoColor = new(0.3f, 0.75f, 0.4f);
    private static readonly Color EnergyColor = new(0.4f, 1f, 0.55f);

    /// <summary>Builds the canvas under <paramref name="owner"/> and hands the panels to <paramref name="manager"/>.</summary>
    public static void Build(SceneBuildContext ctx, Transform owner, GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(manager);
        var canvasObject = Canvas(ctx, "Energy Canvas", SortingOrder, owner).GameObject;
        var canvas = canvasObject.Transform;
        var fallback = canvasObject.AddComponent<KeyboardNavigation>(n => n.Enabled = false);

        var (energy, energyBox) = Dialog(ctx, canvas, EnergyPanelName, new Vector2(600f, 440f), "Out of energy");
        Label(Place(ctx, "Message", energyBox, Top, Top, new Vector2(0f, 84f), new Vector2(520f, 70f)),
            "Every level costs one energy, and one comes back every 15 minutes.", 23f, color: Dim);
        Countdown(ctx, energyBox);
        var refill = Button(ctx, "Refill Button", energyBox, Top, new Vector2(0f, 248f), new Vector2(400f, 70f), "", manager.RefillEnergy);
        PriceCaption(ctx, refill.Transform);
        var video = Button(ctx, "Watch Video Button", energyBox, Top, new Vector2(0f, 332f), new Vector2(400f, 64f), "Watch a video  ·  +1 energy", manager.ShowAd, 22f);
        video.TargetGraphic!.Color = VideoColor;
        var close = Button(ctx, "Close Button", energyBox, new Vector2(1f, 0f), new Vector2(-38f, 38f), new Vector2(52f, 52f), "×", () => energy.SetActive(false), 30f);
        Label(Place(ctx, "Keys", energyBox, Bottom, Bottom, new Vector2(0f, -14f), new Vector2(520f, 26f)),
            "<color=\"yellow\">Arrows</color> choose  ·  <color=\"yellow\">Enter</color> select  ·  <color=\"yellow\">Esc</color> close", 17f, color: Dim);
        energy.AddComponent<EnergyOffer>();
        energy.AddComponent<OverlayFocus>(f => (f.defaultControl, f.fallback) = (close, fallback));

        // The store sells coins for gems, not gems: the notice says how gems are earned instead of sending the player there.
        var (gems, gemsBox) = Dialog(ctx, canvas, GemsPanelName, new Vector2(560f, 320f), "Not enough gems");
        Label(Place(ctx, "Message", gemsBox, Top, Top, new Vector2(0f, 84f), new Vector2(490f, 110f)), GemsMessage, 23f, color: Dim);
        var ok = Button(ctx, "Close Button", gemsBox, Bottom, new Vector2(0f, -56f), new Vector2(200f, 62f), "OK", () => gems.SetActive(false));
        gems.AddComponent<OverlayFocus>(f => (f.defaultControl, f.fallback) = (ok, fallback));

        canvasObject.AddComponent<EnergyPanelsBackKey>(k => (k.energyPanel, k.gemsPanel) = (energy, gems));
        manager.NotEnoughEnergyPanel = energy;
        manager.NotEnoughGemsPanel = gems;
        manager.WatchADRefill = video.GameObject;
    }

    /// <summary>When the next unit comes back, counted down on the game clock.</summary>
    private static void Countdown(SceneBuildContext ctx, Transform box)
    {
        var row = Place(ctx, "Next Energy", box, Top, Top, new Vector2(0f, 158f), new Vector2(400f, 36f));
        Label(Place(ctx, "Caption", row.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(250f, 36f)), "next energy in", 24f, TextAlignment.MiddleRight, Dim);
        var time = Label(Place(ctx, "Time", row.Transform, Vector2.Zero, Vector2.Zero, new Vector2(262f, 0f), new Vector2(140f, 36f)), "", 26f, TextAlignment.MiddleLeft, EnergyColor, bold: true);
        box.GameObject.AddComponent<EnergyDisplay>(d =>
        {
            d.energyRefillTime = row;
            d.energyRefillTimeTxt = time;
        });
    }

    /// <summary>"Refill" and the price with the gem icon, centred on the button.</summary>
    private static void PriceCaption(SceneBuildContext ctx, Transform button)
    {
        var centre = new Vector2(0.5f, 0.5f);
        Label(Place(ctx, "Refill Caption", button, centre, centre, new Vector2(-62f, 0f), new Vector2(200f, 50f)), "Refill energy", 26f, TextAlignment.MiddleRight, bold: true);
        Picture(Place(ctx, "Gem", button, centre, centre, new Vector2(66f, 0f), new Vector2(30f, 30f)), BuiltInSprites.Gem, MenuHeaderBuilder.GemColor);
        Label(Place(ctx, "Price", button, centre, centre, new Vector2(124f, 0f), new Vector2(80f, 50f)),
            GameConstants.ENERGY_REFILL_COST.ToString(CultureInfo.InvariantCulture), 28f, TextAlignment.MiddleLeft, bold: true);
    }
}
