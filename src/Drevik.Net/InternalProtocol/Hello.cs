using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>Sent once per connection after login and time sync; the server answers with JoiningInstance. Client to server.</summary>
[ProtoContract]
[Opcode(0xFD04)]
public sealed record Hello
{
}
