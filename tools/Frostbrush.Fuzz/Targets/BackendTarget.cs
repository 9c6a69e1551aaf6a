/*
 * Sends each input as the raw body of an HTTP request to a backend it hosts itself, and judges the
 * answer. StartAsync brings up the server, signs in a player and an identity account, and builds
 * the samples and routes, which share their kinds as keys. For routes that touch the player's own
 * state, FeedAsync compares that state, read over the same HTTP interface, before and after the
 * request. The reading after one input serves as the reading before the next, so calls to
 * FeedAsync must not overlap. DisposeAsync stops the server and deletes its folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Frostbrush.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Fuzz.Targets;

/// <summary>
/// The backend's request bodies, sent to a backend hosted in this process on loopback over SQLite in a temp
/// folder. A refusal is a 4xx with the error body; a 5xx, a dropped connection or a read of the account failing
/// afterwards is an escape; a refused request that changed the player's objects, balances or name applied partly.
/// </summary>
internal sealed class BackendTarget : IFuzzTarget
{
    /// <summary>
    /// Read from default options. StartAsync does not override this limit, so it is also the one
    /// the hosted server is given; setting it there means changing it here too.
    /// </summary>
    private static readonly int MaxRequestBytes = new BackendOptions().MaxRequestBytes;

    private readonly BackendServer server;
    private readonly HttpClient http;
    private readonly string folder;
    private readonly string identitySession;
    private readonly Dictionary<string, BackendRoute> routes;
    /// <summary>
    /// The same list instance the server's log callback in StartAsync adds to, possibly from
    /// another thread, so each access holds a lock on the list.
    /// </summary>
    private readonly List<string> serverErrors;

    // The player's state as last read, per route (see StatePaths); dropped when an accepted request may have changed it.
    private readonly Dictionary<string, string> lastStates = new(StringComparer.Ordinal);

    /// <summary>
    /// Changes together with playerSession when FeedAsync moves on to a new player; an entity
    /// paired with another player's session would no longer describe one account.
    /// </summary>
    private string entity;
    private string playerSession;
    /// <summary>
    /// Number of the newest player. StartAsync makes player 1, so the first replacement is number 2
    /// and signs in with a device id of its own.
    /// </summary>
    private int players = 1;

    private BackendTarget(BackendServer server, HttpClient http, string folder, SignInResponse player, string identitySession, List<Sample> samples, Dictionary<string, BackendRoute> routes, List<string> serverErrors)
    {
        this.serverErrors = serverErrors;
        this.server = server;
        this.http = http;
        this.folder = folder;
        entity = player.EntityId;
        playerSession = player.SessionToken;
        this.identitySession = identitySession;
        Samples = samples;
        this.routes = routes;
    }

    public string Name => "backend";

    public IReadOnlyList<Sample> Samples { get; }

    /// <summary>
    /// Does the awaiting that a constructor cannot, and hands over a target that is ready to feed.
    /// Setup is strict: an unsuccessful answer to a sign-in or code request throws through Expect,
    /// so no run starts against a half-prepared backend.
    /// </summary>
    public static async Task<BackendTarget> StartAsync()
    {
        var folder = Directory.CreateTempSubdirectory("frostbrush-fuzz-backend-").FullName;
        var errors = new List<string>();
        var options = new BackendOptions
        {
            DataDirectory = folder,
            // A real hash, cheap: the inputs are about parsing, not about the hash's cost.
            PasswordIterations = 1,
            // Keeps the sign-in and account routes reading bodies instead of refusing or slowing every attempt
            // after the first few: the limits are the limits' tests' business, not the readers'.
            MaxSignInFailures = int.MaxValue,
            MaxSignInFailuresPerAddress = int.MaxValue,
            SignInSlowdownAfter = int.MaxValue,
            MaxDeviceAccountsPerAddress = int.MaxValue,
            MaxRegistrationsPerAddress = int.MaxValue,
            Log = line =>
            {
                // Only lines with this prefix are kept; they are quoted in a finding to show what
                // went wrong inside the server.
                if (line.StartsWith("error ", StringComparison.Ordinal))
                {
                    lock (errors)
                    {
                        errors.Add(line);
                    }
                }
            },
        };
        var server = await BackendServer.StartAsync(options).ConfigureAwait(false);
        var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        // Until the target is returned nobody else can dispose the client and server, so a failure
        // in between has to do it here before it is rethrown.
        try
        {
            var player = await NewPlayerAsync(http, 1).ConfigureAwait(false);
            // The "identity-sign-in" sample repeats these credentials, so that sample unmutated
            // names an account that exists. The registration's answer is not checked; had it
            // failed, the sign-in that follows would throw.
            var credentials = new IdentityCredentials("fuzz.rink", "correct horse battery");
            (await http.PostAsJsonAsync(BackendRoutes.IdentityAccounts, credentials, BackendJson.Options).ConfigureAwait(false)).Dispose();
            var identity = await Expect<IdentitySessionResponse>(await http.PostAsJsonAsync(BackendRoutes.IdentitySessions, credentials, BackendJson.Options).ConfigureAwait(false)).ConfigureAwait(false);
            // The code obtained here goes into the "platform" and "link-platform" samples, so
            // mutation starts from a code this very server issued.
            using var codeRequest = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.IdentityCodes) { Content = JsonContent.Create(new AuthCodeRequest("frostbrush"), options: BackendJson.Options) };
            codeRequest.Headers.Authorization = new AuthenticationHeaderValue("Bearer", identity.Token);
            var code = await Expect<AuthCodeResponse>(await http.SendAsync(codeRequest).ConfigureAwait(false)).ConfigureAwait(false);

            var (samples, routes) = BuildSamples(code.Code);
            return new BackendTarget(server, http, folder, player, identity.Token, samples, routes, errors);
        }
        catch
        {
            http.Dispose();
            await server.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async Task<Outcome> FeedAsync(string kind, byte[] input)
    {
        // Throws for an unknown kind. Samples and routes come from one table in BuildSamples, so
        // each sample's kind is found.
        var route = routes[kind];
        // State is read beforehand only when no earlier reading for this kind is left. Readings
        // are kept per kind because "statistics" covers more paths than the others, so its text
        // cannot be compared with theirs.
        if (route.OwnEntity && !lastStates.ContainsKey(route.Kind))
        {
            var (state, failure) = await ReadStateAsync(route).ConfigureAwait(false);
            if (failure is not null)
            {
                // An earlier input broke this account for good; one finding is enough, the rest go to a new player.
                var player = await NewPlayerAsync(http, ++players).ConfigureAwait(false);
                (entity, playerSession) = (player.EntityId, player.SessionToken);
                // These readings describe the abandoned player; kept, they would be compared with
                // the new player's state and reported as changes.
                lastStates.Clear();
                (state, failure) = await ReadStateAsync(route).ConfigureAwait(false);
                // A brand-new account that cannot be read points at the server rather than one
                // damaged account. The current input has not been sent at this point, although the
                // finding is returned for it.
                if (failure is not null)
                {
                    return Outcome.Escape("a new player's account cannot be read: " + failure);
                }
            }

            lastStates[route.Kind] = state!;
        }

        lock (serverErrors)
        {
            // Drops what earlier inputs and the reading above logged, so a finding quotes errors
            // logged from this request onwards.
            serverErrors.Clear();
        }

        HttpResponseMessage response;
        try
        {
            response = await SendAsync(route.Method, route.Path(entity), route.Caller, input).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return Outcome.Escape($"{route.Method} {route.Path(entity)}: no answer ({e.Message})");
        }

        using (response)
        {
            var status = (int)response.StatusCode;
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if (status >= 500)
            {
                return Outcome.Escape($"{route.Method} {route.Path(entity)}: {status} {body}{Environment.NewLine}{ServerErrors()}");
            }

            var refused = status >= 400;
            // A 4xx alone is not a documented refusal: a 400 with an empty or HTML body is an
            // escape, while a 400 with the JSON error object goes on to the checks below.
            if (refused && !IsErrorBody(body))
            {
                return Outcome.Escape($"{route.Method} {route.Path(entity)}: {status} without an error body: {body}");
            }

            // These routes do not act on the player's own state, so there is nothing to compare
            // and the status alone decides.
            if (!route.OwnEntity)
            {
                return refused ? Outcome.Rejected : Outcome.Accepted;
            }

            // Read after accepted requests too: an input that was taken but leaves the account
            // unreadable is reported here, with the request that caused it.
            var (after, failure) = await ReadStateAsync(route).ConfigureAwait(false);
            // Must be fetched before the Clear below, which removes this entry as well.
            var before = lastStates[route.Kind];
            // An accepted request may have changed what the other kinds' readings cover, and after
            // a failed reading none can be relied on. Each kind then reads afresh when its next
            // input arrives.
            if (failure is not null || !refused)
            {
                lastStates.Clear();
            }

            if (failure is not null)
            {
                return Outcome.Escape($"after {route.Method} {route.Path(entity)} answered {status}: {failure}{Environment.NewLine}{ServerErrors()}");
            }

            // Becomes the "before" for this kind's next input, which saves one round of reads and
            // keeps a partial change from being reported again by later inputs of the same kind.
            lastStates[route.Kind] = after!;
            if (!refused)
            {
                return Outcome.Accepted;
            }

            // Compares the answers as raw text, so it relies on the backend giving identical
            // bodies for unchanged state. A field that varied from read to read, such as a current
            // time, would turn clean refusals into partial applies.
            return after == before
                ? Outcome.Rejected
                : Outcome.Partial($"{route.Method} {route.Path(entity)} was refused ({status} {body}) but the account changed:{Environment.NewLine}before {before}{Environment.NewLine}after  {after}");
        }
    }

    /// <summary>
    /// The order matters: the client goes first, then the server, then SQLite's pooled connections,
    /// which keep database files open after use. On Windows an open file would make the folder's
    /// deletion fail. Clearing the pools affects the whole process, not just this backend.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        await server.DisposeAsync().ConfigureAwait(false);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Signs in with a device id built from the number, padded to twelve digits: 2 gives
    /// "fuzz-player-device-000000000002". A number not used before on this server therefore leads
    /// to a new account.
    /// </summary>
    private static async Task<SignInResponse> NewPlayerAsync(HttpClient http, int number)
    {
        var device = new DeviceSignInRequest($"fuzz-player-device-{number:D12}", "Linux", "Desktop", CreateAccount: true);
        return await Expect<SignInResponse>(await http.PostAsJsonAsync(BackendRoutes.SignInWithDevice, device, BackendJson.Options).ConfigureAwait(false)).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes over the response and disposes it on both paths. Besides setup it serves the
    /// replacement players made during a run, where its exception leaves FeedAsync instead of
    /// becoming an Outcome.
    /// </summary>
    private static async Task<T> Expect<T>(HttpResponseMessage response)
    {
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"The fuzzing backend did not set up: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync().ConfigureAwait(false)}");
            }

            return (await response.Content.ReadFromJsonAsync<T>(BackendJson.Options).ConfigureAwait(false))!;
        }
    }

    /// <summary>
    /// True for a body shaped like {"error":{"code":"x"}}, whatever else it holds. The kind of each
    /// element is checked before looking inside, because TryGetProperty throws
    /// InvalidOperationException on anything but an object; a body of [] thus gives false, and so
    /// does an empty one, through the JsonException.
    /// </summary>
    private static bool IsErrorBody(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("error", out var error)
                && error.ValueKind == JsonValueKind.Object
                && error.TryGetProperty("code", out var code)
                && code.ValueKind == JsonValueKind.String;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private string ServerErrors()
    {
        lock (serverErrors)
        {
            return string.Join(Environment.NewLine, serverErrors);
        }
    }

    /// <summary>
    /// Sends the bytes untouched, so malformed JSON and invalid UTF-8 reach the server's own
    /// reader. A null body, used for state reads, sends no content at all, whereas an empty array
    /// sends an empty JSON body. The caller owns the returned response.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, Caller caller, byte[]? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");

            // Over the limit the server answers 413 and closes the connection without reading the rest; asking
            // before sending lets that answer arrive instead of a reset in the middle of the upload.
            request.Headers.ExpectContinue = body.Length > MaxRequestBytes;
        }

        if (caller != Caller.Anonymous)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", caller == Caller.Player ? playerSession : identitySession);
        }

        return await http.SendAsync(request).ConfigureAwait(false);
    }

    // What a request may change of the player, as the backend reports it: stored objects, balances and display
    // name, and for a statistics update the player's own entries on the weekly boards.
    private IEnumerable<string> StatePaths(BackendRoute route)
    {
        // The answers are joined in this order, so the order has to stay fixed for two readings to
        // be comparable.
        yield return BackendRoutes.Objects(entity);
        yield return BackendRoutes.Combined(entity);
        // These are the statistics named in the "statistics" sample. One added there needs its
        // board here, or a refused update that still changed it could go unnoticed.
        if (route.Kind == "statistics")
        {
            foreach (var board in new[] { "PucksCollected", "StarsCollected", "LinesDone" })
            {
                yield return BackendRoutes.LeaderboardAroundMe(board) + "?max=1";
            }
        }
    }

    /// <summary>
    /// Gives either the joined answers or a failure text, with the other null. The first path that
    /// cannot be read ends it. Failures are returned rather than thrown because FeedAsync treats
    /// them differently before and after a request.
    /// </summary>
    private async Task<(string? State, string? Failure)> ReadStateAsync(BackendRoute route)
    {
        var state = new StringBuilder();
        foreach (var path in StatePaths(route))
        {
            HttpResponseMessage response;
            try
            {
                response = await SendAsync(HttpMethod.Get, path, Caller.Player, null).ConfigureAwait(false);
            }
            catch (HttpRequestException e)
            {
                return (null, $"GET {path}: no answer ({e.Message})");
            }

            using (response)
            {
                var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    return (null, $"GET {path} answers {(int)response.StatusCode} {body}");
                }

                try
                {
                    // Parsed only to prove it is JSON; the state keeps the raw text.
                    using var _ = JsonDocument.Parse(body);
                }
                catch (JsonException e)
                {
                    return (null, $"GET {path} answers 200 with a body that is not JSON ({e.Message}): {body}");
                }

                state.Append(body);
            }
        }

        return (state.ToString(), null);
    }

    /// <summary>
    /// Each row pairs a route with a valid body, and both results are drawn from the rows, so a new
    /// request body needs one row here. The flag at the end of a route turns on the state
    /// comparison in FeedAsync.
    /// </summary>
    private static (List<Sample> Samples, Dictionary<string, BackendRoute> Routes) BuildSamples(string authCode)
    {
        var record = SampleRecord.Full();
        // All three objects travel in one request, so a refusal over one of them must leave the
        // other two unwritten as well; if not, the comparison in FeedAsync shows a partial apply.
        var objects = new SetObjectsRequest(
        [
            new ObjectWrite("BasicData", JsonDocument.Parse(RecordJson.Write(record.SaveData)).RootElement),
            new ObjectWrite("OwnedSkins", JsonDocument.Parse(RecordJson.Write(record.SkinsData)).RootElement),
            new ObjectWrite("OwnedStickers", JsonDocument.Parse(RecordJson.Write(record.StickersData)).RootElement),
        ]);
        var post = HttpMethod.Post;
        var put = HttpMethod.Put;
        var bodies = new (BackendRoute Route, object Body)[]
        {
            (new("device", post, BackendRoutes.SignInWithDevice, Caller.Anonymous, false), new DeviceSignInRequest("Qm9yZWFsaXMtZGV2aWNlLTAx", "Linux 6.8", "Desktop", CreateAccount: true)),
            (new("platform", post, BackendRoutes.SignInWithPlatform, Caller.Anonymous, false), new PlatformSignInRequest("frostbrush", authCode, CreateAccount: true)),
            (new("link-platform", post, BackendRoutes.LinkPlatform, Caller.Player, true), new LinkPlatformRequest(authCode, ForceLink: true)),
            (new("link-device", post, BackendRoutes.LinkDevice, Caller.Player, true), new LinkDeviceRequest("c2Vjb25kLWRldmljZS1vZi10aGUtcGxheWVy", "Linux", "Laptop", ForceLink: false)),
            (new("objects", put, BackendRoutes.Objects, Caller.Player, true), objects),
            (new("currency-add", post, BackendRoutes.CurrencyAdd, Caller.Player, true), new CurrencyRequest("CO", 300, "2f9c1a7e4b6d48e0a1c3f5e7d9b2a4c6")),
            (new("currency-subtract", post, BackendRoutes.CurrencySubtract, Caller.Player, true), new CurrencyRequest("GE", 20, "7b1d3f5a9c2e4068b0d2f4a6c8e1b3d5")),
            (new("display-name", put, BackendRoutes.DisplayName, Caller.Player, true), new DisplayNameRequest("Zoë on Ice")),
            (new("statistics", post, BackendRoutes.Statistics, Caller.Player, true), new StatisticsRequest([new("PucksCollected", 12), new("StarsCollected", 3), new("LinesDone", 1)])),
            (new("identity-register", post, BackendRoutes.IdentityAccounts, Caller.Anonymous, false), new IdentityCredentials("rink.rookie_2", "a long enough password")),
            (new("identity-sign-in", post, BackendRoutes.IdentitySessions, Caller.Anonymous, false), new IdentityCredentials("fuzz.rink", "correct horse battery")),
            (new("identity-code", post, BackendRoutes.IdentityCodes, Caller.Identity, false), new AuthCodeRequest("frostbrush")),
        };
        // Body is declared as object, so its runtime type is passed to have the request's own
        // properties written.
        var samples = bodies.Select(b => new Sample(b.Route.Kind, SampleFormat.Json, JsonSerializer.SerializeToUtf8Bytes(b.Body, b.Body.GetType(), BackendJson.Options))).ToList();
        // Throws on a repeated kind, so each row needs its own.
        return (samples, bodies.ToDictionary(b => b.Route.Kind, b => b.Route, StringComparer.Ordinal));
    }
}
