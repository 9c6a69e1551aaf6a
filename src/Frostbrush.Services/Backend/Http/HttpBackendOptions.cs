namespace Frostbrush.Services.Backend.Http;

/// <summary>How the game's HTTP client talks to its backend.</summary>
public sealed record HttpBackendOptions
{
    /// <summary>Longest wait for one answer; then the request fails as unavailable.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How often a currency request is sent, with its own id, before its failure is reported.</summary>
    public int CurrencyAttempts { get; init; } = 3;

    /// <summary>Pause before sending a currency request again.</summary>
    public TimeSpan RetryPause { get; init; } = TimeSpan.FromMilliseconds(250);
}
