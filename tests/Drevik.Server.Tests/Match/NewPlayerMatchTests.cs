/*
 * Measures how hard bots press a new player by playing matches through MatchFixture. Practise
 * takes player 1 from the lobby into a practice match, PlayOne plays a short team match to its
 * end, and MeanLife plays a longer seeded one with a scripted player. Both team matches keep one
 * order: expect the player, add the bots, move the member, then confirm the client before time
 * runs. The tests compare the values returned or look for HealthChange messages aimed at the
 * player.
 */
using Drevik.Gameplay;
using Drevik.Protocol.Match;
using Drevik.Server.Bots;
using Drevik.Server.Match;
using Drevik.Server.Tests.Combat;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>What a new player meets: practice bots that wait to be shot at, and easy bots in the first matches.</summary>
public sealed class NewPlayerMatchTests
{
    private const int Player = 1;

    [Fact]
    public void NewPlayer_LivesLongerAgainstEasyBots_ThanAgainstHardOnes()
    {
        int[] seeds = [3, 5, 8, 13, 21];
        // The median of five seeds keeps one lucky or unlucky match from deciding the comparison.
        double easy = Median([.. seeds.Select(seed => MeanLife(BotDifficulty.Easy, seed))]);
        double hard = Median([.. seeds.Select(seed => MeanLife(BotDifficulty.Hard, seed))]);

        // The gap must be clear, not just present: if a life lasts 10 s against hard bots, it must
        // last more than 13 s against easy ones.
        Assert.True(easy > hard * 1.3, $"a life lasts {easy:F1} s against easy bots, {hard:F1} s against hard ones");
    }

    [Fact]
    public void PracticeBots_LeaveThePlayerAlone_UntilShotAt_ThenFightBack()
    {
        var fixture = new MatchFixture();
        (RecordingClient client, MatchInstance practice) = Practise(fixture);

        fixture.Run(15);
        Assert.DoesNotContain(client.Of<HealthChange>(), change => change.TargetPlayer == Player);
        Assert.Equal(MatchContext.MaxHealth, practice.Players[Player].Health);

        // The bot must be alive to be hit, and the test keeps hold of this one to recognise its
        // answer.
        MatchPlayer bot = practice.Players.Values.First(p => p.Member.IsBot && p.Alive);
        Shooting.MoveTo(fixture, practice, Player, bot.Position + new Vector3(3f, 0f, 0f));
        Shooting.Hit(fixture, practice, Player, bot.UserID);
        // Damage counts only if this bot dealt it; harm from another source would not show that it
        // fought back.
        Assert.True(fixture.RunUntil(() => client.Of<HealthChange>().Any(c => c.TargetPlayer == Player && c.SourcePlayer == bot.UserID), 10),
            "the bot shot at never fought back");
    }

    [Fact]
    public void PracticeBots_WithTheSetting_AttackAtOnce()
    {
        var fixture = new MatchFixture(bots: new BotSettings { PracticeBotsAttack = true });
        (RecordingClient client, _) = Practise(fixture);

        // The player never fires in this test, so damage from any source will do.
        Assert.True(fixture.RunUntil(() => client.Of<HealthChange>().Any(change => change.TargetPlayer == Player), 30),
            "the practice bots never attacked");
    }

    [Fact]
    public void Newcomer_PlaysTheFirstMatchesAgainstEasyBots_EachFinishedMatchCounted()
    {
        // One history serves all three matches, since the count has to carry over from each to the
        // next.
        var history = new CountingHistory();
        var fixture = new MatchFixture(bots: new BotSettings { Difficulty = BotDifficulty.Hard, NewcomerMatches = 2 }, history: history);
        string[] skills = [.. Enumerable.Range(0, 3).Select(_ => PlayOne(fixture))];

        // Before the matches the player has 0, 1 and 2 finished ones. The first two counts are
        // below NewcomerMatches, so easy bots play; at 2 the configured Hard applies.
        Assert.Equal(["Rookie", "Rookie", "Veteran"], skills);
        Assert.Equal(3, history.MatchesPlayed(Player));
    }

    /// <summary>One short match of the player and two bots to its end; the bots' skill.</summary>
    private static string PlayOne(MatchFixture fixture)
    {
        // The first call brings the player into the lobby; later calls go on with the same
        // connection.
        RecordingClient client = fixture.Clients.TryGetValue(Player, out RecordingClient? known) ? known : fixture.InLobby(Player);
        MatchInstance match = fixture.ShortMatch("Kilnyard.TDM", countdown: 1, length: 2);
        match.Expect(Player, Teams.Blue);
        match.AddBots(2, Teams.Red);
        fixture.Director.Move(fixture.Director.FindMember(Player)!, match);
        fixture.Confirm(Player, client);
        Assert.True(fixture.RunUntil(() => match.Phase == MatchPhase.End, 10), "the match never ended");
        // Read while the match is still in its End phase, before the run below takes the player
        // out of it.
        string skill = match.Players.Values.First(p => p.Member.IsBot).Brain!.Skill.Name;
        // Waiting a little past the results screen lets the match send the player on, and the
        // Confirm after it completes that move, so the next call can move the member again.
        fixture.Run(MatchContext.ResultsShown.AsSeconds + 0.5);
        fixture.Confirm(Player, client);
        return skill;
    }

    private static (RecordingClient Client, MatchInstance Practice) Practise(MatchFixture fixture)
    {
        RecordingClient client = fixture.InLobby(Player);
        fixture.Director.Message(Player, new GoToPractice());
        // Confirm returns the ID of the instance the client was brought into, which is how the
        // practice match is found.
        var practice = (MatchInstance)fixture.Director.FindInstance(fixture.Confirm(Player, client))!;
        Assert.True(practice.IsPractice);
        return (client, practice);
    }

    /// <summary>
    /// The scripted player's time alive per life in a team match against bots of <paramref name="difficulty"/>: it
    /// walks to its post and shoots the nearest enemy it sees, alongside one bot, against two.
    /// </summary>
    private static double MeanLife(BotDifficulty difficulty, int seed)
    {
        var fixture = new MatchFixture(bots: new BotSettings { Difficulty = difficulty });
        const int seconds = 40;
        MatchInstance match = fixture.ShortMatch("Kilnyard.TDM", countdown: 1, length: seconds, rulesRespawn: true, seed: seed);
        var player = new ScriptedClient(Player, fixture.InLobby(Player), match.Arena);
        match.Expect(Player, Teams.Blue);
        match.AddBots(1, Teams.Blue);
        match.AddBots(2, Teams.Red);
        fixture.Director.Move(fixture.Director.FindMember(Player)!, match);
        fixture.Confirm(Player, player.Link);
        // Guards the measurement: if the bots did not have the skill asked for, the easy and hard
        // runs would not differ in what they test.
        Assert.Equal(BotSkill.Of(difficulty), match.Players.Values.First(p => p.Member.IsBot).Brain!.Skill);

        int aliveTicks = 0;
        // The condition doubles as the hook for each tick: the player acts first, then the tick is
        // counted if it is alive in the running match, so countdown and time spent dead are left
        // out.
        Assert.True(fixture.RunUntil(() =>
        {
            player.Act(fixture, match);
            if (match.Phase == MatchPhase.Match && match.Players[Player].Alive)
                aliveTicks++;
            return match.Phase == MatchPhase.End;
        }, seconds + 10), "the match never ended");

        // The life still running at the end counts as one, which also keeps the divisor above
        // zero. With 3 deaths and 36 s alive, the result is 36 / 4 = 9 s.
        int lives = 1 + player.Link.Of<KillMessage>().Count(kill => kill.Victim == Player);
        return aliveTicks * MatchFixture.TickLength.AsSeconds / lives;
    }

    /// <summary>
    /// Sorts the caller's array in place. Five values give the one at index 2; an even number would
    /// give the upper of the middle two, and an empty array throws.
    /// </summary>
    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private sealed class CountingHistory : IMatchHistory
    {
        private readonly Dictionary<int, int> m_played = [];

        public int MatchesPlayed(int userID) => m_played.GetValueOrDefault(userID);

        public void Played(IEnumerable<int> userIDs)
        {
            // A user not seen before reads as 0 and is stored as 1.
            foreach (int userID in userIDs)
                m_played[userID] = MatchesPlayed(userID) + 1;
        }
    }
}
