/*
 * Drives the flag rules object directly, without a running match instance, so that one rule is
 * checked at a time. A typical test puts the flags into a named state through Prepare, calls a
 * single rule such as Touch, Drop or CheckCapture, and then compares the flag, put into words by
 * Describe, with what is expected. Messages are checked through Take on the shared audience or on
 * one player's own link. xUnit builds a new instance of the class for every case, so flags, scores
 * and recorded messages do not carry over from one case to the next.
 */
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Bots;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// The flag rules alone on the small field (blue flag at x = -15, capture at -12; red mirrored): players 1 and 3
/// blue, 2 and 4 red, in a running match.
/// </summary>
public sealed class FlagRulesTests
{
    private readonly MatchParts m_parts = new();
    private readonly Dictionary<int, MatchPlayer> m_players;

    public FlagRulesTests()
    {
        m_parts.Begin();
        m_players = new()
        {
            [1] = m_parts.Join(1, Teams.Blue),
            [2] = m_parts.Join(2, Teams.Red),
            [3] = m_parts.Join(3, Teams.Blue),
            [4] = m_parts.Join(4, Teams.Red),
        };
    }

    private TeamFlag Blue => m_parts.Flags.Flags[Teams.Blue];

    public static TheoryData<string, int, bool, string> Touches => new()
    {
        // the blue flag before, who touches it, whether something happens; the blue flag after
        { "home", 2, true, "carried by 2" },
        { "home", 1, false, "home" },
        { "carried by 4", 2, false, "carried by 4" },
        { "carried by 4", 1, false, "carried by 4" },
        { "dropped", 2, true, "carried by 2" },
        { "dropped", 1, true, "home" },
        { "home", -2, false, "home" }, // a dead player touches nothing
        { "countdown", 2, false, "home" },
    };

    /// <summary>
    /// The sign of the toucher says whether it is alive: -2 selects player 2 through Math.Abs and
    /// sets Alive to false, while 2 selects the same player alive.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void Touch_TakesTheEnemyFlag_ReturnsTheOwnFromTheField(string before, int toucher, bool happens, string after)
    {
        Prepare(before);
        MatchPlayer player = m_players[Math.Abs(toucher)];
        player.Alive = toucher > 0;

        // Touch returns whether it changed something. Result and flag are checked together, so a
        // touch that is refused but still moves the flag fails too.
        Assert.Equal(happens, m_parts.Flags.Touch(player, Blue));
        Assert.Equal(after, Describe(Blue));
    }

    /// <summary>
    /// Player 3 is blue, so its touch on the dropped blue flag is a return and not a theft.
    /// </summary>
    [Fact]
    public void AReturn_IsAnnouncedAsAPickup_ThenAtHome_AndEarnsTheReturner()
    {
        Prepare("dropped");

        m_parts.Flags.Touch(m_players[3], Blue);

        // The whole list is compared in order, so an extra message or a swapped pair fails.
        // Nothing has to be cleared first, because Prepare drops the flag on the TeamFlag itself
        // and not through the rules that announce it.
        Assert.Equal(
            [new FlagPickedUp { Player = 3, Team = 1 }, new SpawnFlag { Team = 1, Position = Blue.Home.ToProto(), IsAtSpawn = true },
                new PlayerScore { PlayerID = 3, Score = Scoreboard.PointsPerReturn }],
            m_parts.Audience.Take());
    }

    public static TheoryData<float, float, string> Drops => new()
    {
        // where the carrier falls (x, y); where the flag is then
        { 0, 0, "dropped at (0, 0, 0)" },
        { 5, 3, "dropped at (5, 0, 0)" }, // in the air above the floor
        { 30, 0, "home" }, // over the void
        { 5, -14, "home" }, // in the kill zone, no floor below
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void AFallenCarriersFlag_RestsOnTheGroundBelow_OrGoesHome(float x, float y, string expected)
    {
        Prepare("carried by 2");
        // Drop starts from the carrier's position, so it has to be set before the call. From (5,
        // 3, 0) the flag ends at (5, 0, 0), on the floor below.
        m_players[2].Position = new Vector3(x, y, 0);

        m_parts.Flags.Drop(m_players[2], m_parts.Now);

        // Coordinates are rounded to whole units, so a tiny offset of the ground point does not
        // matter.
        string where = Blue.State == TeamFlag.FlagState.Dropped ? $"dropped at ({Blue.Position.X:0}, {Blue.Position.Y:0}, {Blue.Position.Z:0})"
            : Describe(Blue);
        Assert.Equal(expected, where);
        // The expected message is built from the flag as it now is, which checks that the last
        // announcement agrees with the real state: IsAtSpawn is true for the void and kill zone
        // cases and false for the two that rest on the floor.
        Assert.Equal(new SpawnFlag { Team = 1, Position = Blue.Position.ToProto(), IsAtSpawn = Blue.IsHome }, m_parts.Audience.Take().Last());
    }

    [Fact]
    public void Drop_OfAPlayerCarryingNothing_ChangesNothing()
    {
        m_parts.Flags.Drop(m_players[2], m_parts.Now);

        Assert.Equal("home", Describe(Blue));
        Assert.Empty(m_parts.Audience.Take());
    }

    [Fact]
    public void ADroppedFlag_GoesHomeByItself_AfterTheReturnTime()
    {
        Prepare("dropped");

        // Prepare gave m_parts.Now as the time of the drop, so both calls count from there. The
        // flag still lies at 19.9 seconds and is gone at exactly 20, which makes the limit
        // inclusive.
        m_parts.Flags.ReturnLeft(m_parts.Now + NanoTime.Seconds(19.9));
        Assert.Equal("dropped", Describe(Blue));
        m_parts.Flags.ReturnLeft(m_parts.Now + NanoTime.Seconds(20));

        Assert.Equal("home", Describe(Blue));
    }

    /// <summary>
    /// With the capture point at x = 12, the pairs bracket its size: 13.9 scores and 14.1 does not,
    /// so the reach sideways is about 2; a height of 2.9 scores and 3.1 does not, and 0.6 below is
    /// already outside. The last three rows stand in the middle, so only the state of the own flag
    /// or the phase can refuse them.
    /// </summary>
    public static TheoryData<float, float, string, bool> Captures => new()
    {
        // where red carrier 2 stands (x, y), its own red flag; whether it scores
        { 12, 0, "home", true },
        { 13.9f, 2.9f, "home", true },
        { 12, 3.1f, "home", false },
        { 12, -0.6f, "home", false },
        { 14.1f, 0, "home", false },
        { 12, 0, "carried by 1", false },
        { 12, 0, "dropped", false },
        { 12, 0, "countdown", false },
    };

    [Theory]
    [MemberData(nameof(Captures))]
    public void ACarrier_ScoresInItsCapturePoint_OnlyWithItsOwnFlagAtHome(float x, float y, string ownFlag, bool scores)
    {
        Prepare("carried by 2");
        TeamFlag red = m_parts.Flags.Flags[Teams.Red];
        if (ownFlag == "carried by 1")
        {
            red.TakenBy(1);
        }
        else if (ownFlag == "dropped")
        {
            red.Drop(new Vector3(0, 0, 5), m_parts.Now);
        }
        else if (ownFlag == "countdown")
        {
            // The phase changes after the blue flag was taken. The flag is expected to stay with
            // player 2, so what stops the score is the phase and not a lost flag.
            m_parts.Phases.Enter(MatchPhase.StartCountdown, m_parts.Now);
        }

        m_players[2].Position = new Vector3(x, y, 0);
        m_parts.Flags.CheckCapture(m_players[2]);

        // A capture sends the captured flag home and gives the carrier's side one point; a refused
        // one leaves both as they were.
        Assert.Equal(scores ? "home" : "carried by 2", Describe(Blue));
        Assert.Equal(scores ? 1 : 0, m_parts.Scores.TeamScore(Teams.Red));
    }

    [Fact]
    public void StandingInTheCapturePoint_WithoutAFlag_ScoresNothing()
    {
        m_players[2].Position = new Vector3(12, 0, 0);

        m_parts.Flags.CheckCapture(m_players[2]);

        Assert.Equal(0, m_parts.Scores.TeamScore(Teams.Red));
        Assert.Empty(m_parts.Audience.Take());
    }

    /// <summary>
    /// The limit lies between 3 and 3.2 units. The carried row asks from distance 0, so it is the
    /// carrier that refuses it and not the distance.
    /// </summary>
    public static TheoryData<string, float, bool> Requests => new()
    {
        // the blue flag, how far red 2 stands from it when it asks; whether it is taken
        { "home", 3f, true },
        { "home", 3.2f, false },
        { "dropped", 3.2f, false },
        { "carried by 4", 0, false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void ARequest_IsTakenWithinTheSlack_ElseOnlyTheAskerIsToldWhereTheFlagIs(string before, float distance, bool taken)
    {
        Prepare(before);
        // Empties the audience, so that the later Take holds only what the request caused.
        m_parts.Audience.Take();
        m_players[2].Position = Blue.Position + new Vector3(0, 0, distance);
        RecordingClient asker = MatchParts.LinkOf(m_players[2]);

        m_parts.Flags.Request(m_players[2], new PickupFlag { Team = Teams.Blue });

        Assert.Equal(taken, Blue.Carrier == 2);
        Assert.Equal(taken ? [new FlagPickedUp { Player = 2, Team = 1 }] : [], m_parts.Audience.Take());
        // A refused asker is told the flag's place only if the flag stands or lies somewhere. For
        // a carried flag the list is empty, as there is no resting place to report.
        object[] expected = taken || before.StartsWith("carried") ? []
            : [new SpawnFlag { Team = 1, Position = Blue.Position.ToProto(), IsAtSpawn = Blue.IsHome }];
        Assert.Equal(expected, asker.Take());
    }

    [Fact]
    public void ANewcomer_LearnsWhereEachFlagIs_ACarriedOneByItsCarrier()
    {
        Prepare("carried by 2");
        var late = new RecordingClient();

        // Member 5 is not one of the four players. It gets one message per flag, blue before red,
        // and the kind depends on the state: a pickup naming the carrier, or a spawn with a
        // position.
        m_parts.Flags.SendTo(new Server.Instances.InstanceMember(5, "Late", late));

        Assert.Equal(
            [new FlagPickedUp { Player = 2, Team = 1 }, new SpawnFlag { Team = 2, Position = new Vector3(15, 0, 0).ToProto(), IsAtSpawn = true }],
            late.Take());
    }

    [Fact]
    public void Flags_ArePlayedOnlyInCaptureTheFlag_OnAnArenaWithAStandForEachSide()
    {
        Assert.True(m_parts.Flags.ArePlayed);
        // Two separate reasons switch the flags off: the mode, here on the default arena, and an
        // arena that does not fit, here with the default rules.
        Assert.False(new MatchParts(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM)).Flags.ArePlayed);
        Assert.False(FlagRules.Fits(TestArenas.Island));
        Assert.False(new MatchParts(arena: TestArenas.Island).Flags.ArePlayed);
    }

    /// <summary>
    /// Sets the state on the flag or the phases directly, past the rules under test. "home" has no
    /// case, since a new flag already stands there.
    /// </summary>
    private void Prepare(string state)
    {
        switch (state)
        {
            case "carried by 2" or "carried by 4":
                // Reads only the last character as the player's ID, "carried by 4" giving 4, so
                // the ID must have a single digit.
                Blue.TakenBy(int.Parse(state[^1..]));
                break;
            case "dropped":
                Blue.Drop(new Vector3(0, 0, 0), m_parts.Now);
                break;
            case "countdown":
                m_parts.Phases.Enter(MatchPhase.StartCountdown, m_parts.Now);
                break;
        }
    }

    /// <summary>
    /// Whatever is neither carried nor dropped reads as "home", so the "countdown" state, which
    /// changes only the phase, is expected back as "home".
    /// </summary>
    private static string Describe(TeamFlag flag) => flag switch
    {
        { State: TeamFlag.FlagState.Carried, Carrier: { } carrier } => $"carried by {carrier}",
        { State: TeamFlag.FlagState.Dropped } => "dropped",
        _ => "home",
    };
}
