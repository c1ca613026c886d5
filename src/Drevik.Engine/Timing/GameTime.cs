namespace Drevik.Engine.Timing;

/// <summary>
/// Frame and fixed-step time of one host. Game time is scaled and capped; real time is neither.
/// </summary>
public sealed class GameTime
{
    private TimeSpan m_lastClock;
    private bool m_started;
    private double m_accumulator;
    private double m_fixedDeltaTime;
    private float m_timeScale = 1f;

    internal GameTime(double fixedStepRate)
    {
        FixedStepRate = fixedStepRate;
    }

    /// <summary>Scaled seconds of the current frame (0 in the first frame).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled, uncapped seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the host started; inside a fixed step, the time of that step.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the host started.</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    /// <summary>True while the host runs the fixed steps of a frame.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps per second (50 by default).</summary>
    public double FixedStepRate
    {
        get => 1.0 / m_fixedDeltaTime;
        set
        {
            if (!(value > 0) || double.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step rate must be positive.");
            m_fixedDeltaTime = 1.0 / value;
        }
    }

    public float FixedDeltaTime => (float)m_fixedDeltaTime;

    /// <summary>How far game time is into the next fixed step, 0..1, for smoothing between steps.</summary>
    public float FixedStepBlend => (float)(m_accumulator / m_fixedDeltaTime);

    /// <summary>Game time speed; 0 stops game time, fixed steps and timed waits.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            m_timeScale = value;
        }
    }

    /// <summary>
    /// The longest frame game time accepts; a longer stall (a breakpoint, a loading hitch) advances game time by
    /// this much only, so the fixed steps never spiral trying to catch up.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 0.2f;

    /// <summary>Fixed steps one frame may run at most; leftover time beyond them is dropped.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 10;

    private double m_frameTime;
    private double m_fixedTime;

    /// <summary>Reads the clock and returns how many fixed steps this frame owes.</summary>
    internal int BeginFrame(TimeSpan clock, bool paused)
    {
        double real = m_started ? Math.Max(0, (clock - m_lastClock).TotalSeconds) : 0;
        m_started = true;
        m_lastClock = clock;
        RealTime += real;
        UnscaledDeltaTime = (float)real;
        FrameCount++;

        double scaled = paused ? 0 : Math.Min(real, MaximumDeltaTime) * m_timeScale;
        m_accumulator += scaled;
        int steps = (int)Math.Floor(m_accumulator / m_fixedDeltaTime + 1e-9);
        if (steps > MaximumFixedStepsPerFrame)
        {
            // Drop what the capped steps cannot cover, from game time too, so the frame and the fixed steps agree.
            double dropped = m_accumulator - MaximumFixedStepsPerFrame * m_fixedDeltaTime;
            steps = MaximumFixedStepsPerFrame;
            m_accumulator -= dropped;
            scaled = Math.Max(0, scaled - dropped);
        }
        DeltaTime = (float)scaled;
        m_frameTime += scaled;
        Time = m_fixedTime;
        return steps;
    }

    internal void BeginFixedStep()
    {
        FixedStepCount++;
        m_accumulator = Math.Max(0, m_accumulator - m_fixedDeltaTime);
        m_fixedTime += m_fixedDeltaTime;
        Time = m_fixedTime;
    }

    internal void BeginVariableUpdate()
    {
        Time = m_frameTime;
    }
}
