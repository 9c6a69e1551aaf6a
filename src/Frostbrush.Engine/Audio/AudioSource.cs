namespace Frostbrush.Engine.Audio;

/// <summary>
/// A component that plays sounds for its object through the world's <see cref="AudioService"/>, at its
/// <see cref="Volume"/> and through its <see cref="Mixer"/>. One-shot sounds overlap: starting one never cuts off
/// another.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;

    /// <summary>From 0 (silent) to 1 (as recorded).</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The mixer the sound goes through; none plays at the source's own level.</summary>
    public AudioMixer? Mixer { get; set; }

    /// <summary>
    /// Plays a clip once at <see cref="Volume"/> times <paramref name="volumeScale"/>, over anything already
    /// playing. A missing clip or a source that is switched off plays nothing and says so in the log.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            World.Log.LogWarning($"{Name}: a sound was asked for without a clip.");
            return;
        }

        if (!IsActiveAndEnabled)
        {
            World.Log.LogWarning($"{Name}: cannot play '{clip.Name}' on a source that is switched off.");
            return;
        }

        AudioService.Of(World).PlayOneShot(clip, volume * volumeScale, Mixer);
    }
}
