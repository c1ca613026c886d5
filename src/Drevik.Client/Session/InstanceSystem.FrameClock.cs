using Drevik.Engine;
using Drevik.Net;

namespace Drevik.Client.Session;

public sealed partial class InstanceSystem
{
    private const long NanosPerSecond = 1_000_000_000;

    private long m_prevFrameCount = -1;
    private long m_frame;
    private float m_subFrame;

    /// <summary>Server time of the current instance's frame 0.</summary>
    public static NanoTime BaseFrameTick { get; private set; }

    /// <summary>The instance frame now, 50 per second from the base tick, truncated toward zero.</summary>
    public static long Frame => Instance is { } system ? system.Sample().Frame : FrameAt(NetClient.ServerTime);

    /// <summary>The instance frame now with its fraction.</summary>
    public static float SubFrame => Instance is { } system ? system.Sample().SubFrame : SubFrameAt(NetClient.ServerTime);

    /// <summary>The frame time in microseconds since the base frame: the timestamp of movement updates.</summary>
    public static uint MicrosSinceBaseFrame => ToMicrosSinceBaseFrame(NetClient.FrameTime);

    public static uint ToMicrosSinceBaseFrame(NanoTime time) => unchecked((uint)((time - BaseFrameTick).Ticks / 1000));

    public static NanoTime FromMicrosSinceBaseFrame(uint micros) => BaseFrameTick + new NanoTime(micros * 1000L);

    /// <summary>The frame at server time <paramref name="time"/>; the product is taken wide so no server clock overflows it.</summary>
    public static long FrameAt(NanoTime time) => (long)((Int128)(time - BaseFrameTick).Ticks * TickRate / NanosPerSecond);

    public static float SubFrameAt(NanoTime time) => (float)((double)(time - BaseFrameTick).Ticks * TickRate / NanosPerSecond);

    /// <summary>Both frame values, worked out once per rendered frame.</summary>
    private (long Frame, float SubFrame) Sample()
    {
        long frameCount = Host.Time.FrameCount;
        if (frameCount != m_prevFrameCount)
        {
            NanoTime now = NetClient.ServerTime;
            m_frame = FrameAt(now);
            m_subFrame = SubFrameAt(now);
            m_prevFrameCount = frameCount;
        }
        return (m_frame, m_subFrame);
    }
}
