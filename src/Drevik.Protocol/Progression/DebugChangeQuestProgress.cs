using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: change a quest's progress. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(82, Debug = true)]
public sealed record DebugChangeQuestProgress
{
    [ProtoMember(1)]
    public long QuestID { get; set; }

    [ProtoMember(2)]
    public long ProgressDelta { get; set; }
}
