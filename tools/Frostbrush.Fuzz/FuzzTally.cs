using System.Globalization;

namespace Frostbrush.Fuzz;

/// <summary>The counts of one target's run, and where its findings were written.</summary>
internal sealed record FuzzTally(string Target, long Inputs, long Rejected, long Escapes, long PartialApplies, IReadOnlyList<string> FindingFiles)
{
    public bool Clean => Escapes == 0 && PartialApplies == 0;

    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"fuzz {Target}: {Inputs} inputs, {Rejected} rejected cleanly, {Escapes} escapes, {PartialApplies} partial applies");
}
