/*
 * Checks how a player's named JSON objects are stored, and how bad request bodies are answered.
 * Tests write with Put to the player's objects path and read the same path back, so a refusal is
 * judged by its error code and by what is left in storage. A write is all or nothing: one bad
 * entry must keep the good ones out too. The last test sends broken bodies to the sign-in,
 * currency and statistics routes.
 */
using System.Net;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

public abstract partial class BackendBehaviour
{
    [SkippableFact]
    public async Task Stored_objects_are_written_whole_and_read_back_by_name()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        var path = BackendRoutes.Objects(player.EntityId);

        Assert.Equal(HttpStatusCode.NoContent, (await api.Put(path, """{"objects":[{"name":"BasicData","data":{"rev":3,"coins":[1,2]}},{"name":"OwnedSkins","data":{"revision":1}}]}""", player.Token)).Status);
        // Names only BasicData: that object is replaced as a whole, so "coins" disappears, while
        // OwnedSkins, which is not mentioned, stays.
        Assert.Equal(HttpStatusCode.NoContent, (await api.Put(path, """{"objects":[{"name":"BasicData","data":{"rev":4}}]}""", player.Token)).Status);

        var objects = (await api.Get(path, player.Token)).As<ObjectsResponse>().Objects;
        // Sorted before comparing, so the order in which the backend returns the objects does not
        // matter.
        Assert.Equal(["BasicData", "OwnedSkins"], objects.Keys.Order());
        Assert.Equal("""{"rev":4}""", objects["BasicData"].GetRawText());
        Assert.Equal(1, objects["OwnedSkins"].GetProperty("revision").GetInt32());
    }

    /// <summary>
    /// Bodies with the expected status and error code. Several put a valid BasicData before the bad
    /// entry, so a backend that stored entries one by one would leave it behind. 70,000 characters
    /// break the limit for one object, and 600,000 the limit for the whole body, which answers 413
    /// instead of 400. Zero objects and 17 objects share one code.
    /// </summary>
    public static TheoryData<string, int, string> RefusedObjectBodies => new()
    {
        { "{not json", 400, BackendErrorCodes.MalformedBody },
        { """{"objects":[{"name":"BasicData"}]}""", 400, BackendErrorCodes.MalformedBody },
        { """{"objects":"BasicData"}""", 400, BackendErrorCodes.MalformedBody },
        { """{"objects":[]}""", 400, BackendErrorCodes.TooManyObjects },
        { """{"objects":[{"name":"BasicData","data":{"rev":1}},{"name":"OwnedSkins","data":[1,2]}]}""", 400, BackendErrorCodes.InvalidArgument },
        { """{"objects":[{"name":"BasicData","data":{"rev":1}},{"name":"../etc","data":{}}]}""", 400, BackendErrorCodes.InvalidArgument },
        { """{"objects":[{"name":"BasicData","data":{"rev":1}},{"name":"BasicData","data":{"rev":2}}]}""", 400, BackendErrorCodes.InvalidArgument },
        { """{"objects":[{"name":"BasicData","data":{"rev":1}},{"name":"Big","data":{"pad":"PAD"}}]}""".Replace("PAD", new string('x', 70_000), StringComparison.Ordinal), 400, BackendErrorCodes.ObjectTooLarge },
        { """{"objects":[{"name":"Huge","data":{"pad":"PAD"}}]}""".Replace("PAD", new string('x', 600_000), StringComparison.Ordinal), 413, BackendErrorCodes.BodyTooLarge },
        { "{\"objects\":[" + string.Join(",", Enumerable.Range(0, 17).Select(i => $"{{\"name\":\"o{i}\",\"data\":{{}}}}")) + "]}", 400, BackendErrorCodes.TooManyObjects },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedObjectBodies))]
    public async Task Oversize_and_malformed_object_writes_are_refused_and_store_nothing(string body, int status, string code)
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        var path = BackendRoutes.Objects(player.EntityId);

        (await api.Put(path, body, player.Token)).ShouldFailWith((HttpStatusCode)status, code);

        // A new player starts with no objects, so anything found here came from the refused write.
        Assert.Empty((await api.Get(path, player.Token)).As<ObjectsResponse>().Objects);
    }

    [SkippableFact]
    public async Task An_entity_keeps_a_bounded_number_of_objects()
    {
        // With a and b stored, writing a, c and d would leave four names, over the limit of three,
        // although the request itself holds only three. The limit therefore applies to the result
        // of the write.
        await using var backend = await Start(o => o.MaxObjectsPerEntity = 3);
        var api = backend.Api;
        var player = await api.NewPlayer();
        var path = BackendRoutes.Objects(player.EntityId);

        Assert.Equal(HttpStatusCode.NoContent, (await api.Put(path, """{"objects":[{"name":"a","data":{}},{"name":"b","data":{}}]}""", player.Token)).Status);
        (await api.Put(path, """{"objects":[{"name":"a","data":{"x":1}},{"name":"c","data":{}},{"name":"d","data":{}}]}""", player.Token))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.TooManyObjects);

        var objects = (await api.Get(path, player.Token)).As<ObjectsResponse>().Objects;
        Assert.Equal(["a", "b"], objects.Keys.Order());
        // The refused request also held a new value for a; the old one must remain even though
        // replacing it alone would have fitted.
        Assert.Equal("{}", objects["a"].GetRawText());
    }

    /// <summary>
    /// Covers broken JSON, a missing required field, text where a number belongs and null where a
    /// value is required.
    /// </summary>
    [SkippableFact]
    public async Task Malformed_bodies_of_other_routes_get_an_error_report_too()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();

        (await api.Post(BackendRoutes.SignInWithDevice, "[1,2")).ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.MalformedBody);
        (await api.Post(BackendRoutes.SignInWithDevice, """{"createAccount":true}""")).ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.MalformedBody);
        // Optional fields may be left out.
        Assert.True((await api.Post(BackendRoutes.SignInWithDevice, $$"""{"deviceId":"{{ApiClient.NewDeviceId()}}","createAccount":true}""")).As<SignInResponse>().NewlyCreated);
        (await api.Post(BackendRoutes.CurrencyAdd(player.EntityId), """{"currency":"CO","amount":"lots","requestId":"abcdefgh"}""", player.Token))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.MalformedBody);
        (await api.Post(BackendRoutes.Statistics(player.EntityId), """{"statistics":null}""", player.Token))
            .ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.MalformedBody);
        // The add with "lots" as its amount must not have touched the balance.
        Assert.Equal(0, await api.Balance(player, "CO"));
    }
}
