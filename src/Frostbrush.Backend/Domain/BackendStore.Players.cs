/*
 * Answers a player's balances, creation time and display name together, and changes the display
 * name. The name is checked and reduced to its comparison forms before the write, where a single
 * conditional UPDATE both tests for other holders and stores it.
 */
using Frostbrush.Backend.Http;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

// The combined player information and display names.
internal sealed partial class BackendStore
{
    public Task<CombinedInfoResponse> GetCombinedAsync(Caller caller)
    {
        return database.ReadAsync(async s =>
        {
            var balances = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (currency, amount) in await s.QueryAsync("SELECT currency, amount FROM balances WHERE account_id = @a", r => (r.GetString(0), r.Long(1)), ("@a", caller.AccountId)))
            {
                // Fits an int because currency changes keep balances within 0 and int.MaxValue. A
                // currency without a row is simply absent.
                balances[currency] = (int)amount;
            }

            // Indexing the first row presumes that the caller's account exists; an empty result
            // would throw.
            var (created, name) = (await s.QueryAsync("SELECT created_at, display_name FROM accounts WHERE id = @a", r => (r.Long(0), r.NullableString(1)), ("@a", caller.AccountId)))[0];
            return new CombinedInfoResponse(balances, Storage.DbRead.Utc(created), name);
        });
    }

    public Task<DisplayNameResponse> SetDisplayNameAsync(Caller caller, DisplayNameRequest request)
    {
        var (name, key, fold) = DisplayNameRules.Check(request.DisplayName);
        return database.WriteAsync(async s =>
        {
            // Taken when another account holds the name in any case or one that looks the same; the unique columns
            // settle two accounts taking such names at once.
            var changed = await s.ExecuteAsync(
                "UPDATE accounts SET display_name = @n, display_name_key = @k, display_name_fold = @f WHERE id = @a AND NOT EXISTS (SELECT 1 FROM accounts o WHERE (o.display_name_key = @k OR o.display_name_fold = @f) AND o.id <> @a)",
                ("@n", name), ("@k", key), ("@f", fold), ("@a", caller.AccountId));
            // No row changes when another account matches. The caller's own row is left out of
            // that test, so a player may change just the case of their name.
            return changed == 1 ? new DisplayNameResponse(name) : throw ApiRefusal.Conflict(BackendErrorCodes.NameTaken, "Another player has this name.");
        });
    }
}
