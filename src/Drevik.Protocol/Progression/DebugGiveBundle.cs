using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: give a reward bundle. Carries no debug flag. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(100)]
public sealed record DebugGiveBundle
{
    [ProtoMember(1)]
    public int ID { get; set; }

    [ProtoMember(2)]
    public long? EventID { get; set; }
}
