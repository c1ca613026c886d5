using System.Collections.Concurrent;

namespace Drevik.Server.Match;

/// <summary>
/// How often each player was sent back for movement that could not happen, across every match of the server, for
/// the operator's <c>status</c>; matches count on their threads, the console reads on its own.
/// </summary>
public sealed class CorrectionCounts
{
    /// <summary>From this many corrections a player is named in <c>status</c>.</summary>
    public const int Frequently = 10;

    /// <summary>The most players <c>status</c> names.</summary>
    public const int Shown = 10;

    private readonly ConcurrentDictionary<int, (string Name, int Count)> m_counts = new();

    public void Corrected(int userID, string name) =>
        m_counts.AddOrUpdate(userID, (name, 1), (_, known) => (name, known.Count + 1));

    /// <summary>The players with many corrections, most first: "name (id) n".</summary>
    public IReadOnlyList<string> Frequent()
        => [.. m_counts.Where(entry => entry.Value.Count >= Frequently).OrderByDescending(entry => entry.Value.Count).Take(Shown)
            .Select(entry => $"{entry.Value.Name} ({entry.Key}) {entry.Value.Count}")];
}
