using System.Collections.Immutable;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Bench.Backend;

/// <summary>The three requests a round of play sends, in turn: coins earned, statistics, the "BasicData" object.</summary>
internal static class PlayLoop
{
    public const int Kinds = 3;
    public const int CoinsPerRequest = 5;

    /// <summary>A "BasicData" record of the size the game writes (about 700 bytes).</summary>
    public const string BasicData =
        """{"rev":12,"energy":4,"nextRefill":"23/12/2026 10:15:00","earned":5230,"upgrades":[3,2,5,1,0,4],"levelScores":[3,3,2,3,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0],"frTime":184.5,"clScore":37,"tutStage":6,"freeCases":[1,0,2],"lastSpun":"22/12/2026 19:01:44","lastDaily":"22/12/2026 19:01:50","mpStats":[14,9],"otherStats":[412,38,27],"displayName":"Player4821733","nameChangedLocally":false,"selectedSkin":3,"selectedSticker":1,"musicOn":true,"soundOn":true,"vibrationOn":false,"quality":2}""";

    public static readonly ImmutableArray<StatisticValue> Statistics = [new("PucksCollected", 1), new("TotalXP", 0)];
}
