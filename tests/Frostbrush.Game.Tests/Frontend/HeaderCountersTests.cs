/*
 * Checks the coin and gem counters in the header, the spacing of large amounts and the energy
 * gauge. The counter tests write balances into the player record, build a panel through
 * CreatePanel and then step the world frame by frame, reading what the texts show. A count-up
 * takes a second of frames, so the frame counts in the loops and in RunFrames are part of what is
 * checked. The parsing and formatting tests call MoneyPanel.Shown and CoinFormat.Format directly
 * and need no frames.
 */
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Tests.Backend;

namespace Frostbrush.Game.Tests.Frontend;

public class HeaderCountersTests : PlayerDataFixture
{
    private static readonly DateTime Noon = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Builds a header with either counter left out on request, and runs one frame so the opening
    /// balances are on show when it returns. Balances meant as the opening numbers must be in the
    /// record before this call.
    /// </summary>
    private MoneyPanel CreatePanel(bool coins = true, bool gems = true)
    {
        var header = World.CreateObject("Header");
        // The header stays inactive until its texts are assigned, so the panel first becomes
        // active with its fields filled.
        header.SetActive(false);
        var panel = header.AddComponent<MoneyPanel>(m =>
        {
            m.coinsText = coins ? World.CreateObject("Coins", header.Transform).AddComponent<Text>() : null;
            m.cashText = gems ? World.CreateObject("Gems", header.Transform).AddComponent<Text>() : null;
        });
        header.SetActive(true);
        Frame();
        return panel;
    }

    [Fact]
    public void The_first_numbers_show_at_once_then_a_fall_drops_at_once_and_a_rise_counts_up_over_a_second()
    {
        Player.Data.PFData.coins = 1200;
        Player.Data.PFData.gems = 40;
        var panel = CreatePanel();
        Assert.Equal(("1 200", "40"), (panel.coinsText!.Value, panel.cashText!.Value));

        // 1200 - 500 = 700 has to be on show after a single frame, since a fall is not animated.
        World.PlayFabData.AddCoins(-500);
        panel.RefreshPanel();
        Frame();
        Assert.Equal("700", panel.coinsText.Value);

        World.PlayFabData.AddCoins(300);
        panel.RefreshPanel();
        // The samples are parsed without group separators allowed, so "1 000" would throw. All
        // sixty must therefore still be below the target, which is read only after two more
        // frames.
        var shown = new List<int>();
        for (var i = 0; i < 60; i++)
        {
            Frame();
            shown.Add(int.Parse(panel.coinsText.Value, CultureInfo.InvariantCulture));
        }

        Assert.Equal(700, shown[0]);
        Assert.Equal(shown.Order(), shown); // never back down on the way
        // Halfway between 700 and 1000 is 850; the range leaves 20 either way for where the frame
        // falls.
        Assert.InRange(shown[29], 830, 870); // the ease-in-out is halfway at half a second
        Assert.True(shown[58] < 1000, "the count takes the whole second");
        Frame();
        Frame();
        Assert.Equal("1 000", panel.coinsText.Value);
        Assert.Equal("40", panel.cashText.Value);
    }

    [Fact]
    public void A_balance_changed_without_a_refresh_still_shows()
    {
        Player.Data.PFData.coins = 100;
        Player.Data.PFData.gems = 0;
        var panel = CreatePanel();

        // Only the record changes here, with no RefreshPanel call, so the panel has to notice the
        // new balance by itself.
        World.PlayFabData.AddGems(25);
        World.RunFrames(62); // one second and the frame that lands on the target

        Assert.Equal(("100", "25"), (panel.coinsText!.Value, panel.cashText!.Value));
    }

    /// <summary>
    /// The group spaces that the counter writes are dropped before parsing, so "12 345" gives
    /// 12345. The text must then be a whole number: "1.5" gives 0 rather than 1.
    /// </summary>
    [Theory]
    [InlineData("12 345", 12345)]
    [InlineData("", 0)]
    [InlineData("lots", 0)]
    [InlineData("1.5", 0)]
    [InlineData("-20", -20)]
    public void A_count_starts_from_the_number_shown_with_anything_else_read_as_zero(string shown, int expected)
    {
        var text = World.CreateObject("Counter").AddComponent<Text>(t => t.Value = shown);

        Assert.Equal(expected, MoneyPanel.Shown(text));
    }

    [Fact]
    public void A_header_without_a_gem_counter_counts_only_the_coins()
    {
        Player.Data.PFData.coins = 5;
        // The missing counter leaves cashText null, and the gems added below must not stop the
        // coins from counting: 5 + 1 234 562 = 1 234 567.
        var panel = CreatePanel(gems: false);
        World.PlayFabData.AddGems(10);
        World.PlayFabData.AddCoins(1_234_562);
        panel.RefreshPanel();
        World.RunFrames(62); // one second and the frame that lands on the target

        Assert.Equal("1 234 567", panel.coinsText!.Value);
        Assert.Null(panel.cashText);
    }

    [Theory]
    [InlineData(13000, "13 000")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(999, "999")]
    [InlineData(0, "0")]
    [InlineData(-4500, "-4 500")]
    public void Coins_are_grouped_by_spaces_whatever_the_players_number_format(int amount, string expected)
    {
        // The culture is ambient state that other code on this thread would see, so it is put back
        // even when an assertion throws.
        var before = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { "de-DE", "fr-FR", "hi-IN", "ar-SA" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
                Assert.Equal(expected, CoinFormat.Format(amount));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The fill is the count over five, so 4 gives 0.8, while an empty gauge keeps a sliver of
    /// 0.02. At five the countdown object is hidden and its text is empty.
    /// </summary>
    [Theory]
    [InlineData(5, false, 1f)]
    [InlineData(4, true, 0.8f)]
    [InlineData(0, true, 0.02f)]
    public void The_energy_gauge_fills_by_the_count_and_shows_the_countdown_below_full(int energy, bool countdown, float fill)
    {
        World.PlayFabData.SetServerTime(Noon);
        // The refill is 125 seconds away, which would read 02:05. The frame run before the check
        // uses up a little of that and the rest is cut to whole seconds, hence 02:04.
        Player.Record.nextEnergyRefill = Noon.AddSeconds(125);
        Player.Data.SaveData.energy = energy;
        var gauge = World.CreateObject("Gauge").AddComponent<EnergyDisplay>(e =>
        {
            e.energyFill = World.CreateObject("Fill").AddComponent<Image>();
            e.energyRefillTime = World.CreateObject("Refill");
            e.energyRefillTimeTxt = e.energyRefillTime.AddComponent<Text>();
        });
        Frame();

        Assert.Equal(fill, gauge.energyFill!.FillAmount);
        Assert.Equal(countdown, gauge.energyRefillTime!.ActiveSelf);
        Assert.Equal(countdown ? "02:04" : "", gauge.energyRefillTimeTxt!.Value);
    }
}
