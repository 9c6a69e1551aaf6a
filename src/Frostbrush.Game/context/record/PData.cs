namespace Frostbrush.Game.Context;

/// <summary>
/// Currency balances as the backend last confirmed them, the amounts it has not confirmed yet, and the display
/// name. What the player sees and spends is always a balance plus its pending counter.
/// </summary>
public sealed class PData
{
    public string? displayName = "";

    /// <summary>A name chosen on this device that the backend has not confirmed; it is sent again at the next sign-in.</summary>
    public bool nameChangedLocally;

    public int coins = 50;
    public int gems = 100;
    public int XP;

    /// <summary>Coins gained (positive) or spent (negative) that the backend has not confirmed yet.</summary>
    public int coinsToSync;

    public int gemsToSync;
    public int XPToSync;

    /// <summary>
    /// The currency requests behind the pending counters, each under its own id, so that an amount sent again after
    /// a lost answer is applied by the backend only once. Per currency their amounts add up to its counter.
    /// </summary>
    public List<PendingCurrencyRequest> pendingRequests = [];
}
