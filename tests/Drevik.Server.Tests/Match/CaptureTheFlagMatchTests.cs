using Drevik.Data.Arenas;
using Drevik.Data.Arenas.Navigation;
using Drevik.Gameplay;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Xunit.Abstractions;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// A whole capture-the-flag match on Tidewell between scripted clients and bots: each client walks the waypoints to
/// the enemy flag, asks for it from beside it and walks it home, knowing only what the server told it; the bots play
/// their parts. At the end every client's scores and the result add up to the captures it was told of.
/// </summary>
public sealed class CaptureTheFlagMatchTests(ITestOutputHelper output)
{
    [Fact]
    public void ClientsAndBots_PlayAWholeMatch_AndTheCapturesAddUpOnEveryClient()
    {
        var fixture = new MatchFixture();
        MatchInstance match = fixture.ShortMatch("Tidewell.CTF", countdown: 1, length: 150);
        var runners = new List<FlagRunner>();
        foreach ((int id, int team) in new[] { (1, Teams.Blue), (2, Teams.Red) })
        {
            var runner = new FlagRunner(id, fixture.InLobby(id), match.Arena);
            fixture.Enter(id, runner.Link, match, team);
            runners.Add(runner);
        }

        match.AddBots(1, Teams.Blue);
        match.AddBots(1, Teams.Red);
        bool ended = fixture.RunUntil(() =>
        {
            foreach (FlagRunner runner in runners)
                runner.Act(fixture);
            return match.Phase == MatchPhase.End;
        }, 170);

        Assert.True(ended, "the match never ended");
        int[] scorers = [.. runners[0].Link.Of<PlayerScored>().Select(scored => scored.Player)];
        output.WriteLine($"captures by {string.Join(", ", scorers)}; flags taken {runners[0].Link.Of<FlagPickedUp>().Count()}");
        Assert.Contains(scorers, id => id > 0);
        foreach (FlagRunner runner in runners)
        {
            Assert.Equal(scorers, runner.Link.Of<PlayerScored>().Select(scored => scored.Player));
            AddsUp(runner.Link, scorers, match.Outcome!.WinningTeam);
        }
    }

    /// <summary>The side scores, the result and its winner agree with the captures the client was told of.</summary>
    private static void AddsUp(RecordingClient client, int[] scorers, int winner)
    {
        Dictionary<int, int> teams = client.Of<TeamAssignment>().GroupBy(a => a.PlayerID).ToDictionary(g => g.Key, g => g.Last().TeamID);
        MatchResult result = client.Last<MatchResult>();
        foreach (int team in new[] { Teams.Blue, Teams.Red })
        {
            long captured = scorers.Count(id => teams[id] == team);
            Assert.Equal(captured, client.Of<TeamScore>().LastOrDefault(score => score.TeamID == team)?.Score ?? 0);
            Assert.Equal(captured, result.TeamResults.Single(entry => entry.TeamID == team).TotalScore);
        }

        long blue = scorers.Count(id => teams[id] == Teams.Blue), red = scorers.Length - blue;
        Assert.Equal(blue > red ? Teams.Blue : red > blue ? Teams.Red : Teams.Neutral, winner);
    }

    /// <summary>
    /// A client that goes for the enemy flag: along the walk links to where it was last told the flag is, asks for
    /// it from beside it, and once the server says it has it, walks to its own capture point and waits there until
    /// its own flag is home. Dead, it waits for its next spawn. It reports where it is every tick, as a client does.
    /// </summary>
    private sealed class FlagRunner(int userID, RecordingClient link, Arena arena)
    {
        private const float WalkSpeed = 7f;
        private const float AskFrom = 1.2f;

        private readonly Dictionary<int, Vector3> m_flags = [];
        private readonly List<Vector3> m_route = [];
        private int m_read;
        private int m_team;
        private byte m_character;
        private bool m_alive;
        private bool m_carrying;
        private Vector3 m_feet;
        private Vector3? m_routedTo;
        private uint m_timestamp;
        private int m_askedAt = -1000;
        private int m_tick;

        public RecordingClient Link { get; } = link;

        private int Enemy => m_team == Teams.Blue ? Teams.Red : Teams.Blue;

        public void Act(MatchFixture fixture)
        {
            m_tick++;
            Read();
            if (!m_alive || m_team == 0)
                return;

            Vector3 goal = m_carrying
                ? arena.FlagCapturePoints.Single(point => point.Team == m_team).Position
                : m_flags.GetValueOrDefault(Enemy, arena.Flags.Single(flag => flag.Team == Enemy).Position);
            Walk(goal);
            fixture.Director.Message(userID, new PhysUpdate { ID = m_character, Timestamp = ++m_timestamp, X = m_feet.X, Y = m_feet.Y, Z = m_feet.Z });
            if (!m_carrying && Flat(goal - m_feet) < AskFrom && m_tick - m_askedAt > 50)
            {
                fixture.Director.Message(userID, new PickupFlag { Team = Enemy });
                m_askedAt = m_tick;
            }
        }

        /// <summary>What the server said since the last tick.</summary>
        private void Read()
        {
            List<object> told = [.. Link.Sent.Skip(m_read).Select(sent => sent.Message)];
            m_read += told.Count;
            foreach (object message in told)
            {
                switch (message)
                {
                    case TeamAssignment { PlayerID: var id } assignment when id == userID:
                        m_team = assignment.TeamID;
                        break;
                    case SpawnCharacter { PlayerID: var id } spawn when id == userID:
                        (m_alive, m_carrying, m_character, m_feet, m_routedTo) = (true, false, (byte)spawn.CharacterID, spawn.Position.ToEngine(), null);
                        break;
                    case DespawnCharacter { ID: var id } when id == userID:
                        (m_alive, m_carrying) = (false, false);
                        break;
                    case SpawnFlag flag:
                        m_flags[flag.Team] = flag.Position.ToEngine();
                        m_carrying &= flag.Team != Enemy;
                        break;
                    case FlagPickedUp { Player: var id, Team: var team } when id == userID && team == Enemy:
                        m_carrying = true;
                        break;
                }
            }
        }

        /// <summary>One tick's walk along the route to <paramref name="goal"/>, routed afresh when the goal moves.</summary>
        private void Walk(Vector3 goal)
        {
            if (m_routedTo is not { } routed || Vector3.Distance(routed, goal) > 1f)
            {
                m_routedTo = goal;
                m_route.Clear();
                WaypointGraph graph = arena.Navigation;
                if (graph.FindPath(graph.Nearest(m_feet), graph.Nearest(goal), LinkKind.Walk) is { } path)
                    m_route.AddRange(path.Waypoints.Select(waypoint => graph.Waypoints[waypoint].Position));
                m_route.Add(goal);
            }

            float step = WalkSpeed * (float)MatchFixture.TickLength.AsSeconds;
            while (m_route.Count > 0 && step > 0f)
            {
                Vector3 way = m_route[0] - m_feet;
                float length = way.Length();
                if (length <= step)
                {
                    (m_feet, step) = (m_route[0], step - length);
                    m_route.RemoveAt(0);
                    continue;
                }

                m_feet += way / length * step;
                step = 0f;
            }
        }

        private static float Flat(Vector3 v) => new System.Numerics.Vector2(v.X, v.Z).Length();
    }
}
