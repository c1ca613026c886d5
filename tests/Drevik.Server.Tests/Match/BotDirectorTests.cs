/*
 * Drives the bot director by hand in a match that has already begun, with no loop or clock
 * running: a test places a bot with JoinBot, calls Move for each step and advances m_parts.Now
 * itself where time matters. Samples collect in m_relay until Flush sends them to a recording
 * client, while match events are read from the audience.
 */
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>The bot director alone on the small capture-the-flag field in a running match, its bots' samples going to a relay.</summary>
public sealed class BotDirectorTests : IDisposable
{
    private readonly MatchParts m_parts = new();
    private readonly MovementRelay m_relay = new();
    private readonly BotDirector m_bots;

    public BotDirectorTests()
    {
        m_parts.Begin();
        m_bots = m_parts.BotsInto(m_relay);
    }

    public void Dispose() => m_bots.Dispose();

    [Fact]
    public void ABot_GetsABodyAndABrain_AndLosesThemWhenItGoes()
    {
        MatchPlayer bot = m_parts.JoinBot(m_bots, -1, Teams.Red, new Vector3(10, 0, 5));

        Assert.NotNull(bot.Brain);
        Assert.Equal(new Vector3(10, 0, 5), bot.Body!.Position);

        m_bots.RemoveBody(bot);

        Assert.Null(bot.Body);
        Assert.Null(bot.Brain);
    }

    [Fact]
    public void EachStep_ABotsNewPlace_GoesOutAsItsCharactersSample()
    {
        MatchPlayer bot = m_parts.JoinBot(m_bots, -1, Teams.Red, new Vector3(10, 0, 5));
        var link = new RecordingClient();

        m_bots.Move(m_parts.Now, timestamp: 1234);
        // Move only hands the sample to the relay; nothing reaches the link before this flush,
        // which goes to a member made just for the test.
        m_relay.Flush([new Server.Instances.InstanceMember(1, "One", link)]);

        PhysUpdate sample = Assert.IsType<PhysUpdate>(Assert.Single(link.Sent).Message);
        Assert.Equal((bot.CharacterID, 1234u), (sample.ID, sample.Timestamp));
        Assert.Equal(bot.Body!.Position, new Vector3(sample.X, sample.Y, sample.Z));
        Assert.Equal(bot.Position, bot.Body.Position);
        Assert.Equal((bot.Yaw, bot.Pitch), (sample.RotY, sample.RotX));
        // Pitch travels as an angle from 0 to 360, so a downward or upward tilt must never show up
        // as a negative number.
        Assert.InRange(sample.RotX, 0f, 360f);
    }

    [Fact]
    public void ADeadBot_StandsStill_AndSendsNothing()
    {
        MatchPlayer bot = m_parts.JoinBot(m_bots, -1, Teams.Red, new Vector3(10, 0, 5));
        // Only the flag is cleared and the body stays, so it is the bot's being dead, not a
        // missing body, that keeps the sample back.
        bot.Alive = false;
        var link = new RecordingClient();

        m_bots.Move(m_parts.Now, timestamp: 1);
        m_relay.Flush([new Server.Instances.InstanceMember(1, "One", link)]);

        Assert.Empty(link.Sent);
    }

    [Fact]
    public void ABot_OverTheVoid_FallsToItsDeath()
    {
        MatchPlayer bot = m_parts.JoinBot(m_bots, -1, Teams.Red, new Vector3(30, 0, 0));

        // At 0.02 seconds a step, 150 steps allow three seconds of falling; the loop ends sooner
        // if the bot dies.
        for (int step = 0; step < 150 && bot.Alive; step++)
        {
            m_parts.Now += NanoTime.Seconds(0.02);
            m_bots.Move(m_parts.Now, timestamp: 1);
        }

        Assert.False(bot.Alive);
        // The whole message is compared, so the fields not named here have to hold their defaults.
        Assert.Contains(new KillMessage { Victim = -1 }, m_parts.Audience.Take());
    }

    [Fact]
    public void ABot_StandingOnTheEnemyFlag_TakesIt()
    {
        // This is where the blue flag stands on the small field, so a single Move is enough for
        // the bot to take it, with no request sent.
        MatchPlayer bot = m_parts.JoinBot(m_bots, -1, Teams.Red, new Vector3(-15, 0, 0));

        m_bots.Move(m_parts.Now, timestamp: 1);

        Assert.Equal(bot.UserID, m_parts.Flags.Flags[Teams.Blue].Carrier);
        Assert.Contains(new FlagPickedUp { Player = -1, Team = Teams.Blue }, m_parts.Audience.Take());
    }
}
