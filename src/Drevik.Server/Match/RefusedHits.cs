using System.Collections.Concurrent;

namespace Drevik.Server.Match;

/// <summary>
/// The share of each player's reported hits the server refused, across every match, for the operator's
/// <c>status</c>: a running share, so a player is flagged only while it stays high. Matches count on their threads,
/// the console reads on its own.
/// </summary>
public sealed class RefusedHits
{
    /// <summary>A player is flagged from this running share of refused hits on...</summary>
    public const double FlaggedShare = 0.25;

    /// <summary>...once this many of its hits were judged.</summary>
    public const int JudgedBeforeFlagging = 20;

    /// <summary>Weight of each new verdict in the running share: about the last forty count.</summary>
    private const double Weight = 0.05;

    private readonly ConcurrentDictionary<int, Tally> m_tallies = new();

    public void Judged(int userID, string name, bool refused) =>
        m_tallies.AddOrUpdate(userID,
            _ => new Tally(name, 1, refused ? 1 : 0),
            (_, known) => new Tally(name, known.Judged + 1, known.Share + Weight * ((refused ? 1 : 0) - known.Share)));

    /// <summary>The players whose refused share is high now, highest first: "name (id) 40% of 120 refused".</summary>
    public IReadOnlyList<string> Flagged()
        => [.. m_tallies.Where(entry => entry.Value.Judged >= JudgedBeforeFlagging && entry.Value.Share >= FlaggedShare)
            .OrderByDescending(entry => entry.Value.Share).Take(CorrectionCounts.Shown)
            .Select(entry => FormattableString.Invariant($"{entry.Value.Name} ({entry.Key}) {entry.Value.Share * 100:F0}% of {entry.Value.Judged} refused"))];

    private readonly record struct Tally(string Name, int Judged, double Share);
}
