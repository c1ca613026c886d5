using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A timed event (season). Server to client.</summary>
[ProtoContract]
[Opcode(87)]
public sealed record Event
{
    [ProtoMember(1)]
    public long EventID { get; set; }

    [ProtoMember(2)]
    public int TypeID { get; set; }

    [ProtoMember(3)]
    public EventState State { get; set; }

    /// <summary>Server time in ns.</summary>
    [ProtoMember(4)]
    public long AnnounceTime { get; set; }

    /// <summary>Server time in ns.</summary>
    [ProtoMember(5)]
    public long StartTime { get; set; }

    /// <summary>Server time in ns.</summary>
    [ProtoMember(6)]
    public long EndTime { get; set; }

    /// <summary>Server time in ns.</summary>
    [ProtoMember(7)]
    public long RemoveTime { get; set; }

    [ProtoMember(8)]
    public long? ParentID { get; set; }

    [ProtoMember(9)]
    public EventFlags Flags { get; set; }

    [ProtoAfterDeserialization]
    private void Validate()
    {
        EnumCheck.Defined(State);
        EnumCheck.Flags(Flags);
    }
}
