/*
 * Calls one update method on the started components registered for its phase. Add and Remove keep
 * each component's index in its own UpdateSlots entry, so a removal needs no search. Run walks the
 * list, and Compact closes the gaps and rewrites those indexes once no pass is under way.
 */
namespace Drevik.Engine;

/// <summary>
/// The components that override one update method. Safe against adds and removes during iteration: removed slots
/// are nulled and compacted afterwards; components added during a pass wait for the next one.
/// </summary>
internal sealed class UpdateList(UpdatePhase phase)
{
    private readonly List<Component?> m_items = [];
    /// <summary>
    /// Null entries still in m_items; Count subtracts them.
    /// </summary>
    private int m_holes;
    /// <summary>
    /// Depth of Run calls in progress, a count so that a nested pass cannot allow compaction under
    /// the outer one.
    /// </summary>
    private int m_iterating;

    public int Count => m_items.Count - m_holes;

    public void Add(Component component)
    {
        // A negative slot means "not listed", which makes a repeated Add or Remove do nothing.
        ref int slot = ref component.UpdateSlots[(int)phase];
        if (slot >= 0)
            return;
        slot = m_items.Count;
        m_items.Add(component);
    }

    public void Remove(Component component)
    {
        ref int slot = ref component.UpdateSlots[(int)phase];
        if (slot < 0)
            return;
        m_items[slot] = null;
        slot = -1;
        m_holes++;
        if (m_iterating == 0)
            Compact();
    }

    public void Run(GameHost host)
    {
        m_iterating++;
        try
        {
            int count = m_items.Count;
            for (int i = 0; i < count; i++)
            {
                Component? component = m_items[i];
                // A component that has not started stays listed and is looked at again in the next
                // pass.
                if (component == null || !component.Started)
                    continue;
                // The try wraps a single call, so an exception the host contains does not keep
                // later components from updating.
                try
                {
                    switch (phase)
                    {
                        case UpdatePhase.Fixed:
                            component.InvokeFixedUpdate();
                            break;
                        case UpdatePhase.Frame:
                            component.InvokeUpdate();
                            break;
                        default:
                            component.InvokeLateUpdate();
                            break;
                    }
                }
                catch (Exception exception) when (host.ShouldContain(exception))
                {
                }
            }
        }
        finally
        {
            m_iterating--;
        }
        if (m_iterating == 0 && m_holes > 0)
            Compact();
    }

    private void Compact()
    {
        // For [A, null, C], C moves to index 1, its slot becomes 1 and the last entry is cut. The
        // write index never passes the read index, so no unread entry is overwritten.
        int write = 0;
        for (int read = 0; read < m_items.Count; read++)
        {
            Component? component = m_items[read];
            if (component == null)
                continue;
            component.UpdateSlots[(int)phase] = write;
            m_items[write++] = component;
        }
        m_items.RemoveRange(write, m_items.Count - write);
        m_holes = 0;
    }
}
