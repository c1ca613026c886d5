/*
 * Follows players from the lobby through the matchmaking queues into a match, using a MatchFixture
 * that drives the director and its clock. The usual path is InLobby, a FindMatch message, Confirm
 * to complete the move to the announced instance, then Run to let time pass until a match is made.
 * Results are read from the messages each RecordingClient got and from the counts in the queue.
 * Expected sizes, waits and maps mostly come from the GameData.MatchMaking rows, whose index is
 * also the queue's index.
 */
using Drevik.Data;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Protocol.Proto;
using Drevik.Server.Bots;
using Drevik.Server.Match;
using Drevik.Server.Matchmaking;
using Drevik.Server.Progression.Rules;
using Drevik.Server.Tests.Instances;

namespace Drevik.Server.Tests.Match;

public sealed class MatchmakingTests
{
    private readonly MatchFixture m_fixture = new();

    /// <summary>
    /// The director exposes its matchmaker under a more general type; the cast gives the tests
    /// Members and Waiting.
    /// </summary>
    private MatchmakingQueue Queue => (MatchmakingQueue)m_fixture.Director.MatchMaker;

    [Fact]
    public void LonePlayer_GetsAFullMatchWithBots_OnceTheMaximumWaitIsOver()
    {
        RecordingClient client = m_fixture.InLobby(1);
        m_fixture.Director.Message(1, new FindMatch());
        m_fixture.Confirm(1, client);
        int maxWait = GameData.MatchMaking[0].MaxWait;

        // Stops 0.1 seconds short of the limit, so the 0.2 run further down crosses it and the
        // match can be tied to the wait itself.
        m_fixture.Run(maxWait - 0.1);
        Assert.Equal(InstanceIDs(client), ["MatchMaker"]);
        Assert.Equal(1, client.Last<MatchMakingStatistics>().PlayersInQueue);
        // No match has been made yet, so there is no wait to average and the value is null rather
        // than zero.
        Assert.Null(client.Last<MatchMakingStatistics>().AverageWaitTime);
        // Clears the queue's messages, so the first JoiningInstance found afterwards is the one
        // for the match.
        client.Take();

        m_fixture.Run(0.2);

        List<object> sent = client.Take();
        int joining = sent.FindIndex(message => message is JoiningInstance);
        // MatchFound has to come directly after the JoiningInstance that names the match, with no
        // other message between them.
        Assert.IsType<MatchFound>(sent[joining + 1]);
        string matchID = ((JoiningInstance)sent[joining]).InstanceID;
        // An instance ID begins with the map's name and a '#', so the part before it tells which
        // queue's maps were used.
        Assert.Contains(matchID.Split('#')[0], GameData.MatchMaking[0].Maps!.Select(map => map.IDText));
        MatchFound found = (MatchFound)sent[joining + 1];
        Assert.Equal(GameData.MatchMaking[0].PlayerCount, found.Participants.Count);
        Assert.Equal(found.Participants.Count / 2, found.Participants.Count(p => p.Team == Teams.Blue));
        Assert.Contains(found.Participants, p => p.ID == 1 && p.Name == "Player1");
        // Bots carry negative IDs, which is how tests here tell them from players.
        Assert.All(found.Participants.Where(p => p.ID != 1), p => Assert.True(p.ID < 0));
        Assert.Equal(found.Participants.Count, found.Participants.Select(p => p.Name).Distinct().Count());
        Assert.Empty(Queue.Members);
    }

    [Fact]
    public void AFullSet_StartsAtOnce_AndTheNextPlayerWaitsAlone()
    {
        int count = GameData.MatchMaking[0].PlayerCount;
        // One player more than a match holds: the first ones fill it and the last must be left
        // over.
        var clients = Enumerable.Range(1, count + 1).Select(id => (id, client: m_fixture.InLobby(id))).ToList();
        foreach ((int id, RecordingClient client) in clients)
        {
            m_fixture.Director.Message(id, new FindMatch());
            m_fixture.Confirm(id, client);
        }

        // Far shorter than the maximum wait, so only the full set can have started the match.
        m_fixture.Run(0.1);

        string[] matches = [.. clients.Take(count).Select(c => c.client.Last<JoiningInstance>().InstanceID).Distinct()];
        // Distinct leaves one ID only if all the chosen players were sent to the same match.
        string match = Assert.Single(matches);
        Assert.All(clients.Take(count), c => Assert.DoesNotContain(c.client.Last<MatchFound>().Participants, p => p.ID < 0));
        Assert.Equal("MatchMaker", clients[^1].client.Last<JoiningInstance>().InstanceID);
        Assert.Single(Queue.Members);
        MatchFound found = clients[0].client.Last<MatchFound>();
        Assert.Equal(count / 2, found.Participants.Count(p => p.Team == Teams.Blue));
        Assert.Equal(count / 2, found.Participants.Count(p => p.Team == Teams.Red));
    }

    [Fact]
    public void Queues_TakeTurns_ForAPlayerAlone()
    {
        RecordingClient client = m_fixture.InLobby(1);
        var maps = new List<string>();
        for (int round = 0; round < 2; round++)
        {
            m_fixture.Director.Message(1, new FindMatch());
            m_fixture.Confirm(1, client);
            // Runs past the longest wait of all queues, because the turn decides which queue the
            // player is in.
            m_fixture.Run(GameData.MatchMaking.Max(row => row.MaxWait) + 0.1);
            // Confirm returns the ID of the instance entered, so this both joins the match and
            // yields its map.
            maps.Add(m_fixture.Confirm(1, client).Split('#')[0]);
            // The player must leave and confirm the move back before the next FindMatch, or the
            // second round would begin inside the match.
            m_fixture.Director.Message(1, new LeaveMatch());
            m_fixture.Confirm(1, client);
        }

        Assert.Contains(maps[0], GameData.MatchMaking[0].Maps!.Select(map => map.IDText));
        Assert.Contains(maps[1], GameData.MatchMaking[1].Maps!.Select(map => map.IDText));
    }

    [Theory]
    [InlineData("TeamDeathmatch", 0)]
    [InlineData("CaptureTheFlag", 1)]
    public void AModeAskedFor_IsTheQueueWaitedIn_EveryTime(string mode, int queue)
    {
        RecordingClient client = m_fixture.InLobby(1);
        // Two rounds are needed: if an asked mode still took turns between queues, the second
        // round would land on the other queue's maps.
        for (int round = 0; round < 2; round++)
        {
            m_fixture.Director.Message(1, new FindMatch { Mode = mode });
            m_fixture.Confirm(1, client);
            Assert.Equal(1, Queue.Waiting[queue]);
            m_fixture.Run(GameData.MatchMaking.Max(row => row.MaxWait) + 0.1);
            string match = m_fixture.Confirm(1, client).Split('#')[0];
            Assert.Contains(match, GameData.MatchMaking[queue].Maps!.Select(map => map.IDText));
            m_fixture.Director.Message(1, new LeaveMatch());
            m_fixture.Confirm(1, client);
        }
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("NoSuchMode", 1)]
    [InlineData("CaptureTheFlag", 1)]
    [InlineData("TeamDeathmatch", 0)]
    public void AnyMode_JoinsTheFullerQueue_AndAModeAskedForWinsOverIt(string mode, int queue)
    {
        // Puts two players into the second queue, so Waiting is [0, 2] before the third one asks.
        foreach (int id in (int[])[1, 2])
        {
            RecordingClient waiting = m_fixture.InLobby(id);
            m_fixture.Director.Message(id, new FindMatch { Mode = "CaptureTheFlag" });
            m_fixture.Confirm(id, waiting);
        }

        RecordingClient client = m_fixture.InLobby(3);
        m_fixture.Director.Message(3, new FindMatch { Mode = mode });
        m_fixture.Confirm(3, client);

        // The third player makes it [0, 3] by joining the fuller queue, or [1, 2] when
        // TeamDeathmatch is asked for by name.
        Assert.Equal(queue == 1 ? [0, 3] : [1, 2], Queue.Waiting);
        // An unknown mode is treated like no mode but logged as a problem; an empty one must not
        // produce that line.
        Assert.Equal(mode == "NoSuchMode", m_fixture.Log.Problems.Any(line => line.Message.Contains("No queue plays mode NoSuchMode")));
    }

    [Fact]
    public void Cancelling_LeavesTheQueue_AndNoMatchIsMade()
    {
        RecordingClient client = m_fixture.InLobby(1);
        m_fixture.Director.Message(1, new FindMatch());
        m_fixture.Confirm(1, client);

        m_fixture.Director.Message(1, new CancelMatchmaking());
        // Runs a second past the maximum wait, when a player still queued would have been given a
        // match with bots.
        m_fixture.Run(GameData.MatchMaking[0].MaxWait + 1);

        Assert.Equal("default", client.Last<JoiningInstance>().InstanceID);
        Assert.Empty(client.Of<MatchFound>());
        Assert.Equal([0, 0], Queue.Waiting);
    }

    [Fact]
    public void QuickMatches_AreSmallerSoonerAndShorter_ThanTheTables()
    {
        // Each value is small and set by the test, so the whole course from queue to result takes
        // a few simulated seconds.
        var fixture = new MatchFixture(quickMatches: new QuickMatches { PlayerCount = 4, MaxWait = 2, Countdown = 1, Length = 3, OvertimeLength = 2 });
        RecordingClient client = fixture.InLobby(1);
        fixture.Director.Message(1, new FindMatch());
        fixture.Confirm(1, client);

        fixture.Run(1.9);
        Assert.Empty(client.Of<MatchFound>());
        // Brings the total to 2.1 seconds, just over the MaxWait of 2.
        fixture.Run(0.2);
        Assert.Equal(4, client.Last<MatchFound>().Participants.Count);
        // The player has to enter the match before its phases can reach this client.
        fixture.Confirm(1, client);

        Assert.True(fixture.RunUntil(() => client.Of<MatchState>().Any(s => s.Phase == MatchPhase.StartCountdown), 1));
        // Taken as soon as the countdown is seen, so the difference below measures the countdown
        // alone, without the time spent joining.
        NanoTime countdownAt = fixture.Clock.Now;
        Assert.True(fixture.RunUntil(() => client.Of<MatchState>().Any(s => s.Phase == MatchPhase.Match), 2));
        Assert.InRange((fixture.Clock.Now - countdownAt).AsSeconds, 0.9, 1.1);
        NanoTime matchAt = fixture.Clock.Now;
        // The limit of 8 leaves room for 3 seconds of match and 2 of overtime.
        Assert.True(fixture.RunUntil(() => client.Of<MatchResult>().Any(), 8));
        // A level score goes into the quick overtime.
        double overtime = client.Of<MatchState>().Any(s => s.Phase == MatchPhase.Overtime) ? 2 : 0;
        // Allows 0.1 seconds either way: 2.9 to 3.1 without overtime, 4.9 to 5.1 with it.
        Assert.InRange((fixture.Clock.Now - matchAt).AsSeconds, 2.9 + overtime, 3.1 + overtime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DebugForceStart_MakesTheMatchAtOnce_OnlyWithTheDebugSetting(bool debug)
    {
        var fixture = new MatchFixture(debug);
        RecordingClient client = fixture.InLobby(1);
        fixture.Director.Message(1, new FindMatch());
        fixture.Confirm(1, client);

        fixture.Director.Message(1, new DebugForceStart());
        // Much shorter than the maximum wait, so a match found now can only come from the forced
        // start.
        fixture.Run(0.1);

        Assert.Equal(debug, client.Of<MatchFound>().Any());
        if (debug)
            Assert.Equal(GameData.MatchMaking[0].PlayerCount, client.Last<MatchFound>().Participants.Count);
        else
            Assert.Contains(fixture.Log.Problems, line => line.Message.Contains("Refused DebugForceStart"));
    }

    /// <summary>
    /// Eight players rated apart, arriving best first: taking turns by arrival put 6200 against 5800 in rating;
    /// balanced, the sides' sums are even.
    /// </summary>
    [Fact]
    public void Sides_AreBalancedByRating()
    {
        // The ratings add up to 12000, so even sides have 6000 each, for example 2000 + 1500 +
        // 1500 + 1000 against 1900 + 1600 + 1400 + 1100.
        double[] ratings = [2000, 1900, 1600, 1500, 1500, 1400, 1100, 1000];
        // The ratings must fill a match exactly. With more seats, bots would join, and their
        // negative IDs would break the lookup by ID in Sum.
        Assert.Equal(ratings.Length, GameData.MatchMaking[0].PlayerCount);
        var clients = new List<RecordingClient>();
        for (int id = 1; id <= ratings.Length; id++)
        {
            clients.Add(m_fixture.InLobby(id));
            // Set before the player asks for a match, so it is in place when the sides are made.
            // The other two values are the same for everyone, leaving the rating as the only
            // difference.
            m_fixture.Director.FindMember(id)!.Rating = new Glicko2Rating(ratings[id - 1], 100, 0.06);
            m_fixture.Director.Message(id, new FindMatch { Mode = "TeamDeathmatch" });
            m_fixture.Confirm(id, clients[^1]);
        }

        m_fixture.Run(0.1);

        MatchFound found = clients[0].Last<MatchFound>();
        // Player IDs run from 1 in the order of the ratings, so ID 1 reads index 0.
        double Sum(int team) => found.Participants.Where(p => p.Team == team).Sum(p => ratings[p.ID - 1]);
        Assert.Equal((6000.0, 6000.0), (Sum(Teams.Blue), Sum(Teams.Red)));
        for (int id = 1; id <= ratings.Length; id++)
        {
            // Every player has to enter the match, or the lookup in match.Players below would miss
            // them.
            m_fixture.Confirm(id, clients[id - 1]);
        }

        MatchInstance match = (MatchInstance)m_fixture.Director.FindInstance(clients[0].Last<JoiningInstance>().InstanceID)!;
        // The sides announced in MatchFound must be those the running match really uses.
        Assert.All(found.Participants, p => Assert.Equal(p.Team, match.Players[p.ID].Team));
    }

    /// <summary>Bots come from the roster with their own names and looks, and one bot plays in one match at a time.</summary>
    [Fact]
    public void Bots_AreRosterIdentitiesInOneMatchAtATime()
    {
        var found = new List<MatchFound>();
        // The first player never leaves, so both matches exist at once and compete for the same
        // bot roster.
        for (int id = 1; id <= 2; id++)
        {
            RecordingClient client = m_fixture.InLobby(id);
            m_fixture.Director.Message(id, new FindMatch { Mode = "TeamDeathmatch" });
            m_fixture.Confirm(id, client);
            m_fixture.Director.Message(id, new DebugForceStart());
            m_fixture.Run(0.1);
            found.Add(client.Last<MatchFound>());
        }

        MatchParticipant[] bots = [.. found.SelectMany(match => match.Participants).Where(p => p.ID < 0)];
        // Each match has one human, so with 8 seats this is 2 * 7 = 14 bots.
        Assert.Equal(2 * (GameData.MatchMaking[0].PlayerCount - 1), bots.Length);
        // IDs must differ across both matches together; a bot used twice would lower the distinct
        // count.
        Assert.Equal(bots.Length, bots.Select(bot => bot.ID).Distinct().Count());
        Assert.All(bots, bot =>
        {
            // Looks the bot up by its ID, so name and loadout are compared with the roster's own
            // entry.
            BotIdentity identity = m_fixture.Context.BotRoster.Find(bot.ID)!;
            Assert.Equal(identity.Name, bot.Name);
            Assert.Equal(identity.Loadout, bot.Loadout);
        });
    }

    /// <summary>
    /// Skips the first instance joined, the lobby each client starts in, leaving just the moves
    /// that followed.
    /// </summary>
    private static List<string> InstanceIDs(RecordingClient client) =>
        [.. client.Of<JoiningInstance>().Select(joining => joining.InstanceID).Skip(1)];
}
