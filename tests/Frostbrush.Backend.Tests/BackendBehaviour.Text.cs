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
        var method = route.EndsWith("/objects", StringComparison.Ordinal) || route.EndsWith("/display-name", StringComparison.Ordinal) ? HttpMethod.Put : HttpMethod.Post;

        var answer = await api.Send(method, route.Replace("{ENTITY}", player.EntityId, StringComparison.Ordinal), body.Replace("{DEVICE}", ApiClient.NewDeviceId(), StringComparison.Ordinal), player.Token);

        answer.ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidArgument);
        Assert.Contains("NUL", answer.Error.Message, StringComparison.Ordinal);
        Assert.Empty((await api.Get(BackendRoutes.Objects(player.EntityId), player.Token)).As<ObjectsResponse>().Objects);
        Assert.Equal(0, await api.Balance(player, "CO"));
    }
}
