using Frostbrush.Engine;
using Frostbrush.Engine.Audio;
using Raylib_cs;

namespace Frostbrush.Desktop.Audio;

/// <summary>
/// Plays the world's sounds on the machine's audio device through Raylib. Each clip is uploaded once, when it is
/// got ready, as a sound with a few aliases sharing its samples, so up to <see cref="VoicesPerClip"/> copies of
/// one clip overlap; a further one restarts the copy that started longest ago.
/// </summary>
/// <remarks>Open it after the window and dispose of it before the window closes. Main thread only.</remarks>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> uploaded = [];
    private bool disposed;

    private RaylibAudioOutput()
    {
    }

    public bool IsAvailable => !disposed;

    /// <summary>
    /// Opens the default audio device. Without one (a machine or a virtual display with no sound) it writes a single
    /// line to the log and returns null: the game then plays silently.
    /// </summary>
    /// <param name="log">Where the missing device is reported.</param>
    /// <param name="openDevice">Opens the device and says whether it is ready; Raylib's by default.</param>
    public static RaylibAudioOutput? Open(DebugLog log, Func<bool>? openDevice = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!(openDevice ?? OpenRaylibDevice)())
        {
            log.LogWarning("Audio: no sound device could be opened; the game plays without sound.");
            return null;
        }

        return new RaylibAudioOutput();
    }

    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed || uploaded.ContainsKey(clip))
        {
            return;
        }

        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount, // frames; one sample each in mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };

            // Raylib copies the samples into the device's own format here.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        var voices = new Sound[VoicesPerClip];
        voices[0] = sound;
        for (var i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        uploaded.Add(clip, new Voices(voices));
    }

    public void PlayOneShot(AudioClip clip, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (disposed)
        {
            return;
        }

        if (!uploaded.TryGetValue(clip, out var voices))
        {
            Prepare(clip);
            voices = uploaded[clip];
        }

        var voice = voices.Next();
        Raylib.SetSoundVolume(voice, Math.Clamp(gain, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var voices in uploaded.Values)
        {
            voices.Unload();
        }

        uploaded.Clear();
        Raylib.CloseAudioDevice();
    }

    private static bool OpenRaylibDevice()
    {
        // Raylib and the system's sound library write their own warnings when there is no device; the game says it
        // once in its log instead.
        AlsaErrorSilencer.Install();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>One clip's sound and its aliases; the first one free plays, or else the oldest is restarted.</summary>
    private sealed class Voices(Sound[] sounds)
    {
        private int oldest;

        public Sound Next()
        {
            for (var i = 0; i < sounds.Length; i++)
            {
                if (!Raylib.IsSoundPlaying(sounds[i]))
                {
                    return sounds[i];
                }
            }

            var voice = sounds[oldest];
            oldest = (oldest + 1) % sounds.Length;
            return voice;
        }

        public void Unload()
        {
            for (var i = 1; i < sounds.Length; i++)
            {
                Raylib.UnloadSoundAlias(sounds[i]);
            }

            Raylib.UnloadSound(sounds[0]);
        }
    }
}
