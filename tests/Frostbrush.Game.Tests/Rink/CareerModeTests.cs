/*
 * Plays career levels frame by frame through CareerFixture, which builds the world and starts
 * CareerMode as soon as it is constructed. A test places the checker on grid points, sets
 * countdownStarted when it wants the clock to run, steps frames, and reads the career state, the
 * read-outs, the log or the recorded results. Coverage and clock are independent: points are
 * acquired before the countdown starts. Bonus routines are started on CareerMode or on a separate
 * RoutineHost, since the object that runs a routine decides whether it survives.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Game.Tests.Rink;

public class CareerModeTests
{
    private static Level Plain(int timeLimit = 10) => new() { timeLimit = timeLimit };

    /// <summary>
    /// No frame is stepped before the checks, so adding the component is enough to start the level.
    /// The 17 by 17 area at a spacing of 1.7 gives 10 * 10 = 100 points. Level index 0 is reported
    /// as 1 in the log and in analytics.
    /// </summary>
    [Fact]
    public void Level_start_places_the_machine_builds_the_grid_and_reports_the_start()
    {
        var f = new CareerFixture(Plain(), levelIndex: 0);

        Assert.Equal(new Vector3(-5f, 0f, -5f), f.Machine.Position);
        Assert.Equal(100, f.Career.points.Length);
        Assert.Equal(10f, f.Career.timeLeft);
        Assert.Contains("Generated total: 100 points", f.Log.Messages(LogLevel.Information));
        Assert.Contains("Analytics: Level start | Index: 1", f.Log.Messages(LogLevel.Information));
        var analytics = (InMemoryAnalytics)f.World.Services.Get<IAnalyticsService>()!;
        var start = Assert.Single(analytics.Events);
        Assert.Equal("LevelStart", start.Name);
        Assert.Equal(1, start.Parameters["levelIndex"]);
    }

    [Fact]
    public void Outside_a_career_level_the_component_does_nothing()
    {
        var f = new CareerFixture(Plain(), career: false);
        // The checker stands where a point would be in a career level, so the empty lists are not
        // merely due to its distance from the grid.
        f.CheckerAt(CareerFixture.GridPoint(0, 0));
        f.Frame();
        Assert.Empty(f.Career.points);
        Assert.Empty(f.Career.acquiredPoints);
        Assert.Equal("", f.Score.Value);
    }

    [Fact]
    public void The_clock_waits_for_the_first_start_signal_and_coverage_runs_meanwhile()
    {
        var f = new CareerFixture(Plain());
        f.CheckerAt(CareerFixture.GridPoint(0, 0));
        // Five seconds pass without the start signal and the clock stays at 10. Meanwhile one of
        // the 100 points is acquired, giving 1 percent and 50 score.
        f.World.RunFrames(50, 0.1f);

        Assert.Equal(10f, f.Career.timeLeft);
        Assert.Equal(1, f.Career.currentPercentage);
        Assert.Equal("50", f.Score.Value);
        Assert.Equal("00:10", f.Clock.Value);

        f.Career.countdownStarted = true;
        f.Frame(0.25f);
        Assert.Equal(9.75f, f.Career.timeLeft);
    }

    [Fact]
    public void Exactly_zero_seconds_left_does_not_end_the_level_the_first_negative_value_does()
    {
        var f = new CareerFixture(Plain(timeLimit: 1));
        f.Career.countdownStarted = true;
        // Lets a single step carry a whole second. 1 - 1 is exactly zero, while ten steps of 0.1
        // could miss it through rounding.
        f.World.Time.MaximumDeltaTime = 1f;
        f.Frame(1f);
        Assert.Equal(0f, f.Career.timeLeft);
        Assert.False(f.Career.gameOver);

        // This step takes the clock to about -0.01, which ends the level with a time done of about
        // 1.01 seconds.
        f.Frame(0.01f);
        Assert.True(f.Career.gameOver);
        Assert.True(f.Manager.gameOver);
        Assert.False(f.Manager.isInGame);
        var result = Assert.Single(f.Results.Results);
        Assert.True(result.TimeDone > 1f, "time done runs slightly past the limit when the clock runs out");
    }

    [Fact]
    public void After_the_end_the_clock_runs_below_zero_but_the_read_out_stops_at_zero()
    {
        var f = new CareerFixture(Plain(timeLimit: 1));
        f.CheckerAt(CareerFixture.GridPoint(0, 0));
        f.Career.countdownStarted = true;
        // Three seconds run against a limit of one, so the clock ends near -2 and about twenty
        // frames follow the end. The checker stays on a grid point all along, so the empty list
        // and 0% show that coverage is cleared and does not start again, and the single result
        // shows that the level ends once.
        f.World.RunFrames(30, 0.1f);

        Assert.True(f.Career.timeLeft < -1f);
        Assert.Equal("00:00", f.Clock.Value);
        Assert.Equal("0%", f.Percent.Value);
        Assert.Single(f.Results.Results);
        Assert.Empty(f.Career.acquiredPoints);
    }

    [Fact]
    public void A_full_clean_ends_the_level_on_the_next_frame_with_one_hundred_percent()
    {
        var f = new CareerFixture(Plain(timeLimit: 100));
        f.Career.countdownStarted = true;
        for (var i = 0; i < 10; i++)
        {
            for (var j = 0; j < 10; j++)
            {
                f.CheckerAt(CareerFixture.GridPoint(i, j));
                f.Frame(0.01f);
            }
        }

        // The hundredth point brings the percentage to 100 within this frame, but the level is
        // still running; the end is noticed one frame later.
        Assert.Equal(100, f.Career.currentPercentage);
        Assert.False(f.Career.gameOver);

        f.Frame(0.01f);
        var result = Assert.Single(f.Results.Results);
        Assert.Equal(100, result.Percent);
        // 100 points at 50 each make 5000. The result keeps the zero-based level index, unlike the
        // analytics event.
        Assert.Equal(5000, result.Score);
        Assert.Equal(0, result.LevelIndex);
    }

    [Fact]
    public void Penalties_never_take_the_score_below_zero_and_later_gains_count_from_zero()
    {
        var f = new CareerFixture(Plain(timeLimit: 100), configure: c => c.scoreMultiplier = 10);
        for (var j = 0; j < 5; j++)
        {
            f.CheckerAt(CareerFixture.GridPoint(0, j));
            f.Frame(0.01f);
        }

        // The score follows coverage by one frame, so an extra step is needed before five points
        // at 10 each read as 50.
        f.Frame(0.01f);
        Assert.Equal(50, f.Career.currentScore);

        f.Career.StartCoroutine(f.Career.SubtractBonusScore(100));
        f.World.RunUntil(() => f.Career.currentScoreBonus != 0, 200, 0.05f);
        f.Frame(0.01f);
        Assert.Equal(0, f.Career.currentScore);
        // The penalty of 100 is cut to the 50 that were there. The sixth point therefore gives 60
        // - 50 = 10; with the full -100 kept, it would be swallowed.
        Assert.Equal(-50, f.Career.currentScoreBonus);

        f.CheckerAt(CareerFixture.GridPoint(0, 5));
        f.Frame(0.01f);
        f.Frame(0.01f);
        Assert.Equal(10, f.Career.currentScore);
        Assert.Equal("10", f.Score.Value);
    }

    [Fact]
    public void A_bonus_still_waiting_when_the_level_ends_is_not_in_the_result()
    {
        var f = new CareerFixture(Plain(timeLimit: 1));
        f.Career.countdownStarted = true;
        f.World.RunFrames(8, 0.1f);
        // About 0.8 of the 1 second is gone, so the level ends before the bonus wait is over. The
        // bonus still lands in currentScoreBonus afterwards, but the recorded result stays at 0.
        f.Career.StartCoroutine(f.Career.AddBonusScore(100));
        f.World.RunUntil(() => f.Results.Results.Count > 0, 100, 0.1f);

        Assert.Equal(0, Assert.Single(f.Results.Results).Score);
        f.World.RunFrames(20, 0.1f);
        Assert.Equal(100, f.Career.currentScoreBonus);
    }

    [Fact]
    public void A_bonus_waits_for_its_pop_up_animation_then_hides_the_pop_up_for_the_next_one()
    {
        var popUp = new ObjectTemplate("popup", root =>
        {
            root.AddComponent<Frostbrush.Engine.UI.Text>();
            var clip = new AnimationClip("Rise", 0.5f);
            root.AddComponent<Animator>(a => a.Controller = new AnimatorController().AddState(new AnimatorState("Rise", clip)));
        });
        var panel = default(Transform);
        var f = new CareerFixture(Plain(timeLimit: 100), configure: c =>
        {
            c.bonusScoreTemplate = popUp;
            // The panel is created through the component's own world because f is not assigned
            // until the fixture constructor returns.
            panel = c.World.CreateObject("Score Panel").Transform;
            c.scorePanel = panel;
        });

        var holder = f.World.CreateObject("Puck").AddComponent<RoutineHost>();
        holder.StartCoroutine(f.Career.AddBonusScore(100));
        // The pop-up is there before any frame runs, because the routine executes up to its first
        // wait as soon as it is started.
        var shown = Assert.Single(Enumerable.Range(0, panel!.ChildCount).Select(panel.GetChild));
        Assert.Equal("+100", shown.GameObject.GetComponent<Frostbrush.Engine.UI.Text>()!.Value);

        // The clip lasts 0.5 seconds: after 0.3 the bonus is still pending, and after two more
        // frames it is applied and the pop-up hidden.
        f.World.RunFrames(3, 0.1f);
        Assert.Equal(0, f.Career.currentScoreBonus);
        f.World.RunFrames(2, 0.1f);
        Assert.Equal(100, f.Career.currentScoreBonus);
        Assert.False(shown.GameObject.ActiveSelf);

        // The next pickup shows the same pop-up again rather than building another.
        holder.StartCoroutine(f.Career.AddBonusScore(100));
        Assert.Equal(1, panel.ChildCount);
        Assert.True(shown.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bonus_routine_whose_component_is_destroyed_never_applies()
    {
        var f = new CareerFixture(Plain(timeLimit: 100));
        var holder = f.World.CreateObject("Skater").AddComponent<RoutineHost>();
        holder.StartCoroutine(f.Career.SubtractBonusScore(100));
        // The routine belongs to the holder, so destroying that object stops it during its wait
        // and the penalty is lost, although CareerMode itself lives on.
        f.World.Destroy(holder.GameObject);
        f.World.RunFrames(20, 0.1f);
        Assert.Equal(0, f.Career.currentScoreBonus);
    }

    [Fact]
    public void A_level_index_outside_the_table_leaves_the_level_unstarted_with_an_error()
    {
        // The table holds a single level, so index 4 finds nothing.
        var f = new CareerFixture(Plain(), levelIndex: 4);
        f.World.RunFrames(3);
        Assert.Null(f.Career.CurrentLevel);
        Assert.Contains("CareerMode: no level to play; the career level does not start.", f.Log.Messages(LogLevel.Error));
        Assert.Empty(f.Results.Results);
    }

    [Fact]
    public void An_arena_without_areas_gives_an_empty_set_that_only_the_clock_can_end()
    {
        // The configure callback runs before the component starts, so the areas are already gone
        // when the grid is built. With zero points the percentage stays 0 and does not count as a
        // full clean.
        var f = new CareerFixture(Plain(timeLimit: 1), configure: c => c.arenaManager!.arenas[0].pointsAreas = []);
        Assert.Empty(f.Career.points);
        Assert.Contains("CareerMode: the arena has no coverage areas; the level has nothing to clean.", f.Log.Messages(LogLevel.Error));

        f.Career.countdownStarted = true;
        f.World.RunFrames(15, 0.1f);
        Assert.Equal(0, Assert.Single(f.Results.Results).Percent);
    }

    /// <summary>
    /// An empty component that gives routines an owner apart from CareerMode, so that the owner can
    /// be destroyed on its own.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }
}
