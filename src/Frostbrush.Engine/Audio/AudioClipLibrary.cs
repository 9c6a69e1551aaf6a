namespace Frostbrush.Engine.Audio;

/// <summary>
/// The game's sound resources by name. Clips are added once (the game makes them when it starts) and handed to
/// the output to get ready as they arrive, so playing one never uploads anything.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly DebugLog log;
    private IAudioOutput output;

    internal AudioClipLibrary(DebugLog log, IAudioOutput output)
    {
        this.log = log;
        this.output = output;
    }

    public int Count => clips.Count;

    public bool Contains(string name) => clips.ContainsKey(name);

    /// <summary>Adds a clip under its name, replacing one of the same name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
        output.Prepare(clip);
    }

    /// <summary>The clip with exactly this name, or null (written to the log the first time a name is missing).</summary>
    public AudioClip? Load(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (clips.TryGetValue(name, out var clip))
        {
            return clip;
        }

        if (reportedMissing.Add(name))
        {
            log.LogWarning($"Audio: there is no sound resource named '{name}'.");
        }

        return null;
    }

    /// <summary>A new output gets every clip already here ready.</summary>
    internal void UseOutput(IAudioOutput newOutput)
    {
        output = newOutput;
        foreach (var clip in clips.Values)
        {
            output.Prepare(clip);
        }
    }
}
