/*
 * Checks that sends made through DeferredSends wait while a scope is open and reach the socket in
 * order once the outermost scope ends, and that outside a scope the socket itself is handed back.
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
            using (DeferredSends.Begin())
            {
                DeferredSends.Through(socket).SendTo([1, 2, 3], 1, 2, s_to);
            }

            DeferredSends.Through(socket).SendTo([4], 0, 1, s_to);
            Assert.Empty(socket.Sent);
        }

        // Ending the inner scope sent nothing. Offset 1 and count 2 pick the bytes 2 and 3 from
        // the first array.
        Assert.Equal(new[] { new byte[] { 2, 3 }, [4] }, socket.Sent.Select(s => s.Datagram));
    }

    [Fact]
    public void OutsideAScope_TheSocketIsUsedDirectly()
    {
        var socket = new CapturingSocket();

        Assert.Same(socket, DeferredSends.Through(socket));
    }
}
