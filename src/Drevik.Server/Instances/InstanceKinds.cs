using Drevik.Data.Rows;
using Drevik.Net;

namespace Drevik.Server.Instances;

/// <summary>
/// How the director makes the instances whose behaviour lives elsewhere: the matchmaking queue and the
/// instances of a level (the practice ground, matches). Plain instances unless the server says otherwise.
/// </summary>
public sealed record InstanceKinds
{
    /// <summary>An instance of a level row with the given id and frame base.</summary>
    public Func<InstanceRow, string, NanoTime, Instance> Arena { get; init; } = (row, id, now) => new Instance(row, id, now);

    /// <summary>The one spectator queue.</summary>
    public Func<InstanceRow, NanoTime, Instance> SpectateQueue { get; init; } =
        (row, now) => new Instance(row, row.IDText!, now) { ClosesWhenEmpty = false };

    /// <summary>The one matchmaking queue.</summary>
    public Func<InstanceRow, NanoTime, Instance> MatchMaker { get; init; } =
        (row, now) => new Instance(row, row.IDText!, now) { ClosesWhenEmpty = false };
}
