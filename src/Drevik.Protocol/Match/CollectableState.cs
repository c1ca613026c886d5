using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>Every collectable present. Server to client.</summary>
[ProtoContract]
[Opcode(42)]
public sealed record CollectableState
{
    [ProtoMember(1)]
    public List<SpawnCollectable> Collectables { get; set; } = [];
}
