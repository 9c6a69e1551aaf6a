/*
 * Signs a device in to the backend, then sets its name, experience and statistics and reads
 * leaderboards over HTTP. SignInAsync must complete first, because it stores the session token and
 * entity id that the later requests use. Requests go through SendAsync, which adds the bearer
 * token, reads the JSON answer and turns an unsuccessful status into a SeedRefusedException whose
 * code callers can branch on.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Server.Seeding;

/// <summary>One seeded player talking to the backend's public HTTP routes, as the game does.</summary>
internal sealed class SeedClient(HttpClient http, string deviceId)
{
    private string? session;
    private string? entityId;

    public async Task SignInAsync(CancellationToken cancel)
    {
        // Sent unauthorised, as there is no token yet. The fields are assigned only after an
        // answer, so a refused sign-in leaves them as they were.
        var answer = await SendAsync<SignInResponse>(HttpMethod.Post, BackendRoutes.SignInWithDevice,
            new DeviceSignInRequest(deviceId, "seed", "seed", CreateAccount: true), authorised: false, cancel).ConfigureAwait(false);
        session = answer.SessionToken;
        entityId = answer.EntityId;
    }

    /// <summary>Sets the display name; false when another player holds it already.</summary>
    public async Task<bool> TrySetNameAsync(string name, CancellationToken cancel)
    {
        // Only the name-taken code becomes false; other refusals fail the filter and reach the
        // caller.
        try
        {
            await SendAsync<DisplayNameResponse>(HttpMethod.Put, BackendRoutes.DisplayName(Entity), new DisplayNameRequest(name), authorised: true, cancel).ConfigureAwait(false);
            return true;
        }
        catch (SeedRefusedException refusal) when (refusal.Code == BackendErrorCodes.NameTaken)
        {
            return false;
        }
    }

    /// <summary>Experience in steps the backend accepts, then the total as the "TotalXP" statistic the boards show.</summary>
    public async Task SetExperienceAsync(int total, int perRequest, CancellationToken cancel)
    {
        // A total of 2500 with 1000 per request sends 1000, 1000 and 500. perRequest must be
        // positive, or sent would not advance.
        for (var sent = 0; sent < total;)
        {
            var amount = Math.Min(perRequest, total - sent);
            await SendAsync<CurrencyResponse>(HttpMethod.Post, BackendRoutes.CurrencyAdd(Entity),
                new CurrencyRequest(CurrencyCodes.Experience, amount, "seed-" + Guid.NewGuid().ToString("N")), authorised: true, cancel).ConfigureAwait(false);
            sent += amount;
        }

        // Posted only once all steps are accepted; a refusal midway leaves the earlier steps sent
        // and this statistic unposted. A total of 0 skips the loop but is still posted.
        await PostStatisticsAsync([new StatisticValue(StatisticNames.TotalXp, total)], cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// An empty list completes without a request. As the method is not async, a missing sign-in
    /// throws at the call itself, not through the returned task.
    /// </summary>
    public Task PostStatisticsAsync(List<StatisticValue> values, CancellationToken cancel) =>
        values.Count == 0 ? Task.CompletedTask : SendAsync<object>(HttpMethod.Post, BackendRoutes.Statistics(Entity), new StatisticsRequest(values), authorised: true, cancel);

    public Task<LeaderboardResponse> GetBoardAsync(string statistic, CancellationToken cancel) =>
        SendAsync<LeaderboardResponse>(HttpMethod.Get, BackendRoutes.Leaderboard(statistic) + "?start=0&max=1&profiles=false", null, authorised: true, cancel);

    private string Entity => entityId ?? throw new InvalidOperationException("Sign in first.");

    private async Task<T> SendAsync<T>(HttpMethod method, string route, object? body, bool authorised, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(method, route);
        if (body is not null)
        {
            request.Content = JsonContent.Create(body, body.GetType(), options: BackendJson.Options);
        }

        if (authorised)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", session);
        }

        using var response = await http.SendAsync(request, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            var error = await ReadErrorAsync(response, cancel).ConfigureAwait(false);
            // Without a readable error body, a 503 becomes code "http_503" with the reason phrase
            // as text. The query string is cut from the route in the message.
            throw new SeedRefusedException(error?.Code ?? "http_" + (int)response.StatusCode, $"{method} {route.Split('?')[0]}: {error?.Message ?? response.ReasonPhrase}");
        }

        // Asking for object means the caller ignores the body, so it is not parsed. The default
        // returned here is null for reference types, despite the non-nullable signature.
        if (typeof(T) == typeof(object) || response.Content.Headers.ContentLength == 0)
        {
            return default!;
        }

        // A body holding the JSON literal null deserialises to null and is reported as a refusal.
        return await response.Content.ReadFromJsonAsync<T>(BackendJson.Options, cancel).ConfigureAwait(false)
            ?? throw new SeedRefusedException("empty_answer", $"{method} {route}: the answer was empty");
    }

    private static async Task<ErrorBody?> ReadErrorAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            return (await response.Content.ReadFromJsonAsync<ErrorResponse>(BackendJson.Options, cancel).ConfigureAwait(false))?.Error;
        }
        catch (System.Text.Json.JsonException)
        {
            // A body that is not JSON, such as a proxy's HTML page, must not hide the refusal;
            // null makes the caller use the HTTP status.
            return null;
        }
    }
}

/// <summary>The backend refused a seeding request; the code is the backend's stable error code.</summary>
internal sealed class SeedRefusedException(string code, string message) : Exception(message)
{
    /// <summary>
    /// Can also be a code made by SendAsync: "http_" plus the status, or "empty_answer".
    /// </summary>
    public string Code { get; } = code;
}
