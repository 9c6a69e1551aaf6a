namespace Frostbrush.Fuzz;

/// <summary>A decoder that reads outside data, with real samples of what it reads.</summary>
internal interface IFuzzTarget : IAsyncDisposable
{
    string Name { get; }

    /// <summary>Built by the real writers; mutations start from these.</summary>
    IReadOnlyList<Sample> Samples { get; }

    /// <summary>Feeds one input to the decoder of <paramref name="kind"/> and judges what it did.</summary>
    Task<Outcome> FeedAsync(string kind, byte[] input);
}
