/*
 * Checks how a line renderer stores its points as the count grows and shrinks: storage is reused,
 * but dropped points are not.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Rendering;

public class LineRendererTests
{
    private readonly World world = new();

    [Fact]
    public void A_line_grown_one_point_at_a_time_keeps_its_points_and_stops_allocating_once_its_storage_has_doubled_enough()
    {
        var line = world.CreateObject("trail").AddComponent<LineRenderer>();
        for (var i = 0; i < 1024; i++)
        {
            // The count has to grow first, since SetPosition rejects an index at or beyond it.
            line.PositionCount = i + 1;
            line.SetPosition(i, new Vector3(i, 0f, 0f));
        }

        // Setting the count to 0 must keep the storage, or the second round would allocate again.
        line.PositionCount = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1024; i++)
        {
            line.PositionCount = i + 1;
            line.SetPosition(i, new Vector3(0f, 0f, i));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1024, line.Positions.Length);
        Assert.Equal(new Vector3(0f, 0f, 1023f), line.GetPosition(1023));
    }

    [Fact]
    public void Points_beyond_the_count_are_out_of_reach_and_come_back_as_the_origin()
    {
        var line = world.CreateObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f)]);
        line.PositionCount = 1;

        // Index 1 had a point a moment ago, but the count decides what is reachable, not the
        // storage.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(1, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        Assert.Equal(0f, line.Length);

        line.PositionCount = 3;
        // Only the point that stayed within the count survives; old values 2 and 3 must not
        // reappear.
        Assert.Equal([new Vector3(1f, 0f, 0f), Vector3.Zero, Vector3.Zero], line.Positions.ToArray());
    }
}
