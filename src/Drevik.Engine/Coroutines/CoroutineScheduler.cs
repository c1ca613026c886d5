/*
 * Steps a new routine at once in Start and lists it only if that step returns true, so a routine
 * that ends in its first step is never stored. GameHost then calls ResumeAll once per simulated
 * frame, which steps the listed routines and drops the finished ones. Routines started during that
 * walk wait in m_started and join m_running afterwards, so their next step comes with the next
 * ResumeAll.
 */
using System.Collections;

namespace Drevik.Engine.Coroutines;

/// <summary>The routines of one host, resumed once per frame after the updates.</summary>
public sealed class CoroutineScheduler
{
    private readonly GameHost m_host;
    private readonly List<Coroutine> m_running = [];
    private readonly List<Coroutine> m_started = [];
    private bool m_resuming;

    internal CoroutineScheduler(GameHost host)
    {
        m_host = host;
    }

    public int Count => m_running.Count + m_started.Count;

    /// <summary>Starts a routine without an owner; it runs until it ends or is stopped.</summary>
    public Coroutine Start(IEnumerator routine) => Start(routine, null);

    internal Coroutine Start(IEnumerator routine, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(routine, owner);
        if (!Step(coroutine))
            return coroutine;
        if (m_resuming)
            m_started.Add(coroutine);
        else
            m_running.Add(coroutine);
        return coroutine;
    }

    internal void StopAll(Component owner)
    {
        foreach (Coroutine coroutine in m_running)
        {
            if (coroutine.Owner == owner)
                coroutine.Stop();
        }
        foreach (Coroutine coroutine in m_started)
        {
            if (coroutine.Owner == owner)
                coroutine.Stop();
        }
    }

    internal void StopAll()
    {
        foreach (Coroutine coroutine in m_running)
            coroutine.Stop();
        m_running.Clear();
    }

    internal void ResumeAll()
    {
        m_resuming = true;
        // Compacts the list in place and keeps its order. With A, B, C where B ends, C moves to
        // slot 1, write stops at 2 and RemoveRange(2, 1) drops the leftover slot.
        int write = 0;
        try
        {
            for (int read = 0; read < m_running.Count; read++)
            {
                Coroutine coroutine = m_running[read];
                if (Step(coroutine))
                    m_running[write++] = coroutine;
            }
        }
        finally
        {
            m_running.RemoveRange(write, m_running.Count - write);
            m_running.AddRange(m_started);
            m_started.Clear();
            m_resuming = false;
        }
    }

    private bool Step(Coroutine coroutine)
    {
        try
        {
            // ShouldContain logs the exception and returns true, which ends only this routine;
            // with RethrowExceptions set it returns false and the exception leaves through the
            // caller.
            return coroutine.Step(m_host);
        }
        catch (Exception exception) when (m_host.ShouldContain(exception))
        {
            coroutine.Stop();
            return false;
        }
    }
}
