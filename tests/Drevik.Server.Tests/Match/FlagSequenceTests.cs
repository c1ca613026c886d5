/*
 * Plays capture-the-flag through the instance director, with the players' actions written as short
 * text steps. Start creates the match, Do turns one step into a move, a message or a stretch of
 * simulated time, and Describe sums up both flags and the score in one line. Do and Describe work
 * on m_match, so Start, or a test's own setup, has to assign it first. Tests about announcements
 * also empty a client's recorded messages with Take before the step they care about, so that only
 * its effects remain.
 */
using Drevik.Data.Arenas.Geometry;
using Drevik.Gameplay;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Combat;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// Capture-the-flag on Tidewell with players 1 and 3 (blue) and 2 (red): sequences of what the players do, and
/// where the flags end up and what the sides score.
/// </summary>
public sealed class FlagSequenceTests
{
    private readonly MatchFixture m_fixture = new();
    /// <summary>
    /// Null until Start or the countdown test assigns it.
    /// </summary>
    private MatchInstance m_match = null!;

    /// <summary>
    /// The long row ending in 1-0 shows how the rules meet: both flags are taken, 2 dies and drops
    /// blue, 3 returns it by touching it, and only then does 1 score at base, because its own flag
    /// stands at home again. Without the return, the row above it ends 0-0. The waits of 5 and 21
    /// seconds lie on either side of the time after which a dropped flag goes home by itself.
    /// </summary>
    public static TheoryData<string, string> Sequences => new()
    {
        // what happens, in order; the flags and the score (blue-red) after it
        { "2 touches blue", "blue carried by 2, red home, 0-0" },
        { "2 touches blue; 2 at base", "blue home, red home, 0-1" },
        { "2 touches blue; 1 touches red; 2 at base", "blue carried by 2, red carried by 1, 0-0" },
        { "2 touches blue; 1 touches red; 2 dies", "blue dropped, red carried by 1, 0-0" },
        { "2 touches blue; 1 touches red; 2 dies; 1 at base", "blue dropped, red carried by 1, 0-0" },
        { "2 touches blue; 1 touches red; 2 dies; 3 touches blue; 1 at base", "blue home, red home, 1-0" },
        { "2 touches blue; 2 runs to the field; 2 dies; wait 5", "blue dropped, red home, 0-0" },
        { "2 touches blue; 2 runs to the field; 2 dies; wait 21", "blue home, red home, 0-0" },
        { "2 touches blue; 2 runs to the field; 2 dies; 2 touches blue", "blue dropped, red home, 0-0" }, // the dead touch nothing
        { "2 touches blue; 2 runs to the field; 2 dies; wait 2; 2 touches blue", "blue carried by 2, red home, 0-0" },
        { "2 touches blue; 2 falls into the void", "blue home, red home, 0-0" },
        { "2 touches blue; 2 leaves", "blue carried by 2, red home, 0-0" },     // a bot holds the seat, flag and all
        { "2 touches blue; 3 touches blue", "blue carried by 2, red home, 0-0" },
        { "1 touches blue", "blue home, red home, 0-0" },
        { "2 touches red", "blue home, red home, 0-0" },
        { "2 asks for blue from afar", "blue home, red home, 0-0" },
        { "2 touches blue; 2 at base; 1 touches red; 1 at base; 3 touches red; 3 at base", "blue home, red home, 2-1" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void FlagRules(string sequence, string expected)
    {
        Start();

        // The separator is a semicolon and one space; a step written without that space would stay
        // joined to the one before it.
        foreach (string step in sequence.Split("; "))
        {
            Do(step);
        }

        Assert.Equal(expected, Describe());
    }

    [Fact]
    public void ACapture_IsScoredForThePlayerAndTheSide_AndAnnounced_KillsScoreNothingForTheSide()
    {
        RecordingClient watcher = Start();
        // Player 3's death comes first, so the score of 1 checked below can only be the capture.
        // The Take after it throws away what the death sent.
        Do("3 dies");
        watcher.Take();

        Do("2 touches blue");
        Do("2 at base");

        List<object> heard = watcher.Take();
        // Flag messages are compared as an exact sequence, pickup and then home. The scores are
        // only looked up in the list, because the capture also sends other messages.
        Assert.Equal(
            [new FlagPickedUp { Player = 2, Team = 1 }, new SpawnFlag { Team = 1, Position = m_match.Flags[1].Home.ToProto(), IsAtSpawn = true }],
            heard.Where(message => message is FlagPickedUp or SpawnFlag));
        Assert.Contains(new PlayerScored { Player = 2 }, heard);
        Assert.Contains(new PlayerScore { PlayerID = 2, Score = Scoreboard.PointsPerCapture }, heard);
        Assert.Contains(new TeamScore { TeamID = Teams.Red, Score = 1 }, heard);
    }

    [Fact]
    public void AReturn_IsAnnouncedAsATeamMatesPickup_ThenTheFlagStandsAtHome_AndEarnsPoints()
    {
        RecordingClient watcher = Start();
        Do("2 touches blue");
        Do("2 runs to the field");
        Do("2 dies");
        // Reads the latest flag message, the one caused by the death, and checks that clients were
        // given the place where the server keeps the flag.
        SpawnFlag dropped = watcher.Last<SpawnFlag>();
        Assert.False(dropped.IsAtSpawn);
        Assert.Equal(m_match.Flags[1].Position, dropped.Position.ToEngine());
        watcher.Take();

        Do("3 touches blue");

        // Player 3 is both the watcher and the one who returns the flag, so this list also shows
        // that the returner hears its own announcement.
        Assert.Equal([new FlagPickedUp { Player = 3, Team = 1 }, new SpawnFlag { Team = 1, Position = m_match.Flags[1].Home.ToProto(), IsAtSpawn = true },
            new PlayerScore { PlayerID = 3, Score = Scoreboard.PointsPerReturn }], watcher.Take());
    }

    [Fact]
    public void ARefusedTouch_TellsTheAskerWhereTheFlagIs_AndNobodyElse()
    {
        RecordingClient watcher = Start();
        RecordingClient red = m_fixture.Clients[2];
        // Both links are emptied, since entering the match has already sent them messages.
        watcher.Take();
        red.Take();

        Do("2 asks for blue from afar");

        Assert.Equal([new SpawnFlag { Team = 1, Position = m_match.Flags[1].Home.ToProto(), IsAtSpawn = true }], red.Take());
        Assert.Empty(watcher.Take());
    }

    [Fact]
    public void ANewcomer_SeesTheFlagsWhereTheyAre_ACarriedOneOnItsCarrier()
    {
        Start();
        Do("2 touches blue");
        // Player 4 enters only after the flag was taken, so it cannot have heard the pickup live
        // and has to be told the state on entry.
        RecordingClient late = m_fixture.InLobby(4);

        m_fixture.Enter(4, late, m_match, Teams.Blue);

        List<object> heard = late.Take();
        Assert.Contains(new FlagPickedUp { Player = 2, Team = 1 }, heard);
        Assert.Contains(new SpawnFlag { Team = 2, Position = m_match.Flags[2].Home.ToProto(), IsAtSpawn = true }, heard);
        Assert.True(heard.FindIndex(m => m is FlagPickedUp) > heard.FindIndex(m => m is SpawnCharacter { PlayerID: 2 }),
            "the carrier exists before its flag is put on it");
    }

    [Fact]
    public void DuringTheCountdown_FlagsStandAtHomeAndCannotBeTaken()
    {
        RecordingClient blue = m_fixture.InLobby(1);
        RecordingClient red = m_fixture.InLobby(2);
        // Builds its own match instead of calling Start, because it needs a countdown long enough
        // to act in: after 0.1 of 5 seconds the match is still counting down.
        m_match = m_fixture.ShortMatch("Tidewell.CTF", countdown: 5, length: 60);
        m_fixture.Enter(1, blue, m_match, Teams.Blue);
        m_fixture.Enter(2, red, m_match, Teams.Red);
        m_fixture.Run(0.1);
        Assert.Equal(MatchPhase.StartCountdown, m_match.Phase);
        Assert.All(blue.Of<SpawnFlag>(), flag => Assert.True(flag.IsAtSpawn));

        Do("2 touches blue");

        Assert.Equal("blue home, red home, 0-0", Describe());
    }

    [Fact]
    public void TheMatch_IsWonOnCaptures_NotOnKills()
    {
        Start();
        // Blue gets one kill and red one capture, so the winner shows which of the two decides.
        m_fixture.Kill(attacker: 1, victim: 2, m_match);
        // Gives player 2 time to come back to life, since a dead player cannot take the flag.
        Do("wait 2");
        Do("2 touches blue");
        Do("2 at base");

        // The match lasts 60 seconds and part of that has already passed, so another 60 surely
        // reaches the end.
        m_fixture.Run(60);

        Assert.Equal(MatchPhase.End, m_match.Phase);
        Assert.Equal(Teams.Red, m_match.Outcome!.WinningTeam);
        TeamResultEntry[] teams = [.. m_match.Outcome.Result.TeamResults];
        // Blue's kill appears in TotalKills but adds nothing to TotalScore, which counts captures
        // here.
        Assert.Equal((1L, 0L), (teams.Single(t => t.TeamID == Teams.Blue).TotalKills, teams.Single(t => t.TeamID == Teams.Blue).TotalScore));
        Assert.Equal(1L, teams.Single(t => t.TeamID == Teams.Red).TotalScore);
    }

    [Fact]
    public void TeamDeathmatch_HasNoFlags()
    {
        (RecordingClient blue, _, MatchInstance match) = m_fixture.TwoPlayers("Tidewell.TDM");

        Assert.False(match.IsCaptureTheFlag);
        Assert.Empty(blue.Of<SpawnFlag>());
    }

    /// <summary>Players 1 and 3 blue, 2 red, a minute's match just begun; returns a watcher's link (player 3's).</summary>
    private RecordingClient Start()
    {
        (_, _, m_match) = m_fixture.TwoPlayers("Tidewell.CTF", teamMate: true, length: 60);
        // Fails at once if the level is not played with flags, before a step can fail for a less
        // obvious reason.
        Assert.True(m_match.IsCaptureTheFlag);
        return m_fixture.Clients[3];
    }

    /// <summary>
    /// A step is either "wait" with whole seconds or a player's ID followed by an action. An
    /// unknown action throws, so a misspelt step fails the test instead of being skipped.
    /// </summary>
    private void Do(string step)
    {
        string[] words = step.Split(' ');
        if (words[0] == "wait")
        {
            m_fixture.Run(int.Parse(words[1]));
            return;
        }

        int player = int.Parse(words[0]);
        // The words after the ID are joined again, so the cases below can match whole phrases: "2
        // at base" gives player 2 and "at base".
        string what = string.Join(' ', words[1..]);
        switch (what)
        {
            case "touches blue" or "touches red":
                TeamFlag flag = m_match.Flags[what.EndsWith("blue") ? 1 : 2];
                // The player is moved to where the flag is now and asks for it from there, so the
                // request is not refused for distance. The same step therefore serves for taking,
                // for returning and for touches that must fail.
                Shooting.MoveTo(m_fixture, m_match, player, flag.Position);
                m_fixture.Director.Message(player, new PickupFlag { Team = flag.Team });
                break;
            case "asks for blue from afar":
                // Five units away is beyond the reach of a pickup, so the request is refused
                // although the flag is free.
                Shooting.MoveTo(m_fixture, m_match, player, m_match.Flags[1].Position + new Vector3(0, 0, 5));
                m_fixture.Director.Message(player, new PickupFlag { Team = 1 });
                break;
            case "at base":
                int team = m_match.Players[player].Team;
                // Only moves the player: a capture comes from standing there and needs no message.
                // Single throws unless the arena has exactly one capture point for the side.
                Shooting.MoveTo(m_fixture, m_match, player, m_match.Arena.FlagCapturePoints.Single(point => point.Team == team).Position);
                break;
            case "runs to the field":
                // Looks up the ground under a point high above the field, so the player stands on
                // the arena's real surface. The assertion comes first because the hit means
                // nothing if no ground was found.
                Assert.True(m_match.Arena.Geometry.TryFindGround(new Vector3(-25, 30, 0), 50, out RayHit ground));
                Shooting.MoveTo(m_fixture, m_match, player, ground.Point);
                break;
            case "dies":
                // The player harms itself, so no opponent is given the kill, and the largest loss
                // an int can hold is enough whatever health is left.
                m_fixture.Director.Message(player, new HealthChange { SourcePlayer = player, TargetPlayer = player, Delta = int.MinValue });
                break;
            case "falls into the void":
                // A move into the kill zone is all it takes; the sequence expects the flag at home
                // afterwards and not dropped.
                Shooting.MoveTo(m_fixture, m_match, player, m_match.Arena.KillZones[0].Center);
                break;
            case "leaves":
                // The player goes with the right to return, and the sequence expects its seat to
                // go on carrying the flag.
                m_fixture.Director.Left(player, m_fixture.Clients[player], mayReturn: true);
                break;
            default:
                throw new ArgumentException($"No such step: {step}");
        }
    }

    private string Describe()
    {
        // The numbers 1 and 2 are the blue and red sides, and the score is written blue first, so
        // "0-1" means that red has scored once.
        string State(int team) => m_match.Flags[team] switch
        {
            { State: TeamFlag.FlagState.Carried, Carrier: { } carrier } => $"carried by {carrier}",
            { State: TeamFlag.FlagState.Dropped } => "dropped",
            _ => "home",
        };

        return $"blue {State(1)}, red {State(2)}, {m_match.TeamScore(1)}-{m_match.TeamScore(2)}";
    }
}
