/*
 * Reads the command line into one of two modes and turns the result into an exit code. With
 * --replay, one kept input is fed to its target once and the verdict printed; otherwise the chosen
 * targets are created, run and disposed one after another, sharing one FindingStore. The code is 0
 * when nothing was found, 1 for a finding, and 2 for an argument, target or replay name refused
 * here; a missing option value throws instead.
 */
using System.Globalization;
using Frostbrush.Fuzz;

// dotnet run -c Release --project tools/Frostbrush.Fuzz -- <target>|all [--inputs N] [--seed S] [--findings DIR]
// dotnet run -c Release --project tools/Frostbrush.Fuzz -- <target> --replay FILE
const string usage = """
    usage: Frostbrush.Fuzz <target>|all [--inputs N] [--seed S] [--findings DIR]
           Frostbrush.Fuzz <target> --replay FILE
    Feeds mutated real samples to each decoder of outside data and prints per target
    "fuzz <target>: <n> inputs, <n> rejected cleanly, <n> escapes, <n> partial applies".
    Exits 1 when an input escaped or applied partly; each such input is kept in the findings folder.
    """;

string? targetArgument = null;
long inputs = 10_000;
var seed = 1;
var findingsFolder = "fuzz-findings";
string? replay = null;
for (var i = 0; i < args.Length; i++)
{
    // Moves the loop's own index, so the value is not read again as an argument: for "--seed 7" at
    // i = 0 it returns "7" and leaves i at 1. With nothing following, i stays put and the message
    // names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
    switch (args[i])
    {
        case "--inputs":
            inputs = long.Parse(Value(), CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = int.Parse(Value(), CultureInfo.InvariantCulture);
            break;
        case "--findings":
            findingsFolder = Value();
            break;
        case "--replay":
            replay = Value();
            break;
        case "--help" or "-h":
            Console.WriteLine(usage);
            return 0;
        default:
            if (targetArgument is not null || args[i].StartsWith('-'))
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'\n{usage}");
                return 2;
            }

            targetArgument = args[i];
            break;
    }
}

if (targetArgument is null || (targetArgument != "all" && !FuzzTargets.Names.Contains(targetArgument)) || (replay is not null && targetArgument == "all"))
{
    Console.Error.WriteLine($"name one target ({string.Join(", ", FuzzTargets.Names)}) or all\n{usage}");
    return 2;
}

if (replay is not null)
{
    var kind = FindingStore.KindOf(replay);
    await using var replayed = await FuzzTargets.CreateAsync(targetArgument);
    // The kind picks the decoder, so the one in the file name must belong to a sample of this
    // target before the bytes are fed.
    if (kind is null || replayed.Samples.All(s => s.Kind != kind))
    {
        Console.Error.WriteLine($"'{replay}' is not named like a finding of {targetArgument} (target.kind.seed-index.input)");
        return 2;
    }

    var outcome = await FuzzRun.FeedAsync(replayed, kind, await File.ReadAllBytesAsync(replay));
    Console.WriteLine($"fuzz {targetArgument} replay of {Path.GetFileName(replay)}: {outcome.Verdict}{(outcome.Detail.Length > 0 ? Environment.NewLine + outcome.Detail : "")}");
    return outcome.IsFinding ? 1 : 0;
}

var store = new FindingStore(findingsFolder);
var clean = true;
foreach (var name in targetArgument == "all" ? FuzzTargets.Names : [targetArgument])
{
    await using var target = await FuzzTargets.CreateAsync(name);
    var tally = await FuzzRun.RunAsync(target, inputs, seed, store, Console.Error.WriteLine);
    Console.WriteLine(tally.Line);
    // One target with findings keeps this false for the rest of the run, yet the remaining targets
    // still get their turn.
    clean &= tally.Clean;
}

if (!clean)
{
    Console.WriteLine($"findings kept in {store.Directory}");
}

return clean ? 0 : 1;
