using Drevik.Data;
using Drevik.Data.Arenas;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Drevik.Server.Tests.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Combat;

/// <summary>
/// A whole match of scripted clients and bots that really fight: the clients shoot the nearest enemy they can see
/// with honest reports, the bots shoot back; at the end every client's scores add up to the kills it was told of.
/// </summary>
public sealed class FightingMatchTests
{
    [Fact]
    public void ClientsAndBots_FightAMatch_AndTheScoresAddUpOnEveryClient()
    {
        var fixture = new MatchFixture();
        MatchInstance match = fixture.ShortMatch("Kilnyard.TDM", countdown: 1, length: 30);
        var clients = new List<ScriptedClient>();
        foreach ((int id, int team) in new[] { (1, Teams.Blue), (2, Teams.Red) })
        {
            var client = new ScriptedClient(id, fixture.InLobby(id), match.Arena);
            fixture.Enter(id, client.Link, match, team);
            clients.Add(client);
        }

        match.AddBots(2, Teams.Blue);
        match.AddBots(2, Teams.Red);
        bool ended = fixture.RunUntil(() =>
        {
            foreach (ScriptedClient client in clients)
                client.Act(fixture, match);
            return match.Phase == MatchPhase.End;
        }, 45);

        Assert.True(ended, "the match never ended");
        List<KillMessage> kills = [.. clients[0].Link.Of<KillMessage>()];
        Assert.Contains(kills, kill => kill.Perp > 0);
        Assert.Contains(kills, kill => kill.Perp < 0);
        foreach (ScriptedClient client in clients)
        {
            Assert.Equal(kills, client.Link.Of<KillMessage>());
            AddsUp(client.Link, kills);
        }

        Assert.True(match.Combat.Refusals.Values.Sum() == 0, string.Join(", ", match.Combat.Refusals.Select(entry => $"{entry.Key} {entry.Value}")));
    }

    /// <summary>What the client was told at the end agrees with the kills it saw, player by player and team by team.</summary>
    private static void AddsUp(RecordingClient client, List<KillMessage> kills)
    {
        Dictionary<int, int> teams = client.Of<TeamAssignment>().GroupBy(a => a.PlayerID).ToDictionary(g => g.Key, g => g.Last().TeamID);
        MatchResult result = client.Last<MatchResult>();
        foreach (PlayerResultEntry player in result.PlayerResults)
        {
            long killed = kills.Count(kill => kill.Perp == player.PlayerID);
            long died = kills.Count(kill => kill.Victim == player.PlayerID);
            Assert.Equal((killed, died, killed * Scoreboard.PointsPerKill), (player.Kills, player.Deaths, player.Score));
            PlayerScore last = client.Of<PlayerScore>().Last(score => score.PlayerID == player.PlayerID);
            Assert.Equal((player.Kills, player.Deaths, player.Score), (last.Kills, last.Deaths, last.Score));
        }

        foreach (TeamResultEntry team in result.TeamResults)
        {
            long killed = kills.Count(kill => kill.Perp is { } perp && teams[perp] == team.TeamID && teams[kill.Victim] != team.TeamID);
            long died = kills.Count(kill => teams[kill.Victim] == team.TeamID);
            Assert.Equal((killed, killed, died), (team.TotalScore, team.TotalKills, team.TotalDeaths));
        }
    }
}
