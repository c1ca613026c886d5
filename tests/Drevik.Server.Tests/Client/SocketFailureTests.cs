/*
 * Checks that a client whose socket dies under a running receive thread ends its session once,
 * with the reason Disconnected. Client and server sit on the two ends of an in-process LossyLink,
 * which is pumped in the background, while RunUntil steps both ends from the test thread.
 */
using System.Diagnostics;
using Drevik.Net;
using Drevik.Net.Client;
using Drevik.Net.InternalProtocol;
using Drevik.Protocol;
using Drevik.Testing;

namespace Drevik.Server.Tests.Client;

public class SocketFailureTests
{
    /// <remarks>
    /// The receive thread flags the failure; the main loop ends the session outside the connection lock, so
    /// joining the receive thread cannot wait on a lock that thread needs.
    /// </remarks>
    [Fact]
    public void SocketThatFails_EndsTheSessionWithDisconnected_OnceAndWithoutHanging()
    {
        using var link = new LossyLink(3, Drevik.Net.SystemClock.Instance);
        using var server = new LinkedServer(link, Drevik.Net.SystemClock.Instance);
        var disconnects = new List<EndSession.ReasonCode>();
        using var client = new UDPClient(new RecordingLogger(), codec => MessageCatalogue.Register(codec));
        client.StateMachine.OnDisconnected += disconnects.Add;
        client.Connect(link.A, link.B.EndPoint, startReceiveThread: true, server.PublicKey, LinkedServer.BuildKey, server.CredentialsFile);
        link.StartPumping(TimeSpan.FromMilliseconds(1));
        RunUntil(() => client.IsTimeSyncReady, client, server);

        // Closed only after time sync is ready, so the failure hits an established session and not
        // the handshake.
        link.A.Close();
        RunUntil(() => client.CurrentState == ClientState.Disconnected, client, server);

        Assert.Equal([EndSession.ReasonCode.Disconnected], disconnects);
    }

    /// <summary>
    /// The 15 s limit is what turns a hang while ending the session into a failure, provided Update
    /// itself returns.
    /// </summary>
    private static void RunUntil(Func<bool> done, UDPClient client, LinkedServer server)
    {
        var wall = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(15), $"not done; state {client.CurrentState}");
            server.Step();
            client.Update();
            Thread.Sleep(1);
        }
    }
}
