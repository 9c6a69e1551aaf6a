/*
 * Drives TiltEmulation with fixed frames of a sixtieth of a second and checks where the tilt
 * settles and how fast it gets there.
 */
using Frostbrush.Desktop.Input;

namespace Frostbrush.Desktop.Tests;

public class TiltEmulationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Opposite keys cancel out, a single key wins over the stick, a stick value of 3 is limited to
    /// 1, and NaN counts as level.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0f, 1f)]
    [InlineData(true, false, 0f, -1f)]
    [InlineData(true, true, 0f, 0f)] // both keys: level
    [InlineData(false, false, -0.4f, -0.4f)]
    [InlineData(false, true, -0.4f, 1f)] // the key asks for more than the stick
    [InlineData(false, false, 3f, 1f)]
    [InlineData(false, false, float.NaN, 0f)]
    public void The_reading_settles_where_the_keys_or_the_stick_ask(bool left, bool right, float stick, float settled)
    {
        var tilt = new TiltEmulation();
        // 120 frames make two seconds, long enough for the easing to come within three decimals of
        // its target.
        for (var i = 0; i < 120; i++)
        {
            tilt.Step(left, right, stick, Frame);
        }

        Assert.Equal(settled, tilt.Tilt, 3);
    }

    [Fact]
    public void It_eases_toward_a_key_like_a_turning_hand_and_eases_back()
    {
        var tilt = new TiltEmulation();
        var first = tilt.Step(left: false, right: true, 0f, Frame);
        Assert.InRange(first, 0.05f, 0.15f);

        var afterOneTimeConstant = first;
        // One step has already been taken, so t starts at one frame. The small margin keeps
        // rounding in the sum from adding an extra step.
        for (var t = Frame; t < TiltEmulation.TimeConstant - 0.001f; t += Frame)
        {
            afterOneTimeConstant = tilt.Step(false, true, 0f, Frame);
        }

        // Exponential easing covers 1 - 1/e, about 0.63, of the way in one time constant, which
        // lies inside this range.
        Assert.InRange(afterOneTimeConstant, 0.55f, 0.7f);

        var released = tilt.Step(false, false, 0f, Frame);
        Assert.InRange(released, 0.4f, afterOneTimeConstant);
    }

    [Fact]
    public void A_frame_without_time_does_not_move_it()
    {
        var tilt = new TiltEmulation();

        Assert.Equal(0f, tilt.Step(false, true, 0f, 0f));
    }
}
