/*
 * Drives UpgradeMenu.AddLevel against an offline player record, then checks the level, the balance
 * and what the screen shows. The constructor builds one shop screen that carries the row, the
 * label and the menu, and steps a frame so that they draw level 0. Tests write the level and coins
 * straight into the player data, act, and read back data and widgets. A level written this way is
 * drawn by calling Reopen, while a purchase has to redraw by itself. The experience panel is built
 * inside its own test.
 */
using Frostbrush.Game.Context;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Rewards;
using Frostbrush.Game.Tests.Backend;

namespace Frostbrush.Game.Tests.Rewards;

/// <summary>Selling upgrade levels for coins, and the row, label and experience panel that show them.</summary>
public class UpgradeShopTests : PlayerDataFixture
{
    private const int Speed = 1;

    private readonly UpgradeMenu shop;
    private readonly UpgradeBar row;
    private readonly UpgradesList label;
    private readonly GameObject panel;

    public UpgradeShopTests()
        : base(offline: true)
    {
        var screen = World.CreateObject("Shop");
        panel = World.CreateObject("Not Enough Coins", screen.Transform);
        // Starts hidden, so finding it active later means that AddLevel opened it.
        panel.SetActive(false);
        var buy = World.CreateObject("Buy", screen.Transform);
        var max = World.CreateObject("Max", screen.Transform);
        row = screen.AddComponent<UpgradeBar>(b =>
        {
            b.upgradeID = Speed;
            b.buyBTN = buy;
            b.maxLevelPanel = max;
            b.priceText = World.CreateObject("Price", buy.Transform).AddComponent<Text>();
            b.barFill = World.CreateObject("Fill", screen.Transform).AddComponent<Image>();
        });
        label = screen.AddComponent<UpgradesList>(l =>
        {
            l.upgradeID = Speed;
            l.levelText = World.CreateObject("Level", screen.Transform).AddComponent<Text>();
        });
        // The menu is added last because its bars and levelLabels lists take the row and label
        // built above.
        shop = screen.AddComponent<UpgradeMenu>(m =>
        {
            m.NotEnoughCoinsPanel = panel;
            m.missingCoinsText = World.CreateObject("Missing", panel.Transform).AddComponent<Text>();
            m.bars.Add(row);
            m.levelLabels.Add(label);
        });
        Frame();
    }

    private int[] Upgrades => Player.Data.SaveData.upgrades;

    public static TheoryData<int, int> Prices => new()
    {
        // level before, coins charged
        { 0, 50 },
        { 1, 150 },
        { 7, 20000 },
        { 8, 50000 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_level_costs_the_price_of_the_level_it_is_bought_from(int level, int price)
    {
        Upgrades[Speed] = level;
        // The 7 coins on top must be left over, which pins the exact charge: at level 1 the
        // balance is 157, and 157 - 150 = 7.
        Coins(price + 7);

        shop.AddLevel(Speed);

        Assert.Equal((level + 1, 7, false), (Upgrades[Speed], World.PlayFabData.GetCoins(), panel.ActiveSelf));
        Assert.Equal([0, 0, 0], Upgrades.Where((_, i) => i != Speed));
    }

    [Fact]
    public void Every_level_can_be_bought_up_to_the_ninth_and_nothing_is_sold_after_it()
    {
        Coins(100_000);
        // Twelve attempts meet nine levels for sale. The nine prices add up to 85 600, so 14 400
        // coins remain and the last three calls must charge nothing and keep the panel closed.
        for (var i = 0; i < 12; i++)
        {
            shop.AddLevel(Speed);
        }

        Assert.Equal(9, Upgrades[Speed]);
        Assert.Equal(100_000 - 85_600, World.PlayFabData.GetCoins());
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The missing amount is price minus balance. 50 - 49 = 1 takes the singular "coin", and 50 000
    /// - 19 000 = 31 000 is written with a space between the thousands.
    /// </summary>
    [Theory]
    [InlineData(49, 0, "You need 1 more coin for this level.")]
    [InlineData(0, 0, "You need 50 more coins for this level.")]
    [InlineData(19_000, 8, "You need 31 000 more coins for this level.")]
    public void Short_of_the_price_the_panel_says_how_much_is_missing_and_nothing_changes(int coins, int level, string missing)
    {
        Upgrades[Speed] = level;
        Coins(coins);

        shop.AddLevel(Speed);

        Assert.Equal((level, coins, true), (Upgrades[Speed], World.PlayFabData.GetCoins(), panel.ActiveSelf));
        Assert.Equal(missing, shop.missingCoinsText!.Value);
    }

    /// <summary>
    /// The fill is (level + 1) / 10, so level 4 gives 0.5 and level 9 a full bar. Level 9 has no
    /// next price, so the max panel replaces the buy button.
    /// </summary>
    public static TheoryData<int, float, bool, string> Rows => new()
    {
        // level, bar fill, buy button shown, price or level label
        { 0, 0.1f, true, "50" },
        { 4, 0.5f, true, "2 000" },
        { 7, 0.8f, true, "20 000" },
        { 8, 0.9f, true, "50 000" },
        { 9, 1f, false, "" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_row_shows_the_bar_and_the_next_price_or_the_max_panel_in_any_culture(int level, float fill, bool buyShown, string price)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would group thousands with a dot, as in "2.000", so the expected
            // "2 000" shows that the row ignores the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Upgrades[Speed] = level;
            // The constructor's frame already drew the price of level 0. Emptying the text keeps
            // that "50" from lingering into the level 9 case, which expects no price.
            row.priceText!.Value = "";
            Reopen();

            Assert.Equal(fill, row.barFill!.FillAmount, 4);
            Assert.Equal((buyShown, !buyShown, price), (row.buyBTN!.ActiveSelf, row.maxLevelPanel!.ActiveSelf, row.priceText.Value));
            Assert.Equal("Level " + (level + 1).ToString(CultureInfo.InvariantCulture), label.levelText!.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_purchase_redraws_its_row_and_label_at_once_and_the_last_one_shows_max()
    {
        // Level 8 is the last one with a price, so this purchase reaches 9, which is shown as
        // "Level 10" because labels count from one.
        Upgrades[Speed] = 8;
        Reopen();
        Coins(50_000);

        shop.AddLevel(Speed);

        Assert.Equal(("Level 10", 1f, false, true), (label.levelText!.Value, row.barFill!.FillAmount, row.buyBTN!.ActiveSelf, row.maxLevelPanel!.ActiveSelf));
    }

    [Fact]
    public void A_purchase_of_another_upgrade_leaves_this_row_alone()
    {
        Coins(50);
        shop.AddLevel(0);

        Assert.Equal((1, 0), (Upgrades[0], Upgrades[Speed]));
        Assert.Equal(("Level 1", "50"), (label.levelText!.Value, row.priceText!.Value));
    }

    /// <summary>
    /// Level n takes n * 100 points, and the panel shows what is left after the finished levels.
    /// With 160 points, level 1 uses 100 and leaves 60 of 200, a fill of 0.3; 300 uses up 100 + 200
    /// and starts level 3 at zero.
    /// </summary>
    [Theory]
    [InlineData(0, "1", 0f, "0/100")]
    [InlineData(160, "2", 0.3f, "60/200")]
    [InlineData(299, "2", 0.995f, "199/200")]
    [InlineData(300, "3", 0f, "0/300")]
    public void The_experience_panel_shows_the_level_and_how_far_through_it_the_player_is(int xp, string level, float fill, string points)
    {
        Player.Data.PFData.XP = xp;
        var experience = World.CreateObject("Experience").AddComponent<LevelPanelUpgrades>(p =>
        {
            p.levelText = World.CreateObject("Level").AddComponent<Text>();
            p.levelFill = World.CreateObject("Fill").AddComponent<Image>();
            p.xpText = World.CreateObject("Points").AddComponent<Text>();
        });
        Frame();

        Assert.Equal((level, points), (experience.levelText!.Value, experience.xpText!.Value));
        Assert.Equal(fill, experience.levelFill!.FillAmount, 4);
    }

    private void Coins(int amount)
    {
        Player.Data.PFData.coins = amount;
        Player.Data.PFData.coinsToSync = 0;
    }

    /// <summary>Hides and shows the screen again, as opening the shop does.</summary>
    private void Reopen()
    {
        // The row sits on the screen object itself, so this switches the label and the menu off
        // and on as well.
        row.GameObject.SetActive(false);
        Frame();
        row.GameObject.SetActive(true);
        Frame();
    }
}
