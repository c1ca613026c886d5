using Drevik.Data;
using Drevik.Data.Rows;

namespace Drevik.Client.Match;

/// <summary>
/// What a character in the arena takes from around it, so that it can be built and tested alone: the session it
/// reports to, the tuning it moves by, the side each player is on, and whether a dialog or loading screen holds the
/// controls.
/// </summary>
public sealed record MatchServices(IMatchSession Session, ConfigRow Config, Func<int, int> TeamOf, Func<bool> IsInputBlocked)
{
    /// <summary>The game's own: the connection, the loaded tables, the match's teams and its screens.</summary>
    public static MatchServices Game() =>
        new(NetSession.Instance, GameData.Config[0], MatchSystem.GetPlayerTeam, () => MatchInput.IsBlocked);
}
