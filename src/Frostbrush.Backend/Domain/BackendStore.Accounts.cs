/*
 * Signs players in by device or platform account, links further identities to an account, and
 * resolves session tokens to callers. Both sign-ins follow one path: find the account, or create
 * it with CreateAccountAsync if the request allows, then let IssueSessionAsync store a session and
 * build the response. The client receives the token itself while the sessions table holds only its
 * hash, so AuthenticateAsync hashes an incoming token before looking it up. Refusals are thrown as
 * ApiRefusal, and the linking methods demand ForceLink before they take an identity from another
 * account.
 */
using Frostbrush.Backend.Http;
using Frostbrush.Backend.Security;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

// Accounts, their device identifiers and platform accounts, and the game sessions.
internal sealed partial class BackendStore
{
    /// <summary>
    /// Id is the database key that other tables refer to; EntityId is the identifier that goes out
    /// to the client.
    /// </summary>
    private sealed record AccountRow(long Id, string EntityId);

    /// <summary>
    /// One limiter serves any kind of creation, so each key needs a prefix naming the kind, such as
    /// "device-accounts:", to keep its count apart.
    /// </summary>
    private readonly AttemptLimiter creations = new(options.AccountCreationWindow, options.Clock);

    public Task<SignInResponse> SignInWithDeviceAsync(DeviceSignInRequest request, string clientAddress)
    {
        // The devices table stores and is searched by this hash, never the identifier itself.
        // LinkDeviceAsync must apply the same rule and hash, or a linked device would not be found
        // at sign-in.
        var hash = Secrets.Hash(Rules.DeviceId(request.DeviceId));
        var os = Rules.DeviceText(request.OperatingSystem);
        var model = Rules.DeviceText(request.Model);
        var token = Secrets.NewToken();
        return database.WriteAsync(async s =>
        {
            // Read once, so that the account's creation, the device link and the session's expiry
            // all count from the same instant.
            var now = Now;
            var account = await s.QuerySingleAsync(
                "SELECT a.id, a.entity_id FROM devices d JOIN accounts a ON a.id = d.account_id WHERE d.device_hash = @h",
                r => new AccountRow(r.Long(0), r.GetString(1)), ("@h", hash));
            var created = false;
            if (account is null)
            {
                if (!request.CreateAccount)
                {
                    throw ApiRefusal.NotFound(BackendErrorCodes.AccountNotFound, "No account has this device identifier.");
                }

                // Taken only when an account is really about to be created: sign-ins on a known
                // device, or without CreateAccount, use up none of the allowance. A refusal throws
                // before any row is written.
                TakeCreation("device-accounts:" + clientAddress, options.MaxDeviceAccountsPerAddress, "Too many accounts created from here; try again later.");
                account = await CreateAccountAsync(s, now);
                await s.ExecuteAsync("INSERT INTO devices (device_hash, account_id, operating_system, model, linked_at) VALUES (@h, @a, @o, @m, @t)",
                    ("@h", hash), ("@a", account.Id), ("@o", os), ("@m", model), ("@t", now.Ticks));
                created = true;
            }
            else
            {
                // Refreshes only the descriptive texts; linked_at keeps the time the device was
                // linked.
                await s.ExecuteAsync("UPDATE devices SET operating_system = @o, model = @m WHERE device_hash = @h", ("@h", hash), ("@o", os), ("@m", model));
            }

            return await IssueSessionAsync(s, account, token, now, created);
        });
    }

    public async Task<SignInResponse> SignInWithPlatformAsync(PlatformSignInRequest request)
    {
        var identity = await RedeemCodeAsync(request.ServerAuthCode).ConfigureAwait(false);
        // The comparison is case-sensitive, so "Frostbrush" does not match the default
        // "frostbrush".
        if (!string.Equals(request.TitleId, options.TitleId, StringComparison.Ordinal))
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.UnknownTitle, "This backend serves another title.");
        }

        var token = Secrets.NewToken();
        return await database.WriteAsync(async s =>
        {
            var now = Now;
            var account = await s.QuerySingleAsync("SELECT id, entity_id FROM accounts WHERE platform_account_id = @p",
                r => new AccountRow(r.Long(0), r.GetString(1)), ("@p", identity));
            var created = false;
            if (account is null)
            {
                if (!request.CreateAccount)
                {
                    throw ApiRefusal.NotFound(BackendErrorCodes.AccountNotFound, "No account is linked to this platform account.");
                }

                account = await CreateAccountAsync(s, now);
                // CreateAccountAsync knows nothing of platform accounts, so the link is set as a
                // second step; without it the next sign-in would not find this account.
                await s.ExecuteAsync("UPDATE accounts SET platform_account_id = @p WHERE id = @a", ("@p", identity), ("@a", account.Id));
                created = true;
            }

            return await IssueSessionAsync(s, account, token, now, created);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives the platform account to the caller. Say account 7 asks for one held by account 5:
    /// without ForceLink that is a conflict; with it, account 5 loses the link and account 7 gets
    /// it, replacing any platform account 7 had before.
    /// </summary>
    public async Task LinkPlatformAsync(Caller caller, LinkPlatformRequest request)
    {
        var identity = await RedeemCodeAsync(request.ServerAuthCode).ConfigureAwait(false);
        await database.WriteAsync(async s =>
        {
            var owner = await s.ScalarLongAsync("SELECT id FROM accounts WHERE platform_account_id = @p", ("@p", identity));
            // Repeating a link that already exists succeeds without writing. An unlinked platform
            // account gives null, which never equals the caller's id.
            if (owner == caller.AccountId)
            {
                return 0;
            }

            if (owner is { } other)
            {
                if (!request.ForceLink)
                {
                    throw ApiRefusal.Conflict(BackendErrorCodes.PlatformAccountLinkedElsewhere, "This platform account belongs to another account.");
                }

                // Cleared before the caller's row is set, so that two accounts never hold the same
                // platform account, not even between the two statements.
                await s.ExecuteAsync("UPDATE accounts SET platform_account_id = NULL WHERE id = @a", ("@a", other));
            }

            // Guards the caller's own existing link. This refusal cannot follow the clearing
            // above, since that step already required ForceLink.
            var mine = await s.ScalarLongAsync("SELECT platform_account_id FROM accounts WHERE id = @a", ("@a", caller.AccountId));
            if (mine is not null && !request.ForceLink)
            {
                throw ApiRefusal.Conflict(BackendErrorCodes.AccountAlreadyLinked, "This account is linked to another platform account.");
            }

            await s.ExecuteAsync("UPDATE accounts SET platform_account_id = @p WHERE id = @a", ("@p", identity), ("@a", caller.AccountId));
            return 0;
        }).ConfigureAwait(false);
    }

    public Task LinkDeviceAsync(Caller caller, LinkDeviceRequest request)
    {
        var hash = Secrets.Hash(Rules.DeviceId(request.DeviceId));
        var os = Rules.DeviceText(request.OperatingSystem);
        var model = Rules.DeviceText(request.Model);
        return database.WriteAsync(async s =>
        {
            var owner = await s.ScalarLongAsync("SELECT account_id FROM devices WHERE device_hash = @h", ("@h", hash));
            // A device belongs to one account at a time. An unknown device or one already the
            // caller's passes without ForceLink; only taking it from somebody else needs the flag.
            if (owner is not null && owner != caller.AccountId && !request.ForceLink)
            {
                throw ApiRefusal.Conflict(BackendErrorCodes.DeviceLinkedElsewhere, "This device identifier belongs to another account.");
            }

            if (owner is null)
            {
                await s.ExecuteAsync("INSERT INTO devices (device_hash, account_id, operating_system, model, linked_at) VALUES (@h, @a, @o, @m, @t)",
                    ("@h", hash), ("@a", caller.AccountId), ("@o", os), ("@m", model), ("@t", Now.Ticks));
            }
            else
            {
                // Covers both a forced move and a repeated link by the same owner, so linking
                // again also renews linked_at.
                await s.ExecuteAsync("UPDATE devices SET account_id = @a, operating_system = @o, model = @m, linked_at = @t WHERE device_hash = @h",
                    ("@h", hash), ("@a", caller.AccountId), ("@o", os), ("@m", model), ("@t", Now.Ticks));
            }

            return 0;
        });
    }

    /// <summary>The caller behind a session token; null when the token is unknown or expired.</summary>
    public Task<Caller?> AuthenticateAsync(string token)
    {
        // Looking a session up neither extends nor deletes it; an expired row simply fails to
        // match.
        var hash = Secrets.Hash(token);
        var now = Now.Ticks;
        return database.ReadAsync(s => ReadSessionAsync(s, hash, now));
    }

    /// <summary>The session lookup as SQL, shared with the raw benchmark.</summary>
    internal static Task<Caller?> ReadSessionAsync(DbSession s, string tokenHash, long nowTicks) => s.QuerySingleAsync(
        "SELECT s.account_id, a.entity_id FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @h AND s.expires_at > @now",
        r => new Caller(r.Long(0), r.GetString(1)), ("@h", tokenHash), ("@now", nowTicks));

    /// <summary>Takes one account creation for <paramref name="key"/>, or refuses with the time until one is free.</summary>
    private void TakeCreation(string key, int limit, string message)
    {
        // Zero means the attempt was granted. A positive wait goes into RetryAfter, telling the
        // client when to try again.
        var wait = creations.TryTake((key, limit));
        if (wait > TimeSpan.Zero)
        {
            throw new ApiRefusal(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyAttempts, message) { RetryAfter = wait };
        }
    }

    private async Task<AccountRow> CreateAccountAsync(DbSession s, DateTime now)
    {
        var entityId = Secrets.NewEntityId();
        // RETURNING hands back the generated id from the insert itself, with no second query. One
        // inserted row yields one id, hence the null-forgiving access.
        var id = (await s.ScalarLongAsync("INSERT INTO accounts (entity_id, created_at) VALUES (@e, @t) RETURNING id", ("@e", entityId), ("@t", now.Ticks)))!.Value;
        foreach (var currency in new[] { CurrencyCodes.Coins, CurrencyCodes.Gems, CurrencyCodes.Experience })
        {
            // A currency missing from the options starts at 0, so a new account still gets a
            // balance row for each of the three. The default options give 50 coins, 100 gems and 0
            // experience.
            var initial = options.InitialBalances.GetValueOrDefault(currency);
            await s.ExecuteAsync("INSERT INTO balances (account_id, currency, amount) VALUES (@a, @c, @n)", ("@a", id), ("@c", currency), ("@n", initial));
        }

        return new AccountRow(id, entityId);
    }

    private async Task<SignInResponse> IssueSessionAsync(DbSession s, AccountRow account, string token, DateTime now, bool created)
    {
        var expires = now + options.SessionLifetime;
        // Removes only this account's expired sessions, so live ones on other devices stay signed
        // in. The test mirrors ReadSessionAsync: a session expiring at tick 1000 is refused at
        // tick 1000 and may be deleted from that same tick.
        await s.ExecuteAsync("DELETE FROM sessions WHERE account_id = @a AND expires_at <= @now", ("@a", account.Id), ("@now", now.Ticks));
        await s.ExecuteAsync("INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@h, @a, @x)",
            ("@h", Secrets.Hash(token)), ("@a", account.Id), ("@x", expires.Ticks));
        return new SignInResponse(account.EntityId, EntityType, token, expires, created);
    }
}
