/*
 * Keeps named JSON objects for an account and reads them all back. SetObjectsAsync checks the
 * whole list and takes out the raw text before any write begins, then WriteObjectsAsync upserts
 * the rows and counts them last. A refusal at that point is thrown inside the write, which must
 * undo the rows already written.
 */
using System.Text;
using System.Text.Json;
using Frostbrush.Backend.Http;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

// Stored objects: per entity, name → JSON object, written whole and all-or-nothing per request.
internal sealed partial class BackendStore
{
    public async Task<ObjectsResponse> GetObjectsAsync(Caller caller)
    {
        var rows = await database.ReadAsync(s => s.QueryAsync("SELECT name, data FROM objects WHERE account_id = @a ORDER BY name",
            r => (r.GetString(0), r.GetString(1)), ("@a", caller.AccountId))).ConfigureAwait(false);
        var objects = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (name, data) in rows)
        {
            using var document = JsonDocument.Parse(data);
            // The document is disposed at the end of each pass, so the element has to be cloned to
            // outlive it.
            objects[name] = document.RootElement.Clone();
        }

        return new ObjectsResponse(objects);
    }

    public Task SetObjectsAsync(Caller caller, SetObjectsRequest request)
    {
        var writes = request.Objects ?? throw ApiRefusal.Invalid("The request lists no objects.");
        if (writes.Count == 0 || writes.Count > options.MaxObjectsPerRequest)
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.TooManyObjects, $"One request writes 1 to {options.MaxObjectsPerRequest} objects.");
        }

        var prepared = new List<(string Name, string Data)>(writes.Count);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var write in writes)
        {
            // A null entry is passed on as a null name; the code below relies on this call
            // refusing it.
            var name = Rules.ObjectName(write?.Name);
            // Names compare by exact case. A duplicate would otherwise overwrite the earlier entry
            // in the upsert.
            if (!names.Add(name))
            {
                throw ApiRefusal.Invalid($"The object '{name}' is listed twice.");
            }

            // Also stops an entry sent without data, whose kind is Undefined and for which
            // GetRawText would throw.
            if (write!.Data.ValueKind != JsonValueKind.Object)
            {
                throw ApiRefusal.Invalid($"The object '{name}' is not a JSON object.");
            }

            Rules.ObjectText(name, write.Data);
            var data = write.Data.GetRawText();
            // The limit is in UTF-8 bytes, not characters: "é" counts as 2. Whitespace in the raw
            // text counts too.
            if (Encoding.UTF8.GetByteCount(data) > options.MaxObjectBytes)
            {
                throw ApiRefusal.BadRequest(BackendErrorCodes.ObjectTooLarge, $"The object '{name}' is larger than {options.MaxObjectBytes} bytes.");
            }

            prepared.Add((name, data));
        }

        return database.WriteAsync(async s =>
        {
            await WriteObjectsAsync(s, caller.AccountId, prepared);
            return 0;
        });
    }

    /// <summary>The object write as SQL, shared with the raw benchmark.</summary>
    internal async Task WriteObjectsAsync(DbSession s, long accountId, IReadOnlyList<(string Name, string Data)> objects)
    {
        var now = Now.Ticks;
        foreach (var (name, data) in objects)
        {
            await s.ExecuteAsync("INSERT INTO objects (account_id, name, data, updated_at) VALUES (@a, @n, @d, @t) ON CONFLICT (account_id, name) DO UPDATE SET data = excluded.data, updated_at = excluded.updated_at",
                ("@a", accountId), ("@n", name), ("@d", data), ("@t", now));
        }

        // Counted after the upserts because replacing an object adds no row. With a limit of 100
        // and 99 stored, one replacement plus one new object gives 100 and passes; two new ones
        // give 101 and are refused.
        if (await s.ScalarLongAsync("SELECT COUNT(*) FROM objects WHERE account_id = @a", ("@a", accountId)) > options.MaxObjectsPerEntity)
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.TooManyObjects, $"An entity keeps at most {options.MaxObjectsPerEntity} objects.");
        }
    }
}
