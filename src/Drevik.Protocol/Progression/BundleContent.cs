using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The content of a reward bundle; bundles nest to any depth.</summary>
[ProtoContract]
public sealed record BundleContent
{
    /// <summary>BundleRow.ID.</summary>
    [ProtoMember(4)]
    public int BundleID { get; set; }

    [ProtoMember(1)]
    public int Slot { get; set; }

    [ProtoMember(2)]
    public BundleItem? Item { get; set; }

    /// <summary>Nested bundles.</summary>
    [ProtoMember(3)]
    public List<BundleContent> Bundles { get; set; } = [];
}
