/*
 * Checks the two halves of movement handling without running a match. MovementAcceptance is asked
 * about single samples against one fixed arena box. MovementRelay gathers samples through Add and
 * hands them out on Flush, and is judged by what each recording client was then sent. A relay
 * holds state between those two calls, so each relay test makes its own.
 */
using Drevik.Data.Arenas.Geometry;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>Movement samples on an arena from -40 to 40 every way: which the server takes, and how they go out again.</summary>
public sealed class MovementTests
{
    /// <summary>
    /// Shared by all rows of the theory, which only ask it questions.
    /// </summary>
    private static readonly MovementAcceptance s_acceptance = new(new Aabb(new Vector3(-40), new Vector3(40)));

    /// <summary>
    /// The values are bound to the test's parameters by position. With the box ending at 40, the
    /// rows at 48 and 48.1 pin the margin at 8 units. Each refused row spoils one thing only, so a
    /// failure points to one rule. NaN has a row of its own because each ordered comparison with it
    /// is false, so a plain "too far out" test would let it through.
    /// </summary>
    public static TheoryData<string, bool, byte, float, float, float, float, bool> Samples => new()
    {
        // why, sender alive, character id in the sample, x, y, rotation x, rotation y; taken
        { "its own living character", true, 7, 10, 0, 0, 90, true },
        { "just inside the margin", true, 7, 48, -48, 0, 0, true },
        { "just outside the margin", true, 7, 48.1f, 0, 0, 0, false },
        { "far below", true, 7, 0, -900, 0, 0, false },
        { "another character", true, 8, 10, 0, 0, 0, false },
        { "a dead sender", false, 7, 10, 0, 0, 0, false },
        { "no number", true, 7, float.NaN, 0, 0, 0, false },
        { "an endless turn", true, 7, 0, 0, 0, float.PositiveInfinity, false },
        { "an unreal pitch", true, 7, 0, 0, float.NaN, 0, false },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Acceptance_TakesOnlyFiniteSamplesOfTheOwnLivingCharacterNearTheArena(string why, bool alive, byte id, float x, float y,
        float rotX, float rotY, bool taken)
    {
        var player = new MatchPlayer(new InstanceMember(1, "One", new RecordingClient()), Teams.Blue, 7) { Alive = alive };
        var update = new PhysUpdate { ID = id, X = x, Y = y, Z = 0, RotX = rotX, RotY = rotY };

        // Comparing with the expected value lets one assertion serve both outcomes, and the reason
        // names the failing row.
        Assert.True(taken == s_acceptance.Accepts(player, update), why);
    }

    [Fact]
    public void Acceptance_RefusesSamplesOfNoPlayer()
    {
        Assert.False(s_acceptance.Accepts(null, new PhysUpdate { ID = 1 }));
    }

    [Fact]
    public void TheRelay_SendsEachClientTheOthersSamples_OneAsItIsSeveralBundled_NoneToBots()
    {
        RecordingClient[] links = [new(), new(), new()];
        InstanceMember[] members = [new(1, "One", links[0]), new(2, "Two", links[1]), new(3, "Three", links[2]), new(-1, "Bot", null)];
        var relay = new MovementRelay();
        PhysUpdate one = Sample(1), bot = Sample(9);

        // Add takes the sender's user ID, which is apart from the character ID in the sample: the
        // bot is user -1 with character 9. The relay needs the user ID to leave a client's own
        // samples out.
        relay.Add(1, one);
        relay.Add(-1, bot);
        relay.Flush(members);

        // Client 1 is left with one sample, sent bare; the other two get both in a bundle, in the
        // order they were added.
        Assert.Equal([(bot, Channel.Type.Unreliable)], links[0].Sent);
        (object bundle, Channel.Type channel) = Assert.Single(links[1].Sent);
        Assert.Equal([one, bot], Assert.IsType<PhysUpdateBundle>(bundle).Updates);
        Assert.Equal(Channel.Type.Unreliable, channel);
        Assert.Equal([one, bot], Assert.IsType<PhysUpdateBundle>(Assert.Single(links[2].Sent).Message).Updates);
    }

    [Fact]
    public void TheRelay_SendsNothing_ForNoSamples_OrOnlyTheClientsOwn_AndForgetsWhatItSent()
    {
        var link = new RecordingClient();
        InstanceMember[] members = [new(1, "One", link)];
        var relay = new MovementRelay();

        relay.Flush(members);
        relay.Add(1, Sample(1));
        relay.Flush(members);
        Assert.Empty(link.Sent);

        // To member 2 the sample of user 1 is someone else's, so it would be sent here if the last
        // Flush had kept it.
        var other = new RecordingClient();
        relay.Flush([new InstanceMember(2, "Two", other)]);

        Assert.Empty(other.Sent);
    }

    private static PhysUpdate Sample(byte id) => new() { ID = id, Timestamp = id * 10u, X = id };
}
