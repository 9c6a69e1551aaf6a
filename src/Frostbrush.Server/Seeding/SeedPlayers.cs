using System.Collections.Immutable;
using System.Globalization;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Server.Seeding;

/// <summary>One generated player: a device, a name, an experience total and a week's totals per board.</summary>
internal sealed record SeedPlayer(string DeviceId, string Name, int Experience, int Pucks, int Stars, int Lines, bool Featured = false)
{
    public List<StatisticValue> WeekTotals()
    {
        var values = new List<StatisticValue>(3);
        AddIfPlayed(values, StatisticNames.Pucks, Pucks);
        AddIfPlayed(values, StatisticNames.Stars, Stars);
        AddIfPlayed(values, StatisticNames.Lines, Lines);
        return values;
    }

    private static void AddIfPlayed(List<StatisticValue> values, string name, int total)
    {
        if (total > 0)
        {
            values.Add(new StatisticValue(name, total));
        }
    }
}

/// <summary>Makes believable players from a seed: the same seed gives the same players.</summary>
internal static class SeedPlayers
{
    private static readonly ImmutableArray<string> First =
    [
        "Frosty", "Slick", "Icy", "Polar", "Glacial", "Snowy", "Chilly", "Crisp", "Brisk", "Arctic",
        "Silver", "Swift", "Quiet", "Lucky", "Brave", "Sunny", "Misty", "Rapid", "Gentle", "Bold",
    ];

    private static readonly ImmutableArray<string> Second =
    [
        "Otter", "Walrus", "Puffin", "Pike", "Seal", "Lynx", "Marten", "Heron", "Beaver", "Moose",
        "Skater", "Driver", "Sweeper", "Glider", "Blade", "Comet", "Falcon", "Badger", "Raven", "Fox",
    ];

    public static List<SeedPlayer> Make(int count, int seed)
    {
        var random = new Random(seed);
        var players = new List<SeedPlayer>(count);
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (var i = 0; i < count; i++)
        {
            var name = First[random.Next(First.Length)] + " " + Second[random.Next(Second.Length)];
            if (!names.Add(name))
            {
                name += " " + (i + 1).ToString(CultureInfo.InvariantCulture);
                names.Add(name);
            }

            var device = Convert.ToHexStringLower(BitConverter.GetBytes(random.NextInt64())) + Convert.ToHexStringLower(BitConverter.GetBytes(random.NextInt64()));
            players.Add(new SeedPlayer(device, name, Skewed(random, 150_000, 1.8), 0, 0, 0));
        }

        return players;
    }

    /// <summary>
    /// A week of play for a player: many play a little, a few play a lot; not everyone plays every board. A
    /// featured player (the game's own, when given) plays well enough to be seen near the top.
    /// </summary>
    public static SeedPlayer WithWeek(SeedPlayer player, Random random) => player.Featured
        ? player with { Pucks = 2_500 + random.Next(400), Stars = 300 + random.Next(60), Lines = 90 + random.Next(20) }
        : player with
    {
        Pucks = random.NextDouble() < 0.92 ? Skewed(random, 3_000, 2.2) + 1 : 0,
        Stars = random.NextDouble() < 0.85 ? Skewed(random, 400, 2.0) + 1 : 0,
        Lines = random.NextDouble() < 0.6 ? Skewed(random, 120, 2.0) + 1 : 0,
    };

    private static int Skewed(Random random, int top, double power) => (int)(top * Math.Pow(random.NextDouble(), power));
}
