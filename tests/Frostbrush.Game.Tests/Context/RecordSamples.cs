/*
 * Builds player records for the tests that write and read them back. Full gives a fixed record
 * whose values tests can name, and Random fills the same fields from the caller's generator
 * through the small helpers below. Describe turns a record into text, so two records are compared
 * as strings. Neither builder limits itself to values the game would produce.
 */
using System.Text;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Context;

/// <summary>Player records for storage tests: a hand-made full one and random ones.</summary>
internal static class RecordSamples
{
    /// <summary>
    /// ownedItems sets the length of both id lists. The default 6 gives skins 0, 1, 2, 3, 0, 1 and
    /// stickers 100, 101, 102, 100, 101, 102; the repeats show whether duplicates survive, and the
    /// codec tests expect this skin list literally.
    /// </summary>
    public static AllData Full(int ownedItems = 6)
    {
        var data = new AllData();
        var p = data.PFData;
        p.displayName = "Zoë Ice-Åkesson";
        p.nameChangedLocally = true;
        (p.coins, p.gems, p.XP) = (1234, 56, 4500);
        (p.coinsToSync, p.gemsToSync, p.XPToSync) = (-150, 7, 25);
        // The amounts add up to the sync counters above: CO is -200 + 50 = -150, GE is 7 and XP is
        // 25. Change both together to keep the record consistent.
        p.pendingRequests =
        [
            new() { requestId = "a1", currency = "CO", amount = -200, sent = true },
            new() { requestId = "b2", currency = "CO", amount = 50 },
            new() { requestId = "c3", currency = "GE", amount = 7 },
            new() { requestId = "d4", currency = "XP", amount = 25, sent = true },
        ];
        var s = data.SaveData;
        s.rev = 12;
        s.upgrades = [9, 0, 3, 5];
        for (var i = 0; i < s.levelScores.Length; i++)
        {
            s.levelScores[i] = i * 1234.5678f;
        }

        // Replaces the last score with 0.1, which has no exact binary form.
        s.levelScores[29] = 0.1f;
        (s.frTime, s.clScore, s.tutStage) = (83.25f, 14, 17);
        s.freeCases = [2, 1];
        (s.lastSpun, s.lastDaily, s.nextRefill) = ("09/01/2026 07:05:03", null, "");
        (s.energy, s.earned) = (3, 987654);
        s.mpStats = [4, 9];
        s.otherStats = [120, 33, 71];
        data.SkinsData.revision = 5;
        data.StickersData.revision = 2;
        for (var i = 0; i < ownedItems; i++)
        {
            data.SkinsData.ownedIds.Add(i % 4);
            data.StickersData.ownedIds.Add(100 + (i % 3));
        }

        return data;
    }

    /// <summary>
    /// The order of the draws is part of the result: an added or moved draw changes every later
    /// value for the same seed.
    /// </summary>
    public static AllData Random(Random rng)
    {
        var data = new AllData();
        var p = data.PFData;
        p.displayName = Text(rng);
        p.nameChangedLocally = rng.Next(2) == 1;
        (p.coins, p.gems, p.XP) = (Int(rng), Int(rng), Int(rng));
        (p.coinsToSync, p.gemsToSync, p.XPToSync) = (Int(rng), Int(rng), Int(rng));
        for (var i = rng.Next(5); i > 0; i--)
        {
            // Text may return null, which is turned into an empty string for these two fields
            // only; the name and the times keep it.
            p.pendingRequests.Add(new() { requestId = Text(rng) ?? "", currency = Text(rng) ?? "", amount = Int(rng), sent = rng.Next(2) == 1 });
        }

        var s = data.SaveData;
        s.rev = Int(rng);
        s.upgrades = Ints(rng, 4);
        s.levelScores = [.. Enumerable.Range(0, 30).Select(_ => Float(rng))];
        (s.frTime, s.clScore, s.tutStage) = (Float(rng), Int(rng), Int(rng));
        s.freeCases = Ints(rng, 2);
        (s.lastSpun, s.lastDaily, s.nextRefill) = (Text(rng), Text(rng), Text(rng));
        (s.energy, s.earned) = (Int(rng), Int(rng));
        s.mpStats = Ints(rng, 2);
        s.otherStats = Ints(rng, 3);
        data.SkinsData.revision = Int(rng);
        // The remainder keeps the sign, so ids run from -7 to 7 and repeat often in a long list.
        data.SkinsData.ownedIds = [.. Ints(rng, rng.Next(40)).Select(i => i % 8)];
        data.StickersData.revision = Int(rng);
        data.StickersData.ownedIds = [.. Ints(rng, rng.Next(40))];
        return data;
    }

    /// <summary>A deep comparison: the whole record as JSON.</summary>
    public static string Describe(AllData data) => RecordJson.WriteAll(data);

    /// <summary>
    /// Plain uniform draws would hardly ever hit zero, small numbers or the two ends of the range,
    /// so each of these gets its own branch. The last branch excludes int.MaxValue, which the third
    /// one supplies.
    /// </summary>
    private static int Int(Random rng) => rng.Next(4) switch
    {
        0 => 0,
        1 => rng.Next(-1000, 1000),
        2 => rng.Next(2) == 0 ? int.MinValue : int.MaxValue,
        _ => rng.Next(int.MinValue, int.MaxValue),
    };

    private static int[] Ints(Random rng, int count) => [.. Enumerable.Range(0, count).Select(_ => Int(rng))];

    /// <summary>
    /// Negative zero, NaN and the infinite or extreme values get branches of their own. The last
    /// branch takes any bit pattern and falls back to 1.5 when it is not finite.
    /// </summary>
    private static float Float(Random rng) => rng.Next(6) switch
    {
        0 => 0f,
        1 => -0f,
        2 => float.NaN,
        3 => rng.Next(2) == 0 ? float.PositiveInfinity : float.MinValue,
        _ => BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue)) is var f && float.IsFinite(f) ? f : 1.5f,
    };

    /// <summary>
    /// One call in eight returns null; otherwise the text has 0 to 19 code points, so the empty
    /// string occurs as well.
    /// </summary>
    private static string? Text(Random rng)
    {
        if (rng.Next(8) == 0)
        {
            return null;
        }

        var builder = new StringBuilder();
        for (var i = rng.Next(20); i > 0; i--)
        {
            // Any scalar value: letters, symbols, quotes, control characters and characters beyond U+FFFF.
            int codePoint;
            do
            {
                // One draw in four lies above U+FFFF and becomes two chars in the string, so its
                // length can exceed the number of draws.
                codePoint = rng.Next(4) == 0 ? rng.Next(0x10000, 0x110000) : rng.Next(0, 0x3000);
            }
            while (codePoint is >= 0xD800 and <= 0xDFFF);

            builder.Append(char.ConvertFromUtf32(codePoint));
        }

        return builder.ToString();
    }
}
