using Frostbrush.Engine.Audio;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// The rink's sound cues, made from simple waves when the game first needs them, so the game ships no sound files.
/// Every cue fades in over a few milliseconds and out to silence at its end (no clicks) and is scaled so its
/// loudest sample is <see cref="Peak"/>.
/// </summary>
public static class SoundCueClips
{
    public const int SampleRate = 44100;

    /// <summary>The loudest sample of every cue, a little under full scale.</summary>
    public const float Peak = 0.9f;

    public const string CoinCollect = "coinCollectSound";
    public const string ObstacleHit = "obstacleHitSound";
    public const string Cuvanie = "cuvanieSound";
    public const string PuckCollect = "puckCollectSound";
    public const string BodyHit = "bodyHitSound";

    /// <summary>Every cue name, in the order the sound manager compares them.</summary>
    public static IReadOnlyList<string> Names { get; } = [CoinCollect, ObstacleHit, Cuvanie, PuckCollect, BodyHit];

    /// <summary>Adds the cues the library does not have yet.</summary>
    public static void AddMissing(AudioClipLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in Names)
        {
            if (!library.Contains(name))
            {
                library.Add(Make(name));
            }
        }
    }

    /// <summary>Makes one cue by name.</summary>
    /// <exception cref="ArgumentException">Not a cue name.</exception>
    public static AudioClip Make(string name) => name switch
    {
        CoinCollect => Finish(name, Chime()),
        ObstacleHit => Finish(name, ConeKnock()),
        Cuvanie => Finish(name, ReversingBeep()),
        PuckCollect => Finish(name, PuckClack()),
        BodyHit => Finish(name, Thump()),
        _ => throw new ArgumentException($"'{name}' is not one of the rink's sound cues.", nameof(name)),
    };

    /// <summary>Two bell-like notes a fourth apart, the second ringing on.</summary>
    private static float[] Chime()
    {
        var samples = new float[Samples(0.42f)];
        AddBell(samples, 0f, 0.16f, 987.77f, 0.05f);
        AddBell(samples, 0.07f, 0.35f, 1318.51f, 0.11f);
        return samples;
    }

    /// <summary>A hollow plastic knock: a quick falling tone over a short burst of noise.</summary>
    private static float[] ConeKnock()
    {
        var samples = new float[Samples(0.2f)];
        var noise = new Noise(7);
        var phase = 0f;
        var smoothed = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Seconds(i);
            var frequency = 240f + (180f * MathF.Exp(-t / 0.015f));
            phase += MathF.Tau * frequency / SampleRate;
            smoothed += (noise.Next() - smoothed) * 0.35f;
            var body = (MathF.Sin(phase) + (0.35f * MathF.Sin(2.7f * phase))) * MathF.Exp(-t / 0.045f);
            var crack = smoothed * MathF.Exp(-t / 0.008f);
            samples[i] = (body + (1.5f * crack)) * Attack(t, 0.0015f);
        }

        return samples;
    }

    /// <summary>One beep of the reversing warning: a soft square-ish tone at 1 kHz.</summary>
    private static float[] ReversingBeep()
    {
        const float length = 0.22f;
        var samples = new float[Samples(length)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Seconds(i);
            var phase = MathF.Tau * 1000f * t;
            var tone = MathF.Sin(phase) + (MathF.Sin(3f * phase) / 3f) + (MathF.Sin(5f * phase) / 8f);
            samples[i] = tone * Attack(t, 0.006f) * Attack(length - t, 0.012f);
        }

        return samples;
    }

    /// <summary>A puck picked up: a dry click then a short rising blip.</summary>
    private static float[] PuckClack()
    {
        var samples = new float[Samples(0.14f)];
        var noise = new Noise(11);
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Seconds(i);
            var click = noise.Next() * MathF.Exp(-t / 0.005f);
            var blipTime = t - 0.012f;
            var blip = 0f;
            if (blipTime > 0f)
            {
                phase += MathF.Tau * (700f + (5000f * blipTime)) / SampleRate;
                blip = MathF.Sin(phase) * Attack(blipTime, 0.004f) * MathF.Exp(-blipTime / 0.05f);
            }

            samples[i] = ((0.8f * click) + blip) * Attack(t, 0.003f);
        }

        return samples;
    }

    /// <summary>A dull body thump: a low tone sagging in pitch, with a little muffled noise.</summary>
    private static float[] Thump()
    {
        var samples = new float[Samples(0.28f)];
        var noise = new Noise(23);
        var phase = 0f;
        var muffled = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = Seconds(i);
            phase += MathF.Tau * (55f + (45f * MathF.Exp(-t / 0.04f))) / SampleRate;
            muffled += (noise.Next() - muffled) * 0.05f;
            var body = MathF.Sin(phase) * MathF.Exp(-t / 0.07f);
            samples[i] = (body + (2f * muffled * MathF.Exp(-t / 0.03f))) * Attack(t, 0.004f);
        }

        return samples;
    }

    private static void AddBell(float[] samples, float start, float length, float frequency, float decay)
    {
        var first = Samples(start);
        var count = Math.Min(Samples(length), samples.Length - first);
        for (var i = 0; i < count; i++)
        {
            var t = Seconds(i);
            var phase = MathF.Tau * frequency * t;
            var partials = MathF.Sin(phase) + (0.4f * MathF.Sin(2f * phase)) + (0.15f * MathF.Sin(3.01f * phase));
            samples[first + i] += partials * MathF.Exp(-t / decay) * Attack(t, 0.002f) * Attack(length - t, 0.01f);
        }
    }

    /// <summary>Scales to <see cref="Peak"/> and fades the last milliseconds to exact silence.</summary>
    private static AudioClip Finish(string name, float[] samples)
    {
        var fade = Math.Min(samples.Length, Samples(0.006f));
        for (var i = 0; i < fade; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / fade;
        }

        var loudest = 0f;
        foreach (var s in samples)
        {
            loudest = MathF.Max(loudest, MathF.Abs(s));
        }

        if (loudest > 0f)
        {
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= Peak / loudest;
            }
        }

        samples[0] = 0f;
        return new AudioClip(name, SampleRate, samples);
    }

    /// <summary>Rises from 0 to 1 over <paramref name="seconds"/> (a quarter sine); 1 after.</summary>
    private static float Attack(float t, float seconds) =>
        t <= 0f ? 0f : t >= seconds ? 1f : MathF.Sin(0.5f * MathF.PI * t / seconds);

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private static float Seconds(int sample) => (float)sample / SampleRate;

    /// <summary>Repeatable white noise in [-1, 1], so every run makes the same cues.</summary>
    private struct Noise(uint seed)
    {
        private uint state = seed;

        public float Next()
        {
            state = (state * 1664525u) + 1013904223u;
            return ((state >> 8) / 8388608f) - 1f;
        }
    }
}
