/*
 * Checks how AccountQuota counts account creations per address. The quota is 1 throughout, so a
 * second take is refused exactly when it falls on the same entry as the first, and time passes by
 * the manual clock alone.
 */
using System.Net;
using Drevik.Server.Sessions;
using Drevik.Testing;

namespace Drevik.Server.Tests.Sessions;

public sealed class AccountQuotaTests
{
    private readonly ManualClock m_clock = new();

    /// <summary>
    /// An IPv4 address written as IPv6 counts as the IPv4 one. IPv6 addresses share a quota when
    /// their first four groups agree: 2001:db8:1:2 matches itself whatever follows, but not
    /// 2001:db8:1:3.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.1", "10.0.0.1", true)]
    [InlineData("10.0.0.1", "10.0.0.2", false)]
    [InlineData("10.0.0.1", "::ffff:10.0.0.1", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff::9", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    public void Addresses_ShareAQuotaByMachine(string first, string second, bool shared)
    {
        var quota = new AccountQuota(1, m_clock);

        Assert.True(quota.TryTake(IPAddress.Parse(first)));
        Assert.Equal(!shared, quota.TryTake(IPAddress.Parse(second)));
    }

    [Fact]
    public void TheUnspecifiedAddressOfBridgePeers_IsNotLimited()
    {
        var quota = new AccountQuota(1, m_clock);

        Assert.True(quota.TryTake(IPAddress.Any));
        Assert.True(quota.TryTake(IPAddress.Any));
        Assert.True(quota.TryTake(IPAddress.Parse("10.0.0.1")));
        Assert.False(quota.TryTake(IPAddress.Parse("10.0.0.1")));
    }

    [Fact]
    public void AFullTable_ForgetsAddressesPaidBack_AndRefusesNewOnesWhileNonePaidBack()
    {
        var quota = new AccountQuota(1, m_clock);
        for (int i = 0; i < AccountQuota.MaxAddresses; i++)
        {
            // Starts at 1 because four zero bytes are the unspecified address, which is not
            // limited and would leave the table one entry short.
            Assert.True(quota.TryTake(new IPAddress(BitConverter.GetBytes(i + 1))));
        }

        Assert.False(quota.TryTake(IPAddress.Parse("192.0.2.1")));

        // An hour pays back the single take, so old entries can make room for the new address.
        m_clock.AdvanceSeconds(3600);
        Assert.True(quota.TryTake(IPAddress.Parse("192.0.2.1")));
        Assert.True(quota.TryTake(new IPAddress(BitConverter.GetBytes(1))));
    }
}
