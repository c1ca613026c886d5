using ProtoBuf;

namespace Drevik.Net.Tests.Connection;

/// <summary>A test message that says where it stands in a conversation.</summary>
[ProtoContract]
[Opcode(0x0F01)]
public sealed class Numbered
{
    [ProtoMember(1)]
    public int Seq { get; set; }

    [ProtoMember(2)]
    public byte[] Payload { get; set; } = [];
}
