using System.Net;
using Frostbrush.Services.Backend;

namespace Frostbrush.Backend;

/// <summary>How a backend server runs: where it listens, where it keeps its data, its schedule and its limits.</summary>
public sealed class BackendOptions
{
    public const string SqliteFileName = "backend.db";

    /// <summary>Folder of the SQLite file when <see cref="Database"/> names no PostgreSQL server.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>A PostgreSQL connection string ("Host=...;Database=...") or a SQLite file path; null for the data directory's file.</summary>
    public string? Database { get; set; }

    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; set; }

    /// <summary>A PKCS#12 certificate; required to listen anywhere but loopback.</summary>
    public string? CertificatePath { get; set; }

    public string? CertificatePassword { get; set; }

    /// <summary>The game's title at this backend; platform sign-ins and codes for another title are refused.</summary>
    public string TitleId { get; set; } = "frostbrush";

    /// <summary>The weekly statistics reset at this weekday and hour (UTC).</summary>
    public DayOfWeek ResetDay { get; set; } = DayOfWeek.Monday;

    public int ResetHour { get; set; }

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    public TimeSpan IdentitySessionLifetime { get; set; } = TimeSpan.FromDays(30);

    public TimeSpan AuthCodeLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>PBKDF2 iterations for new passwords; stored per account, so raising it keeps old hashes readable.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>Identity sign-ins allowed per account name from one client address within <see cref="FailureWindow"/>; a right password starts the count again.</summary>
    public int MaxSignInFailures { get; set; } = 5;

    /// <summary>Identity sign-ins allowed from one client address over all names within <see cref="FailureWindow"/>.</summary>
    public int MaxSignInFailuresPerAddress { get; set; } = 20;

    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Sign-ins to one name (from anywhere) within <see cref="FailureWindow"/> before each further one is slowed down.</summary>
    public int SignInSlowdownAfter { get; set; } = 5;

    /// <summary>The first slowdown; each further attempt on the name doubles it, up to <see cref="SignInSlowdownMax"/>.</summary>
    public TimeSpan SignInSlowdownStep { get; set; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan SignInSlowdownMax { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>Accounts one client address may create by device sign-in within <see cref="AccountCreationWindow"/>.</summary>
    public int MaxDeviceAccountsPerAddress { get; set; } = 30;

    /// <summary>Identity accounts one client address may register within <see cref="AccountCreationWindow"/>.</summary>
    public int MaxRegistrationsPerAddress { get; set; } = 10;

    public TimeSpan AccountCreationWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Password hashes running at once; the rest wait their turn without holding a thread.</summary>
    public int PasswordHashConcurrency { get; set; } = Math.Max(1, Environment.ProcessorCount / 4);

    public int MaxObjectBytes { get; set; } = 64 * 1024;

    public int MaxObjectsPerRequest { get; set; } = 16;

    public int MaxObjectsPerEntity { get; set; } = 64;

    /// <summary>Largest request body of any route.</summary>
    public int MaxRequestBytes { get; set; } = 512 * 1024;

    /// <summary>What a new account starts with, per currency: the new player's starting coins and gems.</summary>
    public Dictionary<string, long> InitialBalances { get; } = new(StringComparer.Ordinal)
    {
        [CurrencyCodes.Coins] = 50,
        [CurrencyCodes.Gems] = 100,
        [CurrencyCodes.Experience] = 0,
    };

    /// <summary>Per currency: the largest amount of one request and the most that may be added in one UTC day.</summary>
    public Dictionary<string, (long PerRequest, long PerDay)> CurrencyLimits { get; } = new(StringComparer.Ordinal)
    {
        [CurrencyCodes.Coins] = (100_000, 2_000_000),
        [CurrencyCodes.Gems] = (10_000, 100_000),
        [CurrencyCodes.Experience] = (100_000, 2_000_000),
    };

    /// <summary>Per weekly statistic: the largest amount of one update and the most that may be added in one UTC day.</summary>
    public Dictionary<string, (long PerRequest, long PerDay)> WeeklyStatisticLimits { get; } = new(StringComparer.Ordinal)
    {
        ["PucksCollected"] = (10_000, 200_000),
        ["StarsCollected"] = (1_000, 20_000),
        ["LinesDone"] = (1_000, 20_000),
    };

    /// <summary>Where request and start-up lines go; null for none. Never receives a secret.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>The server's clock; tests move it through a weekly reset.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    internal string ResolveSqlitePath()
    {
        if (!string.IsNullOrWhiteSpace(Database))
        {
            return Database;
        }

        if (string.IsNullOrWhiteSpace(DataDirectory))
        {
            throw new InvalidOperationException("The backend needs a data directory or a database.");
        }

        return Path.Combine(DataDirectory, SqliteFileName);
    }
}
