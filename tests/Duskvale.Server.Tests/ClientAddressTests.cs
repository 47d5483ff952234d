/*
 * Checks how an endpoint becomes the text key under which connections are counted.
 */
using System.Net;
using Duskvale.Server.Net;

namespace Duskvale.Server.Tests;

public sealed class ClientAddressTests
{
    /// <summary>
    /// An IPv4 address written in IPv6 form is keyed as plain IPv4, while other IPv6 addresses keep
    /// only their first 64 bits: ::1 becomes ::/64. The port is not in the key.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData("::1", "::/64")]
    public void One_host_counts_under_one_key_whatever_form_its_address_takes(string address, string key)
    {
        Assert.Equal(key, ClientAddress.Key(new IPEndPoint(IPAddress.Parse(address), 40000)));
    }

    [Fact]
    public void Connection_without_an_address_still_has_a_key()
    {
        Assert.Equal("unknown", ClientAddress.Key(null));
    }
}
