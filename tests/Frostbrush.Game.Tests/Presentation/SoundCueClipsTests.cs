/*
 * Checks the sound cues that SoundCueClips makes by name: their length, peak level and quiet ends,
 * and that other names are refused. Each clip is made afresh and its raw samples are measured,
 * with no world or audio output involved.
 */
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Tests.Presentation;

public class SoundCueClipsTests
{
    [Theory]
    [InlineData("coinCollectSound")]
    [InlineData("obstacleHitSound")]
    [InlineData("cuvanieSound")]
    [InlineData("puckCollectSound")]
    [InlineData("bodyHitSound")]
    public void Every_cue_is_short_normalised_and_starts_and_ends_in_silence(string name)
    {
        var clip = SoundCueClips.Make(name);
        var samples = clip.Samples.ToArray();

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.1f, 0.5f);
        Assert.Equal(SoundCueClips.Peak, samples.Max(MathF.Abs), 0.0001f);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);

        // Fades, not steps: the first and last few milliseconds stay well below the peak.
        var edge = SoundCueClips.SampleRate / 1000;
        // The window is a thousandth of the sample rate, or one millisecond. The attack may climb
        // to just under 0.5 in that time, while the tail must already be below 0.1.
        Assert.True(samples[..edge].Max(MathF.Abs) < 0.5f, "starts with a click");
        Assert.True(samples[^edge..].Max(MathF.Abs) < 0.1f, "ends with a click");
    }

    [Fact]
    public void Only_the_five_cues_can_be_made()
    {
        Assert.Equal(["coinCollectSound", "obstacleHitSound", "cuvanieSound", "puckCollectSound", "bodyHitSound"], SoundCueClips.Names);
        // Names are matched by case, so a capital C is enough to be refused.
        Assert.Throws<ArgumentException>(() => SoundCueClips.Make("CoinCollectSound"));
    }
}
