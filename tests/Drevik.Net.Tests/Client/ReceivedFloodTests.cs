/*
 * Checks the two limits on messages that wait in a UDPClient between updates. OnEndpointMessage
 * queues them as the receiving side would, and Update hands them to the listeners, so the counter
 * moves only during Update. Both tests run on one thread without a connection, which makes the
 * counts exact.
 */
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Testing;

namespace Drevik.Net.Tests.Client;

/// <summary>What the receive thread queued faster than the frames take it: a share a frame, and no more than a bound waiting.</summary>
public sealed class ReceivedFloodTests
{
    private readonly RecordingLogger m_logger = new();

    [Fact]
    public void Flood_IsHandedToTheListenersAShareAnUpdate()
    {
        using var client = new UDPClient(m_logger);
        int seen = 0;
        client.Listen<KeepAlive>(_ => seen++);
        // Two full shares and a remainder of 10, so the third update shows that a partly filled
        // share is handed out as well.
        const int Flood = 2 * UDPClient.MaxMessagesPerUpdate + 10;
        for (int i = 0; i < Flood; i++)
            client.OnEndpointMessage(typeof(KeepAlive), new KeepAlive(), Channel.Type.Reliable);

        var perUpdate = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = seen;
            client.Update();
            perUpdate.Add(seen - before);
        }

        Assert.Equal([UDPClient.MaxMessagesPerUpdate, UDPClient.MaxMessagesPerUpdate, 10], perUpdate);
    }

    [Fact]
    public void MoreWaitingThanTheBound_AreDroppedWithOneLine()
    {
        using var client = new UDPClient(m_logger);
        int seen = 0;
        client.Listen<KeepAlive>(_ => seen++);

        for (int i = 0; i < UDPClient.MaxQueuedMessages + 500; i++)
            client.OnEndpointMessage(typeof(KeepAlive), new KeepAlive(), Channel.Type.Reliable);
        // The <= gives one update more than the whole-number quotient, enough to drain a remainder
        // if the bound isn't a multiple of the share. What is still missing from seen afterwards
        // was dropped, not waiting.
        for (int i = 0; i <= UDPClient.MaxQueuedMessages / UDPClient.MaxMessagesPerUpdate; i++)
            client.Update();

        Assert.Equal(UDPClient.MaxQueuedMessages, seen);
        Assert.Single(m_logger.Problems, line => line.Message.Contains($"more than {UDPClient.MaxQueuedMessages} messages"));
    }
}
