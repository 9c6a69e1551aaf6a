/*
 * Tests a queue that lets other threads hand actions to one thread, which runs them when it calls
 * Drain. Posting threads only enqueue; the actions run inside Drain and write to a plain list, so
 * the list needs no lock as long as one drain runs at a time. The tests pin down order per poster,
 * the returned count, and what happens when an action throws, posts more work or calls Drain
 * itself. Failures are read from the log sink behind the DebugLog passed to Drain.
 */
namespace Frostbrush.Engine.Tests.Services;

public class MainThreadDispatcherTests
{
    private const int Posters = 4;
    private const int PostsEach = 2_000;

    private readonly MainThreadDispatcher dispatcher = new();
    private readonly CapturingLogSink sink = new();
    private readonly DebugLog log;

    public MainThreadDispatcherTests() => log = new DebugLog(sink);

    /// <summary>Starts <see cref="Posters"/> threads at once, each posting actions that record (poster, sequence number).</summary>
    private async Task PostFromManyThreads(List<(int Poster, int Sequence, int Thread)> ran)
    {
        // Holds the threads until they have all started, so their posts really overlap.
        using var start = new Barrier(Posters);
        // The query is lazy: the tasks start when WhenAll enumerates it, and enumerating it again
        // would start a second set. LongRunning gives each poster its own thread, so waiting at
        // the barrier does not tie up pool threads.
        var posters = Enumerable.Range(0, Posters).Select(poster => Task.Factory.StartNew(
            () =>
            {
                start.SignalAndWait();
                for (var sequence = 0; sequence < PostsEach; sequence++)
                {
                    // A for loop has one shared variable, so without this copy the actions would
                    // record whatever value it had reached when they ran.
                    var s = sequence;
                    dispatcher.Post(() => ran.Add((poster, s, Environment.CurrentManagedThreadId)));
                }
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default));

        // Awaiting here also keeps the barrier from being disposed while posters still use it.
        await Task.WhenAll(posters).ConfigureAwait(false);
    }

    /// <summary>
    /// The total of 8,000 rules out lost or repeated actions. Order is checked within each poster
    /// only, since posts from different threads may interleave freely.
    /// </summary>
    private static void AssertEachPosterInOrder(List<(int Poster, int Sequence, int Thread)> ran)
    {
        Assert.Equal(Posters * PostsEach, ran.Count);
        foreach (var group in ran.GroupBy(r => r.Poster))
        {
            Assert.Equal(Enumerable.Range(0, PostsEach), group.Select(r => r.Sequence));
        }
    }

    [Fact]
    public async Task Actions_posted_from_many_threads_all_run_on_the_draining_thread_in_each_posters_order()
    {
        var ran = new List<(int Poster, int Sequence, int Thread)>();
        await PostFromManyThreads(ran);

        Assert.Equal(Posters * PostsEach, dispatcher.PendingCount);
        var drained = dispatcher.Drain(log);

        Assert.Equal(Posters * PostsEach, drained);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        AssertEachPosterInOrder(ran);
        Assert.Equal(0, dispatcher.PendingCount);
    }

    [Fact]
    public async Task Draining_while_others_post_runs_every_action_exactly_once()
    {
        var ran = new List<(int Poster, int Sequence, int Thread)>();
        var posting = PostFromManyThreads(ran);

        while (!posting.IsCompleted)
        {
            dispatcher.Drain(log);
        }

        await posting;
        // Picks up actions posted after the loop's last drain but before the posters finished.
        dispatcher.Drain(log);

        AssertEachPosterInOrder(ran);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_still_run()
    {
        var ran = new List<string>();
        dispatcher.Post(() => ran.Add("first"));
        dispatcher.Post(() => throw new InvalidOperationException("leaderboard reply was empty"));
        dispatcher.Post(() => ran.Add("third"));

        // The action that throws counts as run, so the result is 3 although only two entries reach
        // the list.
        Assert.Equal(3, dispatcher.Drain(log));

        Assert.Equal(["first", "third"], ran);
        var error = Assert.Single(sink.Messages(LogLevel.Error));
        Assert.Contains("leaderboard reply was empty", error, StringComparison.Ordinal);
        Assert.Contains(nameof(InvalidOperationException), error, StringComparison.Ordinal);
    }

    [Fact]
    public void Actions_posted_during_a_drain_wait_for_the_next_one()
    {
        var ran = new List<string>();
        dispatcher.Post(() =>
        {
            ran.Add("reply");
            dispatcher.Post(() => ran.Add("follow-up"));
        });

        // The count covers only what was queued when the drain began; the follow-up stays pending.
        Assert.Equal(1, dispatcher.Drain(log));
        Assert.Equal(["reply"], ran);
        Assert.Equal(1, dispatcher.PendingCount);

        Assert.Equal(1, dispatcher.Drain(log));
        Assert.Equal(["reply", "follow-up"], ran);
    }

    [Fact]
    public void An_action_that_keeps_reposting_itself_runs_once_per_drain()
    {
        var runs = 0;
        void Poll()
        {
            runs++;

            // Bounded, so a drain that keeps going fails the test instead of hanging it.
            if (runs < 100)
            {
                dispatcher.Post(Poll);
            }
        }

        dispatcher.Post(Poll);
        for (var frame = 1; frame <= 3; frame++)
        {
            dispatcher.Drain(log);
            Assert.Equal(frame, runs);
        }
    }

    [Fact]
    public void Draining_from_inside_an_action_is_refused_without_disturbing_the_drain()
    {
        var ran = new List<string>();
        // The inner call fails inside the action, so the outer drain logs it like any other
        // throwing action and goes on to the next one.
        dispatcher.Post(() => dispatcher.Drain(log));
        dispatcher.Post(() => ran.Add("after"));

        dispatcher.Drain(log);

        Assert.Equal(["after"], ran);
        Assert.Contains("Drain", Assert.Single(sink.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }
}
