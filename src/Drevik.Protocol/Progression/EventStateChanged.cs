/*
 * Carries an event's new state under opcode 88; a message that omits field 2 leaves State at 0,
 * which names no EventState.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>An event's state changed. Server to client.</summary>
[ProtoContract]
[Opcode(88)]
public sealed record EventStateChanged
{
    [ProtoMember(1)]
    public long EventID { get; set; }

    [ProtoMember(2)]
    public EventState State { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(State);
}
