/*
 * Checks that DeferredSends queues datagrams while a scope is open and passes them to the real
 * socket when the outermost scope ends. Tests open a scope with Begin, send through the wrapper
 * that Through returns, and look at the socket after disposal. CapturingSocket shows the single
 * datagrams, while BatchLog shows how they were grouped.
 */
using System.Net;
using Drevik.Net.Sockets;
using Drevik.Testing;

namespace Drevik.Net.Tests.Channels;

public class DeferredSendsTests
{
    private static readonly SocketAddress s_to = new IPEndPoint(IPAddress.Loopback, 1).Serialize();

    [Fact]
    public void InsideAScope_DatagramsWaitForItsEndAndKeepTheirOrder()
    {
        var socket = new CapturingSocket();

        using (DeferredSends.Begin())
        {
            // Ending this inner scope must not send anything; the datagram stays queued until the
            // outer one closes.
            using (DeferredSends.Begin())
            {
                DeferredSends.Through(socket).SendTo([1, 2, 3], 1, 2, s_to);
            }

            DeferredSends.Through(socket).SendTo([4], 0, 1, s_to);
            // Has to run inside the outer scope, since disposing it is what fills Sent.
            Assert.Empty(socket.Sent);
        }

        // Offset 1 and length 2 cut [1, 2, 3] down to [2, 3].
        Assert.Equal(new[] { new byte[] { 2, 3 }, [4] }, socket.Sent.Select(s => s.Datagram));
    }

    [Fact]
    public void AHandedOverBuffer_IsSentAsItWasAndAnotherComesBack()
    {
        var socket = new CapturingSocket();
        byte[] handed = [9, 8, 7, 6];
        byte[] next;

        using (DeferredSends.Begin())
        {
            // The cast holds only while a scope is open; outside one, Through returns the socket
            // itself.
            next = ((DeferredSends)DeferredSends.Through(socket)).HandOver(handed, 1, 2, s_to);
            // Overwrites the replacement buffer before the scope ends. If it shared memory with
            // the queued datagram, 0xFF would arrive instead of 8, 7.
            next.AsSpan().Fill(0xFF);
        }

        Assert.NotSame(handed, next);
        Assert.True(next.Length >= handed.Length);
        Assert.Equal(new[] { new byte[] { 8, 7 } }, socket.Sent.Select(s => s.Datagram));
    }

    /// <summary>Runs of one socket go out as one batch; the order across sockets stays the order of the sends.</summary>
    [Fact]
    public void RunsForOneSocket_GoOutAsOneBatchInTheOrderSent()
    {
        var log = new List<string>();
        var a = new BatchLog("a", log);
        var b = new BatchLog("b", log);

        using (DeferredSends.Begin())
        {
            DeferredSends.Through(a).SendTo([1], 0, 1, s_to);
            DeferredSends.Through(a).SendTo([2], 0, 1, s_to);
            DeferredSends.Through(b).SendTo([3], 0, 1, s_to);
            DeferredSends.Through(a).SendTo([4], 0, 1, s_to);
        }

        // The last send to a is not merged with the first two, because that would move 4 ahead of
        // 3.
        Assert.Equal(["a:1,2", "b:3", "a:4"], log);
    }

    [Fact]
    public void OutsideAScope_TheSocketIsUsedDirectly()
    {
        var socket = new CapturingSocket();

        Assert.Same(socket, DeferredSends.Through(socket));
    }

    /// <summary>
    /// Writes one log entry per SendBatch call, so the entries show the batch boundaries. SendTo
    /// throws, which makes a send that bypasses batching fail the test.
    /// </summary>
    private sealed class BatchLog(string name, List<string> log) : ISocket
    {
        public int Available => 0;

        public void SendBatch(ReadOnlySpan<OutgoingDatagram> datagrams)
        {
            var bytes = new List<byte>();
            foreach (OutgoingDatagram datagram in datagrams)
            {
                bytes.AddRange(datagram.Buffer.AsSpan(datagram.Offset, datagram.Length));
            }

            log.Add($"{name}:{string.Join(',', bytes)}");
        }

        public void SendTo(byte[] buffer, int offset, int length, SocketAddress endpoint) => throw new NotSupportedException();

        public int ReceiveFrom(byte[] buffer, SocketAddress endpoint) => throw new NotSupportedException();

        public void Close()
        {
        }

        public void Dispose()
        {
        }
    }
}
