using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An event's flags changed. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(106)]
public sealed record EventFlagsChanged
{
    [ProtoMember(1)]
    public long EventID { get; set; }

    [ProtoMember(2)]
    public EventFlags Flags { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Flags(Flags);
}
