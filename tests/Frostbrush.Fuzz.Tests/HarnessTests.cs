/*
 * Checks the fuzz harness with a target that misbehaves on purpose: mutated inputs must depend on
 * the seed alone, and a finding must be counted, stored and reproducible from its file. The
 * finding test runs FaultyTarget through FuzzRun, then feeds the stored bytes back to the same
 * target and expects the same verdict.
 */
namespace Frostbrush.Fuzz.Tests;

/// <summary>The harness itself: repeatable inputs, and every finding counted and kept where a replay finds it.</summary>
public sealed class HarnessTests : IDisposable
{
    private readonly string findings = Directory.CreateTempSubdirectory("frostbrush-fuzz-findings-").FullName;

    public void Dispose() => Directory.Delete(findings, recursive: true);

    [Fact]
    public void The_same_seed_makes_the_same_inputs_and_another_seed_other_ones()
    {
        var samples = new[] { new Sample("a", SampleFormat.Json, "{\"name\":\"Zoë\",\"values\":[1,2.5,true,null]}"u8.ToArray()) };

        // Each input gets its own generator, seeded from the run's seed, a name and the index, so
        // input 30 can be made again without making the 30 before it.
        byte[][] Inputs(int seed) => [.. Enumerable.Range(0, 50).Select(i => Mutator.Make(samples, new Random(InputSeed.For(seed, "t", i))).Input)];

        Assert.Equal(Inputs(7), Inputs(7));
        Assert.NotEqual(Inputs(7), Inputs(8));
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("partial")]
    public async Task A_finding_is_counted_and_its_input_kept_for_a_replay(string behaviour)
    {
        var expected = behaviour == "throws" ? Verdict.Escaped : Verdict.PartialApply;
        await using var target = new FaultyTarget(behaviour);

        var tally = await FuzzRun.RunAsync(target, inputs: 10, seed: 3, new FindingStore(findings));

        Assert.False(tally.Clean);
        // All ten inputs fail alike, so the tally reaches 10 while only one file is kept for them.
        Assert.Equal(10, expected == Verdict.Escaped ? tally.Escapes : tally.PartialApplies);
        var kept = Assert.Single(tally.FindingFiles);
        Assert.Equal("bytes", FindingStore.KindOf(kept));
        Assert.Equal(expected, (await FuzzRun.FeedAsync(target, "bytes", File.ReadAllBytes(kept))).Verdict);
        Assert.Empty(Directory.EnumerateFiles(findings, "*.tmp"));
    }

    private sealed class FaultyTarget(string behaviour) : IFuzzTarget
    {
        public string Name => "faulty";

        public IReadOnlyList<Sample> Samples { get; } = [new Sample("bytes", SampleFormat.Wire, [1, 2, 3, 4, 5, 6, 7, 8])];

        /// <summary>
        /// The exception leaves the call itself, not a returned task, so the run must guard the
        /// call as well as the await.
        /// </summary>
        public Task<Outcome> FeedAsync(string kind, byte[] input) =>
            behaviour == "throws" ? throw new IndexOutOfRangeException("past the end") : Task.FromResult(Outcome.Partial("half of it stayed"));

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
