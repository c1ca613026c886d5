using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Drevik.Protocol.Match;
using Drevik.Server.Tests.Combat;
using Drevik.Testing;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// The game's director over the shipped tables and arenas, on a manual clock ticked at 50 Hz. Tests place players
/// by sending where they stand, so movement samples are only checked against the motor when a test asks.
/// </summary>
public sealed class MatchFixture
{
    public static readonly NanoTime TickLength = NanoTime.Seconds(0.02);

    public MatchFixture(bool debug = true, QuickMatches? quickMatches = null, BotSettings? bots = null, IMatchHistory? history = null,
        bool checkMovement = false)
    {
        ShippedData.Ensure();
        Context = GameInstances.CreateContext(debug, Log, quickMatches, bots, history, checkMovement);
        Director = GameInstances.Create(new InstanceOptions { Debug = debug }, Context, Clock, Log);
    }

    public ManualClock Clock { get; } = new();

    public RecordingLogger Log { get; } = new();

    public MatchContext Context { get; }

    public InstanceDirector Director { get; }

    /// <summary>The links of the clients brought in, by user id.</summary>
    public Dictionary<int, RecordingClient> Clients { get; } = [];

    public RecordingClient InLobby(int userID) => Clients[userID] = DirectorFixture.InLobby(Director, userID);

    public string Confirm(int userID, RecordingClient client) => DirectorFixture.Confirm(Director, userID, client);

    /// <summary>Ticks for <paramref name="seconds"/> of server time.</summary>
    public void Run(double seconds)
    {
        for (long end = Clock.Now.Ticks + NanoTime.Seconds(seconds).Ticks; Clock.Now.Ticks < end;)
        {
            Clock.Advance(TickLength);
            Director.Tick();
        }
    }

    /// <summary>Ticks until <paramref name="done"/> holds, at most <paramref name="seconds"/>.</summary>
    public bool RunUntil(Func<bool> done, double seconds)
    {
        for (long end = Clock.Now.Ticks + NanoTime.Seconds(seconds).Ticks; Clock.Now.Ticks < end;)
        {
            if (done())
            {
                return true;
            }

            Clock.Advance(TickLength);
            Director.Tick();
        }

        return done();
    }

    /// <summary>A match on <paramref name="levelID"/>'s arena with short rules, so a whole match runs in a test.</summary>
    /// <remarks>With <paramref name="rulesRespawn"/> the dead wait the rules' own delay instead of a second.</remarks>
    public MatchInstance ShortMatch(string levelID, int countdown = 2, int length = 6, bool overtime = false, bool rulesRespawn = false,
        int seed = 5, int scoreLimit = 0)
    {
        InstanceRow level = Director.FindRow(levelID)!;
        MatchRuleRow rules = level.Rules!;
        var shortRules = new MatchRuleRow
        {
            IDText = rules.IDText,
            Mode = rules.Mode,
            Countdown = countdown,
            Length = length,
            RespawnDelay = rulesRespawn ? rules.RespawnDelay : 1,
            Overtime = overtime,
            OvertimeLength = overtime ? 4 : 0,
            KillZoneScoreDuration = rules.KillZoneScoreDuration,
            InvulnerabilityDurationOnSpawn = 1,
            ScoreLimit = scoreLimit,
        };
        var row = new InstanceRow { ID = level.ID, IDText = level.IDText, Enabled = true, Scene = level.Scene, Rules = shortRules };
        return Director.Create(row, (id, frameBase) => new MatchInstance(row, id, frameBase, Context, seed));
    }

    /// <summary>Moves the lobby client into <paramref name="match"/> on <paramref name="team"/> and confirms.</summary>
    public void Enter(int userID, RecordingClient client, MatchInstance match, int team)
    {
        match.Expect(userID, team);
        Director.Move(Director.FindMember(userID)!, match);
        Confirm(userID, client);
    }

    /// <summary>Players 1 (blue) and 2 (red), and 3 (blue) when asked, in a short match that has just begun.</summary>
    public (RecordingClient Blue, RecordingClient Red, MatchInstance Match) TwoPlayers(
        string level = "Kilnyard.TDM", bool overtime = false, int bots = 0, bool teamMate = false, int length = 5, int scoreLimit = 0)
    {
        RecordingClient blue = InLobby(1);
        RecordingClient red = InLobby(2);
        MatchInstance match = ShortMatch(level, countdown: 1, length: length, overtime: overtime, scoreLimit: scoreLimit);
        match.AddBots(bots, Teams.Red);
        Enter(1, blue, match, Teams.Blue);
        Enter(2, red, match, Teams.Red);
        if (teamMate)
        {
            Enter(3, InLobby(3), match, Teams.Blue);
        }

        Run(0.02);
        Run(1);
        Assert.Equal(MatchPhase.Match, match.Phase);
        return (blue, red, match);
    }

    /// <summary>The attacker steps up to the victim and shoots it down with the carbine.</summary>
    public void Kill(int attacker, int victim, MatchInstance match)
    {
        Shooting.MoveTo(this, match, attacker, match.Players[victim].Position + new Vector3(2, 0, 0));
        while (match.Players[victim].Alive)
        {
            Shooting.Hit(this, match, attacker, victim);
        }
    }
}
