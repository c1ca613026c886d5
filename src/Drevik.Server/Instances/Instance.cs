using Drevik.Data.Rows;
using Drevik.Net;

namespace Drevik.Server.Instances;

/// <summary>
/// One place a client can be: the lobby, a queue, the practice ground or a match. Members join through the
/// director's join protocol; what the instance does with them is up to the kind of instance.
/// </summary>
/// <remarks>
/// One thread at a time: the lobby and the queues run on the director's thread; the instances made on demand
/// (matches, practice grounds) on one of the instance loops, under <see cref="Gate"/>, which the director takes
/// whenever it touches them. Only the director changes the members.
/// </remarks>
public class Instance
{
    private readonly List<InstanceMember> m_members = [];

    public Instance(InstanceRow row, string id, NanoTime frameBaseTick)
    {
        Row = row;
        ID = id;
        FrameBaseTick = frameBaseTick;
    }

    public InstanceRow Row { get; }

    /// <summary>The row's IDText, with "#" and a suffix for instances of which there may be several.</summary>
    public string ID { get; }

    /// <summary>Server time of the instance's frame 0; movement timestamps count from it.</summary>
    public NanoTime FrameBaseTick { get; internal set; }

    public IReadOnlyList<InstanceMember> Members => m_members;

    /// <summary>Members on their way in.</summary>
    public int JoiningCount { get; internal set; }

    /// <summary>True once the director has let the instance go.</summary>
    public bool IsClosed { get; internal set; }

    /// <summary>Held by whichever thread runs this instance's code: its loop, or the director moving members.</summary>
    public Lock Gate { get; } = new();

    /// <summary>The loop this instance runs on; null for those the director's thread runs.</summary>
    public InstanceLoop? Loop { get; internal set; }

    /// <summary>The director that runs this instance, set when it is added.</summary>
    public InstanceDirector Director { get; internal set; } = null!;

    /// <summary>A member here may go looking for a match straight away (the practice ground, a finished match).</summary>
    public virtual bool LetsFindMatch => false;

    /// <summary>
    /// Whether the instance goes away once nobody is in it or on the way: true for those the server makes on
    /// demand, false for the lobby and the queues. Those made on demand run on the instance loops.
    /// </summary>
    public bool ClosesWhenEmpty { get; init; } = true;

    /// <summary>Microseconds since the frame base, as movement timestamps carry them; wraps after about 71 minutes.</summary>
    public uint MicrosSinceFrameBase(NanoTime time) => unchecked((uint)((time - FrameBaseTick).Ticks / 1000));

    /// <summary>Sends to every member but <paramref name="except"/>.</summary>
    public void Broadcast<T>(T message, Channel.Type channel = Channel.Type.Reliable, InstanceMember? except = null)
        where T : notnull
    {
        foreach (InstanceMember member in m_members)
        {
            if (member != except)
            {
                member.Send(message, channel);
            }
        }
    }

    /// <summary>Whether a member who dropped out of this instance comes back here on reconnecting.</summary>
    public virtual bool TakesBack(int userID) => false;

    /// <summary>Whether the place of a member who dropped out is kept for it however long it stays away.</summary>
    public virtual bool HoldsSeatOf(int userID) => false;

    /// <summary>
    /// A fresh instance to move everyone into when this one's frame base grows old, or null to renew the frame
    /// base in place (the lobby and the queues, whose ids are fixed and which have no movement).
    /// </summary>
    public virtual Instance? CreateRenewal(string id, NanoTime now) => null;

    internal void Add(InstanceMember member) => m_members.Add(member);

    internal void Remove(InstanceMember member) => m_members.Remove(member);

    /// <summary>The member is in: told of everyone here, and everyone of them.</summary>
    protected internal virtual void OnJoined(InstanceMember member)
    {
    }

    /// <summary>The member left, by moving on or by dropping out.</summary>
    protected internal virtual void OnLeft(InstanceMember member)
    {
    }

    /// <summary>A message from a member; false when this instance has no use for it.</summary>
    protected internal virtual bool OnMessage(InstanceMember member, object message) => false;

    /// <summary>Runs at the director's tick rate.</summary>
    protected internal virtual void Tick(NanoTime now)
    {
    }

    /// <summary>Sends what was gathered for the members since the last flush (relayed movement).</summary>
    protected internal virtual void Flush()
    {
    }

    /// <summary>The instance is let go; release what it holds.</summary>
    protected internal virtual void OnClosed()
    {
    }

    public override string ToString() => ID;
}
