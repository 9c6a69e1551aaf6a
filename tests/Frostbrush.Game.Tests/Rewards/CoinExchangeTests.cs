/*
 * Buys coin packages with gems through the booted menu, using clicks and key presses, and checks
 * balances, panels, texts and keyboard focus. A purchase runs from the Store button to a package's
 * Buy, then to a confirmation that either pays or raises a notice about missing gems. Balances are
 * written straight into the player data, before the store opens, so that its header starts from
 * them. Packages are numbered from 0 in the tests and from 1 in the object names.
 */
using Frostbrush.Game.Context;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Rewards;
using Frostbrush.Game.Tests.Scenes;

namespace Frostbrush.Game.Tests.Rewards;

/// <summary>The store's coin exchange, driven through the real menu with the mouse and the keys.</summary>
public class CoinExchangeTests
{
    private readonly World world = new();

    public CoinExchangeTests()
    {
        world.BootToMenu();
    }

    /// <summary>
    /// Looked up anew on each use and among inactive objects too, so it is found even while the
    /// store is hidden.
    /// </summary>
    private StoreCashChanger Changer => world.FindObjectOfType<StoreCashChanger>(includeInactive: true)!;

    private GameObject ExchangePanel => Changer.exchangePanel!;

    private GameObject NotEnoughPanel => Changer.notEnoughCashPanel!;

    /// <summary>
    /// The prices are 60, 150, 420 and 840 gems for 750, 2 000, 6 000 and 13 000 coins. So 1000
    /// gems less 420 leave 580 in the last case.
    /// </summary>
    [Theory]
    [InlineData(3, 840, 0, 13000)] // exactly the price: nothing left over
    [InlineData(0, 60, 0, 750)]
    [InlineData(2, 1000, 580, 6000)]
    public void Confirming_a_package_pays_its_gems_for_its_coins(int package, int gems, int gemsAfter, int coinsAdded)
    {
        SetBalances(coins: 500, gems: gems);
        OpenStore();

        Click(BuyButton(package));
        Click(world.Find("Confirm")!);

        Assert.Equal((gemsAfter, 500 + coinsAdded), (world.PlayFabData.GetGems(), world.PlayFabData.GetCoins()));
        Assert.False(ExchangePanel.ActiveSelf);
        Assert.False(NotEnoughPanel.ActiveSelf);
        Assert.True(world.Find("Store Screen") is { ActiveInHierarchy: true });
    }

    /// <summary>
    /// One gem short, 840 - 839, needs the singular wording; 150 short needs the plural.
    /// </summary>
    [Theory]
    [InlineData(3, 839, "You need 1 more gem.")]
    [InlineData(1, 0, "You need 150 more gems.")]
    public void Too_few_gems_show_what_is_missing_and_change_nothing(int package, int gems, string message)
    {
        SetBalances(coins: 500, gems: gems);
        OpenStore();

        Click(BuyButton(package));
        Click(world.Find("Confirm")!);

        Assert.Equal((gems, 500), (world.PlayFabData.GetGems(), world.PlayFabData.GetCoins()));
        Assert.True(NotEnoughPanel.ActiveSelf);
        Assert.True(ExchangePanel.ActiveSelf, "the confirmation waits under the notice");
        Assert.False(world.Find("Confirm")!.GetComponent<Button>()!.IsInteractable(), "the keys cannot reach the confirmation behind the notice");
        Assert.Equal(message, Changer.notEnoughCashText!.Value);

        // The panels are stacked, so the notice has to go first; that makes the confirmation
        // usable again, and it can then be cancelled.
        Click(world.Find("OK")!);
        Assert.False(NotEnoughPanel.ActiveSelf);
        Assert.True(world.Find("Confirm")!.GetComponent<Button>()!.IsInteractable());
        Click(world.Find("Cancel")!);
        Assert.False(ExchangePanel.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "750 coins", "60")]
    [InlineData(1, "2 000 coins", "150")]
    [InlineData(3, "13 000 coins", "840")]
    public void The_confirmation_shows_the_chosen_package_and_only_its_picture(int package, string coins, string price)
    {
        OpenStore();
        // Another package first, so that its picture would still show if choosing did not hide the others.
        Click(BuyButton(2));
        Click(world.Find("Cancel")!);
        Assert.False(ExchangePanel.ActiveSelf);

        Click(BuyButton(package));

        var changer = Changer;
        Assert.True(ExchangePanel.ActiveSelf);
        Assert.Equal((package, coins, price), (changer.exchangeSelected, changer.exchangeAmountsPanel!.Value, changer.exchangePricesPanel!.Value));
        // Exactly one of the four pictures may be active, the one at the chosen index.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == package), changer.exchangePanelImages.Select(p => p.ActiveSelf));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Amounts_keep_the_games_own_format_under_any_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        // Set before the store opens, since the texts are formatted then. German, for one, would
        // write 13.000 with a dot.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            OpenStore(); // the list is written when the store is first shown
            Click(BuyButton(3));

            var changer = Changer;
            Assert.Equal(["750", "2 000", "6 000", "13 000"], changer.exchangeAmounts.Select(t => t.Value));
            Assert.Equal(["60", "150", "420", "840"], changer.exchangePrices.Select(t => t.Value));
            Assert.Equal("13 000 coins", changer.exchangeAmountsPanel!.Value);
        }
        finally
        {
            // Put back even if an assertion fails, so the culture does not spill into other tests.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void The_header_counts_the_new_coins_up()
    {
        SetBalances(coins: 0, gems: 840);
        OpenStore();
        var coins = world.FindObjectOfType<MoneyPanel>()!.coinsText!;
        Assert.Equal("0", coins.Value);

        Click(BuyButton(3));
        Click(world.Find("Confirm")!);
        world.RunFrames(20);

        // Read from the header's text while it is still counting; the range below leaves out both
        // the start and the final amount, so a jump straight to the end would fail.
        var midway = MoneyPanel.Shown(coins);
        Assert.InRange(midway, 1, 12_999);

        // Sixty-five frames in all are enough for the count to finish.
        world.RunFrames(45);
        Assert.Equal("13 000", coins.Value);
    }

    [Fact]
    public void The_keys_buy_a_package_and_come_back_to_its_card()
    {
        SetBalances(coins: 0, gems: 900);
        OpenStore();
        var navigation = world.FindObjectOfType<KeyboardNavigation>()!;

        Press(Key.DownArrow); // the back button, first in reading order
        Press(Key.DownArrow); // the first card's buy button
        Press(Key.RightArrow);
        Press(Key.RightArrow);
        Press(Key.RightArrow);
        var lastCard = BuyButton(3).GetComponent<Button>();
        Assert.Same(lastCard, navigation.Selected);

        Press(Key.Enter);
        Assert.True(ExchangePanel.ActiveSelf);
        // The confirmation opens with Cancel selected, so a second Enter pressed by accident does
        // not spend gems.
        Assert.Same(world.Find("Cancel")!.GetComponent<Button>(), navigation.Selected);

        Press(Key.LeftArrow); // the store behind rests: nothing to go to there
        Assert.Same(world.Find("Cancel")!.GetComponent<Button>(), navigation.Selected);
        // Right moves from Cancel to Confirm, and Enter then pays: 900 - 840 leaves 60 gems.
        Press(Key.RightArrow);
        Press(Key.Enter);

        Assert.Equal((60, 13000), (world.PlayFabData.GetGems(), world.PlayFabData.GetCoins()));
        Assert.False(ExchangePanel.ActiveSelf);
        // Focus returns to the card the purchase began from, not to the top of the store.
        Assert.Same(lastCard, navigation.Selected);
    }

    [Fact]
    public void Escape_closes_a_panel_first_and_then_leaves_the_store()
    {
        SetBalances(coins: 0, gems: 0);
        OpenStore();
        Click(BuyButton(0));
        Click(world.Find("Confirm")!);
        Assert.True(NotEnoughPanel.ActiveSelf);

        Press(Key.Escape);
        Assert.False(NotEnoughPanel.ActiveSelf);
        Assert.True(world.Find("Store Screen") is { ActiveInHierarchy: true });
        // One Escape has to free the store behind both panels, as the usable Buy button shows; the
        // next can then leave for the main screen.
        Assert.True(BuyButton(0).GetComponent<Button>()!.IsInteractable());

        Press(Key.Escape);
        Assert.Null(world.Find("Store Screen"));
        Assert.NotNull(world.Find("Main Screen"));
    }

    [Fact]
    public void A_package_that_does_not_exist_is_refused()
    {
        OpenStore();

        // Valid packages are 0 to 3, so these are the nearest values outside. The check must come
        // before the panel is shown, which the last assertion confirms.
        Assert.Throws<ArgumentOutOfRangeException>(() => Changer.SetUpPanel(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => Changer.SetUpPanel(-1));
        Assert.False(ExchangePanel.ActiveSelf);
    }

    private void SetBalances(int coins, int gems)
    {
        // Changes the data directly, without a purchase or a refresh, so it belongs before
        // OpenStore.
        var data = world.PlayFabData.Data.PFData;
        (data.coins, data.gems) = (coins, gems);
    }

    private void OpenStore()
    {
        Click(world.Find("Store")!);
        Assert.True(world.Find("Store Screen") is { ActiveInHierarchy: true });
        world.RunFrames(70); // lets the header finish counting to the balances
    }

    /// <summary>
    /// The name counts from one, so package 3 is the object "Package 4".
    /// </summary>
    private GameObject BuyButton(int package) => world.Find($"Package {package + 1}")!.Transform.Find("Buy")!.GameObject;

    private void Click(GameObject target) => world.ClickOn(target);

    private void Press(Key key) => world.Tap(key);
}
