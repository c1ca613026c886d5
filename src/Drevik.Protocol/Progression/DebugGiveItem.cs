using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: give an item. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(92, Debug = true)]
public sealed record DebugGiveItem
{
    [ProtoMember(1)]
    public int TypeID { get; set; }

    [ProtoMember(2)]
    public int? Count { get; set; }

    [ProtoMember(3)]
    public long? EventID { get; set; }
}
