/*
 * Tests a world's audio service with a FakeOutput that stores what it is given instead of making
 * sound. Sources made by the Source helper play clips, and the tests then compare two places: the
 * service's own record in Played and the calls that reached the output. The two can differ,
 * because a silent sound is recorded but not sent on. Warnings are counted through the captured
 * log.
 */
using Frostbrush.Engine.Audio;

namespace Frostbrush.Engine.Tests.Audio;

public class AudioServiceTests
{
    private readonly CapturingLogSink log = new();
    private readonly World world;
    private readonly AudioService audio;
    private readonly FakeOutput output = new();
    private readonly AudioClip beep = new("beep", 22050, [0f, 0.5f, -0.5f, 0f]);
    private readonly AudioClip knock = new("knock", 22050, [0f, 1f, 0f]);

    public AudioServiceTests()
    {
        world = new World(new DebugLog(log));
        audio = AudioService.Of(world);
        // One clip is added before the output is set and one after it, so the test on getting
        // clips ready covers both orders.
        audio.Clips.Add(beep);
        audio.UseOutput(output);
        audio.Clips.Add(knock);
    }

    [Fact]
    public void The_service_is_one_per_world_with_a_sound_and_a_music_mixer()
    {
        Assert.Same(audio, AudioService.Of(world));
        Assert.NotSame(audio, AudioService.Of(new World()));
        Assert.Equal("Sound", audio.Mixer("Sound")!.Name);
        Assert.Equal("Music", audio.Mixer("Music")!.Name);
        // Mixer names are matched by exact case, and an unknown name gives null.
        Assert.Null(audio.Mixer("sound"));
    }

    /// <summary>
    /// The gain is 0.8 * 0.5 = 0.4 times the mixer's gain. At -6.0206 dB that is 10^(-6.0206 / 20)
    /// = 0.5, so 0.2 is expected; at -80 dB and below the mixer gives exactly zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void A_source_plays_at_its_volume_times_the_scale_times_its_mixer(float decibels, float mixerGain)
    {
        var mixer = audio.SoundMixer;
        Assert.True(mixer.SetFloat("volume", decibels));
        var source = Source(volume: 0.8f, mixer);

        source.PlayOneShot(beep, 0.5f);

        var played = Assert.Single(audio.Played);
        Assert.Equal("beep", played.ClipName);
        Assert.Equal("Sound", played.Mixer);
        Assert.Equal(0.4f * mixerGain, played.Gain, 0.001f);
        // A sound with zero gain is still in the record above but never reaches the output.
        Assert.Equal(mixerGain > 0f ? 1 : 0, output.Plays.Count);
    }

    [Fact]
    public void The_volume_parameter_is_read_back_and_other_names_are_refused()
    {
        var mixer = audio.MusicMixer;
        Assert.True(mixer.GetFloat("volume", out var start));
        Assert.Equal(0f, start);

        Assert.False(mixer.SetFloat("Volume", -10f));
        Assert.False(mixer.SetFloat("volume", float.NaN));
        // A value above the range is accepted and held at MaxDecibels, whereas NaN and an unknown
        // parameter name are refused with false.
        Assert.True(mixer.SetFloat("volume", 50f));
        Assert.True(mixer.GetFloat("volume", out var loud));
        Assert.Equal(AudioMixer.MaxDecibels, loud);
        Assert.False(mixer.GetFloat("pitch", out _));
    }

    [Fact]
    public void Two_one_shots_in_one_frame_overlap_and_both_are_recorded_with_that_frame()
    {
        var source = Source();
        // Frames count from zero, so after three of them both sounds carry frame number 3.
        world.RunFrames(3);
        source.PlayOneShot(beep);
        source.PlayOneShot(knock);

        Assert.Equal([("beep", 3), ("knock", 3)], audio.Played.Select(p => (p.ClipName, p.Frame)));
        Assert.Equal(["beep", "knock"], output.Plays.Select(p => p.Clip.Name));
    }

    [Fact]
    public void A_missing_clip_or_a_switched_off_source_plays_nothing_and_says_so()
    {
        var source = Source();
        // The missing clip and the disabled source each leave one warning, which makes the two
        // counted below.
        source.PlayOneShot(null);
        source.Enabled = false;
        source.PlayOneShot(beep);

        Assert.Empty(audio.Played);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void Clips_are_got_ready_once_each_and_loaded_by_exact_name()
    {
        Assert.Equal(["beep", "knock"], output.Prepared.Select(c => c.Name));
        Assert.Same(knock, audio.Clips.Load("knock"));
        Assert.Null(audio.Clips.Load("Knock"));
        // Asking again for the same missing name adds no second warning.
        Assert.Null(audio.Clips.Load("Knock"));
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// The last index is RecordCapacity + 9, which is odd as long as the capacity is even, so the
    /// newest entry is a knock. An odd capacity would turn it into a beep.
    /// </summary>
    [Fact]
    public void The_record_keeps_the_latest_sounds_and_counts_them_all()
    {
        var source = Source();
        for (var i = 0; i < AudioService.RecordCapacity + 10; i++)
        {
            source.PlayOneShot(i % 2 == 0 ? beep : knock);
        }

        Assert.Equal(AudioService.RecordCapacity, audio.Played.Count);
        Assert.Equal(AudioService.RecordCapacity + 10, audio.PlayedCount);
        Assert.Equal("knock", audio.Played[^1].ClipName);
    }

    [Fact]
    public void A_clip_needs_a_name_a_rate_and_finite_samples()
    {
        Assert.Throws<ArgumentException>(() => new AudioClip(" ", 8000, [0f]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", 0, [0f]));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", 8000, [0f, float.NaN]));
        // 4000 samples at 8000 per second last half a second.
        Assert.Equal(0.5f, new AudioClip("x", 8000, new float[4000]).Length);
    }

    private AudioSource Source(float volume = 1f, AudioMixer? mixer = null) =>
        world.CreateObject("Speaker").AddComponent<AudioSource>(s =>
        {
            s.Volume = volume;
            s.Mixer = mixer;
        });

    /// <summary>
    /// Keeps the calls in the order they arrive, so tests can check the sequence as well as the
    /// count.
    /// </summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public List<AudioClip> Prepared { get; } = [];

        public List<(AudioClip Clip, float Gain)> Plays { get; } = [];

        public bool IsAvailable => true;

        public void Prepare(AudioClip clip) => Prepared.Add(clip);

        public void PlayOneShot(AudioClip clip, float gain) => Plays.Add((clip, gain));
    }
}
