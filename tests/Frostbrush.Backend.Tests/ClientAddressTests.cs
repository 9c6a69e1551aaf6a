/*
 * Checks the key under which a caller's address is counted for limits, by setting the remote
 * address on a bare HTTP context.
 */
using System.Net;
using Frostbrush.Backend.Http;
using Microsoft.AspNetCore.Http;

namespace Frostbrush.Backend.Tests;

public sealed class ClientAddressTests
{
    /// <summary>
    /// An IPv4 address mapped into IPv6 counts as the plain IPv4 one, and two hosts within one /64
    /// share a key.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    public void Limits_count_an_IPv4_address_whole_and_an_IPv6_one_by_its_64_prefix(string remote, string counted)
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = IPAddress.Parse(remote);

        Assert.Equal(counted, ClientAddress.Of(context));
    }
}
