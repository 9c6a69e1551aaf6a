/*
 * Runs the one benchmark named by the first argument and passes its result on as the process exit
 * code. The table drives both the lookup and the help text, so an entry added there can be run and
 * is listed without further changes. Without a match, control falls through to the usage text on
 * the error stream.
 */
using System.Collections.Immutable;

namespace Frostbrush.Bench;

internal static class Program
{
    /// <summary>
    /// Holds method references, so building the table runs no benchmark. Names must stay distinct,
    /// since the lookup takes the first match.
    /// </summary>
    private static readonly ImmutableArray<(string Name, string About, Func<int> Run)> Benchmarks =
    [
        ("coverage", "coverage tracker against the naive coverage scan on a 10,000-point grid", CoverageBenchmark.Run),
        ("snapshot", "local snapshot of a full player record against JSON of the same record", SnapshotBenchmark.Run),
        ("frame", "one headless career level driven for 3,000 fixed steps beside an empty world: allocation and update time", FrameBenchmark.Run),
        ("objects", "a career level with 10 pucks, 10 cones, 5 stars and 6 skaters driven into them beside the same rink empty: allocation and update time", ObjectsBenchmark.Run),
        ("handling", "the machine's top speed, time to top speed and turning circle at upgrade levels 0, 5 and 9", HandlingBenchmark.Run),
        ("boards", "the stock machine driven into both arenas' boards head-on, at 45 and 20 degrees: backing away, sliding along, the drawn body against the line", BoardsBenchmark.Run),
        ("relay", "relay round trips against a raw LiteNetLib forwarder, shared clock error, 1,000-room load", RelayBenchmark.Run),
        ("physics", "the machine's handling per upgrade level, and one physics step of a busy rink against its 20 ms", PhysicsBenchmark.Run),
        ("render", "career level 30's scene worked out for drawing from the render registry against the old scene walk: allocation, time and instanced calls per frame", RenderBenchmark.Run),
        ("backend", "play-loop requests over HTTP (64 clients) against the same SQL on raw SQLite; leaderboard reads at 1,000 and 100,000 players", Backend.BackendBenchmark.Run),
    ];

    private static int Main(string[] args)
    {
        if (args.Length > 0)
        {
            // The match is exact and case-sensitive: "physics" runs, "Physics" is reported as
            // unknown. Arguments after the first are ignored.
            foreach (var (name, _, run) in Benchmarks)
            {
                if (string.Equals(args[0], name, StringComparison.Ordinal))
                {
                    return run();
                }
            }

            Console.Error.WriteLine($"Unknown benchmark '{args[0]}'.");
        }

        Console.Error.WriteLine("Usage: dotnet run -c Release --project bench/Frostbrush.Bench -- <benchmark>");
        Console.Error.WriteLine("Benchmarks:");
        foreach (var (name, about, _) in Benchmarks)
        {
            // Pads names to ten columns so the descriptions line up; a longer name would push its
            // own out of line.
            Console.Error.WriteLine($"  {name,-10} {about}");
        }

        // Reached both with no argument and with an unknown name, so 2 means that no benchmark was
        // run.
        return 2;
    }
}
