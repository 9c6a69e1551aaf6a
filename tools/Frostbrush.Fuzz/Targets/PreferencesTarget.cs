/*
 * Writes each input as the preferences file in a private temp folder, opens it with
 * PreferenceStore and takes a logged error as the sign of refusal. A refused file is checked for
 * leftover keys and for its copy set aside; an accepted one is saved, reopened and saved again,
 * and both saves must match. Every input uses the same folder, so they must be fed one at a time.
 */
using System.Collections.Immutable;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Fuzz.Targets;

/// <summary>
/// The preferences file, opened the way the game opens it. A file refused must leave the store empty (not half
/// loaded) and be kept aside byte for byte; a file taken must save and read back to the same file.
/// </summary>
internal sealed class PreferencesTarget : IFuzzTarget
{
    private const string Kind = "prefs";

    // The keys the game keeps, and one of each type besides: none may survive a refused file.
    private static readonly ImmutableArray<string> Keys = ["SaveOffline", "SaveOfflineUnreadable", "sound", "music", "controls", "unlockAllLevels", "volume", "name", "odd"];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "frostbrush-fuzz-prefs-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));

    public PreferencesTarget()
    {
        Directory.CreateDirectory(folder);
        Samples = BuildSamples(Path.Combine(folder, "sample.json"));
    }

    public string Name => "preferences";

    public IReadOnlyList<Sample> Samples { get; }

    private string FilePath => Path.Combine(folder, PreferenceStore.DefaultFileName);

    public Task<Outcome> FeedAsync(string kind, byte[] input) => Task.FromResult(Feed(input));

    public ValueTask DisposeAsync()
    {
        Directory.Delete(folder, recursive: true);
        return ValueTask.CompletedTask;
    }

    private Outcome Feed(byte[] input)
    {
        // Copies set aside for earlier inputs would upset the count of ".corrupt-" files below, so
        // each input starts with an empty folder.
        foreach (var leftover in Directory.EnumerateFiles(folder))
        {
            File.Delete(leftover);
        }

        File.WriteAllBytes(FilePath, input);
        var log = new CapturedLog();
        var store = new PreferenceStore(FilePath, log.Log);
        if (log.HasErrors)
        {
            // Asks for known keys only, so a key a mutation invented is not noticed here. The
            // first one found is named in the finding.
            if (Keys.FirstOrDefault(store.HasKey) is { } kept)
            {
                return Outcome.Partial($"the file was refused ({log.Errors.First()}) but the store holds \"{kept}\"");
            }

            var aside = Directory.EnumerateFiles(folder, PreferenceStore.DefaultFileName + ".corrupt-*").ToList();
            // Three things must hold: exactly one copy, the same bytes as the input, and no file
            // left under the usual name.
            return aside.Count == 1 && File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input) && !File.Exists(FilePath)
                ? Outcome.Rejected
                : Outcome.Partial("the refused file was not kept aside whole");
        }

        store.Save();
        // The second save is compared with this one, not with the input, since an accepted input
        // may be spaced or ordered differently from what the store writes.
        var saved = File.ReadAllBytes(FilePath);
        var reopenedLog = new CapturedLog();
        new PreferenceStore(FilePath, reopenedLog.Log).Save();
        if (reopenedLog.HasErrors)
        {
            return Outcome.Escape($"preferences taken and saved do not read back: {reopenedLog.Errors.First()}");
        }

        return File.ReadAllBytes(FilePath).AsSpan().SequenceEqual(saved)
            ? Outcome.Accepted
            : Outcome.Escape("preferences taken change when saved, read and saved again");
    }

    /// <summary>
    /// Lets the store write both samples, so they have its real layout. They cover an encoded
    /// snapshot, quotes, a backslash, non-ASCII text, and floats (NaN and negative infinity) that
    /// JSON has no number for.
    /// </summary>
    private static List<Sample> BuildSamples(string path)
    {
        var store = new PreferenceStore(path, new DebugLog());
        store.SetString("SaveOffline", SnapshotCodec.Encode(SampleRecord.Full()));
        store.SetInt("sound", 1);
        store.SetInt("music", 0);
        store.SetInt("controls", 3);
        store.SetInt("unlockAllLevels", 0);
        store.SetFloat("volume", 0.8f);
        store.SetString("name", "Zoë \"the Zamboni\" \\ Ålesund ❄");
        store.SetFloat("odd", float.NaN);
        store.Save();
        var full = File.ReadAllBytes(path);

        var small = new PreferenceStore(path, new DebugLog());
        // This store opens the file just saved, so the first sample's keys have to go before the
        // second is written.
        small.DeleteAll();
        small.SetInt("controls", 2);
        small.SetFloat("volume", float.NegativeInfinity);
        small.Save();
        var few = File.ReadAllBytes(path);
        File.Delete(path);
        return [new Sample(Kind, SampleFormat.Json, full), new Sample(Kind, SampleFormat.Json, few)];
    }
}
