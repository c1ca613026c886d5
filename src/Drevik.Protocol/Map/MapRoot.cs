/*
 * Groups a level's geometry layers under its name; the gameplay layout is in DrevikMap.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>A level's geometry.</summary>
[ProtoContract]
public sealed record MapRoot
{
    [ProtoMember(1), DefaultValue("")]
    public string Name { get; set; } = "";

    [ProtoMember(2)]
    public List<GeometryLayer> Geometry { get; set; } = [];
}
