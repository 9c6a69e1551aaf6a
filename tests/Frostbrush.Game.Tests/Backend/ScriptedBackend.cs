/*
 * Stands in for the online backend by turning each interface call into a recorded `Call` with a
 * success and a failure action. `Record` takes any queued failure, stores the call and, unless
 * calls are held, answers it through the dispatcher. State changes sit inside the success action,
 * so balances, objects and statistics change when the answer runs, not when the request is made.
 * Both currency operations go through `Currency`, which uses the request ids to apply a repeated
 * request once.
 */
using Frostbrush.Engine;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Backend;

/// <summary>
/// A game backend held in memory for tests. It keeps balances (applying each currency request id once), stored
/// objects, a display name and a clock. Every call is recorded; it answers on the next frame, or, with
/// <see cref="Hold"/>, only when the test answers the call, in whatever order the test chooses.
/// </summary>
internal sealed partial class ScriptedBackend(MainThreadDispatcher dispatcher) : IGameBackend
{
    /// <summary>
    /// Ids of requests whose amount is already in `Balances`. It is filled when an answer runs or
    /// by `ApplyEarly`, and it is what makes a repeated request harmless to the balance.
    /// </summary>
    private readonly HashSet<string> appliedRequestIds = [];
    /// <summary>
    /// Queued failures by operation name, used first in, first out, one for each call of that
    /// operation.
    /// </summary>
    private readonly Dictionary<string, Queue<BackendError>> failures = [];

    public static readonly BackendError Timeout = new(BackendErrorKind.Unavailable, "timeout", "The backend did not answer in time.");
    public static readonly BackendError NameNotAllowed = new(BackendErrorKind.Refused, "name_not_allowed", "That name is not allowed.");

    /// <summary>When true, calls wait for <see cref="Call.Succeed"/> or <see cref="Call.Fail"/>.</summary>
    public bool Hold { get; set; }

    /// <summary>
    /// Calls in the order they were made, kept after they are answered, so tests can check both
    /// counts and order.
    /// </summary>
    public List<Call> Calls { get; } = [];

    /// <summary>
    /// A currency must have an entry here before a request for it is applied, since the change
    /// reads the old value. There is no lower bound, so a refusal for lack of funds has to be
    /// scripted with `FailNext`.
    /// </summary>
    public Dictionary<string, int> Balances { get; } = new() { [CurrencyCodes.Coins] = 50, [CurrencyCodes.Gems] = 100, [CurrencyCodes.Experience] = 0 };

    public Dictionary<string, string> Objects { get; } = [];

    public Dictionary<string, int> Statistics { get; } = [];

    public string? DisplayName { get; set; }

    /// <summary>
    /// Stands still until a test sets it; running frames does not advance it.
    /// </summary>
    public DateTime Now { get; set; } = new(2026, 3, 5, 14, 7, 9, DateTimeKind.Utc);

    /// <summary>
    /// Evaluated lazily: each enumeration looks at `Calls` again and sees calls made since the
    /// query was obtained.
    /// </summary>
    public IEnumerable<Call> CallsOf(string operation) => Calls.Where(c => c.Operation == operation);

    /// <summary>The next call of <paramref name="operation"/> fails with <paramref name="error"/>.</summary>
    public void FailNext(string operation, BackendError error)
    {
        if (!failures.TryGetValue(operation, out var queue))
        {
            failures[operation] = queue = new Queue<BackendError>();
        }

        queue.Enqueue(error);
    }

    /// <summary>The next currency request is applied here but its answer is lost, as when a connection drops.</summary>
    public bool LoseNextCurrencyAnswer { get; set; }

    /// <summary>
    /// The entity id follows from the device id, so a test can tell which account is signed in.
    /// </summary>
    public void SignInWithDevice(DeviceIdentity device, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(SignInWithDevice), device, () => onSuccess(new SignInResult(new EntityKey("device-" + device.DeviceId, "title_player_account"), false)), onError);

    public void LinkPlatformAccount(string serverAuthCode, bool forceLink, Action onSuccess, Action<BackendError> onError) =>
        Record(nameof(LinkPlatformAccount), serverAuthCode, onSuccess, onError);

    /// <summary>
    /// Only the auth code is recorded as the argument, and it names the account: "code-2" signs in
    /// as "platform-code-2".
    /// </summary>
    public void SignInWithPlatformAccount(string titleId, string serverAuthCode, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError) =>
        Record(nameof(SignInWithPlatformAccount), serverAuthCode, () => onSuccess(new SignInResult(new EntityKey("platform-" + serverAuthCode, "title_player_account"), false)), onError);

    public void LinkDevice(DeviceIdentity device, bool forceLink, Action onSuccess, Action<BackendError> onError) =>
        Record(nameof(LinkDevice), device, onSuccess, onError);

    public void GetServerTime(Action<DateTime> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetServerTime), null, () => onSuccess(Now), onError);

    /// <summary>
    /// Balances are copied when the answer runs, so a currency request applied between the question
    /// and the answer is included, while later ones leave the delivered copy alone.
    /// </summary>
    public void GetCombinedInfo(Action<CombinedPlayerInfo> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetCombinedInfo), null, () => onSuccess(new CombinedPlayerInfo(new Dictionary<string, int>(Balances), Now.AddDays(-30), DisplayName)), onError);

    public void GetObjects(EntityKey entity, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetObjects), entity, () => onSuccess(new Dictionary<string, string>(ObjectsOf(entity))), onError);

    /// <summary>
    /// Objects are written by the success action alone, so a failed upload leaves the stored ones
    /// as they were. Objects not named in the request are kept.
    /// </summary>
    public void SetObjects(EntityKey entity, IReadOnlyList<StoredObject> objects, Action onSuccess, Action<BackendError> onError) =>
        Record(nameof(SetObjects), objects, () =>
        {
            var stored = ObjectsOf(entity);
            foreach (var o in objects)
            {
                stored[o.Name] = o.Json;
            }

            onSuccess();
        }, onError);

    public void AddCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError) =>
        Currency(nameof(AddCurrency), change, +1, onSuccess, onError);

    public void SubtractCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError) =>
        Currency(nameof(SubtractCurrency), change, -1, onSuccess, onError);

    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) =>
        Record(nameof(SetDisplayName), displayName, () =>
        {
            DisplayName = displayName;
            onSuccess(displayName);
        }, onError);

    /// <summary>
    /// A value replaces the stored one; nothing is added up and no maximum is kept.
    /// </summary>
    public void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError) =>
        Record(nameof(UpdateStatistics), statistics, () =>
        {
            foreach (var s in statistics)
            {
                Statistics[s.Name] = s.Value;
            }

            onSuccess();
        }, onError);

    /// <summary>
    /// Gives an empty page whatever the query; `ScriptedLeaderboards` serves boards with entries.
    /// </summary>
    public void GetLeaderboard(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetLeaderboard), query, () => onSuccess(new LeaderboardPage([], 0, null)), onError);

    public void GetLeaderboardAroundPlayer(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError) =>
        Record(nameof(GetLeaderboardAroundPlayer), query, () => onSuccess(new LeaderboardPage([], 0, null)), onError);

    /// <summary>
    /// Adds `sign * change.Amount` to the balance the first time a request id is answered. For 50
    /// coins and a gain of 20, the first answer reports 70 as newly applied, and a second request
    /// with the same id reports 70 as already applied.
    /// </summary>
    private void Currency(string operation, CurrencyChange change, int sign, Action<CurrencyResult> onSuccess, Action<BackendError> onError)
    {
        // Read and cleared when the call is made, so only this call loses its answer even if
        // others are made before it is answered.
        var lose = LoseNextCurrencyAnswer;
        LoseNextCurrencyAnswer = false;
        Record(operation, change, () =>
        {
            // Removing the id means an early application counts as the first one for a single
            // answer; a later repeat is reported as already applied.
            var early = appliedEarly.Remove(change.RequestId);
            // `Add` returns false for a known id. An id applied early is known too, so `early`
            // keeps it from being reported as a repeat.
            var already = !appliedRequestIds.Add(change.RequestId) && !early;
            if (!already && !early)
            {
                Balances[change.Currency] += sign * change.Amount;
            }

            // The balance has changed by now, so the caller sees a timeout for a request that took
            // effect. Sending it again with the same id returns the balance unchanged.
            if (lose)
            {
                onError(Timeout);
                return;
            }

            onSuccess(new CurrencyResult(Balances[change.Currency], already));
        }, onError);
    }

    /// <summary>
    /// Every operation passes through here. The failure is chosen when the call is made, so
    /// `FailNext` must come before the action that triggers the call.
    /// </summary>
    private void Record(string operation, object? argument, Action succeed, Action<BackendError> fail)
    {
        BackendError? failure = null;
        if (failures.TryGetValue(operation, out var queue) && queue.Count > 0)
        {
            failure = queue.Dequeue();
        }

        var call = new Call(dispatcher, operation, argument, succeed, fail);
        Calls.Add(call);
        // A held call stays unanswered until the test calls `Succeed` or `Fail` on it.
        if (Hold)
        {
            return;
        }

        if (failure is not null)
        {
            call.Fail(failure);
        }
        else
        {
            call.Succeed();
        }
    }

    /// <summary>One recorded call; answering it posts the answer for the next frame.</summary>
    internal sealed class Call(MainThreadDispatcher dispatcher, string operation, object? argument, Action succeed, Action<BackendError> fail)
    {
        public string Operation { get; } = operation;

        public object? Argument { get; } = argument;

        /// <summary>
        /// Set as soon as an answer is chosen, one step before the posted action runs, so an
        /// answered call may not have had its effect yet.
        /// </summary>
        public bool Answered { get; private set; }

        public void Succeed() => Answer(succeed);

        public void Fail(BackendError error) => Answer(() => fail(error));

        /// <summary>
        /// Allows one answer for each call; a second one fails the test instead of running a
        /// callback twice.
        /// </summary>
        private void Answer(Action answer)
        {
            Assert.False(Answered, $"{Operation} was answered twice.");
            Answered = true;
            dispatcher.Post(answer);
        }
    }
}
