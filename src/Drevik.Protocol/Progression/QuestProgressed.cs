using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A quest's progress grew. Server to client.</summary>
[ProtoContract]
[Opcode(79)]
public sealed record QuestProgressed
{
    [ProtoMember(1)]
    public long QuestID { get; set; }

    [ProtoMember(2)]
    public long ProgressDelta { get; set; }
}
