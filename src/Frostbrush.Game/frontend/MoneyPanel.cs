using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Frontend;

/// <summary>
/// The currency header: the coin and gem counters. A balance that grows counts up over one second with an
/// ease-in-out from the number shown; one that shrinks drops at once. Either text may be left out.
/// </summary>
public sealed class MoneyPanel : Behaviour
{
    public Text? coinsText;

    /// <summary>The gems.</summary>
    public Text? cashText;

    private int startCoins;
    private int endCoins;
    private int currentCoins;
    private int startCash;
    private int endCash;
    private int currentCash;
    private float t;

    // What each text holds now, so that a text is only made again when its number changes.
    private int? writtenCoins;
    private int? writtenCash;

    /// <summary>Starts a new count from the numbers shown towards the current balances. Runs on the main thread.</summary>
    public void RefreshPanel()
    {
        if (coinsText is not null)
        {
            startCoins = Shown(coinsText);
            endCoins = World.PlayFabData.GetCoins();
        }

        if (cashText is not null)
        {
            startCash = Shown(cashText);
            endCash = World.PlayFabData.GetGems();
        }

        t = 0f;
    }

    /// <summary>On creation: the header created last is its world's, the one the shops refresh after a purchase.</summary>
    protected override void Awake() => WorldRegistration.TakeOverForScene(this);

    /// <summary>
    /// Runs before the header's first frame, after its first enabling: the first numbers are shown as they are,
    /// with no count.
    /// </summary>
    protected override void Start()
    {
        if (!World.Services.Has<PlayFabData>())
        {
            return;
        }

        RefreshPanel();
        startCoins = World.PlayFabData.GetCoins();
        startCash = World.PlayFabData.GetGems();
    }

    /// <summary>Runs each time the header is shown: counts from what it shows to the balances now.</summary>
    protected override void OnEnable()
    {
        if (World.Services.Has<PlayFabData>())
        {
            RefreshPanel();
        }
    }

    /// <summary>
    /// Every frame, after the frame's other work: moves the shown numbers and writes them. A balance changed by
    /// anything that did not refresh the header (a reward, an account taken over) starts its own count.
    /// </summary>
    protected override void LateUpdate()
    {
        if (World.Services.Has<PlayFabData>() && BalanceMoved())
        {
            RefreshPanel();
        }

        currentCoins = Step(startCoins, endCoins, currentCoins, t);
        currentCash = Step(startCash, endCash, currentCash, t);
        t += World.Time.DeltaTime;
        Write(coinsText, currentCoins, ref writtenCoins);
        Write(cashText, currentCash, ref writtenCash);
    }

    protected override void OnDestroy() => WorldRegistration.Release(this);

    private bool BalanceMoved() =>
        (coinsText is not null && World.PlayFabData.GetCoins() != endCoins) || (cashText is not null && World.PlayFabData.GetGems() != endCash);

    /// <summary>The shown number a count of one second moves to at time <paramref name="time"/>; a fall is shown at once.</summary>
    internal static int Step(int start, int end, int current, float time)
    {
        if (current >= end)
        {
            return end;
        }

        return (int)(start + ((end - start) * SmoothStep.Weight(time)));
    }

    /// <summary>The number a counter shows, read with its group spaces removed; anything else reads as 0.</summary>
    internal static int Shown(Text text) =>
        int.TryParse(text.Value.Replace(" ", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static void Write(Text? text, int value, ref int? written)
    {
        if (text is null || written == value)
        {
            return;
        }

        written = value;
        text.Value = CoinFormat.Format(value);
    }
}
