/*
 * Plays one long run in the booted game: an autopilot follows three lines, then nobody steers and
 * the fourth line's clock ends the run. The list of shown lines ties the parts together, as its
 * length gives the expected number of completed lines and its order the expected analytics events.
 * After that come the results screen, the stored best and the closing events.
 */
using Frostbrush.Game.Context;
using System.Numerics;
using Frostbrush.Autopilot;
using Frostbrush.Engine;
using Frostbrush.Game.Rink;
using Frostbrush.Game.Scenes;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Game.Tests.LineCopy;

/// <summary>A line copy run played to the end on the real rink, the shipped drawings and the machine's own physics.</summary>
public class LineCopyPlayedTests
{
    private const float Step = CareerRun.StepSeconds;

    [Fact]
    public void Followed_lines_follow_each_other_from_the_start_until_the_clock_of_an_abandoned_one_ends_the_run()
    {
        // A fixed seed keeps the random choices of the run the same each time.
        var world = new World(randomSeed: 11);
        var analytics = new InMemoryAnalytics();
        world.Services.Set<IAnalyticsService>(analytics);
        GameBoot.Start(world, new GameLaunchOptions { Mode = StartMode.LineCopy });
        // The boot takes a while, so up to 1500 steps are allowed before the mode must be running.
        Assert.True(world.RunUntil(() => world.FindObjectOfType<LineCopyMode>() is { IsRunning: true }, 1500, Step));
        var mode = world.FindObjectOfType<LineCopyMode>()!;
        var car = world.FindObjectOfType<CarController>()!;
        var start = car.Transform.Position;
        var shown = new List<int> { mode.CurrentLine };

        // Three lines followed with the autopilot, each from the start place the machine is put back to.
        const int followed = 3;
        while (mode.CurrentLevelsCompleted < followed)
        {
            var line = mode.CurrentLine;
            // Each line needs its own pilot, because the path is handed over on construction.
            // Height is dropped: X and Z become the two plane coordinates.
            var pilot = new LineCopyPilot(world, car, mode.checkerPosition!, [.. mode.LinePoints.Select(p => new Vector2(p.X, p.Z))], CareerRun.TurnDiameter(0));
            var frames = 0;
            // The first line is already in the list while none is done, so the count before this
            // line is finished is one less than the length. Any of the three changes ends the
            // drive.
            while (mode.CurrentLine == line && mode.CurrentLevelsCompleted == shown.Count - 1 && !mode.HasEnded)
            {
                pilot.Drive(mode.CurrentLineAcquired);
                world.Step(Step);
                // Counts simulated time: 60 / Step frames make one minute, so a pilot that gets
                // lost fails here instead of hanging.
                Assert.True(++frames < 60 / Step, $"line {line} took over a minute");
            }

            // Lets go of the controls before the next pilot takes over or the machine is left
            // alone.
            pilot.Release();
            Assert.False(mode.HasEnded, $"line {line} ran out of time");
            Assert.Equal(shown.Count, mode.CurrentLevelsCompleted);
            Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.5f, "the machine goes back to its start for each line");
            // Checked before the line is added, so it compares the new line with the earlier ones
            // only.
            Assert.DoesNotContain(mode.CurrentLine, shown);
            shown.Add(mode.CurrentLine);
        }

        var completed = analytics.Events.Where(e => e.Name.StartsWith("LineCompleted", StringComparison.Ordinal)).ToList();
        // The list holds four lines by now, and the fourth is not finished, so only the first
        // three are compared.
        Assert.Equal(shown.Take(followed).Select(i => "LineCompleted" + i), completed.Select(e => e.Name));
        Assert.All(completed, e => Assert.InRange((float)e.Parameters["timeDone"], 5f, 60f));

        // The fourth line is left alone: its clock ends the run with the three lines done.
        Assert.True(world.RunUntil(() => mode.HasEnded, (int)(70 / Step), Step));
        Assert.True(mode.hasLost);
        var results = world.FindObjectOfType<LevelComplete>()!;
        Assert.Equal("3", results.scoreNumber!.Value);
        Assert.Equal(3f, world.PlayFabData.GetLinesScore());
        // The first three events are the completions; skipping them also shows that nothing else
        // was sent in between.
        Assert.Equal(["LineFailed", "LineGaveUp"], analytics.Events.Skip(followed).Select(e => e.Name));
    }
}
