/*
 * Each interface method here discards its arguments except the error callback and passes that to
 * Fail, which posts one call of it with the shared NotConfigured error to the dispatcher. The
 * success callbacks are never run and nothing is remembered between requests, so the methods may
 * be called in any order, even without signing in first.
 */
using Frostbrush.Engine;

namespace Frostbrush.Services.Backend;

/// <summary>The backend when none is configured: every request fails as unavailable, answered on the next frame.</summary>
public sealed class UnreachableBackend(MainThreadDispatcher dispatcher) : IGameBackend
{
    /// <summary>
    /// Built once and handed to each caller, so it can carry nothing about the request that failed.
    /// Its code is made on the client and is not one of BackendErrorCodes.
    /// </summary>
    public static readonly BackendError NotConfigured = new(BackendErrorKind.Unavailable, "no_backend", "No game backend is configured.");

    public void SignInWithDevice(DeviceIdentity device, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void LinkPlatformAccount(string serverAuthCode, bool forceLink, Action onSuccess, Action<BackendError> onError) => Fail(onError);

    public void SignInWithPlatformAccount(string titleId, string serverAuthCode, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void LinkDevice(DeviceIdentity device, bool forceLink, Action onSuccess, Action<BackendError> onError) => Fail(onError);

    public void GetServerTime(Action<DateTime> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void GetCombinedInfo(Action<CombinedPlayerInfo> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void GetObjects(EntityKey entity, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void SetObjects(EntityKey entity, IReadOnlyList<StoredObject> objects, Action onSuccess, Action<BackendError> onError) => Fail(onError);

    public void AddCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void SubtractCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError) => Fail(onError);

    public void GetLeaderboard(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError) => Fail(onError);

    public void GetLeaderboardAroundPlayer(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError) => Fail(onError);

    /// <summary>
    /// Posting, rather than calling onError directly, lets the caller finish its own bookkeeping
    /// before the failure arrives.
    /// </summary>
    private void Fail(Action<BackendError> onError)
    {
        // Checked while the caller is still on the stack; a null callback would otherwise only
        // throw later, inside the dispatcher, far from the call that passed it.
        ArgumentNullException.ThrowIfNull(onError);
        dispatcher.Post(() => onError(NotConfigured));
    }
}
