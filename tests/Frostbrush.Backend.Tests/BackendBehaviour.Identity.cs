/*
 * Checks who may sign in, register and hold which display name. The sign-in tests drive the
 * identity routes with wrong and right passwords, from one or more client addresses, and move the
 * backend's Clock forward to show that a limit ends. The naming tests sign in device players and
 * set names with their tokens, covering allowed characters, length, lookalikes and names already
 * held. Limits are lowered through the options given to Start so that a few requests reach them,
 * which ties the loop counts to those option values.
 */
using System.Net;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

public abstract partial class BackendBehaviour
{
    /// <summary>
    /// IdentitySession registers the name first, so the same name in capitals is already taken.
    /// Neither refused registration counts as a failed sign-in, since three wrong passwords still
    /// get Unauthorized afterwards.
    /// </summary>
    [SkippableFact]
    public async Task The_identity_provider_refuses_a_wrong_password_and_then_limits_the_attempts()
    {
        await using var backend = await Start(o => o.MaxSignInFailures = 3);
        var api = backend.Api;
        await api.IdentitySession("goalie", "right password");

        (await api.Post(BackendRoutes.IdentityAccounts, new IdentityCredentials("GOALIE", "another password"))).ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.NameTaken);
        (await api.Post(BackendRoutes.IdentityAccounts, new IdentityCredentials("weak", "short"))).ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.PasswordTooWeak);
        // The loop has to run exactly MaxSignInFailures times: with fewer rounds the right
        // password below would be let in, with more the last round would get TooManyRequests.
        for (var i = 0; i < 3; i++)
        {
            (await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("goalie", "wrong password"))).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidCredentials);
        }

        // Limited now, even with the right password; an unknown name is refused like a wrong password.
        (await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("goalie", "right password"))).ShouldFailWith(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        // Six minutes lies beyond the longest wait of 300 seconds that the parallel test accepts
        // in Retry-After.
        backend.Clock.Advance(TimeSpan.FromMinutes(6));
        var session = (await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("goalie", "right password"))).As<IdentitySessionResponse>();
        Assert.Equal("goalie", (await api.Get(BackendRoutes.IdentityMe, session.Token)).As<IdentityMeResponse>().Name);
        (await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("nobody", "whatever you like"))).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidCredentials);
        (await api.Post(BackendRoutes.IdentityCodes, new AuthCodeRequest("frostbrush"), "made-up")).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.SessionInvalid);
    }

    /// <summary>
    /// An attempt has to be counted when it arrives. If it were counted only after its password
    /// check, many parallel guesses could pass the limit before the first failure was recorded.
    /// </summary>
    [SkippableFact]
    public async Task Parallel_wrong_passwords_are_counted_before_hashing()
    {
        // At 50,000 iterations a password check takes long enough for the requests of the burst to
        // overlap.
        await using var backend = await Start(o =>
        {
            o.MaxSignInFailures = 3;
            o.PasswordIterations = 50_000;
        });
        var api = backend.Api;
        await api.IdentitySession("keeper", "right password");

        // All 20 guesses are started before any answer is awaited, and each has a different
        // password.
        var burst = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("keeper", $"guess number {i}"))));

        // Exactly the limit got a password check; every other guess was refused before its hash ran.
        Assert.Equal(3, burst.Count(a => a.Status == HttpStatusCode.Unauthorized));
        // 3 + 17 = 20, so no guess ends with any other status.
        Assert.Equal(17, burst.Count(a => a.Status == HttpStatusCode.TooManyRequests));
        var refused = await api.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("keeper", "right password"));
        refused.ShouldFailWith(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        // A missing Retry-After is null, which fails the pattern too.
        Assert.True(refused.RetryAfterSeconds is > 0 and <= 300, $"Retry-After: {refused.RetryAfterSeconds}");
    }

    /// <summary>
    /// Failures are counted in two ways: per address and name, with a limit of 3, and per address
    /// over all names, with a limit of 4. An owner on another address must not be locked out by a
    /// guesser, only delayed.
    /// </summary>
    [SkippableFact]
    public async Task Owner_signs_in_from_another_address_while_a_name_is_being_guessed()
    {
        // The slowdown starts after two failures; steps of 1 ms, capped at 20 ms, keep the owner's
        // delayed sign-in short.
        await using var backend = await Start(o =>
        {
            o.MaxSignInFailures = 3;
            o.MaxSignInFailuresPerAddress = 4;
            o.SignInSlowdownAfter = 2;
            o.SignInSlowdownStep = TimeSpan.FromMilliseconds(1);
            o.SignInSlowdownMax = TimeSpan.FromMilliseconds(20);
        });
        var guesser = backend.Api;
        // A second loopback address makes the owner a different client to the backend, although
        // both run on the same machine.
        using var owner = new ApiClient(backend.Server.BaseAddress, IPAddress.Parse("127.0.0.2"));
        await owner.IdentitySession("defender", "right password");
        await guesser.IdentitySession("winger", "other password");

        // These three failures use up the limit for this name and leave one for the address as a
        // whole. The refused attempt that follows must not count, because the wrong password for
        // winger further down still gets Unauthorized as the fourth failure.
        for (var i = 0; i < 3; i++)
        {
            (await guesser.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("defender", $"guess {i}"))).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidCredentials);
        }

        // The guessing address is refused for that name, even with the right password; the owner elsewhere gets in, slowed down only.
        (await guesser.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("defender", "right password"))).ShouldFailWith(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        // The owner gives the same name and password that the guesser was just refused with, so
        // the address alone makes the difference.
        var session = (await owner.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("defender", "right password"))).As<IdentitySessionResponse>();
        Assert.Equal("defender", (await owner.Get(BackendRoutes.IdentityMe, session.Token)).As<IdentityMeResponse>().Name);

        // Past its own limit over all names, the guessing address is refused for every name, until the window moves on.
        (await guesser.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("winger", "wrong password"))).ShouldFailWith(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidCredentials);
        (await guesser.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("winger", "other password"))).ShouldFailWith(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        (await owner.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("winger", "other password"))).As<IdentitySessionResponse>();
        // After the window, the guesser gets in with the very name it was locked out of, so both
        // limits have ended.
        backend.Clock.Advance(TimeSpan.FromMinutes(6));
        (await guesser.Post(BackendRoutes.IdentitySessions, new IdentityCredentials("defender", "right password"))).As<IdentitySessionResponse>();
    }

    /// <summary>
    /// Device accounts and registrations have separate counts: after three device accounts the same
    /// address can still register two names.
    /// </summary>
    [SkippableFact]
    public async Task Registration_and_device_account_creation_are_limited_per_address()
    {
        await using var backend = await Start(o =>
        {
            o.MaxDeviceAccountsPerAddress = 3;
            o.MaxRegistrationsPerAddress = 2;
        });
        var api = backend.Api;
        using var neighbour = new ApiClient(backend.Server.BaseAddress, IPAddress.Parse("127.0.0.3"));
        // The players are kept because a known device is needed later, when the limit has been
        // reached.
        var players = new List<Player>();
        for (var i = 0; i < 3; i++)
        {
            players.Add(await api.NewPlayer());
        }

        // A fresh device id with the creation flag set would be the fourth account from this
        // address.
        var refused = await api.Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(ApiClient.NewDeviceId(), null, null, true));
        refused.ShouldFailWith(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        Assert.True(refused.RetryAfterSeconds > 0);
        // Known devices still sign in, asking for creation or not; another address still creates.
        Assert.False((await api.Post(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(players[0].DeviceId, null, null, true))).As<SignInResponse>().NewlyCreated);
        await neighbour.NewPlayer();

        // Registers skater0 and skater1, which fills the limit of two. The refused skater2 must
        // not reserve its name, since the neighbour registers it right after.
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(HttpStatusCode.Created, (await api.Post(BackendRoutes.IdentityAccounts, new IdentityCredentials($"skater{i}", "long password"))).Status);
        }

        (await api.Post(BackendRoutes.IdentityAccounts, new IdentityCredentials("skater2", "long password"))).ShouldFailWith(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        Assert.Equal(HttpStatusCode.Created, (await neighbour.Post(BackendRoutes.IdentityAccounts, new IdentityCredentials("skater2", "long password"))).Status);

        // Both counts have run out after eleven minutes, so one more account of each kind goes
        // through.
        backend.Clock.Advance(TimeSpan.FromMinutes(11));
        await api.NewPlayer();
        Assert.Equal(HttpStatusCode.Created, (await api.Post(BackendRoutes.IdentityAccounts, new IdentityCredentials("skater3", "long password"))).Status);
    }

    /// <summary>
    /// The cases mark out the rules: two characters are too few and 26 too many, while padding,
    /// double spaces and markup are refused. As sent, two combining marks on a letter pass and
    /// three do not. Invisible, control and direction-changing characters are refused wherever they
    /// stand, because they would let two names look the same or display wrongly. Letters outside
    /// the basic plane and other scripts are accepted.
    /// </summary>
    [SkippableTheory]
    [InlineData("Player4821733", true)]
    [InlineData("Zoë on Ice", true)]
    [InlineData("ab", false)]
    [InlineData(" padded", false)]
    [InlineData("two  spaces", false)]
    [InlineData("<script>", false)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", false)]
    [InlineData("Zoe\u0301\u0323 on Ice", true)]
    [InlineData("Zoe\u0301\u0301\u0301 on Ice", false)]
    [InlineData("abc\u0301\u0301", true)]
    [InlineData("Player\uFE0F4821733", false)]
    [InlineData("Cool\u200BSkater", false)]
    [InlineData("Cool\u00ADSkater", false)]
    [InlineData("\uFEFFCool Skater", false)]
    [InlineData("Cool\u3164Skater", false)]
    [InlineData("Cool\u034FSkater", false)]
    [InlineData("Cool\u0007Skater", false)]
    [InlineData("Cool\u202ESkater", false)]
    [InlineData("\U0001D402\U0001D428\U0001D428\U0001D425", true)]
    [InlineData("日本語の名前", true)]
    [InlineData("ཀྵྐྑྒྷ", false)]
    public async Task Display_names_follow_the_rules(string name, bool accepted)
    {
        await using var backend = await Start();
        var player = await backend.Api.NewPlayer();

        var answer = await backend.Api.Put(BackendRoutes.DisplayName(player.EntityId), new DisplayNameRequest(name), player.Token);

        if (accepted)
        {
            // Names are stored composed (NFC), not as sent: e + U+0301 + U+0323 becomes U+1EB9 +
            // U+0301, three units turned into two. Comparing with the raw input would fail for
            // such names.
            var stored = name.Normalize(System.Text.NormalizationForm.FormC);
            Assert.Equal(stored, answer.As<DisplayNameResponse>().DisplayName);
            // Reads the name back through another route, so the stored value is checked and not
            // just the echo in the first answer.
            Assert.Equal(stored, (await backend.Api.Get(BackendRoutes.Combined(player.EntityId), player.Token)).As<CombinedInfoResponse>().DisplayName);
        }
        else
        {
            answer.ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.NameInvalid);
        }
    }

    /// <summary>
    /// Counting visible characters alone is not enough, as marks add length without adding
    /// characters. The first name is 3 + 200,000 * 2 = 400,003 UTF-8 bytes as sent. The second is
    /// 25 * 3 * 3 = 225 bytes and is refused, while the third has the same 25 characters in 75
    /// bytes and passes.
    /// </summary>
    [SkippableFact]
    public async Task A_display_name_of_combining_marks_is_bounded_in_characters_and_bytes()
    {
        await using var backend = await Start();
        var player = await backend.Api.NewPlayer();
        var path = BackendRoutes.DisplayName(player.EntityId);

        // Three letters and then marks: three characters as people count them, far longer in storage.
        (await backend.Api.Put(path, new DisplayNameRequest("abc" + new string('\u0301', 200_000)), player.Token)).ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.NameInvalid);
        // 25 letters of three UTF-8 bytes each, with two marks each: 25 characters, 75 UTF-16 units.
        (await backend.Api.Put(path, new DisplayNameRequest(string.Concat(Enumerable.Repeat("ก\u0e34\u0e48", 25))), player.Token)).ShouldFailWith(HttpStatusCode.BadRequest, BackendErrorCodes.NameInvalid);
        // 25 CJK characters: 75 UTF-8 bytes, within the bounds.
        (await backend.Api.Put(path, new DisplayNameRequest(new string('氷', 25)), player.Token)).As<DisplayNameResponse>();
    }

    /// <summary>
    /// Names are compared by how they look, so letters from other scripts, fullwidth forms, digits
    /// and capitals that resemble the held name count as that name. The last case shows the limit:
    /// a letter drawn differently keeps the names apart.
    /// </summary>
    [SkippableTheory]
    [InlineData("cool skater", true)]
    [InlineData("Cool Sk\u0430ter", true)] // Cyrillic a
    [InlineData("\uFF23ool Skater", true)] // fullwidth C
    [InlineData("\uFF23\uFF4F\uFF4F\uFF4C \uFF33\uFF4B\uFF41\uFF54\uFF45\uFF52", true)] // all fullwidth
    [InlineData("C\u03BF\u03BFl Skater", true)] // Greek small omicrons
    [InlineData("\u0421OOL SKATER", true)] // Cyrillic capital Es, in capitals
    [InlineData("\U0001D402ool Skater", true)] // mathematical bold C
    [InlineData("C00l Skater", true)] // zeros
    [InlineData("CooI Skater", true)] // capital i for l
    [InlineData("Coo1 Skater", true)] // one for l
    [InlineData("Cool Ska\u0442er", false)] // Cyrillic small te is drawn as a small capital: told apart
    public async Task Confusable_names_count_as_taken(string lookalike, bool taken)
    {
        await using var backend = await Start();
        var api = backend.Api;
        var holder = await api.NewPlayer();
        // Two accounts are needed, because a name conflicts only with one that another account
        // holds.
        var other = await api.NewPlayer();
        (await api.Put(BackendRoutes.DisplayName(holder.EntityId), new DisplayNameRequest("Cool Skater"), holder.Token)).As<DisplayNameResponse>();

        var answer = await api.Put(BackendRoutes.DisplayName(other.EntityId), new DisplayNameRequest(lookalike), other.Token);

        if (taken)
        {
            answer.ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.NameTaken);
        }
        else
        {
            // The accepted name comes back exactly as sent: the form used for comparing must not
            // replace the stored one. This account then holds a name already, which the last
            // request of the test replaces.
            Assert.Equal(lookalike, answer.As<DisplayNameResponse>().DisplayName);
        }

        // The holder may keep and re-send its own name, and names that only look near are free.
        (await api.Put(BackendRoutes.DisplayName(holder.EntityId), new DisplayNameRequest("Cool Skater"), holder.Token)).As<DisplayNameResponse>();
        (await api.Put(BackendRoutes.DisplayName(other.EntityId), new DisplayNameRequest("Cool Skäter"), other.Token)).As<DisplayNameResponse>();
    }

    /// <summary>
    /// The same request, "puck master" from the second player, fails before the holder renames and
    /// succeeds after it, so renaming has to release the old name as well as take the new one.
    /// </summary>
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
