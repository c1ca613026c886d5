using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>Sent by a client that has sent nothing for a while, so that the server does not time it out.</summary>
[ProtoContract]
[Opcode(0xFE02)]
public sealed class KeepAlive
{
}
