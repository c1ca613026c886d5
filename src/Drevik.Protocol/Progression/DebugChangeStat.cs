using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: change a statistic. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(50, Debug = true)]
public sealed record DebugChangeStat
{
    /// <summary>A StatisticType value.</summary>
    [ProtoMember(1)]
    public int Stat { get; set; }

    [ProtoMember(2)]
    public long Delta { get; set; }
}
