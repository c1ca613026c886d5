using System.Collections.Concurrent;
using Drevik.Net;

namespace Drevik.Server;

/// <summary>
/// A thread of the server's (the session logic's, the instance director's, or one of the instance loops'): work
/// posted from any thread runs here in order, and a periodic step runs between. An error in one piece of work is
/// logged and the loop goes on.
/// </summary>
public sealed class ServerLoop : IDisposable
{
    private readonly ConcurrentQueue<Action> m_work = new();
    private readonly AutoResetEvent m_wake = new(false);
    private readonly TimeSpan m_period;
    private readonly Action m_step;
    private readonly ILogger m_logger;
    private readonly Thread m_thread;
    private readonly TimeProvider m_clock;
    private volatile bool m_stopping;

    /// <summary>Starts the loop thread; <paramref name="step"/> runs every <paramref name="period"/>.</summary>
    /// <param name="period">The least time between two steps.</param>
    /// <param name="step">The periodic work.</param>
    /// <param name="logger">Where failures of work and steps go.</param>
    /// <param name="name">The thread's name.</param>
    /// <param name="clock">Where the loop reads the time its steps are paced by: the system's high-resolution clock by default.</param>
    public ServerLoop(TimeSpan period, Action step, ILogger logger, string name = "Server loop", TimeProvider? clock = null)
    {
        m_clock = clock ?? TimeProvider.System;
        m_period = period;
        m_step = step;
        m_logger = logger;
        m_thread = new Thread(Run) { Name = name, IsBackground = true };
        m_thread.Start();
    }

    /// <summary>True on the loop's own thread.</summary>
    public bool IsCurrent => Thread.CurrentThread == m_thread;

    /// <summary>Queues <paramref name="work"/>; once the loop is stopped, work is dropped.</summary>
    public void Post(Action work)
    {
        if (m_stopping)
        {
            return;
        }

        m_work.Enqueue(work);
        try
        {
            m_wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // Stopped meanwhile: nobody runs it.
        }
    }

    /// <summary>Runs <paramref name="work"/> on the loop and hands back its result.</summary>
    public Task<T> Invoke<T>(Func<T> work)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                result.SetResult(work());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        return result.Task;
    }

    /// <summary>Runs what was posted so far, then stops the thread.</summary>
    public void Dispose()
    {
        m_stopping = true;
        m_wake.Set();
        if (Thread.CurrentThread != m_thread)
        {
            m_thread.Join();
        }

        m_wake.Dispose();
    }

    private void Run()
    {
        // Timestamps, not TickCount64: that clock is coarse (milliseconds apart on Linux), so steps came early.
        long nextStep = m_clock.GetTimestamp();
        long period = (long)(m_period.TotalSeconds * m_clock.TimestampFrequency);
        while (true)
        {
            while (m_work.TryDequeue(out Action? work))
            {
                Guard(work);
            }

            if (m_stopping)
            {
                return;
            }

            long now = m_clock.GetTimestamp();
            if (now >= nextStep)
            {
                Guard(m_step);
                nextStep = now + period;
            }

            // The wait is rounded up to whole milliseconds so the loop does not wake just short of the step.
            TimeSpan left = m_clock.GetElapsedTime(m_clock.GetTimestamp(), nextStep);
            m_wake.WaitOne(TimeSpan.FromMilliseconds(Math.Ceiling(Math.Max(0, left.TotalMilliseconds))));
        }
    }

    private void Guard(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            m_logger.LogException(e);
        }
    }
}
