using Drevik.Data;
using Drevik.Data.Rows;

namespace Drevik.Client.Match;

/// <summary>
/// What a character in the arena takes from around it, so that it can be built and tested alone: the session it
/// reports to, the tuning it moves by, the side each player is on, whether a dialog or loading screen holds the
/// controls and the rows of the weapons and pickups the server names; and for what lies in the arena, the local
/// character that touches it.
/// </summary>
public sealed record MatchServices(IMatchSession Session, ConfigRow Config, Func<int, int> TeamOf, Func<bool> IsInputBlocked)
{
    /// <summary>The local user's character while it is spawned, as the registry that spawned it knows it.</summary>
    public Func<LocalPlayer?> LocalPlayer { get; init; } = () => null;

    /// <summary>The weapons characters are armed with by their ID; none unless given.</summary>
    public IReadOnlyList<WeaponRow> Weapons { get; init; } = [];

    /// <summary>The types of the pickups the server lays; none unless given.</summary>
    public IReadOnlyList<CollectableRow> Collectables { get; init; } = [];

    /// <summary>The game's own: the connection, the loaded tables, the match's teams and its screens.</summary>
    public static MatchServices Game() =>
        new(NetSession.Instance, GameData.Config[0], MatchSystem.GetPlayerTeam, () => MatchInput.IsBlocked)
        {
            Weapons = GameData.Weapons,
            Collectables = GameData.Collectables,
        };
}
