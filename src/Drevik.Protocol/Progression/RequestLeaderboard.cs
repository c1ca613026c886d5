using Drevik.Net;
using ProtoBuf;

namespace Drevik.Protocol.Progression;

/// <summary>Asks for a leaderboard. Client to server.</summary>
[ProtoContract]
[Opcode(54)]
public sealed record RequestLeaderboard
{
    [ProtoMember(1)]
    public LeaderboardType Type { get; set; }

    /// <summary>Event leaderboard; absent for the season-independent one.</summary>
    [ProtoMember(2)]
    public long? EventID { get; set; }

    [ProtoAfterDeserialization]
    private void Validate() => EnumCheck.Defined(Type);
}
