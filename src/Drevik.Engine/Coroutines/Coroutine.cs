using System.Collections;

namespace Drevik.Engine.Coroutines;

/// <summary>
/// A running step-wise routine. Yield <c>null</c> to wait a frame, a <see cref="YieldInstruction"/>, a
/// <see cref="Task"/> (resumes once it completed, however), another <see cref="Coroutine"/> (resumes when it ends)
/// or an <see cref="IEnumerator"/> (runs it as a nested routine).
/// </summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> m_stack = new();
    private object? m_waitingOn;

    internal Coroutine(IEnumerator routine, Component? owner)
    {
        m_stack.Push(routine);
        Owner = owner;
    }

    public Component? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        m_waitingOn = null;
        while (m_stack.Count > 0)
            (m_stack.Pop() as IDisposable)?.Dispose();
    }

    /// <summary>Resumes the routine if what it waits on is over; returns false once it has ended.</summary>
    internal bool Step(GameHost host)
    {
        if (!IsRunning)
            return false;
        if (m_waitingOn != null && StillWaiting(m_waitingOn, host))
            return true;
        m_waitingOn = null;
        while (IsRunning && m_stack.Count > 0)
        {
            IEnumerator top = m_stack.Peek();
            bool moved = top.MoveNext();
            // The routine may have stopped its own coroutine (and emptied the stack) while it ran.
            if (!IsRunning)
                return false;
            if (!moved)
            {
                (m_stack.Pop() as IDisposable)?.Dispose();
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                m_stack.Push(nested);
                continue;
            }
            if (yielded != null && StillWaiting(yielded, host))
                m_waitingOn = yielded;
            return IsRunning;
        }
        IsRunning = false;
        return false;
    }

    private static bool StillWaiting(object waitingOn, GameHost host) => waitingOn switch
    {
        YieldInstruction instruction => instruction.KeepWaiting(host),
        Task task => !task.IsCompleted,
        Coroutine other => other.IsRunning,
        _ => false,
    };
}
