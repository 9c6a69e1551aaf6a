namespace Frostbrush.Services.Relay;

/// <summary>How the game's relay client connects and streams.</summary>
public sealed record RelayClientOptions
{
    public required RelayEndpoint Endpoint { get; init; }

    /// <summary>Poses of owned objects sent per second.</summary>
    public double PoseSendRate { get; init; } = 20;

    /// <summary>How far behind the shared clock remote objects are shown, so there are two samples to blend between.</summary>
    public double InterpolationDelaySeconds { get; init; } = 0.1;

    /// <summary>
    /// When true the client starts no threads: <see cref="RelayClient.Tick"/> also sends and receives. For running
    /// many clients from a few threads (load tests); the game leaves it off so packets are handled as they arrive.
    /// </summary>
    public bool ManualNetworkUpdate { get; init; }

    public int DisconnectTimeoutMs { get; init; } = 5000;
}
