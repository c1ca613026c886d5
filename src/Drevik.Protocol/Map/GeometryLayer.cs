/*
 * Holds one geometry layer as flat number lists, packed so that each list carries a single field
 * tag.
 */
using System.ComponentModel;
using ProtoBuf;

namespace Drevik.Protocol.Map;

/// <summary>One layer of a level's geometry.</summary>
[ProtoContract]
public sealed record GeometryLayer
{
    [ProtoMember(1)]
    public int Layer { get; set; }

    [ProtoMember(2), DefaultValue("")]
    public string Name { get; set; } = "";

    [ProtoMember(3, IsPacked = true)]
    public List<float> Positions { get; set; } = [];

    /// <summary>
    /// ZigZag keeps small negative numbers short: -1 is written as 1, and 1 as 2.
    /// </summary>
    [ProtoMember(4, IsPacked = true, DataFormat = DataFormat.ZigZag)]
    public List<int> Triangles { get; set; } = [];
}
