using System.Numerics;
using Frostbrush.Services.Relay;

namespace Frostbrush.Services.Tests.Relay;

public class PoseBufferTests
{
    [Theory]
    [InlineData(10.5, 5f)]   // halfway between the first two
    [InlineData(11.25, 12.5f)] // a quarter of the way from the second to the third
    [InlineData(99.0, 20f)]  // past the newest: held there, never extrapolated
    [InlineData(1.0, 0f)]    // before the oldest: the oldest
    public void A_pose_between_samples_is_blended_and_outside_them_held(double time, float expectedX)
    {
        var buffer = new PoseBuffer();
        buffer.Add(10, Vector3.Zero, Quaternion.Identity);
        buffer.Add(11, new Vector3(10, 0, 0), Quaternion.Identity);
        buffer.Add(12, new Vector3(20, 0, 0), Quaternion.Identity);

        Assert.True(buffer.TrySample(time, out var position, out _));
        Assert.Equal(expectedX, position.X, 3);
    }

    [Fact]
    public void A_sample_older_than_the_newest_is_ignored_and_an_empty_buffer_has_no_pose()
    {
        var buffer = new PoseBuffer();
        Assert.False(buffer.TrySample(0, out _, out _));
        buffer.Add(12, new Vector3(20, 0, 0), Quaternion.Identity);
        buffer.Add(11, new Vector3(-99, 0, 0), Quaternion.Identity);

        Assert.Equal(1, buffer.Count);
        Assert.True(buffer.TrySample(11.5, out var position, out _));
        Assert.Equal(20f, position.X);
    }
}
