using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The equipped loadout. Server to client.</summary>
[ProtoContract]
[Opcode(91)]
public sealed record Loadout
{
    [ProtoMember(1)]
    public List<LoadoutEntry> Entries { get; set; } = [];
}
