using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Proto;

/// <summary>The client is now a member of the instance it loaded. Server to client.</summary>
[ProtoContract]
[Opcode(0xFC05)]
public sealed record InstanceJoined
{
}
