/*
 * Gives the PostgreSQL tests a server and a fresh database on it. The first read of
 * `ConnectionString` or `Unavailable` runs `Find`, which settles for the whole process whether a
 * configured server, a private cluster or only a skip reason is on offer. A private cluster is
 * started on a free loopback port, after leftovers of earlier runs are cleared, and an exit
 * handler stops and deletes it. Callers must check that `ConnectionString` is not null before they
 * call `NewDatabase`, which connects with it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Npgsql;

namespace Frostbrush.Backend.Tests;

/// <summary>
/// A PostgreSQL server for the tests: the one named by FROSTBRUSH_TEST_POSTGRES (a connection string), or a
/// private cluster started here in a temporary folder with the machine's initdb and pg_ctl (as the postgres
/// user when the tests run as root, since PostgreSQL refuses to run as root). Null, with the reason, where
/// neither works; the PostgreSQL tests then skip with that reason.
/// </summary>
internal static class PostgresServer
{
    public const string EnvironmentVariable = "FROSTBRUSH_TEST_POSTGRES";

    /// <summary>
    /// Both properties read this one result, so the search and the cluster start-up happen once
    /// however many tests ask, and the string and the reason always belong together.
    /// </summary>
    private static readonly Lazy<(string? ConnectionString, string Reason)> Server = new(Find);

    public static string? ConnectionString => Server.Value.ConnectionString;

    public static string Unavailable => Server.Value.Reason;

    /// <summary>A fresh, empty database on the server; its connection string.</summary>
    public static string NewDatabase()
    {
        // The "N" format yields only hex digits, so the name is a valid identifier without quotes.
        // It has to be put into the SQL text because CREATE DATABASE takes no parameters.
        var name = "frostbrush_test_" + Guid.NewGuid().ToString("N");
        using (var connection = new NpgsqlConnection(ConnectionString))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"CREATE DATABASE {name}";
            command.ExecuteNonQuery();
        }

        // Only the database name changes; host, port, user and pool settings carry over from the
        // server's string.
        return new NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ConnectionString;
    }

    private static (string?, string) Find()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } configured)
        {
            // A configured server that does not answer ends the search here: there is no fall-back
            // to a private cluster, so the skip reason points at the setting.
            return Reachable(configured) ? (configured, "") : (null, $"{EnvironmentVariable} names a server that does not answer");
        }

        var bin = FindBinaries();
        if (bin is null)
        {
            return (null, $"no PostgreSQL server: set {EnvironmentVariable}, or install PostgreSQL (initdb and pg_ctl) so the tests can start their own");
        }

        try
        {
            return (StartCluster(bin), "");
        }
#pragma warning disable CA1031 // Whatever stops the private cluster from starting becomes the skip reason.
        catch (Exception e)
#pragma warning restore CA1031
        {
            return (null, "could not start a private PostgreSQL cluster: " + e.Message);
        }
    }

    private static string? FindBinaries()
    {
        // PATH entries come first in the list, so an installation found there wins over the
        // versioned folders added below.
        var candidates = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (Directory.Exists("/usr/lib/postgresql"))
        {
            candidates.AddRange(Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin")));
        }

        // Both programs must sit in the same folder, since `StartCluster` runs them from one
        // `bin`.
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private static string StartCluster(string bin)
    {
        RemoveAbandonedClusters();
        var folder = Directory.CreateTempSubdirectory(ClusterFolderPrefix).FullName;
        var data = Path.Combine(folder, "data");
        var asRoot = Environment.UserName == "root";
        if (asRoot)
        {
            // initdb will run as postgres and has to create `data` inside this folder, which root
            // has just made and still owns.
            Run("chown", "postgres", folder);
        }

        var port = FreePort();
        Run(Path.Combine(bin, "initdb"), asRoot, "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
        // With -w, pg_ctl returns only when the server is ready, so the connection string below
        // can be used at once. The -l log file also matters to `Run`: a server that inherited the
        // redirected pipes would keep `ReadToEnd` waiting for as long as it lived. The socket goes
        // into the private folder, and fsync is off because the data is thrown away.
        Run(Path.Combine(bin, "pg_ctl"), asRoot, "-D", data, "-l", Path.Combine(folder, "log"), "-w", "-o",
            $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=200", "start");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                // An immediate stop skips the clean shutdown work, which is pointless for data
                // deleted on the next line. The server must be down before its folder goes.
                Run(Path.Combine(bin, "pg_ctl"), asRoot, "-D", data, "-m", "immediate", "stop");
                Directory.Delete(folder, recursive: true);
            }
#pragma warning disable CA1031 // Best effort at exit.
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        };

        return $"Host=127.0.0.1;Port={port};Username=postgres;Database=postgres;Pooling=true;Maximum Pool Size=100";
    }

    private const string ClusterFolderPrefix = "frostbrush-pg-";

    /// <summary>
    /// Deletes the clusters earlier test runs left behind (about 1.6 GB each): the exit handler does not always get
    /// to run when the test host is ended. A folder counts as abandoned when no live server holds it and it is older
    /// than a run's start-up, so a cluster another run is still creating is left alone.
    /// </summary>
    private static void RemoveAbandonedClusters()
    {
        var now = TimeProvider.System.GetUtcNow().UtcDateTime;
        foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), ClusterFolderPrefix + "*"))
        {
            // Both tests must fail before a folder is deleted. One written three minutes ago
            // without a pid file is kept, as its initdb may still be running; one last written
            // eleven minutes ago with no live process goes.
            if (HeldByLiveServer(folder) || now - Directory.GetLastWriteTimeUtc(folder) < TimeSpan.FromMinutes(10))
            {
                continue;
            }

            try
            {
                Directory.Delete(folder, recursive: true);
            }
#pragma warning disable CA1031 // Best effort: a folder that cannot be removed now is tried again next run.
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }

    private static bool HeldByLiveServer(string folder)
    {
        var pidFile = Path.Combine(folder, "data", "postmaster.pid");
        try
        {
            // The first line of postmaster.pid is the server's process id, and /proc has a folder
            // for each running process. A missing file or a first line that is not a number counts
            // as not held.
            return File.Exists(pidFile)
                && int.TryParse(File.ReadLines(pidFile).FirstOrDefault(), out var pid)
                && Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
#pragma warning disable CA1031 // Unreadable means another run is writing it: keep the folder.
        catch (Exception)
#pragma warning restore CA1031
        {
            return true;
        }
    }

    /// <summary>
    /// As postgres, the command becomes `runuser -u postgres -- program arguments`; the `--` keeps
    /// runuser from taking the program's options as its own.
    /// </summary>
    private static void Run(string program, bool asPostgres, params string[] arguments) =>
        Run(asPostgres ? "runuser" : program, asPostgres ? ["-u", "postgres", "--", program, .. arguments] : arguments);

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            // Each entry reaches the program as one argument, so the -o value above stays whole
            // despite its spaces.
            start.ArgumentList.Add(argument);
        }

        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        // Standard output is collected by events while standard error is read to its end below;
        // reading them one after the other could leave the child blocked on a full pipe.
        process.OutputDataReceived += (_, line) => output.AppendLine(line.Data);
        process.Start();
        process.BeginOutputReadLine();
        var errors = process.StandardError.ReadToEnd();
        // Without a timeout this also waits for the last output events, so `output` is complete
        // when the message is built.
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', arguments)} failed ({process.ExitCode}): {errors}{output}");
        }
    }

    private static bool Reachable(string connectionString)
    {
        try
        {
            using var connection = new NpgsqlConnection(connectionString);
            connection.Open();
            return true;
        }
        catch (Exception e) when (e is NpgsqlException or SocketException or InvalidOperationException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port. The listener is closed on return, which
        // leaves the number for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
