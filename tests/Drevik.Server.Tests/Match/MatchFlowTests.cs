/*
 * Drives whole matches through the director the way clients do and checks phases, scoring, damage,
 * respawns, movement relay, reconnecting, debug controls, practice and spectating. Tests bring
 * clients into the lobby, enter them into a short match, send messages as a user and read the
 * replies from the recording clients or the state from the MatchInstance. Messages are handled on
 * arrival, but phase changes by time or score come with a tick and relayed movement with a flush,
 * which is why many steps are followed by a run of 0.02 s. Tests that deal damage first wait out
 * the spawn protection of 1 s.
 */
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server.Match;
using Drevik.Server.Tests.Combat;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

public sealed class MatchFlowTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each one gets its own director, clock and
    /// log.
    /// </summary>
    private readonly MatchFixture m_fixture = new();

    [Fact]
    public void AMatch_RunsThroughItsPhases_ToResults_ThenBackToTheLobby()
    {
        RecordingClient client = m_fixture.InLobby(1);
        MatchInstance match = m_fixture.ShortMatch("Kilnyard.TDM", countdown: 2, length: 6);
        match.AddBots(1, Teams.Red);

        m_fixture.Enter(1, client, match, Teams.Blue);
        // Entering alone does not start the countdown, even with everyone present; the next tick
        // does.
        Assert.Equal(MatchPhase.WaitingForPlayers, client.Last<MatchState>().Phase);
        m_fixture.Run(0.02);

        MatchState countdown = client.Last<MatchState>();
        Assert.Equal(MatchPhase.StartCountdown, countdown.Phase);
        // The end is a server time and not a duration: the moment of the tick that began the
        // countdown plus its 2 s.
        Assert.Equal((m_fixture.Clock.Now + NanoTime.Seconds(2)).Ticks, countdown.EndTimestamp);
        // One spawn for the client's own character and one for the bot.
        Assert.Equal(2, client.Of<SpawnCharacter>().Count());
        SpawnCharacter own = client.Of<SpawnCharacter>().Single(spawn => spawn.PlayerID == 1);
        Assert.Equal(MatchContext.MaxHealth, own.Health);
        Assert.Contains(new TeamAssignment { PlayerID = 1, TeamID = Teams.Blue }, client.Messages);

        m_fixture.Run(2);
        Assert.Equal(MatchPhase.Match, client.Last<MatchState>().Phase);
        m_fixture.Run(6);
        Assert.Equal(MatchPhase.End, client.Last<MatchState>().Phase);
        MatchResult result = client.Last<MatchResult>();
        Assert.Equal([1, 2], result.TeamResults.Select(team => team.TeamID));
        Assert.Equal(2, result.PlayerResults.Count);
        Assert.True(match.LetsFindMatch);
        Assert.Equal(MatchOutcome.ExperienceForPlaying, match.Outcome!.Experience[1]);
        // Bots have negative user ids. They appear among the player results but earn no
        // experience.
        Assert.False(match.Outcome.Experience.ContainsKey(result.PlayerResults.Single(p => p.PlayerID < 0).PlayerID));

        // The extra 0.1 s carries the run past the end of the results, when the client is sent to
        // the lobby. The match closes only on later ticks, once it is empty.
        m_fixture.Run(MatchContext.ResultsShown.AsSeconds + 0.1);
        Assert.Equal("default", client.Last<JoiningInstance>().InstanceID);
        m_fixture.Run(0.1);
        Assert.True(match.IsClosed);
    }

    [Fact]
    public void ALevelScore_GoesIntoOvertime_AndTheFirstLeadEndsIt()
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers(overtime: true);
        // The match lasts 5 s and nobody scores, so 6 s lead about 1 s into the 4 s of overtime.
        m_fixture.Run(6);
        Assert.Equal(MatchPhase.Overtime, blue.Last<MatchState>().Phase);

        m_fixture.Run(1.1);
        m_fixture.Kill(attacker: 1, victim: 2, match);
        // The kill changes the score at once, but the match ends on the tick that looks at it.
        m_fixture.Run(0.02);

        Assert.Equal(MatchPhase.End, red.Last<MatchState>().Phase);
        Assert.Equal(Teams.Blue, match.Outcome!.WinningTeam);
        // One kill and a win on top of the share for playing; overtime adds nothing of its own.
        Assert.Equal(MatchOutcome.ExperienceForPlaying + MatchOutcome.ExperiencePerKill + MatchOutcome.ExperienceForWinning,
            match.Outcome.Experience[1]);
    }

    [Fact]
    public void ReachingTheScoreLimit_EndsTheMatchBeforeItsTime()
    {
        (RecordingClient blue, _, MatchInstance match) = m_fixture.TwoPlayers(length: 300, scoreLimit: 2);
        // The match is 300 s long, so only the limit of 2 can end it here. The first kill makes
        // the score 1, and the tick after it must leave the match running.
        m_fixture.Kill(attacker: 1, victim: 2, match);
        m_fixture.Run(0.02);
        Assert.Equal(MatchPhase.Match, match.Phase);

        Assert.True(m_fixture.RunUntil(() => match.Players[2].Alive, 5), "the victim never came back");
        // Outlasts the new spawn's 1 s of protection. Kill loops until the victim is dead, and
        // negated hits would not bring that about.
        m_fixture.Run(1.1);
        m_fixture.Kill(attacker: 1, victim: 2, match);
        m_fixture.Run(0.02);

        Assert.Equal(MatchPhase.End, blue.Last<MatchState>().Phase);
        Assert.Equal((Teams.Blue, 2L), (match.Outcome!.WinningTeam, match.TeamScore(Teams.Blue)));
    }

    [Fact]
    public void Movement_IsRelayedToTheOthers_NeverBack_AndForeignOrWildSamplesAreDropped()
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers();
        byte own = match.Players[1].CharacterID;
        Vector3 at = match.Players[1].Position;
        // Clears the messages of entering and starting, so that what is read below comes from the
        // four samples.
        blue.Take();
        red.Take();

        // Four samples, told apart by timestamp: an honest step of 1 m, one for red's character,
        // one 900 m up, and one that is not a number. The fixture leaves the motor check off, so
        // the last three must be dropped without it.
        m_fixture.Director.Message(1, Update(own, at + Vector3.UnitX, 1000));
        m_fixture.Director.Message(1, Update(match.Players[2].CharacterID, at, 1001));
        m_fixture.Director.Message(1, Update(own, at + new Vector3(0, 900, 0), 1002));
        m_fixture.Director.Message(1, Update(own, new Vector3(float.NaN, 0, 0), 1003));
        // Sends what is queued without advancing the clock.
        m_fixture.Director.Flush();

        PhysUpdate relayed = Assert.Single(red.Take().OfType<PhysUpdate>());
        Assert.Equal(1000u, relayed.Timestamp);
        Assert.Equal(at + Vector3.UnitX, relayed.Position(), new Vector3Near());
        Assert.Empty(blue.Take().OfType<PhysUpdate>());
        Assert.Equal(Channel.Type.Unreliable, red.Sent.Last(sent => sent.Message is PhysUpdate).Channel);
    }

    [Fact]
    public void SeveralSamples_GoOutAsOneBundle_PerClientAndFlush()
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers(bots: 2);
        red.Take();

        m_fixture.Director.Message(1, Update(match.Players[1].CharacterID, match.Players[1].Position, 5));
        m_fixture.Run(0.02);

        PhysUpdateBundle bundle = Assert.Single(red.Take().OfType<PhysUpdateBundle>());
        // Blue's sample and one from each of the two bots. It waited for the tick, so all three
        // share one bundle.
        Assert.Equal(3, bundle.Updates.Length);
        Assert.Contains(bundle.Updates, update => update.ID == match.Players[1].CharacterID && update.Timestamp == 5);
        // The bots' samples carry the tick's own time in microseconds since the frame base; the 5
        // marks the one blue sent.
        Assert.Equal(match.MicrosSinceFrameBase(m_fixture.Clock.Now), bundle.Updates.First(update => update.Timestamp != 5).Timestamp);
        Assert.DoesNotContain(bundle.Updates, update => update.ID == match.Players[2].CharacterID);
    }

    /// <summary>
    /// User 1 is the sender in each row, so a source of 2 is a false claim. The carbine, weapon 1,
    /// does 10 to the body, which makes the rows with -10 wrong only in who or what they name.
    /// </summary>
    public static TheoryData<int, int, int, int?, string> RefusedDamage => new()
    {
        // source claimed, target, delta, weapon, why it is refused
        { 2, 2, -10, 1, "another player's shot" },
        { 1, 1, -10, 1, "the carbine does no self damage" },
        { 1, 2, 10, 1, "healing" },
        { 1, 2, -23, 1, "more than a head shot of the weapon" },
        { 1, 2, -10, 999, "no such weapon" },
        { 1, 2, -10, null, "no weapon" },
        { 1, 3, -10, 1, "a team mate" },
    };

    [Theory]
    [MemberData(nameof(RefusedDamage))]
    public void Damage_TheGameDoesNotAllow_IsIgnored(int source, int target, int delta, int? weapon, string why)
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers(teamMate: true);
        // Waits out the spawn protection, so a refusal cannot be confused with a hit that was
        // merely negated.
        m_fixture.Run(1.1);
        red.Take();

        m_fixture.Director.Message(1, new HealthChange { SourcePlayer = source, TargetPlayer = target, Delta = delta, Weapon = weapon });

        Assert.True(red.Take().OfType<HealthChange>().Count() == 0, why);
        Assert.Equal(MatchContext.MaxHealth, match.Players[2].Health);
    }

    [Fact]
    public void Damage_DuringSpawnProtection_IsNegated()
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers();
        m_fixture.Run(1.1);
        m_fixture.Kill(attacker: 1, victim: 2, match);
        // The victim waits 1 s to respawn, so after 1.02 s it has only just come back and its 1 s
        // of protection is still running.
        m_fixture.Run(1.02);
        Assert.True(match.Players[2].Alive);

        Shooting.Hit(m_fixture, match, 1, 2);

        // A protected hit is still announced, marked as negated, where a refused one is not sent
        // at all.
        Assert.True(red.Last<HealthChange>().Negated);
        Assert.Equal(MatchContext.MaxHealth, match.Players[2].Health);
    }

    [Fact]
    public void AKill_IsAnnounced_Scored_AndTheVictimRespawnsAfterTheDelay()
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers();
        m_fixture.Run(1.1);
        blue.Take();

        m_fixture.Kill(attacker: 1, victim: 2, match);

        List<object> sent = blue.Take();
        // The first hit is a plain carbine body shot. Only the last of the series brings the kill,
        // despawn and score messages checked below.
        Assert.Equal(-10, sent.OfType<HealthChange>().First().Delta);
        Assert.Contains(new KillMessage { Victim = 2, Perp = 1, Weapon = 1 }, sent);
        Assert.Contains(new DespawnCharacter { ID = 2, Reason = DespawnCharacter.DespawnReason.Death }, sent);
        Assert.Contains(new PlayerScore { PlayerID = 1, Score = Scoreboard.PointsPerKill, Kills = 1 }, sent);
        Assert.Contains(new PlayerScore { PlayerID = 2, Deaths = 1 }, sent);
        // The team's score counts kills, while the player's own score counts points per kill.
        Assert.Contains(new TeamScore { TeamID = Teams.Blue, Score = 1, Kills = 1 }, sent);
        RespawnDelay delay = sent.OfType<RespawnDelay>().Single();
        Assert.Equal((2, NanoTime.Seconds(1).Ticks), (delay.PlayerID, delay.TotalDelay));

        // 0.98 s is still inside the delay of 1 s; the next 0.04 s go past it.
        m_fixture.Run(0.98);
        Assert.DoesNotContain(blue.Take(), message => message is SpawnCharacter);
        m_fixture.Run(0.04);
        Assert.Equal(2, blue.Last<SpawnCharacter>().PlayerID);
        Assert.Equal(match.Players[2].CharacterID, blue.Last<SpawnCharacter>().CharacterID);
    }

    [Fact]
    public void FallingIntoTheVoid_SoonAfterAHit_CountsForTheAttacker()
    {
        (RecordingClient blue, _, MatchInstance match) = m_fixture.TwoPlayers("Spirehollow.TDM");
        m_fixture.Run(1.1);
        // One hit leaves red alive but makes blue its latest attacker.
        Shooting.Hit(m_fixture, match, 1, 2);
        Vector3 below = match.Arena.KillZones[0].Center;

        // Red reports itself inside a kill zone. The death happens on that message, with no tick
        // between, and goes to blue with the carbine as the weapon.
        m_fixture.Director.Message(2, Update(match.Players[2].CharacterID, below, 10));

        Assert.Equal(new KillMessage { Victim = 2, Perp = 1, Weapon = 1 }, blue.Last<KillMessage>());
        Assert.Equal(1, match.TeamScore(Teams.Blue));
    }

    [Fact]
    public void ADroppedPlayer_ComesBackIntoTheMatch_WithSideAndScoreKept()
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers();
        m_fixture.Run(1.1);
        // Red gets a kill before dropping out, so that there is a score to find again.
        m_fixture.Kill(attacker: 2, victim: 1, match);

        m_fixture.Director.Left(2, red, mayReturn: true);
        // A bot holds the seat: the character is not taken out of the arena.
        Assert.DoesNotContain(new DespawnCharacter { ID = 2, Reason = DespawnCharacter.DespawnReason.Remove }, blue.Messages);
        // A new link has no earlier messages, so the side, score and spawn found on it below were
        // sent again on the return.
        var again = new RecordingClient();
        m_fixture.Director.Hello(2, "Player2", again);
        Assert.Equal(match.ID, m_fixture.Confirm(2, again));

        Assert.Contains(new TeamAssignment { PlayerID = 2, TeamID = Teams.Red }, again.Messages);
        Assert.Contains(new PlayerScore { PlayerID = 2, Score = Scoreboard.PointsPerKill, Kills = 1 }, again.Messages);
        Assert.Contains(again.Messages, message => message is SpawnCharacter { PlayerID: 2 });
    }

    [Fact]
    public void DebugControls_ForceTheStart_AndEndTheMatch()
    {
        RecordingClient client = m_fixture.InLobby(1);
        MatchInstance match = m_fixture.ShortMatch("Kilnyard.TDM", length: 600);
        // User 99 is expected but never comes, which keeps the match waiting until it is forced to
        // start.
        match.Expect(99, Teams.Red);
        m_fixture.Enter(1, client, match, Teams.Blue);
        m_fixture.Run(0.1);
        Assert.Equal(MatchPhase.WaitingForPlayers, match.Phase);

        m_fixture.Director.Message(1, new DebugForceStart());
        Assert.Equal(MatchPhase.StartCountdown, match.Phase);
        m_fixture.Director.Message(1, new DebugEndMatch());
        Assert.Equal(MatchPhase.End, match.Phase);
        // StartMatch is taken after the end as well and begins a new countdown.
        m_fixture.Director.Message(1, new StartMatch { Duration = 30, StartCountdown = 3, ReshuffleTeams = false });
        Assert.Equal(MatchPhase.StartCountdown, match.Phase);
    }

    [Fact]
    public void DebugControls_WithoutTheDebugSetting_AreRefused()
    {
        var fixture = new MatchFixture(debug: false);
        RecordingClient client = fixture.InLobby(1);
        MatchInstance match = fixture.ShortMatch("Kilnyard.TDM");
        match.Expect(99, Teams.Red);
        fixture.Enter(1, client, match, Teams.Blue);

        fixture.Director.Message(1, new DebugForceStart());
        // int.MinValue has no positive counterpart in an int, and Math.Abs throws on it. The
        // message has to be handled without an exception reaching the test.
        fixture.Director.Message(1, new HealthChange { SourcePlayer = 1, TargetPlayer = 1, Delta = int.MinValue });

        Assert.Equal(MatchPhase.WaitingForPlayers, match.Phase);
        Assert.Contains(fixture.Log.Problems, line => line.Message == "Refused DebugForceStart from user 1");
    }

    [Fact]
    public void APracticeGround_OfOnesOwn_HasNoPhases_RoamingBots_AndTheTutorialOnlyOnce()
    {
        RecordingClient client = m_fixture.InLobby(1);

        m_fixture.Director.Message(1, new GoToPractice());
        string first = m_fixture.Confirm(1, client);

        Assert.StartsWith("Tutorial#", first);
        // Not even the entry sends a phase, so the client sees no countdown or clock.
        Assert.Empty(client.Of<MatchState>());
        Assert.Contains(client.Of<SpawnCharacter>(), spawn => spawn.PlayerID == 1);
        var practice = (MatchInstance)m_fixture.Director.FindInstance(first)!;
        Assert.Equal(m_fixture.Context.PracticeBots, practice.Members.Count(member => member.IsBot));
        // Copied into an array before running, since positions change as the match ticks. The
        // pairing below relies on Players listing the bots in the same order both times.
        Vector3[] start = [.. practice.Players.Values.Where(p => p.UserID < 0).Select(p => p.Position)];
        m_fixture.Run(3);
        Vector3[] later = [.. practice.Players.Values.Where(p => p.UserID < 0).Select(p => p.Position)];
        Assert.All(start.Zip(later), pair => Assert.True(Vector3.Distance(pair.First, pair.Second) > 1f, "a bot stood still"));

        m_fixture.Director.Message(1, new LeaveMatch());
        m_fixture.Confirm(1, client);
        // The bots do not keep the ground open; it closes soon after its only user has left.
        m_fixture.Run(0.1);
        Assert.True(practice.IsClosed);

        m_fixture.Director.Message(1, new GoToPractice());
        // Having been in the tutorial once, the user now gets the plain practice level.
        Assert.StartsWith("Tutorial.Practice#", m_fixture.Confirm(1, client));
    }

    [Fact]
    public void ASpectator_WaitsForAMatch_WatchesItWithoutASide_AndLeavesIt()
    {
        RecordingClient watcher = m_fixture.InLobby(9);
        m_fixture.Director.Message(9, new SpectateMatch());
        m_fixture.Confirm(9, watcher);
        m_fixture.Run(0.1);
        // With no match running, the spectator is held in a queue instance and moves on when one
        // appears.
        Assert.Equal("SpectateQueue", watcher.Last<JoiningInstance>().InstanceID);

        (RecordingClient blue, _, MatchInstance match) = m_fixture.TwoPlayers();
        m_fixture.Run(0.02);
        Assert.Equal(match.ID, m_fixture.Confirm(9, watcher));

        Assert.Equal(MatchPhase.Match, watcher.Last<MatchState>().Phase);
        // Only the two players have characters; the spectator gets neither a spawn nor an entry in
        // Players.
        Assert.Equal([1, 2], watcher.Of<SpawnCharacter>().Select(spawn => spawn.PlayerID).Order());
        Assert.DoesNotContain(blue.Messages, message => message is TeamAssignment { PlayerID: 9 });
        Assert.False(match.Players.ContainsKey(9));
        m_fixture.Director.Message(9, new CancelSpectate());
        Assert.Equal("default", watcher.Last<JoiningInstance>().InstanceID);
    }

    /// <summary>
    /// The timestamp is in microseconds since the match's frame base. Tests use small, distinct
    /// values to recognise their own samples.
    /// </summary>
    private static PhysUpdate Update(byte id, Vector3 at, uint timestamp) =>
        new() { ID = id, Timestamp = timestamp, X = at.X, Y = at.Y, Z = at.Z, RotY = 90f, RotX = 0f };

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Allows 5 cm of difference, since a position may lose some precision on its way through
        /// the relay.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.05f;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so a constant keeps the rule that
        /// equal values hash alike.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
