/*
 * Checks how the backend treats text that is legal as JSON escapes but not storable: NUL
 * characters and halves of surrogate pairs. Two theories send such text in many fields and expect
 * an invalid argument with nothing stored. The remaining tests cover the neighbouring cases, a
 * proper pair that must survive a round trip, and bad text already in the store, which must turn
 * the whole answer into an error.
 */
using System.Net;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

/// <summary>Text no field may hold is refused the same way on every store, whichever field carries it.</summary>
public abstract partial class BackendBehaviour
{
    // (route, body with {DEVICE} for a fresh device identifier); {ENTITY} routes go to the caller's own entity.
    public static TheoryData<string, string> BodiesWithNul => new()
    {
        { BackendRoutes.SignInWithDevice, """{"deviceId":"{DEVICE}\u0000","createAccount":true}""" },
        { BackendRoutes.SignInWithDevice, """{"deviceId":"{DEVICE}","operatingSystem":"Linux\u0000","createAccount":true}""" },
        { BackendRoutes.SignInWithDevice, """{"deviceId":"{DEVICE}","model":"pc\u0000x","createAccount":true}""" },
        { BackendRoutes.LinkDevice, """{"deviceId":"{DEVICE}","model":"\u0000"}""" },
        { BackendRoutes.IdentityAccounts, """{"name":"nul\u0000name","password":"long enough"}""" },
        { BackendRoutes.IdentityAccounts, """{"name":"nulpassword","password":"long \u0000 enough"}""" },
        { BackendRoutes.IdentitySessions, """{"name":"nul\u0000name","password":"long enough"}""" },
        { "/v1/entities/{ENTITY}/display-name", """{"displayName":"Nul\u0000Name"}""" },
        { "/v1/entities/{ENTITY}/currency/add", """{"currency":"CO","amount":5,"requestId":"request\u000001"}""" },
        { "/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"Basic\u0000","data":{}}]}""" },
        { "/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"BasicData","data":{"deep":[{"text":"a\u0000b"}]}}]}""" },
        { "/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"BasicData","data":{"key\u0000":1}}]}""" },
    };

    [SkippableTheory]
    [MemberData(nameof(BodiesWithNul))]
    public async Task Nul_in_a_device_id_is_refused_on_every_store(string route, string body)
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        // Objects and display names are written with PUT, everything else here with POST.
        var method = route.EndsWith("/objects", StringComparison.Ordinal) || route.EndsWith("/display-name", StringComparison.Ordinal) ? HttpMethod.Put : HttpMethod.Post;

        // A fresh device identifier keeps the NUL as the one thing wrong with a device body.
        // Bodies and routes without a placeholder pass through unchanged.
        var answer = await api.Send(method, route.Replace("{ENTITY}", player.EntityId, StringComparison.Ordinal), body.Replace("{DEVICE}", ApiClient.NewDeviceId(), StringComparison.Ordinal), player.Token);

        // The code is InvalidArgument, not MalformedBody, because the JSON itself is well formed
        // and only the decoded text is refused.
        answer.ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidArgument);
        // The message must name the cause, so that a refusal for some other reason does not pass.
        Assert.Contains("NUL", answer.Error.Message, StringComparison.Ordinal);
        Assert.Empty((await api.Get(BackendRoutes.Objects(player.EntityId), player.Token)).As<ObjectsResponse>().Objects);
        Assert.Equal(0, await api.Balance(player, "CO"));
    }

    public static TheoryData<string, string> BodiesWithLoneSurrogates => new()
    {
        { "/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"BasicData","data":{"x":"\ud800"}}]}""" },
        { "/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"BasicData","data":{"deep":[1,{"y":"ok \udc00 not"}]}}]}""" },
        { "/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"BasicData","data":{"\udbff":true}}]}""" },
        { "/v1/entities/{ENTITY}/objects", """{"objects":[{"name":"\ud83d","data":{}}]}""" },
        { "/v1/entities/{ENTITY}/display-name", """{"displayName":"Lone \ud800 Name"}""" },
        { BackendRoutes.SignInWithDevice, """{"deviceId":"{DEVICE}","model":"\ude00","createAccount":true}""" },
    };

    [SkippableTheory]
    [MemberData(nameof(BodiesWithLoneSurrogates))]
    public async Task Lone_surrogate_in_an_object_is_refused(string route, string body)
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        // Only the sign-in row is a POST; a new row for another POST route would need this choice
        // widened.
        var method = route.StartsWith(BackendRoutes.SignInWithDevice, StringComparison.Ordinal) ? HttpMethod.Post : HttpMethod.Put;

        var answer = await api.Send(method, route.Replace("{ENTITY}", player.EntityId, StringComparison.Ordinal), body.Replace("{DEVICE}", ApiClient.NewDeviceId(), StringComparison.Ordinal), player.Token);

        answer.ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidArgument);
        Assert.Contains("surrogate", answer.Error.Message, StringComparison.Ordinal);
        Assert.Empty((await api.Get(BackendRoutes.Objects(player.EntityId), player.Token)).As<ObjectsResponse>().Objects);
    }

    /// <summary>
    /// The counterpart to the refusals: a complete pair is valid text, both as a key and as a
    /// value.
    /// </summary>
    [SkippableFact]
    public async Task Text_beyond_the_basic_plane_is_stored_and_read_back_whole()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();

        Assert.Equal(HttpStatusCode.NoContent, (await api.Put(BackendRoutes.Objects(player.EntityId), """{"objects":[{"name":"BasicData","data":{"\ud83c\udfd2":"\ud83e\udd45 goal"}}]}""", player.Token)).Status);

        var read = (await api.Get(BackendRoutes.Objects(player.EntityId), player.Token)).As<ObjectsResponse>().Objects["BasicData"];
        Assert.Equal("\U0001F945 goal", read.GetProperty("\U0001F3D2").GetString());
    }

    /// <summary>
    /// Bad text is put straight into the store, since the API would refuse it. Reading it back then
    /// fails while the answer is being written, which is the moment under test.
    /// </summary>
    [SkippableFact]
    public async Task An_answer_that_cannot_be_written_is_a_whole_500_never_a_cut_off_200()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        // Enough before the bad object that a streaming writer would have sent the status and a part of the body.
        var pad = new string('x', 60_000);
        // Three dollar signs make three braces mark the inserted value, so the double braces that
        // close the JSON stay literal.
        Assert.Equal(HttpStatusCode.NoContent, (await api.Put(BackendRoutes.Objects(player.EntityId), $$$"""{"objects":[{"name":"A","data":{"pad":"{{{pad}}}"}},{"name":"B","data":{}}]}""", player.Token)).Status);
        // An object stored before text was checked on the way in.
        await backend.Server.Store.Database.WriteAsync(s => s.ExecuteAsync("UPDATE objects SET data = @d WHERE name = 'B'", ("@d", """{"bad":"\ud800"}""")));

        var answer = await api.Get(BackendRoutes.Objects(player.EntityId), player.Token);

        // The status can still be 500 only if nothing was sent before the failure, and the error
        // code can be read only if the body is complete.
        answer.ShouldFailWith(HttpStatusCode.InternalServerError, BackendErrorCodes.Internal);
    }
}
