using Frostbrush.Engine;
using Frostbrush.Engine.Audio;

namespace Frostbrush.Game.Frontend;

/// <summary>The sound and music switches: stored as 1/0 and applied as the mixers' level, full or silent.</summary>
public static class AudioPrefs
{
    public const string SoundKey = "sound";
    public const string MusicKey = "music";
    public const float OnDecibels = 0f;
    public const float OffDecibels = AudioMixer.SilentDecibels;

    /// <summary>Stores the switch under <paramref name="key"/> and sets <paramref name="mixer"/> to match.</summary>
    public static void Set(PreferenceStore prefs, string key, AudioMixer? mixer, bool on)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(key, on ? 1 : 0);
        Apply(mixer, on);
    }

    public static void Apply(AudioMixer? mixer, bool on) => mixer?.SetFloat(AudioMixer.VolumeParameter, on ? OnDecibels : OffDecibels);

    /// <summary>
    /// At menu start: both switches stored, the mixers follow them; otherwise both are stored on and the mixers
    /// keep their levels.
    /// </summary>
    public static void ApplyStoredOrDefaults(PreferenceStore prefs, AudioMixer? sound, AudioMixer? music)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (prefs.HasKey(SoundKey) && prefs.HasKey(MusicKey))
        {
            Apply(sound, prefs.GetInt(SoundKey) == 1);
            Apply(music, prefs.GetInt(MusicKey) == 1);
        }
        else
        {
            prefs.SetInt(SoundKey, 1);
            prefs.SetInt(MusicKey, 1);
        }
    }
}
