/*
 * Runs two offline worlds in turn within one process and checks that coins, energy, scores and
 * clock of one do not leak into the other. The worlds share a seed and a setup, so differences in
 * the results come from the calls and step lengths each one gets.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Backend;

public class SideBySideWorldsTests
{
    private static readonly DateTime Noon = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    private static World OfflineWorld()
    {
        var world = new World(new DebugLog(new CapturingLogSink()), randomSeed: 7);
        // Offline is set in the initializer, before the first step, and no backend is assigned.
        world.CreateObject("Player Data").AddComponent<PlayFabData>(p => p.Sync.isPlayingOffline = true);
        world.Step(1f / 60f);
        return world;
    }

    [Fact]
    public void Two_worlds_stepped_in_one_process_keep_their_own_player_data()
    {
        var first = OfflineWorld();
        var second = OfflineWorld();
        first.PlayFabData.SetServerTime(Noon);
        second.PlayFabData.SetServerTime(Noon.AddHours(1));
        first.PlayFabData.CheckEnergyOnStart();
        second.PlayFabData.CheckEnergyOnStart();

        first.PlayFabData.AddCoins(120);
        second.PlayFabData.AddCoins(-20);
        first.PlayFabData.SubtractEnergy();
        first.PlayFabData.SubtractEnergy();
        second.PlayFabData.SetLevelScore(3, 4321);
        // Thirty steps of 1/60 s make 0.5 s in the first world, and thirty of 0.5 s make 15 s in
        // the second.
        for (var i = 0; i < 30; i++)
        {
            first.Step(1f / 60f);
            second.Step(0.5f);
        }

        Assert.NotSame(first.PlayFabData, second.PlayFabData);
        // Both start with 50 coins: 50 + 120 = 170 and 50 - 20 = 30.
        Assert.Equal((170, 30), (first.PlayFabData.GetCoins(), second.PlayFabData.GetCoins()));
        Assert.Equal((GameConstants.MAX_ENERGY - 2, GameConstants.MAX_ENERGY), (first.PlayFabData.GetEnergy(), second.PlayFabData.GetEnergy()));
        Assert.Equal((0f, 4321f), (first.PlayFabData.GetLevelScore(3), second.PlayFabData.GetLevelScore(3)));
        // The tolerance absorbs rounding from adding up float steps.
        Assert.Equal(Noon.AddSeconds(0.5), first.PlayFabData.GetCurrentTime(), TimeSpan.FromMilliseconds(1));
        Assert.Equal(Noon.AddHours(1).AddSeconds(15), second.PlayFabData.GetCurrentTime(), TimeSpan.FromMilliseconds(1));
    }
}
