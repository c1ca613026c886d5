using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>The player received reward bundles. Server to client.</summary>
[ProtoContract]
[Opcode(83)]
public sealed record GainedItemBundle
{
    [ProtoMember(2)]
    public List<BundleContent> Content { get; set; } = [];
}
