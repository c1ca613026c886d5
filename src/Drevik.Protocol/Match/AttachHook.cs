using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>The local character's hook attached. Client to server.</summary>
[ProtoContract]
[Opcode(99)]
public sealed record AttachHook
{
}
