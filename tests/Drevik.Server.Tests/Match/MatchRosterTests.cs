/*
 * Checks who gets a player in a match, on which side, and who counts as whose enemy. Expect notes
 * the side a user was found for, and Admit then turns the arriving member into a MatchPlayer, or
 * picks a side if none was noted. The order of these calls is what most tests vary, since expected
 * users already weigh in the balance. Presence, life and position are set on the players by hand.
 */
using Drevik.Gameplay;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

public sealed class MatchRosterTests
{
    /// <summary>
    /// In the fourth row the two expected reds make it 0 to 2 before anyone is in, so 3 goes to
    /// blue although it comes first.
    /// </summary>
    public static TheoryData<string, string> Arrivals => new()
    {
        // who is found for which side (e.g. "5 red") or just comes ("5"), in order; the sides they get
        { "1; 2; 3; 4", "1 blue, 2 red, 3 blue, 4 red" },
        { "1 red; 2; 3", "1 red, 2 blue, 3 blue" }, // a level count goes to blue
        { "1 red; 2 red; 3", "1 red, 2 red, 3 blue" },
        { "expect 1 red; expect 2 red; 3; 1; 2", "3 blue, 1 red, 2 red" }, // those found count before they come
        { "expect 1 blue; 2; 1", "2 red, 1 blue" },
    };

    [Theory]
    [MemberData(nameof(Arrivals))]
    public void Newcomers_GetTheSideTheyWereFoundFor_ElseTheSmallerSide(string arrivals, string sides)
    {
        var roster = new MatchRoster(freeForAll: false);
        var order = new List<int>();
        foreach (string arrival in arrivals.Split("; "))
        {
            string[] words = arrival.Split(' ');
            if (words[0] == "expect")
            {
                roster.Expect(int.Parse(words[1]), Team(words[2]));
                continue;
            }

            int id = int.Parse(words[0]);
            if (words.Length > 1)
            {
                roster.Expect(id, Team(words[1]));
            }

            roster.Admit(Member(id));
            order.Add(id);
        }

        // Sides are read after the last arrival, so this also shows that later newcomers do not
        // move earlier ones.
        Assert.Equal(sides, string.Join(", ", order.Select(id => $"{id} {(roster.Players[id].Team == Teams.Blue ? "blue" : "red")}")));
    }

    /// <summary>
    /// Both share the neutral side and are enemies all the same, so comparing sides is not enough
    /// here; a player is still no enemy of itself.
    /// </summary>
    [Fact]
    public void InAFreeForAll_EveryoneIsNeutral_AndEveryoneElseAnEnemy()
    {
        var roster = new MatchRoster(freeForAll: true);
        MatchPlayer one = roster.Admit(Member(1))!;
        MatchPlayer two = roster.Admit(Member(2))!;
        (one.Alive, two.Alive, two.Position) = (true, true, new Vector3(3, 0, 0));

        Assert.Equal((Teams.Neutral, Teams.Neutral), (one.Team, two.Team));
        Assert.Equal([new Vector3(3, 0, 0)], roster.EnemiesOf(one));
        Assert.False(roster.AreEnemies(one, one));
    }

    /// <summary>
    /// Unannounced, the four alternate: 1 and 3 blue, 2 and 4 red. Each stands at x equal to its
    /// ID, so a position tells who was listed. Red 4 is dead and missing from blue 1's enemies.
    /// </summary>
    [Fact]
    public void Enemies_AreTheLivingOfTheOtherSide()
    {
        var roster = new MatchRoster(freeForAll: false);
        MatchPlayer[] players = [.. Enumerable.Range(1, 4).Select(id => roster.Admit(Member(id))!)];
        foreach (MatchPlayer player in players)
        {
            (player.Alive, player.Position) = (true, new Vector3(player.UserID, 0, 0));
        }

        players[3].Alive = false;

        Assert.Equal([new Vector3(2, 0, 0)], roster.EnemiesOf(players[0]));
        Assert.Equal([new Vector3(1, 0, 0), new Vector3(3, 0, 0)], roster.EnemiesOf(players[1]));
    }

    [Fact]
    public void AReturningMember_GetsItsPlayerBack_WithSideCharacterAndScore()
    {
        var roster = new MatchRoster(freeForAll: false);
        roster.Expect(1, Teams.Red);
        MatchPlayer first = roster.Admit(Member(1))!;
        roster.Admit(Member(2));
        first.Score = 30;
        first.Present = false;

        // A new member object with the same ID, so the assertions can tell that the old player is
        // kept while its member is replaced.
        InstanceMember again = Member(1);
        MatchPlayer back = roster.Admit(again)!;

        Assert.Same(first, back);
        Assert.Same(again, back.Member);
        Assert.Equal((Teams.Red, (byte)1, 30L, true), (back.Team, back.CharacterID, back.Score, back.Present));
        Assert.Equal(2, roster.Players[2].CharacterID);
    }

    /// <summary>
    /// The one case here where Admit returns null; the other tests rely on getting a player.
    /// </summary>
    [Fact]
    public void ASpectator_GetsNoPlayer_AndIsNotAwaited()
    {
        var roster = new MatchRoster(freeForAll: false);
        roster.ExpectSpectator(9);

        Assert.Null(roster.Admit(Member(9)));
        Assert.Empty(roster.Players);
        Assert.True(roster.AllArrived);
    }

    [Fact]
    public void AllArrived_OnceEveryoneFoundIsIn()
    {
        var roster = new MatchRoster(freeForAll: false);
        roster.Expect(1, Teams.Blue);
        roster.Expect(2, Teams.Red);
        roster.Admit(Member(1));
        Assert.False(roster.AllArrived);

        roster.Admit(Member(2));

        Assert.True(roster.AllArrived);
    }

    /// <summary>
    /// All five start on blue, so the sides seen afterwards come from the deal; with an odd count
    /// blue gets the extra player. The IDs are sorted before comparing, so the test does not hang
    /// on the order that seed 4 gives.
    /// </summary>
    [Fact]
    public void Shuffle_DealsTheSidesAlternately_InARandomOrder()
    {
        var roster = new MatchRoster(freeForAll: false);
        for (int id = 1; id <= 5; id++)
        {
            roster.Expect(id, Teams.Blue);
            roster.Admit(Member(id));
        }

        IReadOnlyList<MatchPlayer> dealt = roster.Shuffle(new Random(4));

        Assert.Equal([1, 2, 3, 4, 5], dealt.Select(player => player.UserID).Order());
        Assert.Equal([1, 2, 1, 2, 1], dealt.Select(player => player.Team));
        Assert.Equal(3, roster.Players.Values.Count(player => player.Team == Teams.Blue));
    }

    /// <summary>
    /// Anything but "blue" reads as red, so the rows must spell the sides exactly.
    /// </summary>
    private static int Team(string name) => name == "blue" ? Teams.Blue : Teams.Red;

    private static InstanceMember Member(int id) => new(id, $"Player{id}", new RecordingClient());
}
