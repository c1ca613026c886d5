using Drevik.Net;
using Drevik.Net.Crypto;
using Drevik.Net.InternalProtocol;
using Drevik.Net.Server;

namespace Drevik.Testing;

/// <summary>
/// A server endpoint and a client endpoint over one <see cref="LossyLink"/>, run step by step on a
/// <see cref="ManualClock"/>: no threads, the same seed gives the same run.
/// </summary>
public sealed class LossySession : IDisposable
{
    public LossySession(int seed, RecordingLogger? serverLog = null, RecordingLogger? clientLog = null)
    {
        ServerLog = serverLog ?? new RecordingLogger();
        ClientLog = clientLog ?? new RecordingLogger();
        Link = new LossyLink(seed, Clock);
        ServerKey = new ECDHE_ECDSA();
        ServerKey.GenerateKeys();
        Server = new ServerEndpoint(ServerKey, ServerLog, Clock);
        Server.Attach(Link.B);
        Client = new ClientEndpoint(ServerKey.GetPublicKey(), ClientLog, Clock);
    }

    public ManualClock Clock { get; } = new();

    public LossyLink Link { get; }

    public ECDHE_ECDSA ServerKey { get; }

    public ServerEndpoint Server { get; }

    public ClientEndpoint Client { get; }

    public RecordingLogger ServerLog { get; }

    public RecordingLogger ClientLog { get; }

    /// <summary>Starts the handshake over the link as it is now.</summary>
    public void Connect() => Client.Connect(Link.A, Link.B.EndPoint, startReceiveThread: false);

    /// <summary>
    /// Connects over a perfect link and steps until the session stands at both ends: the server makes a peer
    /// of the client at its first sealed datagram, a keep-alive here.
    /// </summary>
    public ServerPeer ConnectCleanly()
    {
        LinkConditions conditions = Link.Conditions;
        Link.Conditions = LinkConditions.Perfect;
        Connect();
        RunUntil(() => Client.CurrentState == ClientState.Connected, TimeSpan.FromSeconds(1));
        Client.Send(new KeepAlive(), Channel.Type.Unreliable);
        RunUntil(() => Server.Peers.Count == 1, TimeSpan.FromSeconds(1));
        Link.Conditions = conditions;
        return Server.Peers.Single();
    }

    /// <summary>Moves time by <paramref name="milliseconds"/>, delivers what is due and runs both ends once.</summary>
    public void Step(double milliseconds = 1)
    {
        Clock.AdvanceSeconds(milliseconds / 1000);
        Link.Pump();
        Server.Poll();
        Client.Poll();
        Server.Update();
        Client.Update();
    }

    /// <summary>Steps until <paramref name="done"/> holds; fails when simulated time runs out first.</summary>
    public void RunUntil(Func<bool> done, TimeSpan limit, double stepMilliseconds = 1)
    {
        NanoTime end = Clock.Now + NanoTime.Seconds(limit.TotalSeconds);
        while (!done())
        {
            if (Clock.Now > end)
            {
                throw new TimeoutException($"Not done after {limit.TotalSeconds} s of link time");
            }

            Step(stepMilliseconds);
        }
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        Link.Dispose();
    }
}
