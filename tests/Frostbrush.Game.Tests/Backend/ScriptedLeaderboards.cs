/*
 * Adds leaderboards with content to the scripted backend by wrapping it. The two leaderboard
 * methods meet in `Record`, which fixes the version, stores a `LeaderboardRequest` and either
 * answers it or leaves it to the test. The page is built when the answer runs, so changes made to
 * the boards while a request is held show up in it. All other operations are passed on and are
 * recorded by the inner backend.
 */
using Frostbrush.Engine;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Backend;

/// <summary>
/// The scripted backend with weekly boards: every leaderboard request is recorded and answered from
/// <see cref="Boards"/> and <see cref="OwnEntries"/> at <see cref="CurrentVersion"/>, on the next frame or, with
/// <see cref="Hold"/>, when the test answers it. Everything else goes to the inner <see cref="ScriptedBackend"/>.
/// </summary>
internal sealed class ScriptedLeaderboards(ScriptedBackend inner, MainThreadDispatcher dispatcher) : IGameBackend
{
    /// <summary>
    /// One fixed error for any version out of range; its text does not follow the statistic or
    /// version that was asked for.
    /// </summary>
    public static readonly BackendError VersionNotFound = new(BackendErrorKind.Refused, "version_not_found", "LinesDone has versions 0 to 0; -1 does not exist.");

    /// <summary>
    /// Holds leaderboard requests only. The inner backend has its own `Hold`, and neither flag
    /// affects the other.
    /// </summary>
    public bool Hold { get; set; }

    /// <summary>
    /// The highest version that can be read and the one used when a query names none. With 4,
    /// versions 0 to 4 are accepted, and -1 and 5 are refused.
    /// </summary>
    public int CurrentVersion { get; set; } = 4;

    /// <summary>
    /// Sent with every page, older versions included.
    /// </summary>
    public DateTime? NextReset { get; set; } = new(2026, 3, 9, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Top lists by statistic and version.</summary>
    public Dictionary<(string Statistic, int Version), List<LeaderboardEntry>> Boards { get; } = [];

    /// <summary>The player's own entries by statistic and version; none where absent.</summary>
    public Dictionary<(string Statistic, int Version), LeaderboardEntry> OwnEntries { get; } = [];

    /// <summary>Requests that fail, with the error they fail with; checked for each request.</summary>
    public Func<LeaderboardRequest, BackendError?> FailWhen { get; set; } = _ => null;

    /// <summary>
    /// Requests in the order they were made, including answered ones.
    /// </summary>
    public List<LeaderboardRequest> Requests { get; } = [];

    /// <summary>
    /// Evaluated lazily over `Requests`. Copy it before a loop that runs frames, because a request
    /// made during the loop would change the list being enumerated.
    /// </summary>
    public IEnumerable<LeaderboardRequest> Pending => Requests.Where(r => !r.Answered);

    /// <summary>
    /// Without `totalXp` the entry carries no "TotalXP" statistic at all, which differs from a
    /// value of 0.
    /// </summary>
    public static LeaderboardEntry Entry(string name, int position, int value, int? totalXp = null) =>
        new(name, position, value, totalXp is { } xp ? new Dictionary<string, int> { ["TotalXP"] = xp } : new Dictionary<string, int>());

    public void GetLeaderboard(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError) =>
        Record(query, aroundPlayer: false, onSuccess, onError);

    public void GetLeaderboardAroundPlayer(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError) =>
        Record(query, aroundPlayer: true, onSuccess, onError);

    /// <summary>
    /// Splits the work by time: the version, the failure and the holding are settled when the
    /// request is made, the range check and the entries when it is answered.
    /// </summary>
    private void Record(LeaderboardQuery query, bool aroundPlayer, Action<LeaderboardPage> onSuccess, Action<BackendError> onError)
    {
        // Fixed now, so a request for the current week made at version 4 still reads board 4 if
        // `CurrentVersion` becomes 5 before the answer.
        var version = query.Version ?? CurrentVersion;
        var request = new LeaderboardRequest(dispatcher, query, aroundPlayer, () =>
        {
            // Compared with `CurrentVersion` at the time of the answer, so a version that was too
            // high when requested passes if the current one has caught up.
            if (version < 0 || version > CurrentVersion)
            {
                onError(VersionNotFound);
                return;
            }

            var key = (query.StatisticName, version);
            // Around the player the page holds the player's own entry or nothing, and `MaxEntries`
            // plays no part. A top list is cut to its first `MaxEntries` in list order without
            // sorting, so tests must add entries in ranking order. A missing board gives an empty
            // page, not an error.
            IReadOnlyList<LeaderboardEntry> entries = aroundPlayer
                ? OwnEntries.TryGetValue(key, out var own) ? [own] : []
                : Boards.TryGetValue(key, out var board) ? board.Take(query.MaxEntries).ToList() : [];
            onSuccess(new LeaderboardPage(entries, version, NextReset));
        }, onError);
        // Stored before `FailWhen` is asked, so a condition that counts `Requests` finds the new
        // one included.
        Requests.Add(request);
        var failure = FailWhen(request);
        if (Hold)
        {
            // Kept for `Answer`, which then gives the result that would have come without holding.
            request.FailWith = failure;
            return;
        }

        if (failure is not null)
        {
            request.Fail(failure);
        }
        else
        {
            request.Succeed();
        }
    }

    /// <summary>
    /// From here on calls go straight to the inner backend, so tests look for them in its `Calls`
    /// and script their failures with its `FailNext`.
    /// </summary>
    public void SignInWithDevice(DeviceIdentity device, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError) => inner.SignInWithDevice(device, createAccount, onSuccess, onError);

    public void LinkPlatformAccount(string serverAuthCode, bool forceLink, Action onSuccess, Action<BackendError> onError) => inner.LinkPlatformAccount(serverAuthCode, forceLink, onSuccess, onError);

    public void SignInWithPlatformAccount(string titleId, string serverAuthCode, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError) => inner.SignInWithPlatformAccount(titleId, serverAuthCode, createAccount, onSuccess, onError);

    public void LinkDevice(DeviceIdentity device, bool forceLink, Action onSuccess, Action<BackendError> onError) => inner.LinkDevice(device, forceLink, onSuccess, onError);

    public void GetServerTime(Action<DateTime> onSuccess, Action<BackendError> onError) => inner.GetServerTime(onSuccess, onError);

    public void GetCombinedInfo(Action<CombinedPlayerInfo> onSuccess, Action<BackendError> onError) => inner.GetCombinedInfo(onSuccess, onError);

    public void GetObjects(EntityKey entity, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError) => inner.GetObjects(entity, onSuccess, onError);

    public void SetObjects(EntityKey entity, IReadOnlyList<StoredObject> objects, Action onSuccess, Action<BackendError> onError) => inner.SetObjects(entity, objects, onSuccess, onError);

    public void AddCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError) => inner.AddCurrency(change, onSuccess, onError);

    public void SubtractCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError) => inner.SubtractCurrency(change, onSuccess, onError);

    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) => inner.SetDisplayName(displayName, onSuccess, onError);

    /// <summary>
    /// Changes the inner backend's `Statistics` only; `Boards` and `OwnEntries` stay as the test
    /// filled them.
    /// </summary>
    public void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError) => inner.UpdateStatistics(statistics, onSuccess, onError);

    /// <summary>One recorded leaderboard request; answering it posts the answer for the next frame.</summary>
    internal sealed class LeaderboardRequest(MainThreadDispatcher dispatcher, LeaderboardQuery query, bool aroundPlayer, Action succeed, Action<BackendError> fail)
    {
        public LeaderboardQuery Query { get; } = query;

        public bool AroundPlayer { get; } = aroundPlayer;

        public bool Answered { get; private set; }

        /// <summary>For a held request: the error it fails with when answered, if any.</summary>
        public BackendError? FailWith { get; set; }

        /// <summary>This week's request (no version asked for).</summary>
        public bool ThisWeek => Query.Version is null;

        /// <summary>
        /// Answers as `FailWhen` decided at the time of the request. Calling `Succeed` or `Fail`
        /// directly overrides that decision.
        /// </summary>
        public void Answer()
        {
            if (FailWith is { } error)
            {
                Fail(error);
            }
            else
            {
                Succeed();
            }
        }

        public void Succeed() => Post(succeed);

        public void Fail(BackendError error) => Post(() => fail(error));

        /// <summary>
        /// Marks the request answered before the posted action runs, so it leaves `Pending` at
        /// once, and a second answer fails the test.
        /// </summary>
        private void Post(Action answer)
        {
            Assert.False(Answered, $"{Query.StatisticName} was answered twice.");
            Answered = true;
            dispatcher.Post(answer);
        }
    }
}
