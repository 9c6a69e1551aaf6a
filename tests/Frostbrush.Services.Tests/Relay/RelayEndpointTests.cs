/*
 * Pins down which texts parse as a relay's host and port, and which are turned down with false
 * instead of an exception.
 */
using Frostbrush.Services.Relay;

namespace Frostbrush.Services.Tests.Relay;

public class RelayEndpointTests
{
    [Theory]
    [InlineData("127.0.0.1:27960", "127.0.0.1", 27960)]
    [InlineData("relay.example.org:9000", "relay.example.org", 9000)]
    [InlineData("[::1]:5000", "::1", 5000)]
    public void Host_and_port_are_read(string text, string host, int port)
    {
        Assert.True(RelayEndpoint.TryParse(text, out var endpoint));
        Assert.Equal(new RelayEndpoint(host, port), endpoint);
    }

    /// <summary>
    /// Both parts are required, and the port must fit 1 to 65535: 0, 70000 and -1 all fail.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("localhost")]
    [InlineData(":27960")]
    [InlineData("localhost:")]
    [InlineData("localhost:0")]
    [InlineData("localhost:70000")]
    [InlineData("localhost:-1")]
    public void Anything_else_is_not_an_endpoint(string? text) => Assert.False(RelayEndpoint.TryParse(text, out _));
}
