/*
 * Keeps at most one registered flag per team and turns the server's flag and score messages into
 * flags, carriers, sounds and combat messages. A spawn message replaces the team's flag, while a
 * pickup reuses it or creates one and hands it to the player. Flags leave through RemoveFlag,
 * which each flag also receives when it is bound.
 */
using Drevik.Client.Match.Flags;
using Drevik.Client.Session;
using Drevik.Data.Texts;
using Drevik.Engine;
using Drevik.Engine.Physics;
using Drevik.Gameplay;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Client.Match;

public sealed partial class PlayerSystem
{
    private readonly Dictionary<int, CTFFlag> m_flags = [];
    private readonly Dictionary<int, FlagCapturePoint> m_flagCapturePoints = [];

    public static event Action<CTFFlag>? OnSpawnFlag;

    /// <summary>A flag is being removed (before it is destroyed).</summary>
    public static event Action<CTFFlag>? OnDespawnFlag;

    /// <summary>An enemy flag was taken by this character.</summary>
    public static event Action<CTFFlag, Player>? OnFlagPickedUp;

    public IReadOnlyDictionary<int, CTFFlag> Flags => m_flags;

    public IReadOnlyDictionary<int, FlagCapturePoint> FlagCapturePoints => m_flagCapturePoints;

    /// <summary>The flag templates by team − 1: blue, then red.</summary>
    public Template[] FlagTemplates { get; init; } = [CTFFlag.BlueTemplate, CTFFlag.RedTemplate];

    /// <summary>The team's flag; a new one at the position when there is none (an existing one is left as it is).</summary>
    public CTFFlag GetOrCreateTeamFlag(int team, Vector3 position, bool isAtSpawn)
    {
        if (m_flags.TryGetValue(team, out CTFFlag? existing))
        {
            if (!existing.IsDestroyed && !existing.GameObject.IsDestroyPending)
                return existing;
            RefusedInput.Error($"Flag for team {team} is null");
        }
        // Team 1 takes template 0 and team 2 template 1; any other team falls outside the default
        // array, so callers check the team first.
        GameObject created = Instantiate(FlagTemplates[team - 1]);
        created.Transform.Position = position;
        CTFFlag flag = created.GetRequiredComponent<CTFFlag>();
        flag.Bind(Services, RemoveFlag);
        flag.Team = team;
        flag.IsAtSpawn = isAtSpawn;
        // Registered before the event, so handlers already find the flag in Flags with its team
        // set.
        m_flags[team] = flag;
        OnSpawnFlag?.Invoke(flag);
        return flag;
    }

    /// <summary>Takes a flag out of the arena; a carrier lets go of it.</summary>
    public void RemoveFlag(CTFFlag flag)
    {
        OnDespawnFlag?.Invoke(flag);
        // Only the registered flag gives up the entry; removing one that was already replaced must
        // not drop its successor.
        if (m_flags.TryGetValue(flag.Team, out CTFFlag? stored) && stored == flag)
            m_flags.Remove(flag.Team);
        flag.CarriedBy?.CarryFlag(null);
        flag.GameObject.Destroy();
    }

    private void FindCapturePoints()
    {
        // If two points share a team, the one found last is kept.
        foreach (FlagCapturePoint point in Scene.FindComponents<FlagCapturePoint>(includeInactive: true))
            m_flagCapturePoints[point.Team] = point;
    }

    private void OnSpawnFlagMessage(SpawnFlag message)
    {
        Vector3 position = message.Position.ToEngine();
        if (message.Team is not (Teams.Blue or Teams.Red) || !WireValues.IsPlace(position))
        {
            RefusedInput.Warn($"Refused a flag for team {message.Team} at {position}");
            return;
        }
        // The old flag has to go first, or GetOrCreateTeamFlag would return it at its old
        // position.
        if (m_flags.TryGetValue(message.Team, out CTFFlag? old))
            RemoveFlag(old);
        // Drops the flag to the ground: sent at height 5 over a floor at 0, the ray starts at 6
        // and the flag lands at 0. Without a hit the sent position stays.
        if (Physics.Raycast(position + Vector3.UnitY, -Vector3.UnitY, out RaycastHit hit, float.PositiveInfinity, MatchLayers.World))
            position = hit.Point;
        GetOrCreateTeamFlag(message.Team, position, message.IsAtSpawn);
    }

    private void OnFlagPickedUpMessage(FlagPickedUp message)
    {
        if (!m_players.TryGetValue(message.Player, out Player? player)
            || message.Team is not (Teams.Blue or Teams.Red))
            return;
        // A player touching the own team's flag returns it; this only announces that and moves no
        // flag.
        if (player.Team == message.Team)
        {
            CombatMessages.Show(CombatMessages.Team(player.PlayerName, player.Team), CombatMessages.Plain(" returned "),
                CombatMessages.Team("flag", player.Team), CombatMessages.Plain("!"));
            return;
        }
        // The position counts only for a new flag, and CarryFlag then hangs it on the carrier.
        CTFFlag flag = GetOrCreateTeamFlag(message.Team, player.Transform.Position, isAtSpawn: false);
        player.CarryFlag(flag);
        CombatMessages.Show(CombatMessages.Team(player.PlayerName, player.Team), CombatMessages.Plain(" has the "),
            CombatMessages.Team("flag", message.Team));
        OnFlagPickedUp?.Invoke(flag, player);
    }

    private void OnPlayerScored(PlayerScored message)
    {
        if (message.Player == 0)
            return;
        if (message.Player == Services.Session.ClientID)
            HudSounds.Play(HudSounds.FlagScore);
        int team = Services.TeamOf(message.Player);
        if (team is Teams.Blue or Teams.Red)
            CombatMessages.Show(CombatMessages.Team(Localization.Get(team == Teams.Blue ? "BLUE_SCORED" : "RED_SCORED"), team));
    }

    private void RemoveAllFlags()
    {
        // Loops over a copy because RemoveFlag takes entries out of m_flags.
        foreach (CTFFlag flag in m_flags.Values.ToArray())
            RemoveFlag(flag);
    }
}
