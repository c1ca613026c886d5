using Drevik.Engine;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;

using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match;

/// <summary>
/// Plays a remote character back from the movement samples the server relays: 60 ms behind the newest sample
/// on the synced server clock (plus the samples' average age), interpolating between the two samples around
/// that moment and extrapolating along the last velocity for at most two seconds when the samples run out.
/// </summary>
public sealed class PlayerPredictor : Component
{
    public const float MaxExtrapolationDuration = 2.0f;
    public const int SampleCapacity = 20;
    public const int LatencyCapacity = 50;

    /// <summary>How far behind the samples the character is shown, so that one late sample does not stall it.</summary>
    public static readonly NanoTime InterpolationDelay = NanoTime.Seconds(RemoteView.DelaySeconds);

    private readonly RingBuffer<PhysUpdate> m_samples = new(SampleCapacity);
    private readonly RingBuffer<int> m_latency = new(LatencyCapacity);
    private double m_averageLatency;
    private Player? m_player;

    /// <summary>The character's apparent velocity in units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Mean age of the recent samples when they arrived, in nanoseconds.</summary>
    public double AverageLatency => m_averageLatency;

    /// <summary>Keeps a sample unless it is not newer than the newest one kept (late or repeated).</summary>
    public void PhysUpdate(PhysUpdate sample)
    {
        if (m_samples.Count > 0 && m_samples.Newest.Timestamp >= sample.Timestamp)
            return;
        m_samples.Add(sample);
        long age = (Session.FrameTime - Session.FromMicrosSinceBaseFrame(sample.Timestamp)).Ticks;
        // Older than about two seconds does not fit; such a sample is stale either way.
        m_latency.Add((int)Math.Clamp(age, int.MinValue, int.MaxValue));
        long sum = 0;
        for (int i = 0; i < m_latency.Count; i++)
            sum += m_latency[i];
        m_averageLatency = (double)sum / m_latency.Count;
    }

    /// <summary>The clock of the session its character was given.</summary>
    private IMatchSession Session => m_player!.Services.Session;

    protected override void Awake() => m_player = GetComponent<Player>();

    protected override void Update()
    {
        if (m_player == null || m_samples.Count == 0)
            return;
        if (m_samples.Count == 1)
        {
            Place(m_samples[0]);
            return;
        }
        NanoTime renderTime = Session.FrameTime - NanoTime.FromTicks((long)m_averageLatency) - InterpolationDelay;
        // Signed, so that the first moments of an instance (render time before frame 0) do not wrap around.
        long t = (renderTime - Session.BaseFrameTick).Ticks / 1000;
        for (int j = m_samples.Count - 1; j >= 0; j--)
        {
            if (m_samples[j].Timestamp >= t)
                continue;
            if (j == m_samples.Count - 1)
                Extrapolate(m_samples[j - 1], m_samples[j], t);
            else
                Interpolate(m_samples[j], m_samples[j + 1], t);
            return;
        }
    }

    private void Interpolate(PhysUpdate before, PhysUpdate after, long t)
    {
        double span = after.Timestamp - (double)before.Timestamp;
        float f = (float)Math.Min((t - (double)before.Timestamp) / span, 1.0);
        Vector3 from = before.Position(), to = after.Position();
        m_player!.SetPosition(from + (to - from) * f);
        m_player.SetRotation(new Vector3(Turn(before.RotX, after.RotX, f), Turn(before.RotY, after.RotY, f), 0f));
        Velocity = (to - from) / (float)(span * 1e-6);
    }

    private void Extrapolate(PhysUpdate previous, PhysUpdate latest, long t)
    {
        double ahead = (t - (double)latest.Timestamp) * 1e-6;
        if (ahead > MaxExtrapolationDuration)
        {
            Place(latest);
            Velocity = Vector3.Zero;
            return;
        }
        double span = (latest.Timestamp - (double)previous.Timestamp) * 1e-6;
        Vector3 velocity = (latest.Position() - previous.Position()) / (float)span;
        m_player!.SetPosition(latest.Position() + velocity * (float)ahead);
        m_player.SetRotation(new Vector3(latest.RotX, latest.RotY, 0f));
        Velocity = velocity;
    }

    private void Place(PhysUpdate sample)
    {
        m_player!.SetPosition(sample.Position());
        m_player.SetRotation(new Vector3(sample.RotX, sample.RotY, 0f));
    }

    /// <summary>The angle a fraction <paramref name="f"/> of the way along the shorter turn between two angles.</summary>
    internal static float Turn(float from, float to, float f)
    {
        float d = to - from;
        d = Math.Clamp(d - 360f * MathF.Floor(d / 360f), 0f, 360f);
        if (d > 180f)
            d -= 360f;
        return from + d * f;
    }
}
