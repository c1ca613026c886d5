namespace Drevik.Server.Match;

/// <summary>How many matches each account has played to the end, kept across restarts.</summary>
public interface IMatchHistory
{
    int MatchesPlayed(int userID);

    /// <summary>One more finished match for each of <paramref name="userIDs"/>.</summary>
    void Played(IEnumerable<int> userIDs);
}
