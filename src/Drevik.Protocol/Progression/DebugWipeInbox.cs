using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: empty the inbox. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(117, Debug = true)]
public sealed record DebugWipeInbox
{
}
