/*
 * Checks that the backend refuses loosely written JSON and reads the Authorization header by fixed
 * rules. Each test starts a backend of its own, makes a player, sends one hand-written request and
 * checks the status. The two body tests then read the player's state back, because a refusal
 * counts only if nothing was stored. Bodies are raw strings, since a serializer could not produce
 * a repeated key or a quoted number on purpose.
 */
using System.Net;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

/// <summary>Every route reads its body strictly: what a lenient reader would guess at is refused as malformed.</summary>
public abstract partial class BackendBehaviour
{
    /// <summary>
    /// The first value of a row is a label that serves only as the failure message; the second is
    /// the body that is posted. Nothing is trimmed, rounded or matched without regard to case: 5.0
    /// is refused although it equals 5.
    /// </summary>
    public static TheoryData<string, string> LaxBodies => new()
    {
        { "string number", """{"currency":"CO","amount":"5","requestId":"request-0001"}""" },
        { "string number with spaces", """{"currency":"CO","amount":" 5","requestId":"request-0001"}""" },
        { "fraction", """{"currency":"CO","amount":5.0,"requestId":"request-0001"}""" },
        { "capitalised name", """{"Currency":"CO","amount":5,"requestId":"request-0001"}""" },
        { "upper-case name", """{"currency":"CO","AMOUNT":5,"requestId":"request-0001"}""" },
        { "duplicate key", """{"currency":"CO","amount":5,"amount":99999,"requestId":"request-0001"}""" },
        { "duplicate key in another case", """{"currency":"CO","amount":5,"requestId":"request-0001","requestId":"request-0002"}""" },
    };

    [SkippableTheory]
    [MemberData(nameof(LaxBodies))]
    public async Task String_number_is_refused(string what, string body)
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();

        var answer = await api.Post(BackendRoutes.CurrencyAdd(player.EntityId), body, player.Token);

        // This comes before the fuller check so that a failure names the row by its label.
        Assert.True(answer.Status == HttpStatusCode.BadRequest, what);
        answer.ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.MalformedBody);
        // The purse starts empty in these tests, so 0 shows that neither value of a repeated
        // amount, 5 or 99999, was credited.
        Assert.Equal(0, await api.Balance(player, "CO"));
    }

    /// <summary>
    /// Repeats are tried at the top level, inside a list item, inside an object's data and one
    /// level deeper in that data, so a check of the outermost keys alone would not pass.
    /// </summary>
    [SkippableTheory]
    [InlineData(BackendRoutes.SignInWithDevice, """{"deviceId":"0123456789abcdef0123456789","deviceId":"fedcba9876543210fedcba9876","createAccount":true}""")]
    [InlineData(BackendRoutes.IdentityAccounts, """{"name":"twice","name":"again","password":"long enough"}""")]
    [InlineData("/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"BasicData","data":{"rev":1,"rev":2}}]}""")]
    [InlineData("/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"BasicData","data":{"deep":{"a":1,"a":1}}}]}""")]
    [InlineData("/v1/entities/{ENTITY}/statistics", """{"statistics":[{"name":"PucksCollected","value":1,"value":10000}]}""")]
    public async Task Duplicate_key_is_refused(string route, string body)
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        // The objects route takes PUT and the other routes here take POST.
        var method = route.EndsWith("/objects", StringComparison.Ordinal) ? HttpMethod.Put : HttpMethod.Post;

        (await api.Send(method, route.Replace("{ENTITY}", player.EntityId, StringComparison.Ordinal), body, player.Token))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.MalformedBody);
        // Both reads run for every row, whichever route was posted to, and the new player must
        // still have no objects and no leaderboard entry.
        Assert.Empty((await api.Get(BackendRoutes.Objects(player.EntityId), player.Token)).As<ObjectsResponse>().Objects);
        Assert.Empty((await api.AroundMe(player, "PucksCollected")).As<LeaderboardResponse>().Entries);
    }

    [SkippableTheory]
    [InlineData("Bearer {0}", true)]
    [InlineData("bearer {0}", true)]
    [InlineData("BEARER {0}", true)]
    [InlineData("  Bearer   {0}  ", true)]
    [InlineData("Bearer{0}", false)]
    [InlineData("Basic {0}", false)]
    [InlineData("Bearer ", false)]
    [InlineData("{0}", false)]
    public async Task Lowercase_bearer_is_accepted(string header, bool accepted)
    {
        await using var backend = await Start();
        var player = await backend.Api.NewPlayer();
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Combined(player.EntityId));
        // Adding the header without validation sends odd forms such as a missing space as they
        // stand. A row without {0} sends no token at all.
        request.Headers.TryAddWithoutValidation("Authorization", string.Format(System.Globalization.CultureInfo.InvariantCulture, header, player.Token));

        using var response = await http.SendAsync(request);

        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, response.StatusCode);
    }
}
