namespace Frostbrush.Engine.Audio;

/// <summary>
/// A named group that sources play through, with one exposed parameter, <see cref="VolumeParameter"/>: its level
/// in decibels, 0 dB (unchanged) by default, <see cref="SilentDecibels"/> or lower for silence.
/// </summary>
public sealed class AudioMixer
{
    public const string VolumeParameter = "volume";

    /// <summary>At or below this level the mixer is silent.</summary>
    public const float SilentDecibels = -80f;

    /// <summary>The loudest level accepted; higher values are held here.</summary>
    public const float MaxDecibels = 20f;

    public AudioMixer(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The level in decibels, between <see cref="SilentDecibels"/> and <see cref="MaxDecibels"/>.</summary>
    public float VolumeDecibels { get; private set; }

    /// <summary>The level as a factor on the signal: 1 at 0 dB, 0 at <see cref="SilentDecibels"/>.</summary>
    public float Gain => VolumeDecibels <= SilentDecibels ? 0f : MathF.Pow(10f, VolumeDecibels / 20f);

    /// <summary>Sets an exposed parameter; false (and nothing changes) for a name the mixer does not expose or a NaN value.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!string.Equals(name, VolumeParameter, StringComparison.Ordinal) || float.IsNaN(value))
        {
            return false;
        }

        VolumeDecibels = Math.Clamp(value, SilentDecibels, MaxDecibels);
        return true;
    }

    /// <summary>Reads an exposed parameter; false for a name the mixer does not expose.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (!string.Equals(name, VolumeParameter, StringComparison.Ordinal))
        {
            value = 0f;
            return false;
        }

        value = VolumeDecibels;
        return true;
    }

    public override string ToString() => $"{Name} mixer at {VolumeDecibels:0.#} dB";
}
