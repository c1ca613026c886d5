/*
 * Checks the row of probes that HookProbe.Build lays out along a widening cone: where it starts,
 * by what ratio it grows and where the reach cuts it off.
 */
using Drevik.Client.Match.Hook;

namespace Drevik.Client.Tests.Match.Hook;

public sealed class HookProbeTests
{
    [Theory]
    [InlineData(48f)]
    [InlineData(10f)]
    public void Build_FillsTheConeOutToTheReach(float reach)
    {
        List<HookProbe> probes = HookProbe.Build(reach);

        Assert.Equal(0.1f, probes[0].Radius, 1e-6f);
        Assert.Equal(0.759575367f, probes[0].Distance, 1e-5f);
        for (int i = 0; i < probes.Count; i++)
        {
            Assert.Equal(probes[i].Distance * HookProbe.ConeFactor, probes[i].Radius, 1e-4f);
            Assert.True(probes[i].Distance < reach - probes[i].Radius);
            if (i > 0)
                Assert.Equal(1.28064f, probes[i].Distance / probes[i - 1].Distance, 1e-4f);
        }
        // The next probe would no longer fit.
        HookProbe last = probes[^1];
        float next = last.Distance * 1.28064f;
        Assert.True(next >= reach - next * HookProbe.ConeFactor);
    }

    /// <summary>
    /// The first probe already needs 0.7596 of distance plus 0.1 of radius, about 0.86 in all, so a
    /// reach of 0.8 leaves the list empty.
    /// </summary>
    [Fact]
    public void Build_WithNoRoomGivesNoProbes() => Assert.Empty(HookProbe.Build(0.8f));
}
