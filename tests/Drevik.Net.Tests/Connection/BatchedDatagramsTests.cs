/*
 * Checks that sending and receiving datagrams in batches gives the same result as handling them
 * one at a time. The session test runs the shared Conversation through an ImpairmentProxy, while
 * the socket tests exchange raw datagrams between a ClientSocket and plain UdpClients on loopback.
 * Took is tested on a DatagramBatch alone, with no socket, because its growth depends only on the
 * reported counts. The remaining test closes a socket under a blocked receive and expects the wait
 * to end with an error.
 */
using System.Net;
using System.Net.Sockets;
using Drevik.Net.Crypto;
using Drevik.Net.Server;
using Drevik.Net.Sockets;
using Drevik.Testing;

namespace Drevik.Net.Tests.Connection;

/// <summary>
/// Several datagrams per system call (where the system has such calls) against one per call: the same
/// datagrams, senders and order come out of both, and a whole session over either delivers the same.
/// </summary>
public class BatchedDatagramsTests
{
    /// <summary>
    /// The position in this list is also the value of the datagram's first byte, so equal sizes
    /// would still differ in content. The leading 0 makes an empty datagram, which has to arrive as
    /// a datagram of size 0 and not be skipped.
    /// </summary>
    private static readonly int[] s_sizes = [0, 1, 7, 1000, 1500, 9000, 200, 3];

    public static TheoryData<bool, double> Sessions => new() { { true, 0 }, { false, 0 }, { true, 0.1 }, { false, 0.1 } };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void Session_DeliversEveryMessageInOrder_BatchedOrPlain(bool batched, double loss)
    {
        var serverKey = new ECDHE_ECDSA();
        serverKey.GenerateKeys();
        var serverLog = new RecordingLogger();
        using var server = new ServerEndpoint(serverKey, serverLog) { BatchDatagrams = batched };
        using var client = new ClientEndpoint(serverKey.GetPublicKey(), new RecordingLogger()) { BatchDatagrams = batched };
        server.Start(new IPEndPoint(IPAddress.Loopback, 0));
        using var proxy = new ImpairmentProxy(server.LocalEndPoint!, seed: 5);

        // The link is impaired only in the last callback, which Conversation.Run calls once the
        // client is connected, so the handshake always crosses an unimpaired link.
        Conversation.Run(
            server,
            client,
            () => client.Connect(proxy.EndPoint),
            () => proxy.Conditions = new LinkConditions { Loss = loss, Duplicate = loss / 5, Reorder = loss / 2, DelayMs = 2, JitterMs = 2 });

        // Holds in both directions: with no loss set the proxy must drop nothing, and with a loss
        // of 0.1 it must have dropped something, or the run proved nothing about loss.
        Assert.Equal(loss > 0, proxy.Dropped > 0);
        Assert.DoesNotContain(serverLog.Lines, line => line.Severity != RecordingLogger.Level.Info);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Receive_TakesEveryWaitingDatagramWithItsSender(bool batched)
    {
        using var socket = new ClientSocket(AddressFamily.InterNetwork, batched);
        using var first = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var second = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var to = new IPEndPoint(IPAddress.Loopback, socket.LocalEndPoint!.Port);
        var sent = new List<(string Bytes, IPEndPoint From)>();
        for (int i = 0; i < s_sizes.Length; i++)
        {
            // Indexes 0, 3 and 6 leave from the second socket and the other five from the first,
            // so the senders alternate inside one batch and a slot that kept a stale address would
            // show.
            UdpClient from = i % 3 == 0 ? second : first;
            byte[] datagram = Enumerable.Range(i, s_sizes[i]).Select(b => (byte)b).ToArray();
            from.Send(datagram, to);
            sent.Add((Convert.ToHexString(datagram), (IPEndPoint)from.Client.LocalEndPoint!));
        }

        var batch = new DatagramBatch(AddressFamily.InterNetwork);
        var received = new List<(string Bytes, IPEndPoint From)>();
        int calls = 0;
        while (received.Count < sent.Count)
        {
            // The check comes before the increment takes effect, so eight calls pass for the eight
            // datagrams and a ninth fails. This ends the loop if calls return without datagrams.
            Assert.True(calls++ < sent.Count, "more calls than datagrams");
            socket.ReceiveBatch(batch);
            for (int i = 0; i < batch.Count; i++)
            {
                // Create only uses the new endpoint as a factory: it builds another one from the
                // slot's raw socket address, and the Any address and port 0 are not kept.
                received.Add((Convert.ToHexString(batch.Buffer(i), 0, batch.Size(i)), (IPEndPoint)new IPEndPoint(IPAddress.Any, 0).Create(batch.Address(i))));
            }
        }

        Assert.Equal(sent, received);
        // Batching shows in the number of calls: one call per datagram makes exactly eight, so
        // fewer than eight means that some call took several. The batch must then also have grown
        // beyond one slot.
        Assert.Equal(batched && socket.Batched, calls < sent.Count);
        Assert.Equal(batched && socket.Batched, batch.Capacity > 1);
        Assert.Equal(batched && OperatingSystem.IsLinux(), socket.Batched);
    }

    /// <summary>
    /// Receive calls, each the datagrams it took and a '+' where more still waited after it, and the slots
    /// the batch has after each call.
    /// </summary>
    [Theory]
    [InlineData(32, "1 1 1 1", "1 1 1 1")]
    [InlineData(32, "1+ 1 1", "2 2 2")]
    [InlineData(32, "1+ 1+ 2 2+", "2 2 2 4")]
    [InlineData(32, "1+ 2+ 4+ 8+ 16+ 32+ 32+", "2 4 8 16 32 32 32")]
    [InlineData(3, "1+ 2+ 3+", "2 3 3")]
    [InlineData(1, "1+ 1+", "1 1")]
    public void Took_GrowsOnlyWhenEverySlotFilledAndMoreWaited(int maxCount, string calls, string capacities)
    {
        // The batch starts with one slot. In the third row "1+" fills it and gives 2, the next
        // "1+" fills only one of two, "2" fills both with nothing waiting, and "2+" meets both
        // conditions and gives 4. With a maximum of 3, growth goes from 2 to 3, not 4.
        var batch = new DatagramBatch(AddressFamily.InterNetwork, maxCount, bufferSize: 16);
        var seen = new List<int>();
        foreach (string call in calls.Split(' '))
        {
            batch.Took(int.Parse(call.TrimEnd('+')), call.EndsWith('+'));
            Assert.Equal(int.Parse(call.TrimEnd('+')), batch.Count);
            seen.Add(batch.Capacity);
        }

        Assert.Equal(capacities, string.Join(' ', seen));
    }

    /// <summary>More datagrams than one system call takes, to two receivers, from offsets inside larger buffers.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SendBatch_DeliversEachDatagramToItsReceiverInOrder(bool batched)
    {
        using var socket = new ClientSocket(AddressFamily.InterNetwork, batched);
        using var first = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        using var second = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        SocketAddress[] to = [first.Client.LocalEndPoint!.Serialize(), second.Client.LocalEndPoint!.Serialize()];
        // Six more than the limit of one system call, so a batched send has to carry on with a
        // further call from where the first one stopped.
        var datagrams = new OutgoingDatagram[LinuxDatagrams.MaxSendBatch + 6];
        for (int i = 0; i < datagrams.Length; i++)
        {
            // Offset and length reach at most 4 + 36 = 40, which fits even the smallest buffer of
            // 40 bytes. The XOR with the index makes the contents differ, so a swapped datagram or
            // an ignored offset fails the comparison.
            byte[] buffer = Enumerable.Range(0, 40 + i).Select(b => (byte)(b ^ i)).ToArray();
            datagrams[i] = new OutgoingDatagram(buffer, i % 5, 30 + i % 7, to[i % 2]);
        }

        socket.SendBatch(datagrams);

        foreach ((UdpClient receiver, int parity) in new[] { (first, 0), (second, 1) })
        {
            // A lost datagram ends the test with a timeout exception after five seconds instead of
            // blocking it forever.
            receiver.Client.ReceiveTimeout = 5000;
            foreach (OutgoingDatagram expected in datagrams.Where((_, i) => i % 2 == parity))
            {
                IPEndPoint from = new(IPAddress.Any, 0);
                Assert.Equal(expected.Buffer.AsSpan(expected.Offset, expected.Length).ToArray(), receiver.Receive(ref from));
                Assert.Equal(socket.LocalEndPoint!.Port, from.Port);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Receive_WaitingWhenTheSocketCloses_Fails(bool batched)
    {
        using var socket = new ClientSocket(AddressFamily.InterNetwork, batched);
        Task<int> receive = Task.Run(() => socket.ReceiveBatch(new DatagramBatch(AddressFamily.InterNetwork)));
        // Gives the task time to enter the blocking receive, so that the close meets a call
        // already waiting.
        await Task.Delay(100);

        socket.Close();

        // If the receive never returns, WaitAsync throws a TimeoutException. ThrowsAny accepts
        // that too, so the type check below is what tells a stuck receive from one ended by the
        // close.
        Exception failure = await Assert.ThrowsAnyAsync<Exception>(() => receive.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.True(failure is SocketException or ObjectDisposedException, failure.ToString());
    }
}
