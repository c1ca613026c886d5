using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A collectable appears. Server to client.</summary>
[ProtoContract]
[Opcode(39)]
public sealed record SpawnCollectable
{
    /// <summary>Collectable instance.</summary>
    [ProtoMember(1)]
    public int ID { get; set; }

    /// <summary>CollectableRow.ID.</summary>
    [ProtoMember(2)]
    public int TypeID { get; set; }

    [ProtoMember(3)]
    public Vector3? Position { get; set; }
}
