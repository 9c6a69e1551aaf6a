/*
 * Turns backend operations into HTTP requests that report through callbacks. A public method
 * checks some arguments at once and hands a lambda to Run, which makes one attempt, or to
 * ChangeCurrency, which queues it behind earlier currency changes. Both end in RunAsync, which
 * applies the timeout, turns exceptions into errors and posts the answer to the dispatcher. The
 * lambdas reach HttpCalls.Send through Call, which adds the session token where a request needs
 * one. A sign-in has to succeed first for those requests; without it they are answered with the
 * not_signed_in error and nothing is sent.
 */
using System.Globalization;
using System.Text.Json;
using Frostbrush.Engine;
using Frostbrush.Services.Backend.Wire;
using NoContent = Frostbrush.Services.Backend.Http.HttpCalls.NoContent;

namespace Frostbrush.Services.Backend.Http;

/// <summary>
/// The game backend over HTTP. Every call returns at once; its answer, success or error, is posted to the
/// world's main-thread dispatcher and so runs on the main thread on a later frame. Each request has a timeout,
/// so a backend that is down or slow answers with the error callback, never a hang. The session of the last
/// sign-in is carried on every later request. Currency requests run one after the other in the order they were
/// made, each sent again with its own request id when its answer is lost, so the backend applies it once.
/// </summary>
public sealed class HttpGameBackend : IGameBackend, IDisposable
{
    private readonly HttpClient http;
    private readonly MainThreadDispatcher dispatcher;
    private readonly HttpBackendOptions options;
    /// <summary>
    /// Guards currencyTail, so that two callers cannot both queue behind the same task.
    /// </summary>
    private readonly Lock gate = new();
    /// <summary>
    /// The last queued currency change, or a completed task at the start, so the first change does
    /// not wait.
    /// </summary>
    private Task currencyTail = Task.CompletedTask;
    /// <summary>
    /// Written by the request code on sign-in and read by later requests and by Entity, possibly on
    /// other threads. The record is replaced as a whole, so one read gives a token and an entity of
    /// the same sign-in.
    /// </summary>
    private volatile Session? session;

    /// <summary>
    /// The HttpClient owns the handler it is built on, so a handler passed in here is disposed
    /// together with this backend.
    /// </summary>
    public HttpGameBackend(Uri baseAddress, MainThreadDispatcher dispatcher, HttpBackendOptions? options = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        this.dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        this.options = options ?? new HttpBackendOptions();
        // Timeouts are per request below; the client's own would cut retries short.
        http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = this.options.Timeout }) { BaseAddress = baseAddress, Timeout = Timeout.InfiniteTimeSpan };
    }

    public Uri BaseAddress => http.BaseAddress!;

    /// <summary>The entity of the last successful sign-in; null before.</summary>
    public EntityKey? Entity => session?.Entity;

    public void SignInWithDevice(DeviceIdentity device, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(device);
        // Sent without a token, so signing in works with no session. SignedIn stores the session
        // before the success callback is posted, so Entity can already be set when onSuccess runs.
        Run(async ct => SignedIn(await Post<SignInResponse>(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(device.DeviceId, device.OperatingSystem, device.Model, createAccount), false, ct).ConfigureAwait(false)),
            onSuccess, onError);
    }

    public void LinkPlatformAccount(string serverAuthCode, bool forceLink, Action onSuccess, Action<BackendError> onError) =>
        Run(ct => Post<NoContent>(BackendRoutes.LinkPlatform, new LinkPlatformRequest(serverAuthCode, forceLink), true, ct), _ => onSuccess(), onError);

    public void SignInWithPlatformAccount(string titleId, string serverAuthCode, bool createAccount, Action<SignInResult> onSuccess, Action<BackendError> onError) =>
        Run(async ct => SignedIn(await Post<SignInResponse>(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest(titleId, serverAuthCode, createAccount), false, ct).ConfigureAwait(false)),
            onSuccess, onError);

    public void LinkDevice(DeviceIdentity device, bool forceLink, Action onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(device);
        Run(ct => Post<NoContent>(BackendRoutes.LinkDevice, new LinkDeviceRequest(device.DeviceId, device.OperatingSystem, device.Model, forceLink), true, ct), _ => onSuccess(), onError);
    }

    /// <summary>
    /// Needs no sign-in: the call carries no token even when a session exists.
    /// </summary>
    public void GetServerTime(Action<DateTime> onSuccess, Action<BackendError> onError) =>
        Run(async ct => (await Call<TimeResponse>(HttpMethod.Get, BackendRoutes.Time, null, false, ct).ConfigureAwait(false)).Time.ToUniversalTime(), onSuccess, onError);

    public void GetCombinedInfo(Action<CombinedPlayerInfo> onSuccess, Action<BackendError> onError) =>
        Run(async ct =>
        {
            // OwnEntity runs inside the lambda, so a missing session arrives through onError and
            // does not throw at the caller.
            var info = await Call<CombinedInfoResponse>(HttpMethod.Get, BackendRoutes.Combined(OwnEntity()), null, true, ct).ConfigureAwait(false);
            return new CombinedPlayerInfo(info.Balances, info.AccountCreated.ToUniversalTime(), info.DisplayName);
        }, onSuccess, onError);

    public void GetObjects(EntityKey entity, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(entity);
        Run(async ct =>
        {
            var answer = await Call<ObjectsResponse>(HttpMethod.Get, BackendRoutes.Objects(entity.Id), null, true, ct).ConfigureAwait(false);
            // Each value is handed over as its raw JSON text, the form SetObjects accepts in
            // StoredObject.Json. Names are compared by exact case.
            return (IReadOnlyDictionary<string, string>)answer.Objects.ToDictionary(o => o.Key, o => o.Value.GetRawText(), StringComparer.Ordinal);
        }, onSuccess, onError);
    }

    public void SetObjects(EntityKey entity, IReadOnlyList<StoredObject> objects, Action onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(entity);
        ArgumentNullException.ThrowIfNull(objects);
        // The list is read only after this method has returned, so the caller must leave it
        // unchanged until the answer arrives.
        Run(ct =>
        {
            var writes = new List<ObjectWrite>(objects.Count);
            foreach (var stored in objects)
            {
                try
                {
                    using var document = JsonDocument.Parse(stored.Json);
                    // Clone detaches the element from the document, which is disposed at the end
                    // of this block, before the request body is serialized.
                    writes.Add(new ObjectWrite(stored.Name, document.RootElement.Clone()));
                }
                catch (JsonException e)
                {
                    // One unreadable object refuses the whole call before anything is sent, so the
                    // valid objects beside it are not stored either.
                    throw new BackendFailure(new BackendError(BackendErrorKind.Refused, BackendErrorCodes.MalformedBody, $"The object '{stored.Name}' is not JSON: {e.Message}"));
                }
            }

            return Call<NoContent>(HttpMethod.Put, BackendRoutes.Objects(entity.Id), new SetObjectsRequest(writes), true, ct);
        }, _ => onSuccess(), onError);
    }

    public void AddCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError) => ChangeCurrency(change, add: true, onSuccess, onError);

    public void SubtractCurrency(CurrencyChange change, Action<CurrencyResult> onSuccess, Action<BackendError> onError) => ChangeCurrency(change, add: false, onSuccess, onError);

    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) =>
        Run(async ct => (await Call<DisplayNameResponse>(HttpMethod.Put, BackendRoutes.DisplayName(OwnEntity()), new DisplayNameRequest(displayName), true, ct).ConfigureAwait(false)).DisplayName,
            onSuccess, onError);

    public void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(statistics);
        // Copied before the method returns, so the caller may change its list afterwards.
        var body = new StatisticsRequest(statistics.Select(s => new StatisticValue(s.Name, s.Value)).ToList());
        Run(ct => Call<NoContent>(HttpMethod.Post, BackendRoutes.Statistics(OwnEntity()), body, true, ct), _ => onSuccess(), onError);
    }

    public void GetLeaderboard(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(query);
        Run(ct => ReadBoard(BackendRoutes.Leaderboard(query.StatisticName) + Query(query, withStart: true), ct), onSuccess, onError);
    }

    public void GetLeaderboardAroundPlayer(LeaderboardQuery query, Action<LeaderboardPage> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(query);
        Run(ct => ReadBoard(BackendRoutes.LeaderboardAroundMe(query.StatisticName) + Query(query, withStart: false), ct), onSuccess, onError);
    }

    /// <summary>
    /// Cancels requests still running. Their own timeout has not run out, so ErrorOf reports them
    /// as client_error, not as timeout.
    /// </summary>
    public void Dispose() => http.Dispose();

    private void ChangeCurrency(CurrencyChange change, bool add, Action<CurrencyResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(change);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        // Built once, outside the retried lambda, so each attempt carries the same RequestId and
        // the backend can recognise a repeat.
        var body = new CurrencyRequest(change.Currency, change.Amount, change.RequestId);
        lock (gate)
        {
            var previous = currencyTail;
            // After returns at its first real wait, so the lock is held only briefly and not for
            // the length of a request.
            currencyTail = After(previous);
        }

        async Task After(Task previous)
        {
            // RunAsync turns a failed request into an error answer instead of a faulted task, so a
            // refused change does not stop the ones queued behind it.
            await previous.ConfigureAwait(false);
            await RunAsync(async ct =>
            {
                // Looked up when the request is sent, not when the change was queued, so it
                // follows the session of that moment.
                var path = add ? BackendRoutes.CurrencyAdd(OwnEntity()) : BackendRoutes.CurrencySubtract(OwnEntity());
                var answer = await Post<CurrencyResponse>(path, body, true, ct).ConfigureAwait(false);
                return new CurrencyResult(answer.Balance, answer.AlreadyApplied);
            }, onSuccess, onError, options.CurrencyAttempts).ConfigureAwait(false);
        }
    }

    private async Task<LeaderboardPage> ReadBoard(string path, CancellationToken ct)
    {
        var answer = await Call<LeaderboardResponse>(HttpMethod.Get, path, null, true, ct).ConfigureAwait(false);
        // Missing profile statistics become an empty dictionary, so readers of an entry need no
        // null check.
        var entries = answer.Entries
            .Select(e => new LeaderboardEntry(e.DisplayName, e.Position, e.Value, e.ProfileStatistics ?? new Dictionary<string, int>()))
            .ToList();
        return new LeaderboardPage(entries, answer.Version, answer.NextReset.ToUniversalTime());
    }

    /// <summary>
    /// Builds, for example, "?max=10&amp;profiles=true&amp;start=0&amp;version=4". The start is
    /// left out for the board around the player, and the version when it is null, which asks for
    /// the current week. The invariant culture keeps the numbers in one format on all systems.
    /// </summary>
    private static string Query(LeaderboardQuery query, bool withStart)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"?max={query.MaxEntries}&profiles={(query.IncludeProfiles ? "true" : "false")}");
        if (withStart)
        {
            text += string.Create(CultureInfo.InvariantCulture, $"&start={query.StartPosition}");
        }

        return query.Version is { } version ? text + string.Create(CultureInfo.InvariantCulture, $"&version={version}") : text;
    }

    private SignInResult SignedIn(SignInResponse answer)
    {
        var entity = new EntityKey(answer.EntityId, answer.EntityType);
        // Reached only after a successful answer, so a failed sign-in leaves the earlier session
        // in place.
        session = new Session(answer.SessionToken, entity);
        return new SignInResult(entity, answer.NewlyCreated);
    }

    private string OwnEntity() => session?.Entity.Id ?? throw new BackendFailure(HttpCalls.NotSignedIn);

    private Task<T> Post<T>(string path, object body, bool signedIn, CancellationToken ct) => Call<T>(HttpMethod.Post, path, body, signedIn, ct);

    private Task<T> Call<T>(HttpMethod method, string path, object? body, bool signedIn, CancellationToken ct)
    {
        string? bearer = null;
        if (signedIn)
        {
            // Thrown as a refusal, which RunAsync does not try again.
            bearer = session?.Token ?? throw new BackendFailure(HttpCalls.NotSignedIn);
        }

        return HttpCalls.Send<T>(http, method, path, body, bearer, ct);
    }

    /// <summary>
    /// The callbacks are checked here, on the caller's side, because an exception inside the
    /// discarded task would go unseen.
    /// </summary>
    private void Run<T>(Func<CancellationToken, Task<T>> call, Action<T> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        _ = RunAsync(call, onSuccess, onError, attempts: 1);
    }

    // Runs a request off the main thread and posts exactly one answer. Only answers that leave the outcome open
    // (unavailable) are tried again, and only for requests that are safe to repeat.
    private async Task RunAsync<T>(Func<CancellationToken, Task<T>> call, Action<T> onSuccess, Action<BackendError> onError, int attempts)
    {
        // Gives control back to the caller before the call runs, so parsing and request building
        // do not delay it.
        await Task.Yield();
        BackendError? error = null;
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            // Each attempt gets a full timeout of its own, and the pause between attempts is not
            // counted. With the defaults a currency change can take 3 x 10 s plus 2 x 250 ms,
            // about 30.5 s, while later changes wait.
            using var timeout = new CancellationTokenSource(options.Timeout);
            try
            {
                var result = await call(timeout.Token).ConfigureAwait(false);
                // The callback runs later in the dispatcher, outside this try, so an exception in
                // it does not become an onError call.
                dispatcher.Post(() => onSuccess(result));
                return;
            }
#pragma warning disable CA1031 // Every failure of a request becomes its error answer.
            catch (Exception e)
#pragma warning restore CA1031
            {
                // The token's state separates a timeout from a cancellation with another cause.
                error = HttpCalls.ErrorOf(e, timeout.IsCancellationRequested);
            }

            if (error.Kind != BackendErrorKind.Unavailable || attempt == attempts)
            {
                break;
            }

            await Task.Delay(options.RetryPause).ConfigureAwait(false);
        }

        // Set whenever the loop ends without returning, provided attempts is at least 1.
        var report = error!;
        dispatcher.Post(() => onError(report));
    }

    private sealed record Session(string Token, EntityKey Entity);
}
