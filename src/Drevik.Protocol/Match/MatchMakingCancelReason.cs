/*
 * Carried by MatchMakingCanceled, whose Validate passes the received value to EnumCheck.Defined.
 */
namespace Drevik.Protocol.Match;

/// <summary>Why matchmaking stopped.</summary>
public enum MatchMakingCancelReason
{
    ServiceUnavailable = 0,
    PendingRestart = 1,
    MatchStartFailed = 2,
    Request = 3,
}
