using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>The local character's hook attached. Client to server.</summary>
[ProtoContract]
public sealed record AttachHook
{
}
