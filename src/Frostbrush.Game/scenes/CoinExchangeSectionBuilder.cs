/*
 * Builds the store section where gems are traded for coins, together with its two dialogs, and
 * wires all of it to one StoreCashChanger. Build adds that component first, because the cards, the
 * confirmation and the notice then store their texts, pictures and panels in its fields. A card's
 * buy button calls SetUpPanel with its package number, and the confirmation's button calls
 * ExchangeCoins; amounts, prices and the notice's message start as empty texts for the changer to
 * fill. The package number indexes the price and amount constants, the changer's arrays and the
 * coin pictures, so these must keep the same order.
 */
using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Rewards;
using static Frostbrush.Game.Scenes.UiFactory;

namespace Frostbrush.Game.Scenes;

/// <summary>
/// The store's coin exchange: a section of four package cards (picture, coins, a buy button with the gem price),
/// the confirmation panel that a card's button opens and the notice shown when the gems do not cover the price.
/// </summary>
public static class CoinExchangeSectionBuilder
{
    private const float CardWidth = 257f;
    private const float CardHeight = 384f;
    /// <summary>
    /// Shares out what four cards leave of the list's width over the three gaps between them. The 4
    /// and 3 are fixed, so a fifth package would start beyond the list's right edge unless both
    /// change.
    /// </summary>
    private const float CardGap = (StoreScreenBuilder.ListWidth - (4f * CardWidth)) / 3f;
    private const float SectionHeight = CardHeight + 20f;

    private static readonly Color BuyColor = new(0.2f, 0.7f, 0.38f);

    private static readonly Color CardColor = new(0.09f, 0.16f, 0.29f, 0.97f);
    private static readonly Color PictureWellColor = new(0.2f, 0.32f, 0.52f, 0.5f);
    private static readonly Color BonusColor = new(0.95f, 0.42f, 0.2f);
    private static readonly Color CancelColor = new(0.38f, 0.44f, 0.54f);
    private static readonly Color Dim = new(1f, 1f, 1f, 0.75f);

    /// <summary>
    /// Adds the section to <paramref name="store"/> and the two panels to <paramref name="panels"/>; the panels
    /// rest <paramref name="storeControls"/> while they are open and are closed by the menu's back key.
    /// </summary>
    public static StoreCashChanger Build(SceneBuildContext ctx, GameObject store, Transform panels, CanvasGroup storeControls, MainMenu menu)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(menu);
        var prices = GameConstants.STORE_EXCHANGE_PRICES;
        var amounts = GameConstants.STORE_EXCHANGE_AMOUNT;
        var content = StoreScreenBuilder.AddSection(ctx, store, "Coins", SectionHeight, "Trade your gems for coins");

        // The arrays are sized before the loop below, since each Card call writes to its own slot
        // in both.
        var changer = store.AddComponent<StoreCashChanger>(c =>
        {
            c.exchangePrices = new Text[prices.Length];
            c.exchangeAmounts = new Text[prices.Length];
        });
        for (var i = 0; i < prices.Length; i++)
        {
            Card(ctx, content, changer, i);
        }

        // The confirmation must come first: the notice reads changer.exchangePanel to put it to
        // rest behind itself, and in the other order it would find null and rest the store's
        // controls alone.
        ConfirmationPanel(ctx, panels, changer, storeControls);
        NotEnoughGemsPanel(ctx, panels, changer, storeControls);
        menu.overlays.Add(changer.exchangePanel!);
        menu.overlays.Add(changer.notEnoughCashPanel!);
        return changer;
    }

    /// <summary>How many percent more coins per gem a package gives than the smallest one.</summary>
    internal static int BonusPercent(int package)
    {
        var baseRate = (double)GameConstants.STORE_EXCHANGE_AMOUNT[0] / GameConstants.STORE_EXCHANGE_PRICES[0];
        var rate = (double)GameConstants.STORE_EXCHANGE_AMOUNT[package] / GameConstants.STORE_EXCHANGE_PRICES[package];
        // With 100 coins for 10 gems as package 0 and 600 for 50 as this one, the rates are 10 and
        // 12, so the result is 20. Package 0 itself gives 0, and a clearly worse rate gives a
        // negative number.
        return (int)Math.Round(((rate / baseRate) - 1d) * 100d);
    }

    /// <summary>The package that gives the most coins per gem.</summary>
    private static int BestValue() =>
        Enumerable.Range(0, GameConstants.STORE_EXCHANGE_PRICES.Length).MaxBy(BonusPercent);

    private static void Card(SceneBuildContext ctx, Transform content, StoreCashChanger changer, int package)
    {
        var card = Place(ctx, $"Package {package + 1}", content, Vector2.Zero, Vector2.Zero, new Vector2(package * (CardWidth + CardGap), 8f), new Vector2(CardWidth, CardHeight));
        // BestValue compares whole percentages and MaxBy keeps the first of equals, so a single
        // card is framed; on a tie it is the one with the lower number.
        var best = package == BestValue();
        if (best)
        {
            // The best offer is framed in the badges' colour.
            Panel(card, BonusColor, 18f).RaycastTarget = false;
            Panel(Fill(ctx, "Inside", card.Transform, 3f), CardColor, 16f).RaycastTarget = false;
        }
        else
        {
            Panel(card, CardColor, 18f).RaycastTarget = false;
        }

        var well = Place(ctx, "Picture", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(CardWidth - 24f, 196f));
        Panel(well, PictureWellColor, 14f).RaycastTarget = false;
        CoinPileArt.Build(ctx, well.Transform, package, 0.98f);

        // The first package is compared with itself and gets 0, so it has no badge; nor has a
        // package whose rate is equal or worse once rounded.
        if (BonusPercent(package) is > 0 and var bonus)
        {
            Badge(ctx, card.Transform, new Vector2(1f, 0f), new Vector2(-54f, 27f), new Vector2(84f, 30f), string.Create(CultureInfo.InvariantCulture, $"+{bonus}%"), 20f);
        }

        if (best)
        {
            // Starts 14 from the left edge and ends at 142, while the percentage badge on the
            // right begins at 161, so a card can hold both.
            Badge(ctx, card.Transform, new Vector2(0f, 0f), new Vector2(78f, 27f), new Vector2(128f, 30f), "BEST VALUE", 18f);
        }

        var amount = AmountWithIcon(ctx, card.Transform, "Coins", new Vector2(0f, 216f), 42f, 36f, BuiltInSprites.Circle, MenuHeaderBuilder.CoinColor,
            CoinFormat.Format(GameConstants.STORE_EXCHANGE_AMOUNT[package]));
        changer.exchangeAmounts[package] = amount;
        Label(Place(ctx, "Coins Caption", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 266f), new Vector2(CardWidth, 26f)),
            "coins", 20f, color: Dim);

        // The caption is empty because the gem and price are laid over the button next. The
        // package number is a parameter, so each button keeps its own for the later click.
        var buy = Button(ctx, "Buy", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -46f), new Vector2(CardWidth - 44f, 62f), "", () => changer.SetUpPanel(package), color: BuyColor);
        changer.exchangePrices[package] = AmountWithIcon(ctx, buy.Transform, "Price", new Vector2(0f, 11f), 40f, 30f, BuiltInSprites.Gem, MenuHeaderBuilder.GemColor,
            GameConstants.STORE_EXCHANGE_PRICES[package].ToString(CultureInfo.InvariantCulture));
    }

    private static void ConfirmationPanel(SceneBuildContext ctx, Transform panels, StoreCashChanger changer, CanvasGroup storeControls)
    {
        var (panel, box) = Dialog(ctx, panels, "Exchange Panel", new Vector2(580f, 500f), "Exchange gems");

        var well = Place(ctx, "Picture", box, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(340f, 200f));
        Panel(well, PictureWellColor, 16f).RaycastTarget = false;
        // Pictures for all packages go into the same well, at the same spot, and are kept by
        // package number so that the changer can reach the one it needs.
        changer.exchangePanelImages = new GameObject[CoinPileArt.Packages];
        for (var i = 0; i < CoinPileArt.Packages; i++)
        {
            changer.exchangePanelImages[i] = CoinPileArt.Build(ctx, well.Transform, i, 1f);
        }

        changer.exchangeAmountsPanel = Label(Place(ctx, "Coins", box, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 292f), new Vector2(520f, 52f)),
            "", 40f, color: MenuHeaderBuilder.CoinColor, bold: true);
        Label(Place(ctx, "Price Caption", box, new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-26f, 348f), new Vector2(200f, 40f)),
            "for", 24f, TextAlignment.MiddleRight, Dim);
        // The text 840 is used for measuring and is not shown: it centres the pair for a
        // three-digit price. Moved 36 right, the gem begins about 16 left of centre, which leaves
        // a gap of 10 after the word that ends 26 left of it.
        changer.exchangePricesPanel = AmountWithIcon(ctx, box, "Price", new Vector2(36f, 346f), 44f, 32f, BuiltInSprites.Gem, MenuHeaderBuilder.GemColor, "840");

        var cancel = Button(ctx, "Cancel", box, new Vector2(0.5f, 1f), new Vector2(-128f, -56f), new Vector2(220f, 64f), "Cancel", () => panel.SetActive(false), 26f, CancelColor);
        var confirm = Button(ctx, "Confirm", box, new Vector2(0.5f, 1f), new Vector2(128f, -56f), new Vector2(220f, 64f), "Confirm", changer.ExchangeCoins, 26f, BuyColor);

        // Cancel comes first for the keyboard, so a second Enter never pays by accident.
        panel.AddComponent<ModalPanel>(m => (m.screensBehind, m.defaultControl) = ([storeControls], cancel));
        changer.exchangePanel = panel;
    }

    private static void NotEnoughGemsPanel(SceneBuildContext ctx, Transform panels, StoreCashChanger changer, CanvasGroup storeControls)
    {
        var (panel, box) = Dialog(ctx, panels, "Not Enough Gems Panel", new Vector2(580f, 320f), "Not enough gems");
        var icon = Place(ctx, "Gem", box, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 112f), new Vector2(64f, 64f));
        Picture(icon, BuiltInSprites.Gem, MenuHeaderBuilder.GemColor);
        changer.notEnoughCashText = Label(Place(ctx, "Message", box, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 156f), new Vector2(520f, 44f)),
            "", 26f, color: Dim);
        var ok = Button(ctx, "OK", box, new Vector2(0.5f, 1f), new Vector2(0f, -54f), new Vector2(220f, 64f), "OK", () => panel.SetActive(false), 26f);
        // The notice can open over the confirmation: both rest behind it.
        var confirmation = changer.exchangePanel is { } shown ? shown.GetComponent<CanvasGroup>() ?? shown.AddComponent<CanvasGroup>() : null;
        // The confirmation's CanvasGroup is reused if the panel has one and added if not. It is
        // null when no confirmation panel has been built, and the store's controls then rest
        // alone.
        panel.AddComponent<ModalPanel>(m => (m.screensBehind, m.defaultControl) = (confirmation is null ? [storeControls] : [storeControls, confirmation], ok));
        changer.notEnoughCashPanel = panel;
    }

    private static void Badge(SceneBuildContext ctx, Transform card, Vector2 anchor, Vector2 centre, Vector2 size, string caption, float fontSize)
    {
        // The offset is to the badge's centre, counted from the chosen corner of the card, so a
        // badge on the right needs a negative X.
        var badge = Place(ctx, "Badge", card, anchor, new Vector2(0.5f, 0.5f), centre, size);
        Picture(badge, BuiltInSprites.Rounded, BonusColor);
        Label(Fill(ctx, "Caption", badge.Transform), caption, fontSize, bold: true);
    }

    /// <summary>
    /// An icon and an amount side by side, centred as a pair under <paramref name="parent"/>'s top edge at
    /// <paramref name="top"/>; <paramref name="widest"/> is the text the pair is centred for (the exchange writes the amount).
    /// </summary>
    private static Text AmountWithIcon(SceneBuildContext ctx, Transform parent, string name, Vector2 top, float height, float iconSize, string sprite, Color color, string widest)
    {
        const float gap = 8f;
        var fontSize = height * 0.86f;
        // Digits of the bold font are a little over half an em wide; close enough to centre the pair.
        var textWidth = widest.Length * fontSize * 0.56f;
        // Half of the pair's whole width, to the left of centre. Five characters at height 42 with
        // a 36 icon give a font of 36.1 and a text width of 101, so the pair is 145 wide and
        // starts at -72.6.
        var left = -(iconSize + gap + textWidth) * 0.5f;
        var icon = Place(ctx, name + " Icon", parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(top.X + left + (iconSize * 0.5f), top.Y + (height * 0.5f)),
            new Vector2(iconSize, iconSize));
        Picture(icon, sprite, color);
        // The box is 60 wider than the estimate so that longer numbers have room; left alignment
        // keeps that spare space from shifting the text.
        var text = Label(Place(ctx, name, parent, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(top.X + left + iconSize + gap, top.Y), new Vector2(textWidth + 60f, height)),
            "", fontSize, TextAlignment.MiddleLeft, bold: true);
        text.Wrap = false;
        return text;
    }
}
