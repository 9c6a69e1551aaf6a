/*
 * Plays through the menu's upgrade shop in a booted world: buying by mouse and keys, the handling
 * figures, the panel for missing coins, the way to the store and back, and the effect on the rink
 * machine. The constructor registers a handling meter that holds its answers, so a test decides
 * when figures arrive. Tests set coins or upgrade levels directly in the player data, open the
 * shop, act, then read texts by row and part name.
 */
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;
using Frostbrush.Game.Frontend;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Rewards;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Tests.Machine;

namespace Frostbrush.Game.Tests.Scenes;

/// <summary>The menu's upgrade shop, headless: buying with the mouse and the keys, the not-enough panel, the handling figures.</summary>
public class UpgradeScreenTests
{
    private readonly World world = new();
    private readonly HeldHandlingMeter meter = new();

    /// <summary>
    /// The estimates are registered before the menu boots, so the shop works with the held meter
    /// from the start.
    /// </summary>
    public UpgradeScreenTests()
    {
        world.Services.Set(new HandlingEstimates(meter));
        world.BootToMenu();
    }

    /// <summary>
    /// The levels in the save data, in the order acceleration, top speed, grip, steering. They
    /// count from 0 while the rows count from 1, so a stored 9 shows as "Level 10". Tests also
    /// write through this array to set up a state.
    /// </summary>
    private int[] Upgrades => world.PlayFabData.Data.SaveData.upgrades;

    [Fact]
    public void Buying_a_level_takes_its_price_and_redraws_the_row_and_the_header_at_once()
    {
        Coins(200);
        world.RunFrames(61); // the header counts the balance up over a second
        Open();
        Assert.Equal("200", world.FindObjectOfType<Frostbrush.Game.Frontend.MoneyPanel>()!.coinsText!.Value);

        Click(RowPart("Top speed", "Buy"));

        // The first level costs 50, which leaves 150 of the 200 coins; the row then shows 150 as
        // the price of the next one.
        Assert.Equal([0, 1, 0, 0], Upgrades);
        Assert.Equal(150, world.PlayFabData.GetCoins());
        Assert.Equal(("Level 2", "150"), (RowText("Top speed", "Level"), PriceOf("Top speed")));
        Assert.Equal("150", world.FindObjectOfType<Frostbrush.Game.Frontend.MoneyPanel>()!.coinsText!.Value);
        Assert.Equal("Level 1", RowText("Acceleration", "Level"));
    }

    [Fact]
    public void The_figures_wait_for_their_runs_and_are_measured_again_for_the_new_levels_after_a_purchase()
    {
        Coins(50);
        Open();
        Assert.Equal("Top speed:  …  →  …", RowText("Top speed", "Handling"));

        meter.Answer();
        // The meter gives the same time for the current and the next level, and an acceleration
        // level that gains nothing is what brings up the grip note.
        Assert.Equal("0–15 km/h:  2.00 s  →  2.00 s  (needs grip)", RowText("Acceleration", "Handling"));
        Assert.Equal("Top speed:  36 km/h  →  36 km/h", RowText("Top speed", "Handling"));
        Assert.Equal("Stop from 15 km/h:  1.50 m  →  1.50 m", RowText("Grip", "Handling"));
        Assert.Equal("Turning circle:  5.0 m  →  5.0 m", RowText("Steering", "Handling"));

        // Grip moves the time to the mark and the stop; the top speed and the turning circle are already known.
        var runs = meter.Runs.Count;
        Click(RowPart("Grip", "Buy"));
        Assert.Equal("Stop from 15 km/h:  1.50 m  →  …", RowText("Grip", "Handling"));
        Assert.Equal("Top speed:  36 km/h  →  36 km/h", RowText("Top speed", "Handling"));
        // Only three runs are new: the time to the mark at grip 1 for the current and next
        // acceleration level, and the stop at grip 2. The stop at grip 1 was already measured as
        // the earlier "next" figure, so the row shows it at once. Sorting makes the check
        // independent of the order of requests.
        Assert.Equal(
            [(Glacero.AccelerationUpgrade, new UpgradeLevels(0, 0, 1, 0)), (Glacero.AccelerationUpgrade, new UpgradeLevels(1, 0, 1, 0)), (Glacero.GripUpgrade, new UpgradeLevels(0, 0, 2, 0))],
            meter.Runs.Skip(runs).OrderBy(r => r.Upgrade).ThenBy(r => r.Levels.Acceleration));
        meter.Answer();
        Assert.Equal("Stop from 15 km/h:  1.50 m  →  1.50 m", RowText("Grip", "Handling"));

        // Reopening the shop on levels already measured asks for nothing.
        var measured = meter.Runs.Count;
        Press(Key.Escape);
        Open();
        Assert.Equal(measured, meter.Runs.Count);
        Assert.Equal(0, meter.Pending);
    }

    [Fact]
    public void An_engine_level_the_tyres_cannot_carry_says_it_needs_grip_until_the_grip_is_all_bought()
    {
        // This local meter takes the place of the held one, and the new estimates object starts
        // with no figures. It must be set before the shop opens.
        var meter = new FigureByLevelMeter();
        world.Services.Set(new HandlingEstimates(meter));
        // Stored level 3 measures 2 s and the next one, 4, measures 1 s, so there is a gain and no
        // note. From 4 to 5 both measure 1 s, which brings the note up.
        Upgrades[Glacero.AccelerationUpgrade] = 3;
        Open();
        Assert.Equal("0–15 km/h:  2.00 s  →  1.00 s", RowText("Acceleration", "Handling"));
        Press(Key.Escape);

        Upgrades[Glacero.AccelerationUpgrade] = 4;
        Open();
        Assert.Equal("0–15 km/h:  1.00 s  →  1.00 s  (needs grip)", RowText("Acceleration", "Handling"));
        Press(Key.Escape);

        // At 9 there is no grip left to buy, so the note must go although the two times are still
        // equal.
        Upgrades[Glacero.GripUpgrade] = 9;
        Open();
        Assert.Equal("0–15 km/h:  1.00 s  →  1.00 s", RowText("Acceleration", "Handling"));
    }

    /// <summary>Answers at once: 2 s to the mark below acceleration level 4, 1 s from it on; 1 of anything else.</summary>
    private sealed class FigureByLevelMeter : IHandlingMeter
    {
        /// <summary>
        /// Calls back before returning, so the rows can be read straight after opening without an
        /// Answer step.
        /// </summary>
        public void Measure(int upgradeID, UpgradeLevels levels, Action<float> done) =>
            done(upgradeID == Glacero.AccelerationUpgrade && levels.Acceleration < 4 ? 2f : 1f);
    }

    [Fact]
    public void At_the_top_level_the_row_shows_max_and_only_the_current_figure()
    {
        Upgrades[Glacero.SteeringUpgrade] = 9;
        Open();
        meter.Answer();

        Assert.Equal(("Level 10", "Turning circle:  5.0 m"), (RowText("Steering", "Level"), RowText("Steering", "Handling")));
        // RowPart gives null for a missing part as well as a hidden one, so either way of removing
        // the Buy button passes.
        Assert.Null(RowPart("Steering", "Buy"));
        Assert.NotNull(RowPart("Steering", "Max Level"));
    }

    [Fact]
    public void Without_the_coins_the_panel_opens_over_a_screen_out_of_reach_and_escape_closes_it_first()
    {
        Coins(20);
        Open();

        Click(RowPart("Acceleration", "Buy"));

        var panel = world.Find("Not Enough Coins Panel");
        Assert.NotNull(panel);
        Assert.Equal([0, 0, 0, 0], Upgrades);
        // The price is 50 and the player has 20, hence 30 more.
        Assert.Contains("30 more coins", panel.GetComponentsInChildren<Text>().Select(t => t.Value).First(v => v.StartsWith("You need", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.False(RowPart("Top speed", "Buy")!.GetComponent<Button>()!.IsInteractable());

        // The keys reach only the panel's buttons.
        Press(Key.DownArrow);
        Press(Key.RightArrow);
        Press(Key.DownArrow);
        Assert.Equal([0, 0, 0, 0], Upgrades);

        // Escape goes back one layer at a time: the panel first, then the shop.
        Press(Key.Escape);
        Assert.Null(world.Find("Not Enough Coins Panel"));
        Assert.NotNull(world.Find("Upgrade Screen"));
        Assert.True(RowPart("Top speed", "Buy")!.GetComponent<Button>()!.IsInteractable());

        Press(Key.Escape);
        Assert.Null(world.Find("Upgrade Screen"));
        Assert.NotNull(world.Find("Main Screen"));
    }

    [Fact]
    public void Get_coins_closes_the_panel_and_opens_the_store()
    {
        Coins(0);
        Open();
        Click(RowPart("Steering", "Buy"));

        Click(world.Find("Get Coins"));

        Assert.NotNull(world.Find("Store Screen"));
        Assert.Null(world.Find("Upgrade Screen"));
        // The shop is hidden behind the store by now, so the search must include inactive objects.
        // An open panel would still cover the shop when the player returns.
        Assert.False(world.FindObjectOfType<UpgradeMenu>(includeInactive: true)!.NotEnoughCoinsPanel!.ActiveSelf);

        // The store's Back and the back key return to the shop the player came from.
        Click(world.Find("Store Screen")!.Transform.Find("Back")!.GameObject);
        Assert.Null(world.Find("Store Screen"));
        Assert.NotNull(world.Find("Upgrade Screen"));

        Click(RowPart("Steering", "Buy"));
        Click(world.Find("Get Coins"));
        Press(Key.Escape);
        Assert.Null(world.Find("Store Screen"));
        Assert.NotNull(world.Find("Upgrade Screen"));
    }

    [Fact]
    public void The_arrow_keys_and_enter_buy_levels()
    {
        Coins(100);
        Open();

        Press(Key.DownArrow); // the first control in reading order: Back
        Press(Key.RightArrow); // across to the first row's buy button
        Press(Key.Enter);
        // The selection stays on the first row after buying, so one Down reaches the second row's
        // button. Two levels at 50 each use up the 100 coins.
        Press(Key.DownArrow);
        Press(Key.Enter);

        Assert.Equal([1, 1, 0, 0], Upgrades);
        Assert.Equal(0, world.PlayFabData.GetCoins());
    }

    [Fact]
    public void A_top_speed_level_bought_on_the_menu_drives_the_next_career_levels_machine()
    {
        Coins(50);
        Open();
        Click(RowPart("Top speed", "Buy"));
        Press(Key.Escape);

        Click(world.Find("Play"));
        Click(world.FindObjectOfType<LevelButton>()!.GameObject);

        Assert.True(world.RunUntil(() => world.FindObjectOfType<CareerMode>() is { CurrentLevel: not null }, 20));
        world.RunFrames(2);
        var car = world.FindObjectOfType<CarController>()!;
        Assert.Equal(MachineValues.AtLevels(0, 1, 0, 0).TopSpeed, car.TopSpeed, 3);
        // Makes sure the upgrade really raises the speed; the equality above would also hold if
        // both levels gave the same value.
        Assert.True(car.TopSpeed > MachineValues.AtLevel(0).TopSpeed);
    }

    /// <summary>
    /// Writes the balance straight into the player data and clears the unsynced amount, so nothing
    /// left over adds to the figure a test asks for.
    /// </summary>
    private void Coins(int amount)
    {
        var data = world.PlayFabData.Data.PFData;
        data.coins = amount;
        data.coinsToSync = 0;
    }

    private void Open()
    {
        Click(world.Find("Upgrades"));
        Assert.NotNull(world.Find("Upgrade Screen"));
    }

    /// <summary>
    /// Returns null when the row or the part is missing, or when the part or a parent is inactive,
    /// so tests use it to check both presence and absence.
    /// </summary>
    private GameObject? RowPart(string upgrade, string part) =>
        world.Find(upgrade + " Upgrade")?.Transform.Find(part) is { GameObject: { ActiveInHierarchy: true } go } ? go : null;

    private string RowText(string upgrade, string part) => RowPart(upgrade, part)!.GetComponent<Text>()!.Value;

    private string PriceOf(string upgrade) => RowPart(upgrade, "Buy")!.Transform.Find("Price")!.GameObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Takes a nullable target so that lookups can be passed in directly; one that found nothing
    /// fails here instead of inside the click.
    /// </summary>
    private void Click(GameObject? target)
    {
        Assert.NotNull(target);
        world.ClickOn(target);
    }

    private void Press(Key key) => world.Tap(key);
}
