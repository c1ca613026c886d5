using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: give a quest. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(103, Debug = true)]
public sealed record DebugGiveQuest
{
    [ProtoMember(1)]
    public int TypeID { get; set; }

    [ProtoMember(2)]
    public long? EventID { get; set; }
}
