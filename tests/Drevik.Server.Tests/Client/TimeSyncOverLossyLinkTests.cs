using System.Diagnostics;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Protocol;
using Drevik.Testing;

namespace Drevik.Server.Tests.Client;

/// <summary>The whole time sync, client to session logic, over a link with delay and jitter, against a server clock set apart.</summary>
public sealed class TimeSyncOverLossyLinkTests
{
    [Theory]
    [InlineData(1, 7.5, 30, 4)]
    [InlineData(2, -120.25, 10, 2)]
    public void EstimatedOffset_LandsWithinAMillisecondOfTheTrueOne(int seed, double offsetSeconds, double delayMs, double jitterMs)
    {
        // Every end reads one clock that only the loop below moves, so the link's delays are the only ones.
        var clock = new ManualClock();
        var serverClock = new OffsetClock(clock, NanoTime.Seconds(offsetSeconds));
        using var link = new LossyLink(seed, clock);
        using var server = new LinkedServer(link, serverClock);
        using var client = new UDPClient(new RecordingLogger(), codec => MessageCatalogue.Register(codec), clock);
        client.Connect(link.A, link.B.EndPoint, startReceiveThread: false, server.PublicKey, LinkedServer.BuildKey, server.CredentialsFile);
        link.Conditions = new LinkConditions { DelayMs = delayMs, JitterMs = jitterMs };

        // The time-sync thread waits; the loop asks on its schedule instead, so no thread can stamp a request
        // and send it later while the clock moves on. Deliveries and answers come within a tenth of a millisecond.
        client.PauseThreads = true;
        NanoTime nextRequest = default;
        var wall = Stopwatch.StartNew();
        while (!client.IsTimeSyncReady)
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(15), $"not ready; state {client.CurrentState}");
            clock.AdvanceSeconds(0.0001);
            link.Pump();
            server.Step();
            client.Poll();
            client.Update();
            if (client.CurrentState == ClientState.Connected && clock.Now >= nextRequest)
            {
                client.SendTimeSyncRequest();
                nextRequest = clock.Now + SyncedTime.FastInterval;
            }
        }

        double error = Math.Abs((client.TimeOffset - NanoTime.Seconds(offsetSeconds)).AsSeconds);
        Assert.True(error < 0.001, $"offset off by {error * 1000:F3} ms");
        Assert.True(Math.Abs((client.ServerTime - serverClock.Now).AsSeconds) < 0.002);
        Assert.True(client.RTT.AsSeconds * 1000 >= 2 * delayMs, $"rtt {client.RTT.AsSeconds * 1000} ms");
    }

    /// <summary>A clock running apart from another by a fixed amount.</summary>
    private sealed class OffsetClock(IClock inner, NanoTime offset) : IClock
    {
        public NanoTime Now => inner.Now + offset;
    }
}
