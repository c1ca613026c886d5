using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Match;

/// <summary>A player's health changes; the shooter's client reports its hits. Both directions.</summary>
[ProtoContract]
[Opcode(10)]
public sealed record HealthChange
{
    /// <summary>Player whose health changes.</summary>
    [ProtoMember(1)]
    public int TargetPlayer { get; set; }

    /// <summary>Change of health.</summary>
    [ProtoMember(5)]
    public int Delta { get; set; }

    /// <summary>Player who caused it.</summary>
    [ProtoMember(3)]
    public int SourcePlayer { get; set; }

    /// <summary>Weapon that caused it.</summary>
    [ProtoMember(4)]
    public int? Weapon { get; set; }

    /// <summary>The hit was a head shot.</summary>
    [ProtoMember(6)]
    public bool? Headshot { get; set; }

    /// <summary>The damage was negated.</summary>
    [ProtoMember(7)]
    public bool? Negated { get; set; }

    /// <summary>Server time in ns.</summary>
    [ProtoMember(8)]
    public long Timestamp { get; set; }
}
