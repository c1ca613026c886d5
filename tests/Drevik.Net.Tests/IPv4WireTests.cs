using System.Net;

namespace Drevik.Net.Tests;

public class IPv4WireTests
{
    [Theory]
    [InlineData("127.0.0.1", 0x0100007Fu)]
    [InlineData("10.1.2.3", 0x0302010Au)]
    [InlineData("255.255.255.255", 0xFFFFFFFFu)]
    [InlineData("0.0.0.0", 0u)]
    public void Address_RoundTripsWithTheFirstOctetLeastSignificant(string address, uint value)
    {
        Assert.Equal(value, IPv4Wire.FromAddress(IPAddress.Parse(address)));
        Assert.Equal(IPAddress.Parse(address), IPv4Wire.ToAddress(value));
    }

    [Fact]
    public void MappedAddress_IsTakenAsIPv4_OtherIPv6IsRefused()
    {
        Assert.Equal(0x0100007Fu, IPv4Wire.FromAddress(IPAddress.Parse("::ffff:127.0.0.1")));
        // The IPv6 loopback has no embedded IPv4 address, so there is nothing to convert.
        Assert.Throws<ArgumentException>(() => IPv4Wire.FromAddress(IPAddress.IPv6Loopback));
    }
}
