using Drevik.Client.Match;
using Drevik.Engine.Timing;
using Drevik.Net;
using Drevik.Net.Client;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// A session for a component built alone: it keeps what is sent, and its server clock runs with the host's clock
/// from <see cref="BaseFrameTick"/>, the instance's frame 0; what a test delivers goes to the listeners at once.
/// </summary>
internal sealed class RecordingSession(ManualClock clock, int clientID = 7) : IMatchSession
{
    private readonly List<(Type Type, Delegate Handler)> m_listeners = [];

    public List<(object Message, Channel.Type Channel)> Sent { get; } = [];

    /// <summary>How many listeners are registered.</summary>
    public int ListenerCount => m_listeners.Count;

    public int ClientID => clientID;

    public NanoTime BaseFrameTick => NanoTime.Seconds(100);

    public NanoTime FrameTime => BaseFrameTick + NanoTime.FromTicks(clock.Elapsed.Ticks * 100);

    public NanoTime ServerTime => FrameTime;

    public uint MicrosSinceBaseFrame => (uint)(clock.Elapsed.Ticks / 10);

    public NanoTime FromMicrosSinceBaseFrame(uint micros) => BaseFrameTick + new NanoTime(micros * 1000L);

    public void Send<T>(T message, Channel.Type channel) where T : notnull => Sent.Add((message, channel));

    public void Listen<T>(MessageDelegate<T> handler) => m_listeners.Add((typeof(T), handler));

    public void RemoveListeners(object owner) => m_listeners.RemoveAll(l => l.Handler.Target == owner);

    /// <summary>Hands a received message to every listener of its type.</summary>
    public void Deliver<T>(T message)
    {
        foreach ((Type _, Delegate handler) in m_listeners.Where(l => l.Type == typeof(T)).ToArray())
            ((MessageDelegate<T>)handler)(message);
    }
}
