using System.Collections.Concurrent;
using Drevik.Protocol.Match;

namespace Drevik.Server.Instances;

public sealed partial class InstanceDirector
{
    private readonly List<Instance> m_made = [];
    private readonly List<InstanceLoop> m_told = [];

    // The clients in instances on loops, written by the director under the instance's gate and read by the session
    // loop, which sends their movement straight to the loop.
    private readonly ConcurrentDictionary<int, (InstanceMember Member, Instance Instance)> m_onLoops = new();
    private InstanceLoops? m_loops;
    private ServerLoop? m_home;

    /// <summary>
    /// From now on the instances made on demand run on <paramref name="loops"/>, while the director, the lobby and
    /// the queues stay on <paramref name="home"/>, the thread that calls the director.
    /// </summary>
    internal void RunOn(InstanceLoops loops, ServerLoop home)
    {
        m_loops = loops;
        m_home = home;
    }

    /// <summary>
    /// Hands the loops what the director's work gave them since the last call: the instances made, then the messages
    /// for their instances. Made and filled (bots, expected players) on the director's thread, instances only start
    /// ticking once the work that made them is done; messages go over a batch at a time.
    /// </summary>
    internal void HandOver()
    {
        foreach (Instance instance in m_made)
        {
            if (!instance.IsClosed)
            {
                instance.Loop!.Start(instance);
            }
        }

        m_made.Clear();
        SendQueued();
    }

    /// <summary>The messages queued so far go to their loops; before a member leaves, so its last ones still count.</summary>
    private void SendQueued()
    {
        foreach (InstanceLoop loop in m_told)
        {
            loop.HandOver(m_dropped);
        }

        m_told.Clear();
    }

    /// <summary>
    /// A client's movement, from any thread: straight to its instance's loop when it is in one, without waiting for
    /// the director; false when the director must take it. A move meanwhile drops it, as a move drops a late sample.
    /// </summary>
    public bool TryRelay(int userID, PhysUpdate update)
    {
        if (!m_onLoops.TryGetValue(userID, out var placed))
        {
            return false;
        }

        placed.Instance.Loop!.Post(placed.Instance, placed.Member, update, m_dropped);
        return true;
    }

    /// <summary>The member came into <paramref name="instance"/>, or left it: its movement goes there straight, or no more.</summary>
    private void Placed(InstanceMember member, Instance instance, bool inside)
    {
        if (instance.Loop is null || member.IsBot)
        {
            return;
        }

        if (inside)
        {
            m_onLoops[member.UserID] = (member, instance);
        }
        else
        {
            m_onLoops.TryRemove(new KeyValuePair<int, (InstanceMember, Instance)>(member.UserID, (member, instance)));
        }
    }

    /// <summary>A message for an instance on a loop, queued until the next <see cref="HandOver"/>.</summary>
    private void Queue(InstanceLoop loop, Instance instance, InstanceMember member, object message)
    {
        if (loop.Queue(instance, member, message))
        {
            m_told.Add(loop);
        }
    }

    /// <summary>An instance made on demand gets a loop: the one running the fewest.</summary>
    private void PlaceOnLoop(Instance instance)
    {
        if (m_loops is null || !instance.ClosesWhenEmpty)
        {
            return;
        }

        instance.Loop = m_loops.LeastLoaded();
        instance.Loop.Load++;
        m_made.Add(instance);
    }

    /// <summary>
    /// A match asking, on its own loop, for a member to be moved or removed (its end sends everyone back): the
    /// director does it on its thread, unless the member has meanwhile left that loop's instances. False when
    /// already on the director's thread, where it is done at once.
    /// </summary>
    private bool Deferred(InstanceMember member, Action act)
    {
        if (m_home is null || m_home.IsCurrent)
        {
            return false;
        }

        InstanceLoop? asking = m_loops!.Current;
        m_home.Post(() =>
        {
            if (m_members.GetValueOrDefault(member.UserID) == member && member.Instance?.Loop is { } loop && loop == asking)
            {
                act();
            }
        });
        return true;
    }

    /// <summary>Whether a member of <paramref name="instance"/> may go looking for a match; a match's phase moves on its loop.</summary>
    private static bool LetsFindMatch(Instance? instance)
    {
        if (instance is null)
        {
            return false;
        }

        lock (instance.Gate)
        {
            return instance.LetsFindMatch;
        }
    }

    private static bool TakesBack(Instance instance, int userID)
    {
        lock (instance.Gate)
        {
            return !instance.IsClosed && instance.TakesBack(userID);
        }
    }
}
