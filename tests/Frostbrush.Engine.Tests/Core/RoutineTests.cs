/*
 * Checks when a World starts, resumes and ends routines that belong to a component. Each routine
 * notes its progress in a list, and the test steps the world by hand and compares that list. A
 * routine runs up to its first yield inside StartCoroutine and goes on only during later frames,
 * for as long as its owner is alive and switched on.
 */
using System.Collections;

namespace Frostbrush.Engine.Tests.Core;

public class RoutineTests
{
    private readonly World world = new();

    /// <summary>
    /// The step takes the owner through its first frame, so routines begin at frame count 1.
    /// </summary>
    private Recorder NewOwner()
    {
        var owner = world.CreateObject("owner").AddComponent<Recorder>();
        world.Step(0.01f);
        return owner;
    }

    private static IEnumerator Wait(YieldInstruction wait, List<string> done, string label)
    {
        done.Add(label + " started");
        yield return wait;
        done.Add(label + " done");
    }

    [Fact]
    public void Scaled_wait_stands_still_at_time_scale_zero_while_a_realtime_wait_runs_out()
    {
        var owner = NewOwner();
        var done = new List<string>();
        owner.StartCoroutine(Wait(new WaitForSeconds(0.5f), done, "scaled"));
        owner.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), done, "realtime"));
        // Set after both waits have begun. The 60 frames make 6 s of real time, which ends the
        // realtime wait, while the scaled one has not moved; the 0.6 s run at normal scale later
        // completes it.
        world.Time.TimeScale = 0f;

        world.RunFrames(60, 0.1f);
        Assert.Equal(["scaled started", "realtime started", "realtime done"], done);

        world.Time.TimeScale = 1f;
        world.RunFrames(6, 0.1f);
        Assert.Contains("scaled done", done);
    }

    [Fact]
    public void Routine_of_a_destroyed_component_never_resumes()
    {
        var owner = NewOwner();
        var done = new List<string>();
        owner.StartCoroutine(Wait(new WaitForSeconds(0.2f), done, "bonus"));
        // The 1.5 s that follow are far longer than the 0.2 s wait, so a surviving routine would
        // show up as done.
        world.Destroy(owner.GameObject);
        world.RunFrames(30, 0.05f);
        Assert.Equal(["bonus started"], done);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void Routine_stops_when_its_object_is_switched_off()
    {
        var owner = NewOwner();
        var done = new List<string>();
        owner.StartCoroutine(Wait(new WaitForSeconds(0.2f), done, "r"));
        // Switching off ends the routine for good; switching the object on again does not resume
        // it.
        owner.GameObject.SetActive(false);
        owner.GameObject.SetActive(true);
        world.RunFrames(30, 0.05f);
        Assert.Equal(["r started"], done);
    }

    /// <summary>
    /// The outer routine starts at frame count 1. The next step, still at count 1, resumes it and
    /// runs the inner one up to its yield; count 2 ends the inner one and resumes the outer in the
    /// same frame. The gate opens after the step at count 5, so the last entry carries 6.
    /// </summary>
    [Fact]
    public void Next_frame_wait_until_and_nested_routines_resume_in_order()
    {
        var owner = NewOwner();
        var log = new List<string>();
        var gate = false;

        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            log.Add("inner end");
        }

        IEnumerator Outer()
        {
            log.Add($"outer start {world.Time.FrameCount}");
            yield return null;
            log.Add($"after next frame {world.Time.FrameCount}");
            yield return Inner();
            log.Add($"after nested {world.Time.FrameCount}");
            yield return new WaitUntil(() => gate);
            log.Add($"after gate {world.Time.FrameCount}");
        }

        var routine = owner.StartCoroutine(Outer());
        world.RunFrames(5);
        gate = true;
        world.RunFrames(2);

        Assert.Equal(["outer start 1", "after next frame 1", "inner start", "inner end", "after nested 2", "after gate 6"], log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Throwing_routine_is_contained_and_its_component_disabled()
    {
        var sink = new CapturingLogSink();
        // A world of its own, because the shared one is made without a log to read.
        var w = new World(new DebugLog(sink));
        var owner = w.CreateObject("thrower").AddComponent<Recorder>();
        w.Step(0.01f);

        static IEnumerator Bad()
        {
            // Yielding first makes the exception come up while the world resumes the routine, not
            // inside StartCoroutine.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }

        owner.StartCoroutine(Bad());
        w.RunFrames(3);
        Assert.False(owner.Enabled);
        Assert.Contains(sink.Messages(LogLevel.Error), m => m.StartsWith("thrower: Recorder.a timed routine failed", StringComparison.Ordinal));
    }
}
