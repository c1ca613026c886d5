using ProtoBuf;

namespace Drevik.Net.InternalProtocol;

/// <summary>The player quits the app while connected. Client to server.</summary>
[ProtoContract]
[Opcode(0xFE05)]
public sealed record Quit
{
}
