using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Tests.Bots;
using Drevik.Server.Tests.Instances;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// A match's parts wired together without an instance, on a small capture-the-flag field by default, over the
/// shipped tables, telling a recording audience; players are added by hand, standing where a test puts them.
/// </summary>
public sealed class MatchParts
{
    public static readonly NanoTime Start = NanoTime.Seconds(1000);

    public MatchParts(MatchRuleRow? rules = null, Arena? arena = null, bool debug = true, int seed = 3)
    {
        ShippedData.Ensure();
        Rules = rules ?? RulesOf(MatchRuleRow.GameMode.CTF);
        Arena = arena ?? TestArenas.FlagField;
        bool flags = Rules.Mode.HasFlag(MatchRuleRow.GameMode.CTF) && FlagRules.Fits(Arena);
        Random = new Random(seed);
        Phases = new MatchPhases(Rules, null, Start);
        Roster = new MatchRoster(Rules.Mode.HasFlag(MatchRuleRow.GameMode.FFA));
        Scores = new Scoreboard(Audience, capturesOnly: flags);
        Flags = new FlagRules(Arena, flags, NanoTime.Seconds(20), Phases, Scores, Audience, Log, "test");
        Combat = new CombatJudge(GameData.Config[0], Arena.Geometry, () => new LogLimiter(Log, new ManualClock(), linesPerSecond: 1000));
        Spawns = new MatchSpawns(Arena, Rules, Roster, Combat, GameData.Weapons[0], Random, Audience);
        Health = new MatchHealth(Arena, Rules, GameData.Weapons, Roster, Combat, Phases, Scores, Flags, Audience, debug);
        Pickups = new PickupField(Arena, GameData.Collectables);
        Armory = new MatchArmory(GameData.Config[0], Roster, Combat, Pickups, new ServerShots(Arena.Geometry, Arena.Bounds), Phases, Health,
            Audience, GameData.Weapons[0], debug, Log);
    }

    public MatchRuleRow Rules { get; }

    public Arena Arena { get; }

    public Random Random { get; }

    public RecordingAudience Audience { get; } = new();

    public RecordingLogger Log { get; } = new();

    public MatchPhases Phases { get; }

    public MatchRoster Roster { get; }

    public Scoreboard Scores { get; }

    public FlagRules Flags { get; }

    public CombatJudge Combat { get; }

    public MatchSpawns Spawns { get; }

    public MatchHealth Health { get; }

    public PickupField Pickups { get; }

    public MatchArmory Armory { get; }

    public NanoTime Now { get; set; } = Start;

    /// <summary>The bots' director over these parts, moving its bots' samples into <paramref name="relay"/>.</summary>
    public BotDirector BotsInto(MovementRelay relay, bool practice = false) =>
        new(Arena, GameInstances.CreateContext(debug: true, Log), practice, Roster, Phases, Combat, Pickups, Armory, Health, Flags, relay, Random,
            Audience);

    /// <summary>A bot's player on <paramref name="team"/>, alive at full health, its body at <paramref name="feet"/>.</summary>
    public MatchPlayer JoinBot(BotDirector bots, int userID, int team, Vector3 feet)
    {
        Roster.Expect(userID, team);
        MatchPlayer bot = Roster.Admit(new InstanceMember(userID, $"Bot{-userID}", null))!;
        bots.AddBody(bot);
        (bot.Alive, bot.Health, bot.Position) = (true, MatchContext.MaxHealth, feet);
        bot.Poses.Record(new Pose(Now - NanoTime.Seconds(1), feet, 0f, 0f));
        bot.Body!.Teleport(feet);
        return bot;
    }

    /// <summary>Short rules of <paramref name="mode"/>: a one-second respawn and spawn protection, three seconds of fall credit.</summary>
    public static MatchRuleRow RulesOf(MatchRuleRow.GameMode mode, int length = 60, bool overtime = false) => new()
    {
        IDText = "Test." + mode,
        Mode = mode,
        Countdown = 2,
        Length = length,
        RespawnDelay = 1,
        Overtime = overtime,
        OvertimeLength = overtime ? 10 : 0,
        KillZoneScoreDuration = 3,
        InvulnerabilityDurationOnSpawn = 1,
    };

    /// <summary>The match running (scoring) from now on.</summary>
    public void Begin() => Phases.Enter(MatchPhase.Match, Now);

    /// <summary>A client's player on <paramref name="team"/>, alive at full health at <paramref name="feet"/>.</summary>
    public MatchPlayer Join(int userID, int team, Vector3 feet = default)
    {
        Roster.Expect(userID, team);
        MatchPlayer player = Roster.Admit(new InstanceMember(userID, $"Player{userID}", new RecordingClient()))!;
        (player.Alive, player.Health, player.Position) = (true, MatchContext.MaxHealth, feet);
        // Standing there for a while: hits are checked against where it was when the shooter saw it.
        player.Poses.Record(new Pose(Now - NanoTime.Seconds(1), feet, 0f, 0f));
        return player;
    }

    /// <summary>What <paramref name="player"/>'s own client was sent.</summary>
    public static RecordingClient LinkOf(MatchPlayer player) => (RecordingClient)player.Member.Link!;
}
