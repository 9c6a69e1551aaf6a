using Frostbrush.Backend.Http;
using Frostbrush.Backend.Security;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

// The identity provider: player accounts with a name and a password, their sessions, and the one-time server
// authorisation codes the game backend exchanges for the account.
internal sealed partial class BackendStore
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;

    private sealed record IdentityRow(long Id, string Name, string Hash, string Salt, int Iterations);

    private readonly SignInThrottle signIns = new(options);
    private readonly PasswordHashGate hashing = new(options.PasswordHashConcurrency);

    // What an unknown name is checked against, so that it costs the same hash as a known one.
    private readonly Lazy<(string Hash, string Salt)> unknownAccount = new(() => PasswordHasher.Hash(Secrets.NewToken(), options.PasswordIterations));

    public async Task<IdentitySessionResponse> RegisterIdentityAsync(IdentityCredentials credentials, string clientAddress, CancellationToken cancellation = default)
    {
        var (name, key) = IdentityName(credentials.Name);
        if (credentials.Password is null || credentials.Password.Length < MinPasswordLength || credentials.Password.Length > MaxPasswordLength)
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.PasswordTooWeak, $"A password has {MinPasswordLength} to {MaxPasswordLength} characters.");
        }

        TakeCreation("registrations:" + clientAddress, options.MaxRegistrationsPerAddress, "Too many accounts registered from here; try again later.");

        // The slow hash runs under the gate, never inside the database's write queue.
        var password = credentials.Password;
        var (hash, salt) = await hashing.RunAsync(() => PasswordHasher.Hash(password, options.PasswordIterations), cancellation).ConfigureAwait(false);
        var token = Secrets.NewToken();
        return await database.WriteAsync(async s =>
        {
            var now = Now;
            var id = await s.ScalarLongAsync(
                "INSERT INTO identity_accounts (name, name_key, password_hash, salt, iterations, created_at) VALUES (@n, @k, @h, @s, @i, @t) ON CONFLICT (name_key) DO NOTHING RETURNING id",
                ("@n", name), ("@k", key), ("@h", hash), ("@s", salt), ("@i", (long)options.PasswordIterations), ("@t", now.Ticks))
                ?? throw ApiRefusal.Conflict(BackendErrorCodes.NameTaken, "That account name is taken.");
            return await IssueIdentitySessionAsync(s, id, name, token, now);
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks a name and password. The attempt is counted before the slow hash, so parallel guesses are counted
    /// as they come; past a limit the client's address is refused with a time to retry, and a name guessed from
    /// many places is slowed down for everyone rather than locked (see <see cref="SignInThrottle"/>).
    /// </summary>
    public async Task<IdentitySessionResponse> SignInIdentityAsync(IdentityCredentials credentials, string clientAddress, CancellationToken cancellation = default)
    {
        var (_, key) = IdentityName(credentials.Name);
        var delay = signIns.Begin(key, clientAddress);
        if (delay > TimeSpan.Zero)
        {
            await Task.Delay(delay, options.Clock, cancellation).ConfigureAwait(false);
        }

        var row = await database.ReadAsync(s => s.QuerySingleAsync(
            "SELECT id, name, password_hash, salt, iterations FROM identity_accounts WHERE name_key = @k",
            r => new IdentityRow(r.Long(0), r.GetString(1), r.GetString(2), r.GetString(3), (int)r.Long(4)), ("@k", key))).ConfigureAwait(false);
        var password = credentials.Password ?? string.Empty;
        var valid = await hashing.RunAsync(() =>
        {
            if (row is null)
            {
                _ = PasswordHasher.Verify(password, unknownAccount.Value.Hash, unknownAccount.Value.Salt, options.PasswordIterations);
                return false;
            }

            return PasswordHasher.Verify(password, row.Hash, row.Salt, row.Iterations);
        }, cancellation).ConfigureAwait(false);

        if (!valid)
        {
            throw new ApiRefusal(StatusCodes.Status401Unauthorized, BackendErrorCodes.InvalidCredentials, "Wrong account name or password.");
        }

        signIns.Succeeded(key, clientAddress);
        var token = Secrets.NewToken();
        return await database.WriteAsync(s => IssueIdentitySessionAsync(s, row!.Id, row.Name, token, Now)).ConfigureAwait(false);
    }

    public async Task<IdentityMeResponse> IdentityMeAsync(string token) => new((await RequireIdentityAsync(token).ConfigureAwait(false)).Name);

    public async Task<AuthCodeResponse> IssueAuthCodeAsync(string token, AuthCodeRequest request)
    {
        var (id, _) = await RequireIdentityAsync(token).ConfigureAwait(false);
        if (string.IsNullOrEmpty(request.TitleId) || request.TitleId.Length > 64)
        {
            throw ApiRefusal.Invalid("A title id has 1 to 64 characters.");
        }

        var code = Secrets.NewToken();
        var expires = Now + options.AuthCodeLifetime;
        await database.WriteAsync(async s =>
        {
            // Codes past their expiry are of no further use, spent or not.
            await s.ExecuteAsync("DELETE FROM auth_codes WHERE identity_id = @i AND expires_at <= @now", ("@i", id), ("@now", Now.Ticks));
            return await s.ExecuteAsync(
                "INSERT INTO auth_codes (code_hash, identity_id, title_id, expires_at, spent) VALUES (@h, @i, @t, @x, 0)",
                ("@h", Secrets.Hash(code)), ("@i", id), ("@t", request.TitleId), ("@x", expires.Ticks));
        }).ConfigureAwait(false);
        return new AuthCodeResponse(code, expires);
    }

    /// <summary>
    /// Spends a server authorisation code in a transaction of its own and answers its identity account. The code
    /// is spent before anything else is checked, so it stays spent whatever happens to the request after.
    /// </summary>
    private async Task<long> RedeemCodeAsync(string? code)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 256)
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.AuthCodeInvalid, "The server authorisation code is missing.");
        }

        var hash = Secrets.Hash(code);
        var redeemed = await database.WriteAsync(s => s.QuerySingleAsync(
            "UPDATE auth_codes SET spent = 1 WHERE code_hash = @h AND spent = 0 RETURNING identity_id, title_id, expires_at",
            r => new Tuple<long, string, long>(r.Long(0), r.GetString(1), r.Long(2)), ("@h", hash))).ConfigureAwait(false);
        if (redeemed is null || redeemed.Item3 <= Now.Ticks || !string.Equals(redeemed.Item2, options.TitleId, StringComparison.Ordinal))
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.AuthCodeInvalid, "The server authorisation code is unknown, spent, expired or for another title.");
        }

        return redeemed.Item1;
    }

    private async Task<(long Id, string Name)> RequireIdentityAsync(string token)
    {
        var hash = Secrets.Hash(token);
        var now = Now.Ticks;
        var found = await database.ReadAsync(s => s.QuerySingleAsync(
            "SELECT a.id, a.name FROM identity_sessions s JOIN identity_accounts a ON a.id = s.identity_id WHERE s.token_hash = @h AND s.expires_at > @now",
            r => new Tuple<long, string>(r.Long(0), r.GetString(1)), ("@h", hash), ("@now", now))).ConfigureAwait(false);
        return found is null
            ? throw new ApiRefusal(StatusCodes.Status401Unauthorized, BackendErrorCodes.SessionInvalid, "The platform session is unknown or expired; sign in again.")
            : (found.Item1, found.Item2);
    }

    private async Task<IdentitySessionResponse> IssueIdentitySessionAsync(Storage.DbSession s, long id, string name, string token, DateTime now)
    {
        var expires = now + options.IdentitySessionLifetime;
        await s.ExecuteAsync("DELETE FROM identity_sessions WHERE identity_id = @i AND expires_at <= @now", ("@i", id), ("@now", now.Ticks));
        await s.ExecuteAsync("INSERT INTO identity_sessions (token_hash, identity_id, expires_at) VALUES (@h, @i, @x)", ("@h", Secrets.Hash(token)), ("@i", id), ("@x", expires.Ticks));
        return new IdentitySessionResponse(name, token, expires);
    }

    /// <summary>Account names: 3 to 32 of A-Z, a-z, 0-9, '.', '-', '_'; unique regardless of case.</summary>
    private static (string Name, string Key) IdentityName(string? name)
    {
        if (name is null || name.Length is < 3 or > 32 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
        {
            throw ApiRefusal.Invalid("An account name has 3 to 32 characters of A-Z, a-z, 0-9, '.', '-' and '_'.");
        }

        return (name, name.ToUpperInvariant());
    }
}
