using Drevik.Client.Session;
using Drevik.Data;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;

namespace Drevik.Client.Match;

/// <summary>
/// What the registry keeps of a server's word is bounded by the rules, not by what the server sends: a match holds
/// at most its players, names have a length, and a frame spawns no more characters than a match could need.
/// </summary>
public sealed partial class PlayerSystem
{
    /// <summary>Most players whose names, loadouts and presence are kept: a match's worth many times over.</summary>
    public const int MaxKnownPlayers = 256;

    public const int MaxCollectables = 256;

    /// <summary>Most entries kept of one player's loadout.</summary>
    public const int MaxLoadoutEntries = 32;

    /// <summary>Characters of a kept name; longer ones are cut.</summary>
    public const int MaxNameLength = 64;

    private int m_spawnsThisFrame;

    /// <summary>Most characters at once: a match holds at most its players.</summary>
    public static int MaxCharacters => GameData.Config is [{ } config, ..] ? config.PlayerCount : 64;

    /// <summary>Spawns a frame takes: every character of a match at once, twice over.</summary>
    public static int MaxSpawnsPerFrame => 2 * MaxCharacters;

    private void StartFrameBudget() => m_spawnsThisFrame = 0;

    private bool AdmitsSpawn(SpawnCharacter message)
    {
        string? problem = !m_players.ContainsKey(message.PlayerID) && m_players.Count >= MaxCharacters
                ? $"a match holds at most {MaxCharacters} characters"
            : m_spawnsThisFrame >= MaxSpawnsPerFrame ? $"more than {MaxSpawnsPerFrame} spawns came in one frame"
            : !WireValues.IsPlace(message.Position.ToEngine()) ? $"it is placed at {message.Position.ToEngine()}"
            : !AdmitsPlayer(message.PlayerID) ? $"{MaxKnownPlayers} players are known already"
            : null;
        if (problem != null)
        {
            RefusedInput.Warn($"Refused to spawn character {message.PlayerID}: {problem}");
            return false;
        }
        m_spawnsThisFrame++;
        return true;
    }

    /// <summary>A player already known, or room for one more.</summary>
    private bool AdmitsPlayer(int id) => m_playerNames.ContainsKey(id) || m_playerNames.Count < MaxKnownPlayers;

    private void KeepName(int id, string name)
    {
        if (AdmitsPlayer(id))
            m_playerNames[id] = name.Length <= MaxNameLength ? name : name[..MaxNameLength];
        else
            RefusedInput.Warn($"Not keeping the name of player {id}: {MaxKnownPlayers} players are known already");
    }

    private bool AdmitsCollectable(SpawnCollectable message)
    {
        string? problem = !m_collectables.ContainsKey(message.ID) && m_collectables.Count >= MaxCollectables
                ? $"an arena holds at most {MaxCollectables}"
            : !WireValues.IsPlace(message.Position.ToEngine()) ? $"it is placed at {message.Position.ToEngine()}"
            : null;
        if (problem != null)
            RefusedInput.Warn($"Refused pickup {message.ID}: {problem}");
        return problem == null;
    }
}
