using ProtoBuf;

namespace Drevik.Protocol.InternalProtocol;

/// <summary>The player quits the app while connected. Client to server.</summary>
[ProtoContract]
public sealed record Quit
{
}
