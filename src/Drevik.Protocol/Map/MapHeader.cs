using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>Header of a level description.</summary>
[ProtoContract]
public sealed record MapHeader
{
    [ProtoMember(1)]
    public int Version { get; set; }
}
