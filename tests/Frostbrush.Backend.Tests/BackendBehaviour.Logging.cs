/*
 * Checks that the backend's request log reports routes and statuses without leaking secrets. The
 * test collects log lines through the Log option, sends requests that carry each kind of secret,
 * then searches the joined text.
 */
using System.Collections.Concurrent;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

public abstract partial class BackendBehaviour
{
    [SkippableFact]
    public async Task The_request_log_never_holds_a_token_a_device_identifier_a_password_or_a_code()
    {
        // Requests may be handled on different threads, so the collecting queue has to accept
        // lines from several at once.
        var lines = new ConcurrentQueue<string>();
        await using var backend = await Start(o => o.Log = lines.Enqueue);
        var api = backend.Api;
        const string password = "very secret words";

        var player = await api.NewPlayer();
        var identity = await api.IdentitySession("logged", password);
        var code = await api.AuthCode(identity);
        await api.Post(BackendRoutes.LinkPlatform, new LinkPlatformRequest(code), player.Token);
        // The wrong password contains the right one, so logging a failed attempt's password would
        // be caught by the same search.
        await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("logged", "wrong " + password));
        await api.Get(BackendRoutes.Leaderboard("PucksCollected") + "?max=5", player.Token);

        var log = string.Join('\n', lines);
        // Proves that lines were captured at all; with an empty log the searches below would pass
        // without checking anything.
        Assert.Contains($"POST {BackendRoutes.SignInWithDevice} 200", log, StringComparison.Ordinal);
        Assert.Contains($"POST {BackendRoutes.IdentitySessions} 401", log, StringComparison.Ordinal);
        foreach (var secret in new[] { player.DeviceId, player.Token, identity, code, password })
        {
            Assert.DoesNotContain(secret, log, StringComparison.Ordinal);
        }
    }
}
