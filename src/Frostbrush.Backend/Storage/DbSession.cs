using System.Data.Common;
using Frostbrush.Backend.Http;

namespace Frostbrush.Backend.Storage;

/// <summary>
/// One open connection (and, for writes, its transaction) with small asynchronous helpers for parameterised
/// SQL. Statements are always parameterised: no outside value is ever spliced into SQL text.
/// </summary>
internal sealed class DbSession(DbConnection connection, bool cacheCommands) : IDisposable
{
    private readonly Dictionary<string, DbCommand> cache = new(StringComparer.Ordinal);

    public DbConnection Connection => connection;

    /// <summary>Set by the database while a write transaction is open (PostgreSQL; SQLite uses plain BEGIN).</summary>
    public DbTransaction? Transaction { get; set; }

    public async Task<int> ExecuteAsync(string sql, params (string Name, object? Value)[] args)
    {
        var command = Prepare(sql, args);
        try
        {
            return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        finally
        {
            Done(command);
        }
    }

    /// <summary>The first column of the first row, or null when there is no row (or it is NULL).</summary>
    public async Task<object?> ScalarAsync(string sql, params (string Name, object? Value)[] args)
    {
        var command = Prepare(sql, args);
        try
        {
            var value = await command.ExecuteScalarAsync().ConfigureAwait(false);
            return value is DBNull ? null : value;
        }
        finally
        {
            Done(command);
        }
    }

    public async Task<long?> ScalarLongAsync(string sql, params (string Name, object? Value)[] args) =>
        await ScalarAsync(sql, args).ConfigureAwait(false) is { } value ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : null;

    public async Task<List<T>> QueryAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] args)
    {
        var command = Prepare(sql, args);
        try
        {
            var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                var rows = new List<T>();
                while (await reader.ReadAsync().ConfigureAwait(false))
                {
                    rows.Add(read(reader));
                }

                return rows;
            }
        }
        finally
        {
            Done(command);
        }
    }

    public async Task<T?> QuerySingleAsync<T>(string sql, Func<DbDataReader, T> read, params (string Name, object? Value)[] args)
        where T : class
    {
        var rows = await QueryAsync(sql, read, args).ConfigureAwait(false);
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// A statement without parameters run to its end on the calling thread, and the first column of its first
    /// row: for SQLite's background checkpoint, on a timer thread of its own.
    /// </summary>
    public long? RunNow(string sql)
    {
        var command = Prepare(sql, []);
        try
        {
            return command.ExecuteScalar() is { } value and not DBNull ? Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture) : null;
        }
        finally
        {
            Done(command);
        }
    }

    private DbCommand Prepare(string sql, (string Name, object? Value)[] args)
    {
        DbCommand command;
        if (cacheCommands && cache.TryGetValue(sql, out var cached))
        {
            command = cached;
            command.Parameters.Clear();
        }
        else
        {
            command = connection.CreateCommand();
#pragma warning disable CA2100 // SQL text is always a constant of this assembly; values travel as parameters.
            command.CommandText = sql;
#pragma warning restore CA2100
            if (cacheCommands)
            {
                cache[sql] = command;
            }
        }

        command.Transaction = Transaction;
        foreach (var (name, value) in args)
        {
            if (value is string text)
            {
                // The same refusal on every store, whatever path the text came by.
                RequestJson.CheckText(text);
            }

            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private void Done(DbCommand command)
    {
        if (!cacheCommands)
        {
            command.Dispose();
        }
    }

    public void Dispose()
    {
        foreach (var command in cache.Values)
        {
            command.Dispose();
        }

        cache.Clear();
        connection.Dispose();
    }
}

internal static class DbRead
{
    public static long Long(this DbDataReader reader, int ordinal) => Convert.ToInt64(reader.GetValue(ordinal), System.Globalization.CultureInfo.InvariantCulture);

    public static string? NullableString(this DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static DateTime Utc(long ticks) => new(ticks, DateTimeKind.Utc);
}
