namespace Frostbrush.Fuzz.Tests;

/// <summary>A short run of every target: a decoder that starts to crash or to half-apply on mutated input shows here.</summary>
public sealed class ShortFuzzRunTests : IDisposable
{
    private readonly string findings = Directory.CreateTempSubdirectory("frostbrush-fuzz-findings-").FullName;

    public static TheoryData<string> Targets => [.. FuzzTargets.Names];

    public void Dispose() => Directory.Delete(findings, recursive: true);

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task Mutated_inputs_are_taken_or_refused_cleanly(string name)
    {
        await using var target = await FuzzTargets.CreateAsync(name);

        var tally = await FuzzRun.RunAsync(target, inputs: 200, seed: 22, new FindingStore(findings));

        Assert.True(tally.Clean, tally.Line + Environment.NewLine + string.Join(Environment.NewLine, tally.FindingFiles.Select(f => File.ReadAllText(Path.ChangeExtension(f, ".txt")))));
        Assert.InRange(tally.Rejected, 1, tally.Inputs - 1);
    }
}
