using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Items of one type in a reward bundle.</summary>
[ProtoContract]
public sealed record BundleItem
{
    /// <summary>BaseItemRow.ID.</summary>
    [ProtoMember(1)]
    public int TypeID { get; set; }

    [ProtoMember(2)]
    public long Count { get; set; }
}
