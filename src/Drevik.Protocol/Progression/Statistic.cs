/*
 * Pairs a statistic's kind with its value for PlayerInfo.Statistics.
 */
using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>One statistic of a player.</summary>
[ProtoContract]
public sealed record Statistic
{
    /// <summary>
    /// An omitted field leaves 0, which names no StatisticType.
    /// </summary>
    [ProtoMember(1)]
    public StatisticType Type { get; set; }

    [ProtoMember(2)]
    public long Value { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Type);
}
