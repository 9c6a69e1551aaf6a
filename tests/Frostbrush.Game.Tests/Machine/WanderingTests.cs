/*
 * Runs skaters and stars on the walkable ice of a WanderingFixture and watches where their agents
 * are sent. A wanderer gets a new destination when its wander time runs out or when it arrives,
 * and the tests separate the two by stopping the agent or by making the time very long. Enabling a
 * wanderer draws its wander time anew around the present value, so tests that set the time switch
 * it off and on afterwards. Further tests cover a missing career mode, the skating animation and
 * memory use.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Machine;
using Frostbrush.Game.Tests.Rink;

namespace Frostbrush.Game.Tests.Machine;

public class WanderingTests
{
    [Fact]
    public void The_first_enable_draws_the_wander_time_within_a_second_of_the_scenes_and_picks_a_destination_at_once()
    {
        var f = new WanderingFixture();
        var drawn = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            var skater = f.Skater(new Vector3(2f, 0f, 2f));
            drawn.Add(WanderingFixture.Model(skater).GetComponent<AIWander>()!.wanderTimer);
        }

        // The scene's time is 5 s, so a draw within a second of it lies between 4 and 6.
        Assert.All(drawn, w => Assert.InRange(w, 4f, 6f));
        Assert.True(drawn.Max() - drawn.Min() > 1f, "the draws should spread over the range");

        var agent = WanderingFixture.Model(f.Skater(new Vector3(2f, 0f, 2f))).GetComponent<NavMeshAgent>()!;
        // The destination is picked on the first frame after enabling, so one frame has to run
        // before the agent is asked for its path.
        f.Frames(1);
        Assert.True(agent.hasPath);
        Assert.Contains(f.Career.Career.points, p => p == agent.destination);
    }

    [Fact]
    public void Drawn_again_and_again_the_wander_time_never_drops_below_a_second()
    {
        var f = new WanderingFixture();
        var model = WanderingFixture.Model(f.Skater(new Vector3(2f, 0f, 2f)));
        var wander = model.GetComponent<AIWander>()!;
        var star = f.Star(new Vector3(4f, 0f, 4f)).GetComponent<StarWander>()!;
        var lowest = float.PositiveInfinity;
        // Each draw starts from the last one, so the time drifts and 2000 rounds give it ample
        // chance to sink to its floor. The skater is switched through its whole object and the
        // star through its component alone; both draw again.
        for (var i = 0; i < 2000; i++)
        {
            model.SetActive(false);
            model.SetActive(true);
            star.Enabled = false;
            star.Enabled = true;
            lowest = MathF.Min(lowest, MathF.Min(wander.wanderTimer, star.wanderTimer));
        }

        Assert.True(lowest >= 1f, $"a draw went down to {lowest}");
    }

    public static TheoryData<string> Wanderers => new() { "skater", "star" };

    [Theory]
    [MemberData(nameof(Wanderers))]
    public void One_that_never_arrives_gets_a_new_destination_when_its_time_is_up(string kind)
    {
        var f = new WanderingFixture();
        var (go, wanderTimer) = Place(f, kind);
        var agent = go.GetComponent<NavMeshAgent>()!;
        // A stopped agent cannot arrive, which leaves the timer as the only cause of a new
        // destination.
        agent.isStopped = true;

        var changes = new List<float>();
        var seconds = 0f;
        var last = agent.destination;
        // Long enough for three destinations even with the longest wander time: at 6 s they come
        // at about 0, 6 and 12 s.
        for (var i = 0; i < (int)(13f / WanderingFixture.Frame); i++)
        {
            f.Frames(1);
            seconds += WanderingFixture.Frame;
            // The first frame is recorded even if the destination equals the agent's starting
            // value, so changes[0] always exists.
            if (agent.destination != last || changes.Count == 0)
            {
                changes.Add(seconds);
                last = agent.destination;
            }
        }

        // A destination on the first frame, then one every wander time (give or take a frame).
        var w = wanderTimer();
        Assert.Equal(WanderingFixture.Frame, changes[0], 4);
        Assert.True(changes.Count >= 3, $"destinations changed at {string.Join(", ", changes)}");
        for (var i = 1; i < changes.Count; i++)
        {
            // Time is counted in whole frames, so a gap may be one frame short or two long: for 5
            // s, from about 4.98 to 5.03.
            Assert.InRange(changes[i] - changes[i - 1], w - WanderingFixture.Frame, w + (2f * WanderingFixture.Frame));
        }
    }

    [Theory]
    [MemberData(nameof(Wanderers))]
    public void One_that_arrives_gets_a_new_destination_in_the_same_frame(string kind)
    {
        var f = new WanderingFixture();
        var (go, _) = Place(f, kind);
        var agent = go.GetComponent<NavMeshAgent>()!;
        // Enabling again draws a time near 1000 s, far beyond the 40 s run, so only arriving can
        // bring a new destination.
        if (go.GetComponent<AIWander>() is { } skater)
        {
            skater.wanderTimer = 1000f;
            skater.Enabled = false;
            skater.Enabled = true;
        }
        else
        {
            var star = go.GetComponent<StarWander>()!;
            star.wanderTimer = 1000f;
            star.Enabled = false;
            star.Enabled = true;
        }

        f.Frames(1);
        var destinations = 1;
        var last = agent.destination;
        var framesWithoutPath = 0;
        for (var i = 0; i < (int)(40f / WanderingFixture.Frame); i++)
        {
            f.Frames(1);
            if (agent.destination != last)
            {
                destinations++;
                last = agent.destination;
            }

            // A frame without a path means the agent reached its goal and had nowhere to go, which
            // would show as a short halt.
            framesWithoutPath += agent.hasPath ? 0 : 1;
        }

        // Several arrivals, and never a frame's stop at a reached destination.
        Assert.True(destinations >= 4, $"only {destinations} destinations in 40 s");
        Assert.Equal(0, framesWithoutPath);
    }

    [Fact]
    public void Without_a_career_mode_a_wanderer_stays_where_it_is()
    {
        var f = new WanderingFixture();
        var skater = f.Skater(new Vector3(2f, 0f, 2f));
        var model = WanderingFixture.Model(skater);
        // Takes away the career mode that the fixture had set, and with it the points to choose
        // from. Two seconds must then pass without movement and without a logged error.
        model.GetComponent<AIWander>()!.careerMode = null;
        f.Frames(120);
        Assert.Equal(new Vector3(2f, 0f, 2f), model.Transform.Position);
        Assert.Empty(f.Career.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_skater_plays_the_skating_loop_from_a_random_point_so_skaters_move_out_of_step()
    {
        var f = new WanderingFixture();
        var times = Enumerable.Range(0, 8)
            .Select(_ => WanderingFixture.Model(f.Skater(new Vector3(2f, 0f, 2f))).GetComponent<Animator>()!)
            .Select(a => (a.CurrentStateName, a.NormalizedTime))
            .ToArray();

        Assert.All(times, t => Assert.Equal(AIWander.SkatingState, t.CurrentStateName));
        Assert.All(times, t => Assert.InRange(t.NormalizedTime, 0f, 1f));
        // Rounded to hundredths, two of the eight may fall together by chance, so more than four
        // distinct times are enough.
        Assert.True(times.Select(t => MathF.Round(t.NormalizedTime, 2)).Distinct().Count() > 4);
    }

    [Fact]
    public void Skating_frames_of_walking_and_animating_allocate_nothing_once_warm()
    {
        var f = new WanderingFixture();
        var agents = Enumerable.Range(0, 4).Select(i =>
        {
            var model = WanderingFixture.Model(f.Skater(CareerFixture.GridPoint(i * 2, i)));
            // Without a career mode the wanderers choose nothing themselves; Run hands out the
            // destinations, so the measured frames hold only walking and animating.
            model.GetComponent<AIWander>()!.careerMode = null;
            return model.GetComponent<NavMeshAgent>()!;
        }).ToArray();
        var points = f.Career.Career.points;
        var next = 0;

        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                foreach (var agent in agents)
                {
                    if (!agent.hasPath)
                    {
                        // Multiplies before taking the remainder, so with 100 points the indexes
                        // run 0, 37, 74, 11 and so on. As 37 shares no factor with 100, every
                        // point is visited before one repeats.
                        agent.SetDestination(points[next++ * 37 % points.Length]);
                    }
                }

                f.World.Step(WanderingFixture.Frame);
            }
        }

        // The first 600 frames let one-time allocations happen before the count is taken. The
        // second run carries on with the same agents and the same next index.
        Run(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Returns the object that carries the agent: the model for a skater, the root for a star. The
    /// wander time comes as a function, so callers read its present value without knowing which
    /// component holds it.
    /// </summary>
    private static (GameObject Agent, Func<float> WanderTimer) Place(WanderingFixture f, string kind)
    {
        if (kind == "skater")
        {
            var model = WanderingFixture.Model(f.Skater(new Vector3(2f, 0f, 2f)));
            var wander = model.GetComponent<AIWander>()!;
            return (model, () => wander.wanderTimer);
        }

        var star = f.Star(new Vector3(2f, 0f, 2f));
        var starWander = star.GetComponent<StarWander>()!;
        return (star, () => starWander.wanderTimer);
    }
}
