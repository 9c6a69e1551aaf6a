/*
 * Checks the rules of a line copy run on the fixture's short lines: the draw, the clock, taking
 * points, the trail, the ways a run ends, and the revive. Tests set the mode's clock and flags
 * directly, move the checker, step frames, and then read the mode, the texts, the log and the
 * recorded events. FollowCurrentLine completes a line, and in the same call the mode moves on to
 * the next, so a test that needs the old index reads it beforehand.
 */
using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Tests.LineCopy;

public class LineCopyRunTests
{
    /// <summary>
    /// The draw depends on the seed, so several seeds are tried to keep one lucky order from
    /// passing.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(12345)]
    public void Every_line_is_drawn_once_before_any_line_repeats(int seed)
    {
        var f = new LineCopyFixture(lineCount: 3, seed: seed);
        // The constructor has already drawn the first line, so three finished lines bring the list
        // to four entries.
        var drawn = new List<int> { f.Mode.CurrentLine };
        for (var i = 0; i < 3; i++)
        {
            f.FollowCurrentLine();
            drawn.Add(f.Mode.CurrentLine);
        }

        // Sorted, the first three must be 0, 1 and 2 in whatever order they came. The fourth
        // starts a new round, so it only has to be a valid index.
        Assert.Equal([0, 1, 2], drawn.Take(3).Order());
        Assert.InRange(drawn[3], 0, 2);
        Assert.Equal(3, f.Mode.CurrentLevelsCompleted);
        Assert.Single(Enumerable.Range(0, 3), k => f.Lines.GetChild(k).GameObject.ActiveSelf);
    }

    [Fact]
    public void The_clock_waits_for_the_first_throttle_and_then_runs_in_scaled_time()
    {
        var f = new LineCopyFixture(lineTime: 30f);
        // Ten seconds go by with no throttle, and the full 30 must still be left.
        for (var i = 0; i < 20; i++)
        {
            f.Frame(0.5f);
        }

        Assert.Equal(30f, f.Mode.timeLeft);
        Assert.Equal("00:30", f.Clock.Value);

        // Set by hand, as the fixture has no driven machine to give throttle.
        f.Mode.countdownStarted = true;
        f.Frame(0.25f);
        f.Frame(0.25f);
        // With time stopped the third frame takes nothing off: 30 - 0.25 - 0.25 = 29.5. The text
        // cuts this down to 29, whereas the revive countdown rounds up.
        f.World.Time.TimeScale = 0f;
        f.Frame(0.25f);
        Assert.Equal(29.5f, f.Mode.timeLeft);
        Assert.Equal("00:29", f.Clock.Value);
    }

    [Fact]
    public void A_finished_line_reports_its_time_and_brings_the_next_with_the_machine_back_at_its_start()
    {
        var f = new LineCopyFixture();
        var first = f.Mode.CurrentLine;
        // Moved away first, so that finding the machine at its start later proves it was put back.
        f.Machine.Position = new Vector3(30f, 0f, 30f);
        // The countdown has not started, so the frames spent following leave this value alone and
        // the time done is 45 - 12.4 = 32.6.
        f.Mode.timeLeft = 12.4f;

        f.FollowCurrentLine();

        var done = Assert.Single(f.Analytics.Events);
        Assert.Equal("LineCompleted" + first, done.Name);
        var timeDone = Assert.IsType<float>(done.Parameters["timeDone"]);
        // The same float subtraction gives an exact match; the literal 32.6 below needs a
        // tolerance because of rounding.
        Assert.Equal(45f - 12.4f, timeDone);
        Assert.Equal(32.6f, timeDone, 0.0001f);
        Assert.Contains($"Analytics: Line Completed | Index: {first}| Time done: {(45f - 12.4f).ToString(CultureInfo.InvariantCulture)}", f.Log.Messages(LogLevel.Information));

        Assert.Equal(LineCopyFixture.MachineStart, f.Machine.Position);
        Assert.NotEqual(first, f.Mode.CurrentLine);
        Assert.False(f.Lines.GetChild(first).GameObject.ActiveSelf);
        Assert.Equal(1, f.Mode.CurrentLevelsCompleted);
        Assert.Equal(0, f.Mode.CurrentLineAcquired);
        Assert.Equal(45f, f.Mode.timeLeft);

        // The texts are read after one more frame, when they show the new line's state.
        f.Frame();
        Assert.Equal("1", f.LinesDone.Value);
        Assert.Equal("0%", f.Percent.Value);
    }

    [Fact]
    public void The_line_is_taken_point_by_point_coloured_by_progress_and_calls_the_player_back_from_afar()
    {
        var f = new LineCopyFixture();
        var line = f.Mode.CurrentLine;
        Assert.True(f.Alert.ActiveSelf);

        // The second point before the first counts for nothing.
        f.CheckerAt(LineCopyFixture.Point(line, 1));
        f.Frame();
        Assert.Equal(0, f.Mode.CurrentLineAcquired);
        Assert.True(f.Alert.ActiveSelf);

        // One point of three gives 33%, and the checker being on the line ends the call back.
        f.CheckerAt(LineCopyFixture.Point(line, 0));
        f.Frame();
        Assert.Equal([LineCopyFixture.Point(line, 0)], f.Mode.AcquiredPoints);
        Assert.False(f.Alert.ActiveSelf);
        Assert.Equal("33%", f.Percent.Value);
        var gradient = f.Mode.CurrentLineRenderer!.ColorGradient;
        // Fixed mode gives a hard edge instead of a blend. With one of three points taken the edge
        // lies at a third, so 0.33 is green and 0.34 already red.
        Assert.Equal(GradientMode.Fixed, gradient.Mode);
        Assert.Equal(Color.Green.WithAlpha(0.7f), gradient.Evaluate(0.33f));
        Assert.Equal(Color.Red.WithAlpha(0.7f), gradient.Evaluate(0.34f));
    }

    [Fact]
    public void The_trail_gains_a_point_beyond_its_spacing_just_above_the_ice_and_starts_again_with_each_line()
    {
        var f = new LineCopyFixture();
        var start = Assert.Single(f.Trail.points);

        // Measured from a point at 5 cm over the ice: 0.35 m along stays within the spacing, 0.5 m does not.
        f.CheckerAt(f.Checker.Position + new Vector3(0.35f, 0f, 0f));
        f.Frame();
        Assert.Single(f.Trail.points);
        // Placed relative to the first trail point and not to the last move, so the distance along
        // is 0.5 m in all.
        f.CheckerAt(new Vector3(start.X + 0.5f, 0f, start.Z));
        f.Frame();
        Assert.Equal(2, f.Trail.points.Count);
        Assert.Equal(start.X + 0.5f, f.Trail.points[1].X);
        Assert.All(f.Trail.points, p => Assert.InRange(p.Y, LineCopyFixture.TrailHeight + 0.02f, LineCopyFixture.TrailHeight + 0.026f));
        // The renderer must hold the same points as the generator, or the drawn trail would differ
        // from the recorded one.
        Assert.Equal(f.Trail.points, f.TrailLine.Positions.ToArray());

        f.FollowCurrentLine();
        // Finishing the line clears the trail, and a single new point is laid under the checker.
        // Only X and Z are compared, as trail points lie above the ice.
        var restarted = Assert.Single(f.Trail.points);
        Assert.Equal(new Vector2(f.Checker.Position.X, f.Checker.Position.Z), new Vector2(restarted.X, restarted.Z));
        Assert.Equal(1, f.TrailLine.PositionCount);
    }

    [Fact]
    public void The_clock_at_exactly_zero_ends_the_run()
    {
        var f = new LineCopyFixture();
        // The countdown was never started here, so a clock at zero ends the run even without
        // throttle.
        f.Mode.timeLeft = 0f;
        f.Frame();

        Assert.True(f.Mode.hasLost);
        Assert.True(f.Mode.HasEnded);
        Assert.True(f.ResultsObject.ActiveSelf);
        Assert.Contains("GAME OVER - NO TIME LEFT", f.Log.Messages(LogLevel.Information));
    }

    // The ending, its events, and its log lines in order (the line index follows each "Index: ").
    public static TheoryData<string, string[], string[]> Endings => new()
    {
        { "clock", ["LineFailed", "LineGaveUp"], ["Analytics: Line Failed | Index: #", "Analytics: Line give up | Index: #", "GAME OVER - NO TIME LEFT"] },
        { "give up", ["LineGaveUp"], ["Analytics: Line give up | Index: #"] },
    };

    // Staying on the results screen must not let the run go on: no further clock end, line, report or set-up.
    [Theory]
    [MemberData(nameof(Endings))]
    public void An_ended_run_stays_ended(string ending, string[] events, string[] logs)
    {
        var f = new LineCopyFixture();
        var line = f.Mode.CurrentLine;
        f.Mode.countdownStarted = true;
        if (ending == "clock")
        {
            // Less than one frame of 0.1 s, so the next frame takes the clock past zero.
            f.Mode.timeLeft = 0.05f;
            f.Frame();
        }
        else
        {
            f.Mode.GiveUp();
        }

        // Running out of time sends both the failed and the give-up event; giving up sends only
        // the latter.
        Assert.Equal(events, f.EventNames);
        Assert.Equal(logs.Select(l => l.Replace("#", line.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)), EndingLogs(f));
        Assert.True(f.Manager.gameOver);
        Assert.All(f.Analytics.Events, e => Assert.Equal(line, e.Parameters["lineIndex"]));
        Assert.Equal("0", f.Results.scoreNumber!.Value);
        // A marker in place of the score: if the results were set up a second time, it would be
        // overwritten.
        f.Results.scoreNumber.Value = "set up once";

        var trail = f.Trail.points.Count;
        // Tries each way the run could go on: another give-up, driving over the line, and 100 s of
        // frames, well past the 45 s a line allows.
        f.Mode.GiveUp();
        f.FollowCurrentLine();
        for (var i = 0; i < 100; i++)
        {
            f.Frame(1f);
        }

        Assert.Equal(events, f.EventNames);
        Assert.Equal(logs.Length, EndingLogs(f).Count());
        Assert.Equal(trail, f.Trail.points.Count);
        Assert.Equal("set up once", f.Results.scoreNumber.Value);
        Assert.Equal(0, f.Mode.CurrentLineAcquired);
        // Giving up is not a loss by time, so the flag is set only in the clock case.
        Assert.Equal(ending == "clock", f.Mode.hasLost);
    }

    /// <summary>
    /// Keeps only the messages about lines and the game over text, so other information in the log
    /// does not disturb the comparison.
    /// </summary>
    private static IEnumerable<string> EndingLogs(LineCopyFixture f) =>
        f.Log.Messages(LogLevel.Information).Where(m => m.StartsWith("Analytics: Line ", StringComparison.Ordinal) || m == "GAME OVER - NO TIME LEFT");

    [Fact]
    public void A_revive_holds_the_clock_off_and_then_gives_a_fresh_line_that_does_not_count_the_abandoned_one()
    {
        var f = new LineCopyFixture();
        // A finished line first makes the count 1, so the checks below can tell a kept count from
        // one that was reset or raised.
        f.FollowCurrentLine();
        f.Mode.countdownStarted = true;

        f.Mode.ShowAdRevivePanel();
        Assert.True(f.RevivePanel.ActiveSelf);
        Assert.False(f.InPlay.ActiveSelf);
        Assert.Equal(1, f.Countdown.linesDone);
        // The time left is raised far beyond a line's own, so the clock cannot run out while the
        // offer is up.
        Assert.Equal(9999999f, f.Mode.timeLeft);

        var abandoned = f.Mode.CurrentLine;
        f.Mode.Revive();
        Assert.False(f.RevivePanel.ActiveSelf);
        Assert.True(f.InPlay.ActiveSelf);
        Assert.Equal(1, f.Mode.CurrentLevelsCompleted);
        // With one line finished and one abandoned, the draw still holds the third, so the new
        // line differs from both.
        Assert.NotEqual(abandoned, f.Mode.CurrentLine);
        Assert.Equal(45f, f.Mode.timeLeft);
        // The one event is the first line's completion; neither the offer nor the revive reports
        // the abandoned line.
        Assert.Single(f.Analytics.Events);
    }
}
