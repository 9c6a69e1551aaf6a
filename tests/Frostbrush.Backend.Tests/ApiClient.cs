/*
 * Gives the backend tests a thin HTTP client whose answers keep the status and raw body, so a test
 * can check a refusal as easily as a success. The verb helpers all go through Send, which builds
 * the request and wraps the response in an ApiAnswer. On top of them sit helpers for common steps,
 * such as creating a player or adding currency, which pass the player's session token along.
 * Helpers that return an ApiAnswer leave the verdict to the test, while those that return a plain
 * value call As and so fail the test on an error.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

/// <summary>An answer of the backend: the status and the raw body, read as the type the test expects.</summary>
public sealed record ApiAnswer(HttpStatusCode Status, string Body, long? RetryAfterSeconds = null)
{
    public T As<T>()
    {
        // The status is checked before the body is parsed, so an unexpected error report fails
        // with its own text instead of a confusing deserialisation error.
        Assert.True((int)Status < 300, $"expected success, got {(int)Status}: {Body}");
        return JsonSerializer.Deserialize<T>(Body, BackendJson.Options)!;
    }

    /// <summary>The error report; fails the test unless the answer is an error with a code and a message.</summary>
    public ErrorBody Error
    {
        get
        {
            Assert.True((int)Status >= 400, $"expected an error, got {(int)Status}: {Body}");
            var error = JsonSerializer.Deserialize<ErrorResponse>(Body, BackendJson.Options)!.Error;
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            return error;
        }
    }

    /// <summary>
    /// Checks the exact status first, with the body in the failure message, then the code. Reading
    /// Error also requires a status of 400 or more and a non-blank message, so each expected
    /// refusal is checked for those too.
    /// </summary>
    public void ShouldFailWith(HttpStatusCode status, string code)
    {
        Assert.True(Status == status, $"expected {(int)status} {code}, got {(int)Status}: {Body}");
        Assert.Equal(code, Error.Code);
    }
}

/// <summary>
/// Raw HTTP calls to a backend, so tests see exactly what goes over the wire. <paramref name="from"/> picks the
/// loopback address the calls come from (any of 127.0.0.0/8), so a test can be two clients at two addresses.
/// </summary>
public sealed class ApiClient(Uri baseAddress, IPAddress? from = null) : IDisposable
{
    private readonly HttpClient http = new(Handler(from)) { BaseAddress = baseAddress };

    /// <summary>
    /// With no address given the callback stays null and the handler connects in its default way.
    /// Otherwise each new connection gets a socket bound to that address.
    /// </summary>
    private static SocketsHttpHandler Handler(IPAddress? from) => new()
    {
        ConnectCallback = from is null ? null : async (context, cancellation) =>
        {
            var socket = new System.Net.Sockets.Socket(from.AddressFamily, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
            try
            {
                // Binding before connecting fixes the source address the backend sees; port 0 lets
                // the system pick a free port.
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                // From here the stream owns the socket and closes it. Until then nothing else
                // would, which is why the catch disposes it.
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };

    public async Task<ApiAnswer> Send(HttpMethod method, string path, object? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        // A string goes out exactly as written, so a test can send broken JSON such as a lone
        // brace. Other objects are serialised by their runtime type with the backend's own
        // options.
        if (body is string text)
        {
            request.Content = new StringContent(text, Encoding.UTF8, "application/json");
        }
        else if (body is not null)
        {
            request.Content = JsonContent.Create(body, body.GetType(), options: BackendJson.Options);
        }

        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using var response = await http.SendAsync(request);
        // Only a Retry-After given in seconds fills the last value; a missing header or one
        // holding a date gives null.
        return new ApiAnswer(response.StatusCode, await response.Content.ReadAsStringAsync(), (long?)response.Headers.RetryAfter?.Delta?.TotalSeconds);
    }

    public Task<ApiAnswer> Post(string path, object? body, string? token = null) => Send(HttpMethod.Post, path, body, token);

    public Task<ApiAnswer> Put(string path, object? body, string? token = null) => Send(HttpMethod.Put, path, body, token);

    public Task<ApiAnswer> Get(string path, string? token = null) => Send(HttpMethod.Get, path, null, token);

    /// <summary>A new player: a fresh device identifier signed in with account creation.</summary>
    public async Task<Player> NewPlayer()
    {
        var device = NewDeviceId();
        var answer = (await Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(device, "Linux", "test", true))).As<SignInResponse>();
        return new Player(device, answer.EntityId, answer.SessionToken);
    }

    /// <summary>Signs the player's device in again, for a fresh session after the clock moved on.</summary>
    public async Task<Player> SignInAgain(Player player) =>
        player with { Token = (await Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(player.DeviceId, null, null, false))).As<SignInResponse>().SessionToken };

    /// <summary>
    /// Sixteen random bytes become 32 hexadecimal characters, so devices of different tests do not
    /// collide.
    /// </summary>
    public static string NewDeviceId() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// Without a request id each call gets a fresh one and counts as a separate request; pass the
    /// same id twice to repeat a request.
    /// </summary>
    public async Task<ApiAnswer> Add(Player player, string currency, long amount, string? requestId = null) =>
        await Post(BackendRoutes.CurrencyAdd(player.EntityId), new CurrencyRequest(currency, amount, requestId ?? Guid.NewGuid().ToString("N")), player.Token);

    public async Task<ApiAnswer> Subtract(Player player, string currency, long amount, string? requestId = null) =>
        await Post(BackendRoutes.CurrencySubtract(player.EntityId), new CurrencyRequest(currency, amount, requestId ?? Guid.NewGuid().ToString("N")), player.Token);

    /// <summary>
    /// Throws when the answer has no entry for the currency, so a missing balance is not mistaken
    /// for 0.
    /// </summary>
    public async Task<int> Balance(Player player, string currency) =>
        (await Get(BackendRoutes.Combined(player.EntityId), player.Token)).As<CombinedInfoResponse>().Balances[currency];

    public Task<ApiAnswer> Statistics(Player player, params (string Name, long Value)[] values) =>
        Post(BackendRoutes.Statistics(player.EntityId), new StatisticsRequest(values.Select(v => new StatisticValue(v.Name, v.Value)).ToList()), player.Token);

    /// <summary>
    /// The query is appended after existing parameters, so it must start with an ampersand.
    /// </summary>
    public Task<ApiAnswer> Board(Player reader, string statistic, string query = "") =>
        Get(BackendRoutes.Leaderboard(statistic) + "?max=50&profiles=true" + query, reader.Token);

    public Task<ApiAnswer> AroundMe(Player player, string statistic, string query = "") =>
        Get(BackendRoutes.LeaderboardAroundMe(statistic) + "?max=1&profiles=true" + query, player.Token);

    /// <summary>Registers an identity account (or signs in when the name exists) and answers its session token.</summary>
    public async Task<string> IdentitySession(string name, string password)
    {
        // Any status other than Created leads to a sign-in with the same credentials; if that is
        // refused as well, As fails the test with the answer's body.
        var registered = await Post(BackendRoutes.IdentityAccounts, new IdentityCredentials(name, password));
        return registered.Status == HttpStatusCode.Created
            ? registered.As<IdentitySessionResponse>().Token
            : (await Post(BackendRoutes.IdentitySessions, new IdentityCredentials(name, password))).As<IdentitySessionResponse>().Token;
    }

    public async Task<string> AuthCode(string identityToken, string titleId = "frostbrush") =>
        (await Post(BackendRoutes.IdentityCodes, new AuthCodeRequest(titleId), identityToken)).As<AuthCodeResponse>().Code;

    public void Dispose() => http.Dispose();
}

/// <summary>
/// Immutable: SignInAgain returns a copy with the new token, and the earlier value keeps its old
/// one.
/// </summary>
public sealed record Player(string DeviceId, string EntityId, string Token);
