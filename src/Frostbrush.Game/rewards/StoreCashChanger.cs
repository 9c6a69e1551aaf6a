using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;

namespace Frostbrush.Game.Rewards;

/// <summary>
/// The store's coin exchange: four fixed packages that turn gems into coins. A package's button opens the
/// confirmation panel for it; the confirm button pays the gems and adds the coins, or shows the not-enough panel
/// when the player cannot pay.
/// </summary>
public sealed class StoreCashChanger : Behaviour
{
    /// <summary>Shown instead of the confirmation when the player has too few gems.</summary>
    public GameObject? notEnoughCashPanel;

    /// <summary>The line on the not-enough panel that says how many gems are missing; optional.</summary>
    public Text? notEnoughCashText;

    /// <summary>The currency header; the one created last when not set.</summary>
    public MoneyPanel? moneyPanel;

    /// <summary>Each package's gem price in the list.</summary>
    public Text[] exchangePrices = [];

    /// <summary>Each package's coin amount in the list.</summary>
    public Text[] exchangeAmounts = [];

    /// <summary>The package chosen in the confirmation panel, from 0.</summary>
    public int exchangeSelected;

    /// <summary>The confirmation panel.</summary>
    public GameObject? exchangePanel;

    public Text? exchangePricesPanel;

    public Text? exchangeAmountsPanel;

    /// <summary>One picture per package on the confirmation panel; only the chosen one shows.</summary>
    public GameObject[] exchangePanelImages = [];

    /// <summary>Runs when the panel for <paramref name="exchangeIndex"/> is asked for (a package's button), on the main thread.</summary>
    public void SetUpPanel(int exchangeIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(exchangeIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(exchangeIndex, GameConstants.STORE_EXCHANGE_PRICES.Length);

        exchangePanel?.SetActive(true);
        exchangeSelected = exchangeIndex;
        if (exchangePricesPanel is not null)
        {
            exchangePricesPanel.Value = GemPrice(exchangeIndex);
        }

        if (exchangeAmountsPanel is not null)
        {
            exchangeAmountsPanel.Value = CoinFormat.Format(GameConstants.STORE_EXCHANGE_AMOUNT[exchangeIndex]) + " coins";
        }

        for (var i = 0; i < exchangePanelImages.Length; i++)
        {
            exchangePanelImages[i].SetActive(i == exchangeIndex);
        }
    }

    /// <summary>Runs for the confirm button, on the main thread: pays the chosen package or says what is missing.</summary>
    public void ExchangeCoins()
    {
        var price = GameConstants.STORE_EXCHANGE_PRICES[exchangeSelected];
        var gems = World.PlayFabData.GetGems();

        if (gems < price)
        {
            if (notEnoughCashText is not null)
            {
                notEnoughCashText.Value = MissingGems(price - gems);
            }

            notEnoughCashPanel?.SetActive(true);
            return;
        }

        // Paid: the confirmation has done its job. Short of gems it stays under the notice, to be cancelled.
        exchangePanel?.SetActive(false);
        World.PlayFabData.AddGems(-price);
        World.PlayFabData.AddBoughtCoins(GameConstants.STORE_EXCHANGE_AMOUNT[exchangeSelected]);
        (moneyPanel ?? World.MoneyPanel)?.RefreshPanel();
    }

    /// <summary>Runs when the store is first shown: fills the package list.</summary>
    protected override void Awake()
    {
        for (var i = 0; i < Math.Min(exchangePrices.Length, GameConstants.STORE_EXCHANGE_PRICES.Length); i++)
        {
            exchangePrices[i]?.Value = GemPrice(i);
        }

        for (var i = 0; i < Math.Min(exchangeAmounts.Length, GameConstants.STORE_EXCHANGE_AMOUNT.Length); i++)
        {
            exchangeAmounts[i]?.Value = CoinFormat.Format(GameConstants.STORE_EXCHANGE_AMOUNT[i]);
        }
    }

    private static string GemPrice(int index) => GameConstants.STORE_EXCHANGE_PRICES[index].ToString(CultureInfo.InvariantCulture);

    internal static string MissingGems(int missing) =>
        string.Create(CultureInfo.InvariantCulture, $"You need {missing} more {(missing == 1 ? "gem" : "gems")}.");
}
