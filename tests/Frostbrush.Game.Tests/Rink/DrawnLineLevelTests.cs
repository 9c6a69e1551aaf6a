/*
 * Runs the career mode on levels where the player follows a drawn line. CareerFixture starts the
 * level, so the line has to be placed through its configure callback. After that each test moves
 * the checker with CheckerAt and calls Frame, which performs one coverage step, then reads the
 * points, percentage, line colours or alert.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Tests.Rink;

public class DrawnLineLevelTests
{
    /// <summary>
    /// The default index 0 matches the single line that WithLine places in the container.
    /// </summary>
    private static Level LineLevel(int lineIndex = 0) => new() { timeLimit = 60, drawingLine = true, lineIndex = lineIndex };

    private static LineRenderer Line(World world, params Vector3[] vertices)
    {
        var line = world.CreateObject("Line 0").AddComponent<LineRenderer>();
        line.SetPositions(vertices);
        return line;
    }

    private static CareerFixture WithLine(params Vector3[] vertices)
    {
        // The line must be under the container before the level starts, which happens when the career mode wakes up.
        return new CareerFixture(LineLevel(), configure: c =>
        {
            var line = Line(c.World, vertices);
            line.GameObject.Transform.SetParent(c.lines);
            // Hidden beforehand so that the first test can tell that starting the level shows it.
            line.GameObject.SetActive(false);
        });
    }

    [Fact]
    public void The_line_is_shown_and_its_vertices_become_the_ordered_points()
    {
        var f = WithLine(new Vector3(0f, 3f, 0f), new Vector3(2f, 3f, 0f), new Vector3(4f, 3f, 0f));
        Assert.True(f.Lines.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal([Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f)], f.Career.points);
    }

    [Fact]
    public void Points_are_reached_in_order_one_per_frame_and_the_line_turns_green_up_to_the_share()
    {
        var f = WithLine(Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(4f, 0f, 0f));
        // The checker stands on the second point while the first, 2 m away, is still next, so
        // nothing is taken.
        f.CheckerAt(new Vector3(2f, 0f, 0f));
        f.Frame();
        Assert.Empty(f.Career.acquiredPoints);

        // Both of the first two points are now 1 m away, yet one frame takes just one.
        f.CheckerAt(new Vector3(1f, 0f, 0f));
        f.Frame();
        Assert.Single(f.Career.acquiredPoints);
        Assert.Equal(33, f.Career.currentPercentage);

        var gradient = f.Career.CurrentLine!.ColorGradient;
        // Fixed mode switches colour without blending. One of three points puts the edge at about
        // 0.333, so 0.3 is green and 0.34 already red.
        Assert.Equal(GradientMode.Fixed, gradient.Mode);
        Assert.Equal(Color.Green.WithAlpha(0.7f), gradient.Evaluate(0.3f));
        Assert.Equal(Color.Red.WithAlpha(0.7f), gradient.Evaluate(0.34f));
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void The_return_to_line_alert_shows_beyond_ten_metres_from_the_next_point(float distance, bool shown)
    {
        var f = WithLine(Vector3.Zero, new Vector3(2f, 0f, 0f));
        f.CheckerAt(new Vector3(0f, 0f, distance));
        f.Frame();
        Assert.Equal(shown, f.Alert.ActiveSelf);
        Assert.Equal(shown, f.Career.isShowingLineAlert);

        // Returning to the next point acquires it, which also clears the alert.
        f.CheckerAt(Vector3.Zero);
        f.Frame();
        Assert.False(f.Alert.ActiveSelf);
        Assert.False(f.Career.isShowingLineAlert);
    }

    [Fact]
    public void A_line_with_no_vertices_is_an_error_and_an_empty_set()
    {
        var f = WithLine();
        Assert.Empty(f.Career.points);
        Assert.Contains("CareerMode: line 0 has no vertices; the level has nothing to follow.", f.Log.Messages(LogLevel.Error));
        // A frame must still run with no points, leaving the percentage at 0.
        f.Frame();
        Assert.Equal(0, f.Career.currentPercentage);
    }

    [Fact]
    public void A_missing_line_is_an_error_and_an_empty_set()
    {
        // No line is configured here, so the container is empty and index 3 has nothing to find.
        var f = new CareerFixture(LineLevel(lineIndex: 3));
        Assert.Empty(f.Career.points);
        Assert.Contains("CareerMode: there is no line 3 (0 lines in the scene).", f.Log.Messages(LogLevel.Error));
    }
}
