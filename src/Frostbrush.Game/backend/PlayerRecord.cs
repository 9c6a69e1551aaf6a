using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The player's record and the rules that change it in memory: currencies with their pending requests, progress,
/// energy on the game clock, the display name. It sends nothing; the sync uploads what changed. Needs no world,
/// only a log, the clock and a random source for generated names. Main thread only.
/// </summary>
public sealed partial class PlayerRecord
{
    private readonly DebugLog log;
    private readonly SeededRandom random;

    public PlayerRecord(DebugLog log, GameClock clock, SeededRandom random)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(random);
        this.log = log;
        this.random = random;
        Clock = clock;
    }

    /// <summary>The record itself, as stored in the snapshot and at the backend.</summary>
    public AllData Data { get; set; } = new();

    public GameClock Clock { get; }

    /// <summary>When the player's backend account was created.</summary>
    public DateTime firstLoginDate;

    public string? GetName() => Data.PFData.displayName;

    /// <summary>A new generated name (see <see cref="PlayFabData.GenerateName"/>); the record is not changed.</summary>
    public string GenerateName() => PlayerNames.Generate(random);
}
