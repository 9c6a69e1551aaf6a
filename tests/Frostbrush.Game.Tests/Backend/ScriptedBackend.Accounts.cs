using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Backend;

// Accounts of their own and currency timing, for the sign-in tests.
internal sealed partial class ScriptedBackend
{
    private readonly HashSet<string> appliedEarly = [];

    /// <summary>Stored objects of particular entities; an entity not listed uses <see cref="Objects"/>.</summary>
    public Dictionary<string, Dictionary<string, string>> ObjectsByEntity { get; } = [];

    /// <summary>
    /// Applies a currency request now, before its answer, as the server does before a slower answer of another
    /// request (the combined information, say) overtakes it. Its own answer then reports a first application.
    /// </summary>
    public void ApplyEarly(CurrencyChange change, int sign)
    {
        ArgumentNullException.ThrowIfNull(change);
        Balances[change.Currency] += sign * change.Amount;
        appliedRequestIds.Add(change.RequestId);
        appliedEarly.Add(change.RequestId);
    }

    /// <summary>Unanswered calls, in the order they were made.</summary>
    public List<Call> Unanswered => [.. Calls.Where(c => !c.Answered)];

    private Dictionary<string, string> ObjectsOf(EntityKey entity) =>
        ObjectsByEntity.TryGetValue(entity.Id, out var own) ? own : Objects;
}
