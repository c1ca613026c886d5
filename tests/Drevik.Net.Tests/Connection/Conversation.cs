/*
 * Gives the session tests one exchange to run over UDP, a proxy or a WebSocket. Run registers the
 * message type and handlers, connects through the caller's delegate, and then checks the echoes.
 * It calls RunUntil wherever it has to wait, since that is what keeps calling the client's Update.
 * Handlers can run on another thread than the test, hence the concurrent queue and the interlocked
 * counter.
 */
using System.Collections.Concurrent;
using Drevik.Net.Server;

namespace Drevik.Net.Tests.Connection;

/// <summary>
/// The same exchange over any transport: the server echoes every message on its channel; the client sends
/// reliable messages, one large packet and unreliable ones, and waits for the echoes.
/// </summary>
internal static class Conversation
{
    public const int ReliableCount = 200;

    public static void Run(ServerEndpoint server, ClientEndpoint client, Action connect, Action? connected = null)
    {
        server.RegisterType<Numbered>();
        client.RegisterType<Numbered>();
        server.OnMessage += (peer, _, message, channel) => server.Send(peer, (Numbered)message, channel);
        var reliable = new ConcurrentQueue<Numbered>();
        int unreliable = 0;
        client.OnMessage += (_, message, channel) =>
        {
            if (channel == Channel.Type.Reliable)
            {
                reliable.Enqueue((Numbered)message);
            }
            else
            {
                Interlocked.Increment(ref unreliable);
            }
        };

        connect();
        RunUntil(client, () => client.CurrentState == ClientState.Connected);
        connected?.Invoke();

        byte[] large = new byte[200_000];
        new Random(3).NextBytes(large);
        for (int i = 0; i < ReliableCount; i++)
        {
            // Message 100 carries 200,000 bytes and the others a single byte equal to their index,
            // so echo 7 must hold { 7 }. The large one sits mid-sequence, so order must hold
            // across it.
            client.Send(new Numbered { Seq = i, Payload = i == 100 ? large : [(byte)i] }, Channel.Type.Reliable);
        }

        RunUntil(client, () => reliable.Count >= ReliableCount);
        for (int i = 0; i < 20; i++)
        {
            client.Send(new Numbered { Seq = -i }, Channel.Type.Unreliable);
        }

        // Unreliable messages or their echoes may be lost, so one echo is enough. Up to 100 rounds
        // of about 100 ms each send another message until one returns.
        for (int round = 0; round < 100 && Volatile.Read(ref unreliable) == 0; round++)
        {
            client.Send(new Numbered { Seq = -1 }, Channel.Type.Unreliable);
            RunUntil(client, () => Volatile.Read(ref unreliable) > 0, TimeSpan.FromMilliseconds(100));
        }

        Assert.True(Volatile.Read(ref unreliable) > 0, "no unreliable echo came back");

        Numbered[] echoes = [.. reliable];
        Assert.Equal(Enumerable.Range(0, ReliableCount), echoes.Select(e => e.Seq));
        Assert.Equal(large, echoes[100].Payload);
        Assert.Equal(new byte[] { 7 }, echoes[7].Payload);
        Assert.Equal(ClientState.Connected, client.CurrentState);
    }

    /// <summary>Runs the client's main loop until <paramref name="done"/>; ten seconds at most, or until <paramref name="limit"/> passed.</summary>
    public static void RunUntil(ClientEndpoint client, Func<bool> done, TimeSpan? limit = null)
    {
        var elapsed = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // Passing the soft limit returns quietly, so such a caller must check its condition
            // again. It only matters below ten seconds, since a longer limit meets the failing
            // assertion first.
            if (limit is { } soft && elapsed.Elapsed > soft)
            {
                return;
            }

            Assert.True(elapsed.Elapsed < TimeSpan.FromSeconds(10), "conversation stalled");
            client.Update();
            Thread.Sleep(1);
        }
    }
}
