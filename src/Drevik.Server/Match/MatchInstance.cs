/*
 * Joins the parts of one match and decides the order in which they act. The constructor builds
 * them around one roster, one set of phases and one random source, and hands itself to many of
 * them as the audience they broadcast to. From then on OnJoined and OnLeft change who is present,
 * OnMessage passes each client message to the part that judges it, and Tick advances the phase
 * before respawns, bots, shots and flags. Movement gathers in a shared relay until Flush sends it,
 * and OnClosed disposes the bots.
 */
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Drevik.Server.Combat;
using Drevik.Server.Instances;
using Drevik.Server.Progression.Rules;

namespace Drevik.Server.Match;

/// <summary>
/// A match on one arena, or the practice ground (rules without a length: no phases, everyone respawns,
/// nobody scores). It holds all authority over it through its parts (phases, roster, scores, flags, spawns, health,
/// weapons, movement, bots): here the members' messages and the ticks reach them, and the phases' turns are carried out.
/// </summary>
public sealed class MatchInstance : Instance, IMatchAudience
{

    private readonly MatchContext m_context;
    /// <summary>
    /// One seeded sequence shared by spawns, bots, rounds, bot choice and the seed of the renewal,
    /// so an added or removed draw anywhere shifts the results of all that follow.
    /// </summary>
    private readonly Random m_random;
    private readonly MatchPhases m_phases;
    private readonly MatchRoster m_roster;
    private readonly Scoreboard m_scores;
    private readonly FlagRules m_flags;
    private readonly MatchSpawns m_spawns;
    private readonly MatchHealth m_health;
    private readonly MatchArmory m_armory;
    private readonly MovementReports m_movement;
    /// <summary>
    /// Filled by both the clients' movement reports and the bot director, and sent out by Flush.
    /// </summary>
    private readonly MovementRelay m_relay = new();
    private readonly BotDirector m_bots;
    private readonly MatchRounds m_rounds;

    public MatchInstance(InstanceRow row, string id, NanoTime frameBaseTick, MatchContext context, int seed)
        : base(row, id, frameBaseTick)
    {
        // Set before the parts are built, because IsFreeForAll reads it for the roster a few lines
        // below.
        Rules = row.Rules ?? throw new ArgumentException($"Instance {row.IDText} has no match rules", nameof(row));
        Arena = context.Arenas.Get(row.Scene ?? "");
        m_context = context;
        m_random = new Random(seed);
        m_phases = new MatchPhases(Rules, context.QuickMatches, frameBaseTick);
        // From here the order of construction matters: each part takes the ones made above it, as
        // health needs scores and flags, and the armory needs health. A part moved up would be
        // handed null.
        m_roster = new MatchRoster(IsFreeForAll, context.RewindHits);
        bool captureTheFlag = Rules.Mode.HasFlag(MatchRuleRow.GameMode.CTF);
        if (captureTheFlag && !FlagRules.Fits(Arena))
        {
            // Clearing the flag here, before the scoreboard and the flag rules are made, keeps the
            // two in agreement. Otherwise the scoreboard would count captures alone in a match
            // that has no flags to capture.
            context.Logger.LogWarning($"Arena {Arena.SceneId} lacks a flag stand; {Row.IDText} is played without flags");
            captureTheFlag = false;
        }

        m_scores = new Scoreboard(this, capturesOnly: captureTheFlag, context.Ratings);
        m_flags = new FlagRules(Arena, captureTheFlag, context.FlagReturnTime, m_phases, m_scores, this, context.Logger, id);
        // The limiter is passed as a function, so Director is read when that function is called
        // and not while this argument is built.
        Combat = new CombatJudge(context.Config, Arena.Geometry,
            () => new LogLimiter(Director.Logger, Director.Clock, CombatJudge.RefusalLinesPerSecond));
        Pickups = new PickupField(Arena, context.Collectables);
        m_spawns = new MatchSpawns(Arena, Rules, m_roster, Combat, context.StartingWeapon, m_random, this);
        m_health = new MatchHealth(Arena, Rules, context.Weapons, m_roster, Combat, m_phases, m_scores, m_flags, this, context.Debug,
            context.RefusedHits);
        m_armory = new MatchArmory(context.Config, m_roster, Combat, Pickups, new ServerShots(Arena.Geometry, Arena.Bounds), m_phases,
            m_health, this, context.StartingWeapon, context.Debug, context.Logger);
        var check = new MovementCheck(Arena, new MovementEnvelope(context.Config, context.FixedStep), context.FixedStep, frameBaseTick,
            context.CheckMovement);
        m_movement = new MovementReports(row.IDText ?? "", new MovementAcceptance(Arena.Bounds), check, m_roster, m_health, m_flags, m_relay,
            context, MicrosSinceFrameBase,
            () => new LogLimiter(Director.Logger, Director.Clock, MovementCheck.CorrectionLinesPerSecond));
        m_bots = new BotDirector(Arena, context, IsPractice, m_roster, m_phases, Combat, Pickups, m_armory, m_health, m_flags, m_relay,
            m_random, this);
        m_rounds = new MatchRounds(id, m_phases, m_roster, m_scores, m_flags, m_spawns, m_health, m_random, this, context.Finished,
            context.Logger);
    }

    public MatchRuleRow Rules { get; }

    public Arena Arena { get; }

    /// <summary>No phases and no score: the practice ground.</summary>
    public bool IsPractice => m_phases.IsPractice;

    public bool IsFreeForAll => Rules.Mode.HasFlag(MatchRuleRow.GameMode.FFA);

    /// <summary>The current phase; null on the practice ground.</summary>
    public MatchPhase? Phase => m_phases.Phase;

    /// <summary>When the current phase ends, if it has an end.</summary>
    public NanoTime? PhaseEnds => m_phases.Ends;

    public IReadOnlyDictionary<int, MatchPlayer> Players => m_roster.Players;

    /// <summary>The rules are capture-the-flag and the arena has a flag stand for each side.</summary>
    public bool IsCaptureTheFlag => m_flags.ArePlayed;

    /// <summary>The two flags by team, in capture-the-flag.</summary>
    public IReadOnlyDictionary<int, TeamFlag> Flags => m_flags.Flags;

    /// <summary>What every player holds and has fired, and the checks on what clients say of it.</summary>
    public CombatJudge Combat { get; }

    public PickupField Pickups { get; }

    /// <summary>The outcome once the match has ended.</summary>
    public MatchOutcome? Outcome => m_rounds.Outcome;

    /// <summary>
    /// Phase is null on the practice ground, so the first half is what lets its members search for
    /// a match; in a real match they may do so once it has reached its end.
    /// </summary>
    public override bool LetsFindMatch => IsPractice || Phase == MatchPhase.End;

    private bool AnyHumanPresent
    {
        get
        {
            // Asked twice a tick: a plain loop, no enumerator boxed.
            for (int i = 0; i < Members.Count; i++)
            {
                if (!Members[i].IsBot)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public long TeamScore(int team) => m_scores.TeamScore(team);

    /// <summary>A player found for this match by matchmaking, on <paramref name="team"/>.</summary>
    public void Expect(int userID, int team) => m_roster.Expect(userID, team);

    /// <summary>A member who comes to watch: no team, no character.</summary>
    public void ExpectSpectator(int userID) => m_roster.ExpectSpectator(userID);

    /// <summary>Bots of <paramref name="team"/> joining at once, each with an identity of its own.</summary>
    public void AddBots(int count, int team)
    {
        // All identities are chosen before the first bot joins, so ChooseBots must itself keep
        // them apart from one another.
        foreach (BotIdentity bot in ChooseBots(count))
        {
            AddBot(bot, team);
        }
    }

    /// <summary>A bot of <paramref name="team"/> joining at once.</summary>
    public void AddBot(BotIdentity bot, int team)
    {
        // The team is noted first, so that the roster knows it when the joining bot reaches Admit
        // in OnJoined.
        Expect(bot.ID, team);
        Director.AddBot(bot, this);
    }

    /// <summary>
    /// Identities for <paramref name="count"/> bots: from the roster those in play nowhere and named unlike anyone
    /// here, then extra ones.
    /// </summary>
    public List<BotIdentity> ChooseBots(int count)
    {
        var chosen = new List<BotIdentity>(count);
        var names = new NamesInUse([.. Members.Select(member => member.Name)]);
        for (int i = 0; i < count; i++)
        {
            // An identity must be absent from the whole server and from this match's players, who
            // may include some that have left, and its name must be free. Extra steps in when Pick
            // finds none.
            BotIdentity bot = m_context.BotRoster.Pick(m_random, identity =>
                    Director.FindMember(identity.ID) is null && !Players.ContainsKey(identity.ID) && !names.IsTaken(identity.Name))
                ?? m_context.BotRoster.Extra(Director.NextBotID(), m_random, names);
            // Keeps one call from choosing an identity twice: the first pick is not yet a member
            // when the second is made, so its name is all that rules it out.
            names.Add(bot.Name);
            chosen.Add(bot);
        }

        return chosen;
    }

    /// <summary>
    /// Holds for anyone still in the roster, including a human who left without a bot standing in,
    /// as OnLeft removes just bots from it.
    /// </summary>
    public override bool TakesBack(int userID) => Players.ContainsKey(userID) && Phase != MatchPhase.End;

    /// <summary>
    /// Narrower than TakesBack: the character must be held, that is, still in play under a bot.
    /// </summary>
    public override bool HoldsSeatOf(int userID) => Players.TryGetValue(userID, out MatchPlayer? player) && player.IsHeld && Phase != MatchPhase.End;

    /// <summary>A running team match keeps a dropped player's character in play, a bot at its controls.</summary>
    private bool HoldsSeats => !IsPractice && !IsFreeForAll && Phase is MatchPhase.StartCountdown or MatchPhase.Match or MatchPhase.Overtime;

    /// <summary>
    /// The new match shares the row and context but starts with an empty roster and fresh scores;
    /// its seed is drawn from this match's sequence.
    /// </summary>
    public override Instance? CreateRenewal(string id, NanoTime now) => new MatchInstance(Row, id, now, m_context, m_random.Next());

    protected internal override void OnJoined(InstanceMember member)
    {
        // Read before Admit, so that it tells how the player stood before this join.
        bool wasHeld = m_roster.Players.TryGetValue(member.UserID, out MatchPlayer? returning) && returning.IsHeld;
        MatchPlayer? player = m_roster.Admit(member);
        if (player is not null && member.IsBot)
        {
            m_bots.AddBody(player);
        }

        // Sent before anything else about the join. It leaves out the member's own character,
        // which is why a returning player gets its spawn message separately below.
        SendStateTo(member);
        if (player is not null && wasHeld)
        {
            // Nobody else sees a thing: the character never left. Its own client learns where it is and what it holds.
            m_bots.HandBack(player, Director.Now);
            if (player.Alive)
            {
                member.Send(m_spawns.SpawnMessage(player));
            }
            else if (player.RespawnAt != default)
            {
                // TotalDelay is what remains of the wait, not the full delay of the rules: killed
                // at 100 s with a delay of 5 s and back at 102 s, the client gets a respawn time
                // of 105 s and a total of 3 s.
                member.Send(new RespawnDelay { PlayerID = player.UserID, RespawnTime = player.RespawnAt.Ticks, TotalDelay = (player.RespawnAt - Director.Now).Ticks });
            }
        }
        // The first human to arrive brings the practice bots. Later ones find bots among the
        // members and add none, and the bots' own joins stop at the IsBot test instead of adding
        // more.
        if (IsPractice && !member.IsBot && !Members.Any(other => other.IsBot))
        {
            AddBots(m_context.PracticeBots, Teams.Neutral);
        }

        if (player is not null)
        {
            // The newcomer is left out because SendStateTo has already told it every side, its own
            // included.
            Broadcast(new TeamAssignment { PlayerID = player.UserID, TeamID = player.Team }, except: member);
            // A default RespawnAt means no respawn is pending. A player who comes back during the
            // wait is left to RespawnDue in Tick, so rejoining does not shorten the delay.
            if (m_phases.MaySpawn && !player.Alive && player.RespawnAt == default)
            {
                m_spawns.Spawn(player, Director.Now);
            }
        }
    }

    protected internal override void OnLeft(InstanceMember member)
    {
        // Spectators have no player and leave nothing behind.
        if (!Players.TryGetValue(member.UserID, out MatchPlayer? player))
        {
            return;
        }

        player.Present = false;
        if (!member.IsBot && HoldsSeats)
        {
            // The character stays alive and keeps any flag it carries, so the removal and the flag
            // drop below must be skipped.
            m_bots.StandIn(player);
            return;
        }

        if (player.Alive)
        {
            m_health.Remove(player);
            // Remove announces a despawn but does not touch the flags, unlike a kill, so the
            // carried flag has to be dropped here.
            m_flags.Drop(player, Director.Now);
        }

        // A bot is forgotten altogether, while a human stays in the roster with Present false,
        // which is what lets TakesBack accept it later.
        if (member.IsBot)
        {
            m_bots.RemoveBody(player);
            m_roster.Remove(player);
        }
    }

    /// <summary>
    /// The result tells whether the message type is known, not whether the message was accepted: a
    /// refused shot or damage report also returns true.
    /// </summary>
    protected internal override bool OnMessage(InstanceMember member, object message)
    {
        // Null for a spectator, so the handlers given this value must cope with it.
        Players.TryGetValue(member.UserID, out MatchPlayer? player);
        NanoTime now = Director.Now;
        switch (message)
        {
            case PhysUpdate update:
                m_movement.Moved(player, update, now);
                break;
            case HealthChange change:
                m_health.Hurt(player, change, now);
                break;
            case Shoot shot:
                m_armory.Fired(player, shot, now);
                m_movement.MayBlastSelf(player, shot, now);
                break;
            case SelectWeapon select:
                m_armory.Selected(player, select);
                break;
            case DropWeapon drop:
                m_armory.Dropped(player, drop);
                break;
            case PickUpCollectable pickup:
                m_armory.Picked(player, pickup, now);
                break;
            // Without a player this case does not match, and the touch falls to the empty
            // PickupFlag case below, which swallows it as a known message.
            case PickupFlag touch when player is not null:
                m_flags.Request(player, touch);
                break;
            case ChangeAmmo ammo:
                m_armory.AmmoGiven(member, player, ammo);
                break;
            case ShootHook hook:
                m_movement.HookShot(player, hook.PlayerID, hook.Target?.ToEngine(), now);
                // Relay makes its own check that the sender is alive and speaks for itself.
                Relay(player, hook, hook.PlayerID);
                break;
            case DisengageHook release:
                MovementReports.LetGo(player, release.PlayerID);
                Relay(player, release, release.PlayerID);
                break;
            case StartMatch or DebugEndMatch or DebugForceStart:
                DebugControl(member, message, now);
                break;
            case PickupFlag or AttachHook:
                break;
            default:
                return false;
        }

        return true;
    }

    protected internal override void Tick(NanoTime now)
    {
        // The phase goes first, so that respawns and bot moves below already follow the phase this
        // tick has entered.
        AdvancePhase(now);
        if (m_phases.MaySpawn)
        {
            m_spawns.RespawnDue(now);
        }

        if (m_phases.BotsMove)
        {
            m_bots.Move(now, MicrosSinceFrameBase(now));
        }

        // Runs after the bots, so shots they fired in this tick are already known to the armory.
        m_armory.Tick(now);
        m_flags.ReturnLeft(now);
    }

    protected internal override void Flush() => m_relay.Flush(Members);

    protected internal override void OnClosed() => m_bots.Dispose();

    /// <summary>A newcomer learns the phase, every side, the scores and every character in the arena.</summary>
    private void SendStateTo(InstanceMember member)
    {
        if (Phase is not null)
        {
            member.Send(m_phases.State);
        }

        // Sides go out in a loop of their own, so the client knows every player's team before the
        // first character appears.
        foreach (MatchPlayer player in Players.Values)
        {
            member.Send(new TeamAssignment { PlayerID = player.UserID, TeamID = player.Team });
        }

        if (!IsPractice)
        {
            member.Send(m_scores.TeamScoreOf(Teams.Blue));
            member.Send(m_scores.TeamScoreOf(Teams.Red));
        }

        member.Send(Pickups.State(Director.Now));
        foreach (MatchPlayer player in Players.Values)
        {
            member.Send(Scoreboard.PlayerScoreOf(player));
            // The member's own character is skipped; OnJoined sends it for a held seat or spawns
            // it anew.
            if (player.Alive && player.Member != member)
            {
                member.Send(m_spawns.SpawnMessage(player));
            }
        }

        // Last, because a carried flag is announced by naming its carrier, whose character the
        // client must have by then.
        m_flags.SendTo(member);
    }

    private void Relay<T>(MatchPlayer? player, T message, int claimedPlayer)
        where T : notnull
    {
        // A message that names another player, or comes from a dead one, is dropped without an
        // answer.
        if (player is { Alive: true } && claimedPlayer == player.UserID)
        {
            Broadcast(message, except: player.Member);
        }
    }

    private void AdvancePhase(NanoTime now)
    {
        // Humans still on their way count as present, so the bots are not sent off just before one
        // arrives.
        if (m_phases.LetsBotsGo(now, AnyHumanPresent || JoiningCount > 0, Members.Count > 0))
        {
            // Copied first, since removing a bot may change Members during the loop.
            foreach (InstanceMember bot in Members.Where(member => member.IsBot).ToArray())
            {
                Director.RemoveBot(bot);
            }

            // The rounds are not advanced in a tick that sends the bots away.
            return;
        }

        if (m_phases.IsOver(now))
        {
            // Bots stay behind here; the check above lets them go in a later tick.
            foreach (InstanceMember member in Members.Where(member => !member.IsBot).ToArray())
            {
                Director.Move(member, Director.Lobby);
            }
        }

        // Human presence is asked again, as the moves to the lobby may have changed it.
        m_rounds.Advance(now, AnyHumanPresent);
    }

    /// <summary>Development controls, obeyed only with the server's debug setting.</summary>
    private void DebugControl(InstanceMember member, object message, NanoTime now)
    {
        // Refused on the practice ground even with debug on, as it has no phases to start or end.
        if (!m_context.Debug || IsPractice)
        {
            Director.Logger.LogWarning($"Refused {message.GetType().Name} from {member}");
            return;
        }

        m_rounds.Control(message, now);
    }
}
