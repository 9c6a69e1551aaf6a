namespace Frostbrush.Game.Context;

/// <summary>One currency change the backend has not confirmed yet.</summary>
public sealed class PendingCurrencyRequest
{
    /// <summary>Unique id of the change; a retry sends the same id, so the backend applies the amount once.</summary>
    public string requestId = "";

    /// <summary>"CO", "GE" or "XP".</summary>
    public string currency = "";

    /// <summary>Amount to add (negative: to subtract).</summary>
    public int amount;

    /// <summary>True once the request has gone out: the backend may have applied it even though no answer came.</summary>
    public bool sent;
}
