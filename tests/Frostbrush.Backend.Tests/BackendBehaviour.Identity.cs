using System.Net;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

public abstract partial class BackendBehaviour
{
    [SkippableFact]
    public async Task The_identity_provider_refuses_a_wrong_password_and_then_limits_the_attempts()
    {
        await using var backend = await Start(o => o.MaxSignInFailures = 3);
        var api = backend.Api;
        await api.IdentitySession("goalie", "right password");

        (await api.Post(BackendRoutes.IdentityAccounts, new IdentityCredentials("GOALIE", "another password"))).ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.NameTaken);
        (await api.Post(BackendRoutes.IdentityAccounts, new IdentityCredentials("weak", "short"))).ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.PasswordTooWeak);
        for (var i = 0; i < 3; i++)
        {
            (await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("goalie", "wrong password"))).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidCredentials);
        }

        // Limited now, even with the right password; an unknown name is refused like a wrong password.
        (await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("goalie", "right password"))).ShouldFailWith(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        backend.Clock.Advance(TimeSpan.FromMinutes(6));
        var session = (await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("goalie", "right password"))).As<IdentitySessionResponse>();
        Assert.Equal("goalie", (await api.Get(BackendRoutes.IdentityMe, session.Token)).As<IdentityMeResponse>().Name);
        (await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("nobody", "whatever you like"))).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidCredentials);
        (await api.Post(BackendRoutes.IdentityCodes, new AuthCodeRequest("frostbrush"), "made-up")).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.SessionInvalid);
    }

    [SkippableTheory]
    [InlineData("Player4821733", true)]
    [InlineData("Zoë on Ice", true)]
    [InlineData("ab", false)]
    [InlineData(" padded", false)]
    [InlineData("two  spaces", false)]
    [InlineData("<script>", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", false)]
    public async Task Display_names_follow_the_rules(string name, bool accepted)
    {
        await using var backend = await Start();
        var player = await backend.Api.NewPlayer();

        var answer = await backend.Api.Put(BackendRoutes.DisplayName(player.EntityId), new DisplayNameRequest(name), player.Token);

        if (accepted)
        {
            Assert.Equal(name, answer.As<DisplayNameResponse>().DisplayName);
            Assert.Equal(name, (await backend.Api.Get(BackendRoutes.Combined(player.EntityId), player.Token)).As<CombinedInfoResponse>().DisplayName);
        }
        else
        {
            answer.ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.NameInvalid);
        }
    }

    [SkippableFact]
    public async Task A_name_another_account_holds_is_refused_whatever_its_case()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var holder = await api.NewPlayer();
        var other = await api.NewPlayer();

        (await api.Put(BackendRoutes.DisplayName(holder.EntityId), new DisplayNameRequest("Puck Master"), holder.Token)).As<DisplayNameResponse>();
        (await api.Put(BackendRoutes.DisplayName(holder.EntityId), new DisplayNameRequest("Puck Master"), holder.Token)).As<DisplayNameResponse>();
        (await api.Put(BackendRoutes.DisplayName(other.EntityId), new DisplayNameRequest("puck master"), other.Token)).ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.NameTaken);

        // A released name is free again.
        (await api.Put(BackendRoutes.DisplayName(holder.EntityId), new DisplayNameRequest("Someone Else"), holder.Token)).As<DisplayNameResponse>();
        (await api.Put(BackendRoutes.DisplayName(other.EntityId), new DisplayNameRequest("puck master"), other.Token)).As<DisplayNameResponse>();
    }
}
