using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: empty the inbox. Neither sent nor handled by the client.</summary>
[ProtoContract]
public sealed record DebugWipeInbox
{
}
