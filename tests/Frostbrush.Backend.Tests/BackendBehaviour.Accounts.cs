/*
 * Checks accounts, sessions, device and platform links, and the refusals around them by sending
 * real requests to a backend started for each test. A test calls Start, which asks the derived
 * class for a database, then works through the backend's ApiClient and compares status, error code
 * and returned data. Expiry is tested by advancing the backend's clock, so no test waits. Platform
 * tests first open an identity session and then draw codes from it; as a code works only once,
 * each new attempt needs its own.
 */
using System.Net;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

/// <summary>
/// What the backend does, through its real HTTP stack. The same suite runs on every store: each store's class
/// says which database a test's server gets.
/// </summary>
public abstract partial class BackendBehaviour
{
    /// <summary>The database setting for a new server (null for SQLite in a temporary folder); skips where the store is missing.</summary>
    protected abstract string? NewDatabase();

    /// <summary>
    /// Asks for a database on each call, so a test that starts a server gets the setting chosen for
    /// that server. The configure action lets a test change the options.
    /// </summary>
    private Task<BackendUnderTest> Start(Action<BackendOptions>? configure = null) => BackendUnderTest.StartAsync(NewDatabase(), configure);

    /// <summary>
    /// Walks one device through three sign-ins: refused while creation is off, then creating the
    /// account, then finding it again.
    /// </summary>
    [SkippableFact]
    public async Task A_new_device_creates_an_account_and_the_known_device_signs_into_it()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var device = ApiClient.NewDeviceId();

        // This must come before the creating sign-in, while the device is still unknown. The later
        // check that the first account is newly created also shows that this refusal left no
        // account behind.
        var unknown = await api.Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(device, "Linux", "pc", CreateAccount: false));
        unknown.ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.AccountNotFound);

        var first = (await api.Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(device, "Linux", "pc", true))).As<SignInResponse>();
        var again = (await api.Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(device, "Linux", "pc", true))).As<SignInResponse>();

        Assert.True(first.NewlyCreated);
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.EntityId, again.EntityId);
        // Signing in again opens a second session on the same account instead of handing out the
        // first token.
        Assert.NotEqual(first.SessionToken, again.SessionToken);
        // The clock has not moved since the start, so the expiry is exactly the start time plus 24
        // hours.
        Assert.Equal(BackendUnderTest.Start.UtcDateTime.AddHours(24), first.SessionExpires);
        // DateTime equality ignores the kind, so the check above would pass for a local or
        // unspecified time with the same ticks. The trailing Z shows that the value came through
        // as UTC.
        Assert.EndsWith("Z\"", System.Text.Json.JsonSerializer.Serialize(first.SessionExpires), StringComparison.Ordinal);

        // Both sessions work; a session past its expiry does not.
        var player = new Player(device, first.EntityId, first.SessionToken);
        // The balance is 0 because the test server gives no starting coins unless a test
        // configures them.
        Assert.Equal(0, await api.Balance(player, "CO"));
        // 25 hours is one hour past the 24-hour life of the session.
        backend.Clock.Advance(TimeSpan.FromHours(25));
        (await api.Get(BackendRoutes.Combined(player.EntityId), player.Token)).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.SessionInvalid);
    }

    [SkippableFact]
    public async Task A_new_account_starts_with_the_starting_coins_and_gems_and_no_experience()
    {
        await using var backend = await Start(o =>
        {
            // Copies the default starting balances into this server's options, since the test
            // server otherwise starts accounts at 0. The expected 50, 100 and 0 below are
            // therefore the defaults of BackendOptions, and must change with them.
            foreach (var (currency, amount) in new BackendOptions().InitialBalances)
            {
                o.InitialBalances[currency] = amount;
            }
        });
        var player = await backend.Api.NewPlayer();

        Assert.Equal((50, 100, 0), (await backend.Api.Balance(player, "CO"), await backend.Api.Balance(player, "GE"), await backend.Api.Balance(player, "XP")));
    }

    /// <summary>
    /// The cases are an identifier that is too short, one with characters that are not allowed, and
    /// an empty one. Account creation is on, so the refusal comes from the identifier and not from
    /// an unknown device.
    /// </summary>
    [SkippableTheory]
    [InlineData("short")]
    [InlineData("has spaces in it, which are not allowed")]
    [InlineData("")]
    public async Task A_device_identifier_that_cannot_be_a_random_secret_is_refused(string device)
    {
        await using var backend = await Start();
        (await backend.Api.Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(device, null, null, true)))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidArgument);
    }

    /// <summary>
    /// Follows one platform account through linking, a refused link, sign-in, a code for another
    /// title and an expired code. Each replay asks for account creation, so a code that was still
    /// valid would sign in instead of failing with AccountNotFound.
    /// </summary>
    [SkippableFact]
    public async Task A_platform_code_is_spent_once_also_after_a_failed_link_and_the_platform_sign_in_reaches_its_owner()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var identity = await api.IdentitySession("skater", "correct horse");
        var owner = await api.NewPlayer();
        var newcomer = await api.NewPlayer();

        // This code is used for the link and then again for a sign-in, where it must already be
        // spent.
        var firstCode = await api.AuthCode(identity);
        Assert.Equal(HttpStatusCode.NoContent, (await api.Post(BackendRoutes.LinkPlatform, new LinkPlatformRequest(firstCode, false), owner.Token)).Status);
        (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("frostbrush", firstCode, true)))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.AuthCodeInvalid);

        // The platform account belongs to the owner: the newcomer's link is refused with its own code, and the code is gone.
        var secondCode = await api.AuthCode(identity);
        (await api.Post(BackendRoutes.LinkPlatform, new LinkPlatformRequest(secondCode, false), newcomer.Token))
            .ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.PlatformAccountLinkedElsewhere);
        (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("frostbrush", secondCode, true)))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.AuthCodeInvalid);

        // Creation is allowed here, yet the answer must be the owner's existing account: the link
        // decides, and the refused attempt by the newcomer has not moved it.
        var signedIn = (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("frostbrush", await api.AuthCode(identity), true))).As<SignInResponse>();
        Assert.Equal(owner.EntityId, signedIn.EntityId);
        Assert.False(signedIn.NewlyCreated);

        // A code for another title is refused at this backend, and spent all the same.
        var otherTitle = await api.AuthCode(identity, "another-game");
        (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("frostbrush", otherTitle, true)))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.AuthCodeInvalid);

        // Codes expire.
        var late = await api.AuthCode(identity);
        // Six minutes is past the life of a code but far below the 24 hours of a session, so only
        // the code has run out.
        backend.Clock.Advance(TimeSpan.FromMinutes(6));
        (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("frostbrush", late, true)))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.AuthCodeInvalid);
    }

    /// <summary>
    /// Draws a fresh code for each attempt, so a refusal can only come from the missing account or
    /// the title, not from a spent code.
    /// </summary>
    [SkippableFact]
    public async Task A_platform_sign_in_without_an_account_creates_one_only_when_asked()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var identity = await api.IdentitySession("newplayer", "long enough");

        (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("frostbrush", await api.AuthCode(identity), false)))
            .ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.AccountNotFound);
        var created = (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("frostbrush", await api.AuthCode(identity), true))).As<SignInResponse>();
        // Creation is off this time, so success proves that the previous sign-in left the platform
        // account linked.
        var again = (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("frostbrush", await api.AuthCode(identity), false))).As<SignInResponse>();

        Assert.True(created.NewlyCreated);
        Assert.Equal(created.EntityId, again.EntityId);
        (await api.Post(BackendRoutes.SignInWithPlatform, new PlatformSignInRequest("other-title", await api.AuthCode(identity), true)))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.UnknownTitle);
    }

    /// <summary>
    /// The second player claims the first player's device, once without force and once with it.
    /// </summary>
    [SkippableFact]
    public async Task Linking_a_device_moves_it_from_the_other_account_only_when_forced()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var first = await api.NewPlayer();
        var second = await api.NewPlayer();

        (await api.Post(BackendRoutes.LinkDevice, new LinkDeviceRequest(first.DeviceId, "Linux", "pc", ForceLink: false), second.Token))
            .ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.DeviceLinkedElsewhere);
        Assert.Equal(HttpStatusCode.NoContent, (await api.Post(BackendRoutes.LinkDevice, new LinkDeviceRequest(first.DeviceId, "Linux", "pc", ForceLink: true), second.Token)).Status);

        // Signing in with the moved device shows where it now leads: to the second player's
        // account, although the first player created it.
        var signedIn = (await api.Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(first.DeviceId, "Linux", "pc", true))).As<SignInResponse>();
        Assert.Equal(second.EntityId, signedIn.EntityId);
    }

    /// <summary>
    /// Sends each entity request with another player's session, with none and with an invalid one.
    /// A valid session for the wrong entity gives Forbidden, while a missing or unknown session
    /// gives Unauthorized. Add new entity endpoints to the list so that they are covered too.
    /// </summary>
    [SkippableFact]
    public async Task Another_accounts_session_is_refused_on_every_entity_endpoint_and_no_session_on_any()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var mine = await api.NewPlayer();
        var theirs = await api.NewPlayer();
        (await api.Add(theirs, "CO", 100)).As<CurrencyResponse>();

        var id = theirs.EntityId;
        // The bodies are well formed, so the refusals cannot be blamed on the input. Paths all
        // name the other player's entity.
        var requests = new (HttpMethod Method, string Path, object? Body)[]
        {
            (HttpMethod.Get, BackendRoutes.Combined(id), null),
            (HttpMethod.Get, BackendRoutes.Objects(id), null),
            (HttpMethod.Put, BackendRoutes.Objects(id), new SetObjectsRequest([new ObjectWrite("BasicData", Json("{\"rev\":1}"))])),
            (HttpMethod.Post, BackendRoutes.CurrencyAdd(id), new CurrencyRequest("CO", 5, "request-0001")),
            (HttpMethod.Post, BackendRoutes.CurrencySubtract(id), new CurrencyRequest("CO", 5, "request-0002")),
            (HttpMethod.Put, BackendRoutes.DisplayName(id), new DisplayNameRequest("Intruder")),
            (HttpMethod.Post, BackendRoutes.Statistics(id), new StatisticsRequest([new StatisticValue("PucksCollected", 3)])),
        };
        foreach (var (method, path, body) in requests)
        {
            (await api.Send(method, path, body, mine.Token)).ShouldFailWith(HttpStatusCode.Forbidden, BackendErrorCodes.NotYourEntity);
            (await api.Send(method, path, body)).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.SessionInvalid);
            (await api.Send(method, path, body, "not-a-session")).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.SessionInvalid);
            // Requests without a body have nothing to break. Five of the seven carry one, so they
            // are sent five times each instead of three.
            if (body is not null)
            {
                // The session and the entity are checked before the body is read, so a broken body changes neither refusal.
                (await api.Send(method, path, "{")).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.SessionInvalid);
                (await api.Send(method, path, "{", mine.Token)).ShouldFailWith(HttpStatusCode.Forbidden, BackendErrorCodes.NotYourEntity);
            }
        }

        // The 100 coins added at the start are still the balance after all the refused requests.
        Assert.Equal(100, await api.Balance(theirs, "CO"));
        // The refused statistics request would have put the other player on this board, so an
        // empty answer shows that nothing was recorded.
        Assert.Empty((await api.AroundMe(theirs, "PucksCollected")).As<LeaderboardResponse>().Entries);
        (await api.Get(BackendRoutes.Leaderboard("PucksCollected"))).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.SessionInvalid);
    }

    /// <summary>
    /// A wrong method on a known route gives status 405 but the same NotFound code as an unknown
    /// route, so a client must read the status to tell them apart. Health, readiness and time
    /// answer without a session.
    /// </summary>
    [SkippableFact]
    public async Task Unknown_routes_and_methods_answer_with_an_error_report()
    {
        await using var backend = await Start();
        (await backend.Api.Get("/v1/nothing-here")).ShouldFailWith(HttpStatusCode.NotFound, BackendErrorCodes.NotFound);
        (await backend.Api.Get(BackendRoutes.SignInWithDevice)).ShouldFailWith(HttpStatusCode.MethodNotAllowed, BackendErrorCodes.NotFound);
        Assert.Equal(HttpStatusCode.OK, (await backend.Api.Get(BackendRoutes.Health)).Status);
        Assert.Contains("ready", (await backend.Api.Get(BackendRoutes.Ready)).Body, StringComparison.Ordinal);
        var time = (await backend.Api.Get(BackendRoutes.Time)).As<TimeResponse>();
        // The backend reports its own clock, which this test has not advanced, so the time equals
        // the start exactly.
        Assert.Equal(BackendUnderTest.Start.UtcDateTime, time.Time);
    }

    /// <summary>
    /// The clone does not depend on the parsed document, so the element stays usable after this
    /// method returns.
    /// </summary>
    private static System.Text.Json.JsonElement Json(string text) => System.Text.Json.JsonDocument.Parse(text).RootElement.Clone();
}
