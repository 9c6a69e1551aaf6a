using System.Diagnostics;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Autopilot;

/// <summary>
/// Plays the career headless with the autopilot and prints one row per level: its thresholds, the autopilot's
/// worst result over a few seeds and the stars that earns. With --line-copy, follows the line copy drawings instead.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Usage: dotnet run -c Release --project tools/Frostbrush.Autopilot -- [--level N] [--upgrades L] [--seeds S | --seed N] [--trace]
               dotnet run -c Release --project tools/Frostbrush.Autopilot -- --line-copy [--line N] [--upgrades L] [--seeds S | --seed N] [--trace]
          --level N     play only career level N (1 = the first)
          --line-copy   follow the line copy drawings against their clocks instead of playing the career
          --line N      with --line-copy, follow only drawing N (1 = the first)
          --upgrades L  every upgrade at level L, 0 to 9 (default 0)
          --seeds S     play each level with seeds 1 to S and report the worst (default 3)
          --seed N      play each level with seed N only
          --trace       write the machine's place, speed and progress once a second to the error output
        """;

    private static int Main(string[] args)
    {
        var trace = args.Contains("--trace") ? Console.Error : null;
        var lineCopy = args.Contains("--line-copy");
        args = [.. args.Where(a => a is not ("--trace" or "--line-copy"))];
        if (!TryParse(args, lineCopy ? "--line" : "--level", out var onlyLevel, out var upgrades, out var seeds, out var firstSeed, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        if (lineCopy)
        {
            return LineCopyCheck.Run(onlyLevel, upgrades, seeds, firstSeed, trace);
        }

        var levels = GameContent.Load(GameContent.DefaultDirectory, new DebugLog()).Levels;
        if (onlyLevel is { } n && (n < 1 || n > levels.Length))
        {
            Console.Error.WriteLine($"--level: there are {levels.Length} levels.");
            return 2;
        }

        var clock = Stopwatch.StartNew();
        var table = new ResultTable(upgrades, seeds);
        var failed = 0;
        for (var i = 0; i < levels.Length; i++)
        {
            if (onlyLevel is { } only && only != i + 1)
            {
                continue;
            }

            var worst = Enumerable.Range(firstSeed, seeds).Select(seed => CareerRun.Play(i, upgrades, seed, trace: trace)).MinBy(r => Rank(levels[i], r));
            table.Add(i, levels[i], worst);
            failed += worst.Stars == 0 ? 1 : 0;
        }

        Console.Out.Write(table.ToString());
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{table.Count} levels, {failed} without a star; {clock.Elapsed.TotalSeconds:0.0} s"));
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Orders results from worst to best: fewer stars, then a lower score or a later finish.</summary>
    private static (int Stars, float Result) Rank(Level level, AutopilotResult r) =>
        (r.Stars, level.drawingLine ? (r.Percent * 1000f) - r.TimeDone : r.Score);

    /// <summary>Reads the options; <paramref name="onlyOption"/> names the one that picks a single level or drawing.</summary>
    private static bool TryParse(string[] args, string onlyOption, out int? level, out int upgrades, out int seeds, out int firstSeed, out string error)
    {
        (level, upgrades, seeds, firstSeed, error) = (null, 0, 3, 1, "");
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name != onlyOption && name is not ("--upgrades" or "--seeds" or "--seed"))
            {
                error = $"Unknown option '{name}'.";
                return false;
            }

            if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                error = $"{name} needs a whole number.";
                return false;
            }

            if (name == onlyOption)
            {
                level = value;
                continue;
            }

            switch (name)
            {
                case "--upgrades" when value > GameConstants.MAX_UPGRADE_LEVEL:
                    error = $"--upgrades: 0 to {GameConstants.MAX_UPGRADE_LEVEL}.";
                    return false;
                case "--upgrades":
                    upgrades = value;
                    break;
                case "--seed":
                    (firstSeed, seeds) = (value, 1);
                    break;
                case "--seeds" when value < 1:
                    error = "--seeds: at least 1.";
                    return false;
                default:
                    seeds = value;
                    break;
            }
        }

        return true;
    }
}
