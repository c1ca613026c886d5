using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>The local character touched a flag. Client to server.</summary>
[ProtoContract]
[Opcode(25)]
public sealed record PickupFlag
{
    /// <summary>Team owning the flag touched.</summary>
    [ProtoMember(1)]
    public int Team { get; set; }
}
