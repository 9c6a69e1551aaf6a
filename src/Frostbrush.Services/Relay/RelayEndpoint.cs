using System.Globalization;

namespace Frostbrush.Services.Relay;

/// <summary>Where a relay listens: a host name or address and a UDP port, written "host:port".</summary>
public readonly record struct RelayEndpoint(string Host, int Port)
{
    /// <summary>Environment variable that points the game at a relay instead of starting its own.</summary>
    public const string EnvironmentVariable = "FROSTBRUSH_RELAY";

    public static bool TryParse(string? text, out RelayEndpoint endpoint)
    {
        endpoint = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1
            || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            || port is < 1 or > 65535)
        {
            return false;
        }

        var host = text[..colon].Trim('[', ']');
        endpoint = new RelayEndpoint(host, port);
        return host.Length > 0;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Host}:{Port}");
}
