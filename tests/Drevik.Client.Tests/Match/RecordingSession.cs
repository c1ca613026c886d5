using Drevik.Client.Match;
using Drevik.Engine.Timing;
using Drevik.Net;

namespace Drevik.Client.Tests.Match;

/// <summary>
/// A session for a component built alone: it keeps what is sent, and its server clock runs with the host's clock
/// from <see cref="BaseFrameTick"/>, the instance's frame 0.
/// </summary>
internal sealed class RecordingSession(ManualClock clock, int clientID = 7) : IMatchSession
{
    public List<(object Message, Channel.Type Channel)> Sent { get; } = [];

    public int ClientID => clientID;

    public NanoTime BaseFrameTick => NanoTime.Seconds(100);

    public NanoTime FrameTime => BaseFrameTick + NanoTime.FromTicks(clock.Elapsed.Ticks * 100);

    public NanoTime ServerTime => FrameTime;

    public uint MicrosSinceBaseFrame => (uint)(clock.Elapsed.Ticks / 10);

    public NanoTime FromMicrosSinceBaseFrame(uint micros) => BaseFrameTick + new NanoTime(micros * 1000L);

    public void Send<T>(T message, Channel.Type channel) where T : notnull => Sent.Add((message, channel));
}
