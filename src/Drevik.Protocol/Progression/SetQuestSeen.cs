using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Marks a quest seen. Client to server.</summary>
[ProtoContract]
[Opcode(104)]
public sealed record SetQuestSeen
{
    [ProtoMember(1)]
    public long QuestID { get; set; }
}
