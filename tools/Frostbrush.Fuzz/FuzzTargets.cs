/*
 * Turns a name into a newly built target, and throws an ArgumentException listing the valid names
 * for any other.
 */
using Frostbrush.Fuzz.Targets;

namespace Frostbrush.Fuzz;

/// <summary>Every decoder of outside data the harness feeds, by name.</summary>
internal static class FuzzTargets
{
    /// <summary>
    /// Keep in step with the switch in CreateAsync, which matches its own literals.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["snapshot", "record-json", "preferences", "backend", "relay", "content"];

    /// <summary>
    /// Only the backend has to be started and awaited; the targets are IAsyncDisposable.
    /// </summary>
    public static async Task<IFuzzTarget> CreateAsync(string name) => name switch
    {
        "snapshot" => new SnapshotTarget(),
        "record-json" => new RecordJsonTarget(),
        "preferences" => new PreferencesTarget(),
        "backend" => await BackendTarget.StartAsync().ConfigureAwait(false),
        "relay" => new RelayTarget(),
        "content" => new ContentTarget(),
        _ => throw new ArgumentException($"There is no fuzz target '{name}'; the targets are {string.Join(", ", Names)}.", nameof(name)),
    };
}
