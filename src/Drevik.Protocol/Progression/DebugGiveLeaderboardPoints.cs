using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Development command: give leaderboard points. Neither sent nor handled by the client.</summary>
[ProtoContract]
[Opcode(127, Debug = true)]
public sealed record DebugGiveLeaderboardPoints
{
    [ProtoMember(1)]
    public LeaderboardType Leaderboard { get; set; }

    [ProtoMember(2)]
    public long? EventID { get; set; }

    [ProtoMember(3)]
    public long Points { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Leaderboard);
}
