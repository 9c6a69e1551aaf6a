/*
 * Runs the pilots from the command line and turns their results into text and an exit code. Main
 * strips the bare switches, then TakePath, CheckCombination and TryParse check the rest before
 * anything is played. A line copy run is handed over whole to LineCopyCheck. Otherwise each chosen
 * level is played once per seed, Rank picks the worst run, and that run feeds the table, the
 * failure count and, on request, the new thresholds. Reports go to standard output, errors and the
 * trace to the error output.
 */
using System.Diagnostics;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Game.Scenes.Content;

namespace Frostbrush.Autopilot;

/// <summary>
/// Plays the career headless with the autopilot and prints one row per level: its thresholds, the autopilot's
/// worst result over a few seeds and the stars that earns. With --casual the casual pilot drives instead, and a
/// line per level gives its worst result against the one-star threshold. With --line-copy, follows the line copy
/// drawings instead.
/// </summary>
internal static class Program
{
    private const string Usage = """
        Usage: dotnet run -c Release --project tools/Frostbrush.Autopilot -- [--casual [--set-one-star FILE]] [--level N] [--upgrades L] [--seeds S | --seed N] [--trace]
               dotnet run -c Release --project tools/Frostbrush.Autopilot -- --line-copy [--line N] [--upgrades L] [--seeds S | --seed N] [--trace]
          --level N     play only career level N (1 = the first)
          --casual      drive as a casual player (throttle held, late turns at the boards, no plan) instead of the sweep
          --set-one-star FILE
                        with --casual, set the one-star threshold of each of the first three levels played in FILE
                        (the level table, src/Frostbrush.Game/content/levels.json) from the casual pilot's worst result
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
        var casual = args.Contains("--casual");
        // The bare switches have to go before TryParse, which expects a number after every option
        // it meets.
        args = [.. args.Where(a => a is not ("--trace" or "--line-copy" or "--casual"))];
        // The order matters: TakePath also removes its option and file from the arguments, which
        // TryParse would otherwise reject as unknown. The first check to fail stops the chain, so
        // its error is the one printed.
        if (!TakePath(ref args, "--set-one-star", out var thresholdsFile, out var error)
            || !CheckCombination(lineCopy, casual, thresholdsFile, out error)
            || !TryParse(args, lineCopy ? "--line" : "--level", out var onlyLevel, out var upgrades, out var seeds, out var firstSeed, out error))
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
        // Level numbers count from 1 here and in the option, while the array counts from 0.
        // TryParse lets 0 through, so it is turned away here.
        if (onlyLevel is { } n && (n < 1 || n > levels.Length))
        {
            Console.Error.WriteLine($"--level: there are {levels.Length} levels.");
            return 2;
        }

        // Started after the content has loaded, so the seconds reported cover the playing and not
        // the loading.
        var clock = Stopwatch.StartNew();
        var table = new ResultTable(casual ? "Casual pilot" : "Autopilot", upgrades, seeds);
        var played = new List<(int Index, AutopilotResult Worst)>();
        var failed = 0;
        for (var i = 0; i < levels.Length; i++)
        {
            if (onlyLevel is { } only && only != i + 1)
            {
                continue;
            }

            // Seeds run from firstSeed upwards, and the lowest rank is the worst run; on a tie the
            // earlier seed is kept. Stars compare first. With equal stars on a drawn line, 90 %
            // after 30 s ranks 89970 and 100 % after 40 s ranks 99960, so the unfinished run
            // counts as worse.
            var worst = Enumerable.Range(firstSeed, seeds).Select(seed => CareerRun.Play(i, upgrades, seed, trace: trace, casual: casual)).MinBy(r => Rank(levels[i], r));
            table.Add(i, levels[i], worst);
            played.Add((i, worst));

            // The casual pilot has to earn a star only where the levels are set for it.
            failed += worst.Stars == 0 && (!casual || i < OneStarRule.CasualLevels) ? 1 : 0;
        }

        Console.Out.Write(table.ToString());
        var among = casual ? $" among levels 1 to {OneStarRule.CasualLevels}" : "";
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{table.Count} levels, {failed} without a star{among}; {clock.Elapsed.TotalSeconds:0.0} s"));
        if (casual)
        {
            foreach (var (index, worst) in played)
            {
                Console.Out.WriteLine(CasualSummary.Line(index, levels[index], worst));
            }
        }

        // Comes after the table and summary are printed, so a file that cannot be written does not
        // cost the results. Its exit code 2 takes precedence over the 1 for levels without a star.
        if (thresholdsFile is not null && !SetOneStar(thresholdsFile, levels, played))
        {
            return 2;
        }

        // 0 means no counted level was left without a star, 1 that at least one was; 2 is kept for
        // bad arguments and a failed threshold update.
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Applies the one-star rule to the first levels played and writes their thresholds into the level table.</summary>
    private static bool SetOneStar(string path, Level[] levels, List<(int Index, AutopilotResult Worst)> played)
    {
        var changes = new List<(string, int)>();
        // The index is the level's place in the career, not in this run: with --level 5 alone
        // nothing passes the filter and the list of changes stays empty.
        foreach (var (index, worst) in played.Where(p => p.Index < OneStarRule.CasualLevels))
        {
            var level = levels[index];
            // A null threshold comes only from a drawn line not completed inside the level's
            // clock. That level is skipped and the others still get theirs.
            if (OneStarRule.Threshold(level, worst) is not { } threshold)
            {
                Console.Error.WriteLine($"Level {index + 1}: the casual pilot did not finish the line in its time; its threshold is left at {level.oneStarScore}.");
                continue;
            }

            // Changes are gathered first and handed over in one call, keyed by the level's
            // identifier and not by its position.
            changes.Add((level.levelIdentifier, threshold));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {index + 1}: one star {level.oneStarScore} -> {threshold}"));
        }

        try
        {
            LevelThresholdsFile.SetOneStar(path, changes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"--set-one-star: {path}: {e.Message} Nothing was written.");
            return false;
        }
    }

    /// <summary>Takes an option with a path out of the arguments, if present.</summary>
    private static bool TakePath(ref string[] args, string option, out string? path, out string error)
    {
        (path, error) = (null, "");
        // Only the first occurrence is taken out; a second one stays in the arguments and TryParse
        // reports it as unknown.
        var at = Array.IndexOf(args, option);
        if (at < 0)
        {
            return true;
        }

        // A following word that starts with "--" is read as the next option, not as a file name.
        if (at + 1 >= args.Length || args[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{option} needs a file.";
            return false;
        }

        path = args[at + 1];
        // Drops two entries, the option and its file: with the option at 1, entries 1 and 2 go and
        // entry 3 moves to 1. The caller sees the shorter array through the ref parameter.
        args = [.. args[..at], .. args[(at + 2)..]];
        return true;
    }

    private static bool CheckCombination(bool lineCopy, bool casual, string? thresholdsFile, out string error)
    {
        // Arms are tried from the top, so the disk is looked at only once the combination of
        // options itself is allowed.
        error = (lineCopy, casual, thresholdsFile) switch
        {
            (true, true, _) => "--casual plays the career; it does not go with --line-copy.",
            (_, false, not null) => "--set-one-star needs --casual: the thresholds come from the casual pilot's results.",
            (_, _, not null) when !File.Exists(thresholdsFile) => $"--set-one-star: no file '{thresholdsFile}'.",
            _ => "",
        };
        return error.Length == 0;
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

            // Stepping i here consumes the value, so the loop goes on at the next option.
            // NumberStyles.None takes digits only: "-1", "+3" and numbers too large for an int
            // fail, so no value below zero gets past this point.
            if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                error = $"{name} needs a whole number.";
                return false;
            }

            // The option's name is known only at run time, so it cannot be a case label in the
            // switch below.
            if (name == onlyOption)
            {
                level = value;
                continue;
            }

            switch (name)
            {
                // Only the upper limit needs a check, as a negative number has already failed to
                // parse. This guarded case must stand before the plain one.
                case "--upgrades" when value > GameConstants.MAX_UPGRADE_LEVEL:
                    error = $"--upgrades: 0 to {GameConstants.MAX_UPGRADE_LEVEL}.";
                    return false;
                case "--upgrades":
                    upgrades = value;
                    break;
                // Also sets the count to 1, so the order of options counts: --seed 5 --seeds 3
                // plays seeds 5, 6 and 7, while --seeds 3 --seed 5 plays only 5.
                case "--seed":
                    (firstSeed, seeds) = (value, 1);
                    break;
                case "--seeds" when value < 1:
                    error = "--seeds: at least 1.";
                    return false;
                // Only --seeds with a value of 1 or more arrives here; unknown names were turned
                // away above.
                default:
                    seeds = value;
                    break;
            }
        }

        return true;
    }
}
