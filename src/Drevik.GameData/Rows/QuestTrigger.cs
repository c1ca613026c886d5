namespace Drevik.Data.Rows;

/// <summary>
/// What advances a quest. Progress counts toward the quest's threshold; a requirement's weapon and game mode,
/// when set, limit what counts.
/// </summary>
public enum QuestTrigger
{
    /// <summary>Damage dealt to opponents.</summary>
    DealDamage = 0,

    /// <summary>Opponents defeated.</summary>
    Kills = 1,

    /// <summary>Matches played to the end.</summary>
    Matches = 2,

    /// <summary>Matches won.</summary>
    Wins = 3,

    /// <summary>Units travelled reeling on the hook.</summary>
    Reel = 4,

    /// <summary>Health packs collected.</summary>
    CollectHP = 5,

    /// <summary>Matches with at least the requirement's Count kills.</summary>
    MatchKills = 6,

    /// <summary>Score points earned (kills in team deathmatch, captures in capture-the-flag).</summary>
    Score = 7,

    /// <summary>Balance of the requirement's currency, counted within the quest's event.</summary>
    HaveCurrency = 8,

    /// <summary>Finishing the event in the top MaxValue percent of its leaderboard.</summary>
    LeaderboardPct = 9,
}
