using System.Net;
using Drevik.Net.InternalProtocol;

namespace Drevik.Bench.Attacks;

/// <summary>
/// WebSocket peers that shake hands through the bridge, then never read again while the server is kept talking
/// to them: one of each pair repeats its handshake request through the bridge and over UDP from the same
/// address and never seals anything (so it stays pending), the other asks for logins the server refuses.
/// </summary>
internal sealed class WebSocketStallAttack : Attack
{
    private const int Pairs = 8;
    private const int SendsPerPause = 4;

    public override string Name => "websocket-stall";

    public override string Description => "bridge peers that stop reading while the server answers them";

    public override async Task Run(AttackTarget target, CancellationToken stop)
    {
        var tasks = new List<Task>();
        var sessions = new List<StrangerSession>();
        try
        {
            for (int i = 0; i < Pairs; i++)
            {
                IPAddress source = AttackTarget.Source(i);
                StrangerSession pending = await Connect(target, source, stop).ConfigureAwait(false);
                StrangerSession talking = await Connect(target, source, stop).ConfigureAwait(false);
                sessions.AddRange([pending, talking]);
                tasks.Add(Task.Run(() => Repeat(pending, source, target, stop), stop));
                tasks.Add(Task.Run(() => AskForLogins(talking, stop), stop));
            }

            await Task.WhenAll(tasks.Select(task => task.ContinueWith(_ => { }, TaskScheduler.Default))).ConfigureAwait(false);
        }
        finally
        {
            foreach (StrangerSession session in sessions)
            {
                session.Socket.Close();
                session.Socket.Dispose();
            }
        }
    }

    private static async Task<StrangerSession> Connect(AttackTarget target, IPAddress source, CancellationToken stop)
    {
        BridgeSocket bridge = await BridgeSocket.Connect(target.BridgeUri, source, stop).ConfigureAwait(false);
        return StrangerSession.Connect(bridge, target) ?? throw new InvalidOperationException("No handshake through the bridge");
    }

    private static void Repeat(StrangerSession session, IPAddress source, AttackTarget target, CancellationToken stop)
    {
        using var udp = new StrangerSocket(source);
        byte[] request = session.Request;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < SendsPerPause; i++)
                {
                    udp.SendTo(request, 0, request.Length, target.GameAddress);
                    session.Socket.SendTo(request, 0, request.Length, session.Server);
                }

                Thread.Sleep(1);
            }
        }
        catch (System.Net.Sockets.SocketException)
        {
            // The server closed the bridge, or the attack stopped while a send waited.
        }
    }

    private static void AskForLogins(StrangerSession session, CancellationToken stop)
    {
        byte[] login = StrangerSession.Framed(new LoginAccount { ID = new byte[16], Signature = new byte[64], BuildKey = "stale" });
        try
        {
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < SendsPerPause; i++)
                {
                    session.SendUnreliable(login);
                }

                Thread.Sleep(1);
            }
        }
        catch (System.Net.Sockets.SocketException)
        {
        }
    }
}
