using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: complete a quest. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(101, Debug = true)]
public sealed record DebugCompleteQuest
{
    [ProtoMember(1)]
    public long QuestID { get; set; }
}
