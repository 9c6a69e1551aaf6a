/*
 * Builds one large player record, checks that it survives encoding, then times four operations on
 * it and prints the results. Run encodes the record once at the start, and the decode operations
 * read those same texts throughout, so both directions work on equal content. A failed check ends
 * the run through BenchReport.Fail before anything is timed; the timings themselves never affect
 * the return value.
 */
using System.Diagnostics;
using System.Text;
using Frostbrush.Game.Context;

namespace Frostbrush.Bench;

/// <summary>
/// Times the local snapshot (CBOR as Base64 text) against plain JSON of the same full record with 500 owned items,
/// both from the record to stored text and back, in interleaved rounds after a warm-up.
/// </summary>
internal static class SnapshotBenchmark
{
    private const int OwnedItems = 500;
    /// <summary>
    /// Odd, so that there is a single middle round to serve as the median.
    /// </summary>
    private const int Rounds = 31;
    private const int OpsPerRound = 400;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    public static int Run()
    {
        var record = FullRecord();
        var snapshot = SnapshotCodec.Encode(record);
        var json = RecordJson.WriteAll(record);
        // Comparing JSON text checks the values without needing equality on the record type. The
        // decoded record is written out only if decoding succeeded, because the condition
        // short-circuits.
        if (!SnapshotCodec.TryDecode(snapshot, out var back, out var problem) || RecordJson.WriteAll(back) != json)
        {
            return BenchReport.Fail("snapshot", $"the record did not survive a round trip ({problem})");
        }

        BenchReport.Say($"snapshot: full record, {record.SkinsData.ownedIds.Count} skins + {record.StickersData.ownedIds.Count} stickers owned, {record.PFData.pendingRequests.Count} pending currency requests");
        // Base64 turns 3 bytes into 4 characters, so 3,000 bytes of CBOR would be stored as 4,000
        // characters.
        BenchReport.Say($"snapshot: {SnapshotCodec.EncodeBytes(record).Length} bytes of CBOR stored as {snapshot.Length} characters of Base64");

        // Keep this order: the last report line picks medians by index, 0 and 1 for the snapshot,
        // 2 and 3 for JSON.
        var arms = new (string Name, Action Op)[]
        {
            ("snapshot encode", () => SnapshotCodec.Encode(record)),
            ("snapshot decode", () => SnapshotCodec.TryDecode(snapshot, out _, out _)),
            ("json encode", () => RecordJson.WriteAll(record)),
            ("json decode", () => RecordJson.ReadAll(json)),
        };

        var start = Stopwatch.GetTimestamp();
        // The clock is checked only between passes, so the four operations run equally often and
        // the warm-up may slightly overrun its second.
        while (Stopwatch.GetElapsedTime(start) < WarmUp)
        {
            foreach (var (_, op) in arms)
            {
                op();
            }
        }

        var times = arms.Select(_ => new double[Rounds]).ToArray();
        for (var round = 0; round < Rounds; round++)
        {
            // Running all arms within each round spreads a slow spell of the machine over them
            // instead of burdening one.
            for (var arm = 0; arm < arms.Length; arm++)
            {
                var op = arms[arm].Op;
                var t0 = Stopwatch.GetTimestamp();
                for (var i = 0; i < OpsPerRound; i++)
                {
                    op();
                }

                // The mean of 400 calls: a batch of 20,000 us is stored as 50 us. Batching keeps
                // the cost of reading the clock small beside the work.
                times[arm][round] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / OpsPerRound;
            }
        }

        var medians = times.Select(BenchReport.Median).ToArray();
        for (var arm = 0; arm < arms.Length; arm++)
        {
            BenchReport.Say($"snapshot: {arms[arm].Name,-16} {medians[arm],8:0.0} us median of {Rounds} rounds (best {times[arm].Min():0.0})");
        }

        // Base64 is plain ASCII, so its character count is also its byte count; JSON may hold
        // wider characters and is counted as UTF-8.
        BenchReport.Say($"snapshot: encode {medians[0]:0.0} us, decode {medians[1]:0.0} us, {snapshot.Length} bytes (json {medians[2]:0.0} us, {medians[3]:0.0} us, {Encoding.UTF8.GetByteCount(json)} bytes)");
        return 0;
    }

    private static AllData FullRecord()
    {
        var data = new AllData();
        var p = data.PFData;
        (p.displayName, p.nameChangedLocally) = ("Player4821733", true);
        (p.coins, p.gems, p.XP, p.coinsToSync, p.gemsToSync, p.XPToSync) = (48210, 930, 12850, -150, 30, 25);
        // The amounts equal the three ToSync values set above. The ids differ from run to run but
        // stay 32 characters long, so the encoded sizes remain comparable.
        p.pendingRequests =
        [
            new() { requestId = Guid.NewGuid().ToString("N"), currency = "CO", amount = -150, sent = true },
            new() { requestId = Guid.NewGuid().ToString("N"), currency = "GE", amount = 30 },
            new() { requestId = Guid.NewGuid().ToString("N"), currency = "XP", amount = 25 },
        ];
        var s = data.SaveData;
        s.rev = 812;
        s.upgrades = [9, 7, 8, 6];
        for (var i = 0; i < s.levelScores.Length; i++)
        {
            s.levelScores[i] = 1000f + (i * 137.37f);
        }

        (s.frTime, s.clScore, s.tutStage, s.energy, s.earned) = (74.62f, 19, 17, 3, 215000);
        s.freeCases = [2, 1];
        (s.lastSpun, s.lastDaily, s.nextRefill) = ("22/12/2026 18:04:11", "23/12/2026 08:15:00", "23/12/2026 09:30:00");
        s.mpStats = [41, 37];
        s.otherStats = [1204, 388, 96];
        (data.SkinsData.revision, data.StickersData.revision) = (250, 250);
        // Makes 250 adds to each collection, with skin ids cycling through 0 to 39 and sticker ids
        // through 100 to 124: i = 45 adds skin 5 and sticker 120.
        for (var i = 0; i < OwnedItems / 2; i++)
        {
            data.SkinsData.ownedIds.Add(i % 40);
            data.StickersData.ownedIds.Add(100 + (i % 25));
        }

        return data;
    }
}
