namespace Frostbrush.Engine.Audio;

/// <summary>
/// Where sounds finally go: the host's audio device, or nowhere. Called on the main thread only. An output with
/// no device is silent and never throws.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Whether sounds are actually heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Gets a clip ready to play (uploads it to the device); called once per clip, before it is played.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts the clip once at this gain (0 to a little over 1), over whatever is already playing.</summary>
    void PlayOneShot(AudioClip clip, float gain);
}

/// <summary>The output of a world without a device (tests, servers, a machine without sound): hears nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static SilentAudioOutput Instance { get; } = new();

    public bool IsAvailable => false;

    public void Prepare(AudioClip clip)
    {
    }

    public void PlayOneShot(AudioClip clip, float gain)
    {
    }
}
