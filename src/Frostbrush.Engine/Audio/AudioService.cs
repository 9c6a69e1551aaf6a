namespace Frostbrush.Engine.Audio;

/// <summary>
/// One world's sound: the clip library, the named mixers ("Sound" for effects, "Music"), the output, and a record
/// of the latest sounds started, so tests can check what was heard without a device. Get it with
/// <see cref="Of"/>; the host gives it its device with <see cref="UseOutput"/>. Main thread only.
/// </summary>
public sealed class AudioService
{
    public const string SoundMixerName = "Sound";
    public const string MusicMixerName = "Music";

    /// <summary>How many of the latest sounds the record keeps.</summary>
    public const int RecordCapacity = 256;

    private readonly World world;
    private readonly Dictionary<string, AudioMixer> mixers = new(StringComparer.Ordinal);
    private readonly List<PlayedSound> played = new(RecordCapacity);
    private IAudioOutput output = SilentAudioOutput.Instance;

    public AudioService(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        Clips = new AudioClipLibrary(world.Log, output);
        mixers.Add(SoundMixerName, new AudioMixer(SoundMixerName));
        mixers.Add(MusicMixerName, new AudioMixer(MusicMixerName));
    }

    public AudioClipLibrary Clips { get; }

    public IAudioOutput Output => output;

    /// <summary>The latest sounds started, oldest first, up to <see cref="RecordCapacity"/>.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Sounds started since the world began, including those the record has let go of.</summary>
    public int PlayedCount { get; private set; }

    /// <summary>The world's audio service, made (with a silent output) the first time it is asked for.</summary>
    public static AudioService Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // Every one-shot asks for the service: the common case builds no closure.
        return world.Services.Get<AudioService>() ?? Register(world);
    }

    private static AudioService Register(World world) => world.Services.GetOrAdd(() => new AudioService(world));

    /// <summary>The mixer with this name, or null.</summary>
    public AudioMixer? Mixer(string name) => mixers.GetValueOrDefault(name);

    /// <summary>The sound effects mixer.</summary>
    public AudioMixer SoundMixer => mixers[SoundMixerName];

    /// <summary>The music mixer.</summary>
    public AudioMixer MusicMixer => mixers[MusicMixerName];

    /// <summary>Host: where sounds go from now on; every clip in the library is got ready for it.</summary>
    public void UseOutput(IAudioOutput newOutput)
    {
        ArgumentNullException.ThrowIfNull(newOutput);
        output = newOutput;
        Clips.UseOutput(newOutput);
    }

    /// <summary>
    /// Starts a clip once, over whatever is playing, at <paramref name="gain"/> times the mixer's level, and
    /// records it. A silent result is recorded with gain 0 and not sent to the device.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float gain, AudioMixer? mixer = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var level = float.IsFinite(gain) ? MathF.Max(0f, gain) : 0f;
        level *= mixer?.Gain ?? 1f;
        Record(new PlayedSound(clip.Name, world.Time.FrameCount, level, mixer?.Name));
        if (level > 0f)
        {
            output.PlayOneShot(clip, level);
        }
    }

    /// <summary>Forgets the record (tests).</summary>
    public void ClearRecord() => played.Clear();

    private void Record(PlayedSound sound)
    {
        if (played.Count == RecordCapacity)
        {
            played.RemoveAt(0);
        }

        played.Add(sound);
        PlayedCount++;
    }
}
