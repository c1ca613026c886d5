using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>A quest is gone. Server to client.</summary>
[ProtoContract]
[Opcode(78)]
public sealed record RemoveQuest
{
    [ProtoMember(1)]
    public long QuestID { get; set; }
}
