namespace Frostbrush.Services.Backend;

/// <summary>
/// The game backend as the game uses it: one method per operation, each answering exactly once with its success
/// or its error callback. Answers are always delivered through the world's main-thread dispatcher, never inside
/// the call itself, so game code sees every answer on a later frame on the main thread. Currency requests of one
/// player are answered in the order they were made.
/// </summary>
public interface IGameBackend
{
    /// <summary>Signs in with this installation's device identifier; the session is kept by the client for later calls.</summary>
    void SignInWithDevice(DeviceIdentity device, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError);

    /// <summary>Links the platform account behind <paramref name="serverAuthCode"/> to the signed-in account.</summary>
    void LinkPlatformAccount(string serverAuthCode, bool forceLink, Action onSuccess, Action<BackendError> onError);

    /// <summary>Signs in with a platform account's one-time server code; from then on calls run under that account.</summary>
    void SignInWithPlatformAccount(string titleId, string serverAuthCode, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError);

    /// <summary>Links this device's identifier to the signed-in account, moving it from any other account when forced.</summary>
    void LinkDevice(DeviceIdentity device, bool forceLink, Action onSuccess, Action<BackendError> onError);

    /// <summary>The backend's current time (UTC).</summary>
    void GetServerTime(Action<DateTime> onSuccess, Action<BackendError> onError);

    /// <summary>Profile display name, account creation time and the currency balances of the signed-in player.</summary>
    void GetCombinedInfo(Action<CombinedPlayerInfo> onSuccess, Action<BackendError> onError);

    /// <summary>The stored objects of an entity by name, each as JSON text.</summary>
    void GetObjects(EntityKey entity, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError);

    /// <summary>Writes whole stored objects of an entity in one request.</summary>
    void SetObjects(EntityKey entity, IReadOnlyList<StoredObject> objects, Action onSuccess, Action<BackendError> onError);

    /// <summary>Adds a positive amount to a currency. A request id already applied is answered as such and not applied again.</summary>
    void AddCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError);

    /// <summary>Subtracts a positive amount from a currency, with the same request-id rule as <see cref="AddCurrency"/>.</summary>
    void SubtractCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError);

    /// <summary>Sets the player's display name; answers with the name as the backend stored it.</summary>
    void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError);

    /// <summary>Sends statistics: "TotalXP" replaces the stored value, the weekly ones add to the week's total.</summary>
    void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError);

    /// <summary>A page of a leaderboard from a start position.</summary>
    void GetLeaderboard(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError);

    /// <summary>The leaderboard entries around the signed-in player (the player's own with one entry).</summary>
    void GetLeaderboardAroundPlayer(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError);
}
