namespace Frostbrush.Services.Backend;

/// <summary>What a device tells the backend about itself when it signs in.</summary>
public sealed record DeviceIdentity(string DeviceId, string OperatingSystem, string Model);

/// <summary>The player's entity at the backend: the key of the stored objects.</summary>
public sealed record EntityKey(string Id, string Type);

/// <summary>A successful sign-in: the entity from now on, and whether the account was created by it.</summary>
public sealed record SignInResult(EntityKey Entity, bool NewlyCreated);

/// <summary>Profile, account and currency balances of the signed-in player.</summary>
public sealed record CombinedPlayerInfo(IReadOnlyDictionary<string, int> Balances, DateTime AccountCreated, string? DisplayName);

/// <summary>One stored object by name, as JSON text.</summary>
public sealed record StoredObject(string Name, string Json);

/// <summary>A currency change: a code of <see cref="CurrencyCodes"/>, a positive amount and the request's unique id.</summary>
public sealed record CurrencyChange(string Currency, int Amount, string RequestId);

/// <summary>The balance after a currency change, and whether the request id had been applied before.</summary>
public sealed record CurrencyResult(int Balance, bool AlreadyApplied);

/// <summary>A statistic to send: its name and value.</summary>
public sealed record StatisticUpdate(string Name, int Value);

/// <summary>Which part of which leaderboard to read; <see cref="Version"/> null is the current week.</summary>
public sealed record LeaderboardQuery(string StatisticName, int StartPosition, int MaxEntries, bool IncludeProfiles, int? Version = null);

/// <summary>One leaderboard row; the position counts from 0.</summary>
public sealed record LeaderboardEntry(string? DisplayName, int Position, int Value, IReadOnlyDictionary<string, int> ProfileStatistics);

/// <summary>Leaderboard rows with the statistic's version and the time of its next reset (UTC).</summary>
public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Entries, int Version, DateTime? NextReset);
