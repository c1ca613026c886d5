/*
 * Drives a two-player match with the movement check on and has player 1 report positions too far
 * away to have been reached. Each test sends samples through Report and then runs the fixture for
 * 0.02 s, so the match handles one sample before the next arrives. Results are read from two
 * sides: the position and counters the server keeps on the MatchPlayer, and the messages the
 * recording clients were sent.
 */
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>A client that reports a place its character could not have reached, in a capture-the-flag match with the check on.</summary>
public sealed class MovementCorrectionTests
{
    /// <summary>
    /// xUnit builds the class anew for each test, so no test sees another's match, clock or log.
    /// </summary>
    private readonly MatchFixture m_fixture = new(checkMovement: true);

    [Fact]
    public void ATeleport_IsNotRelayed_TheClientIsSentBackOnce_AndCannotTakeTheEnemyFlagFromItsOwnBase()
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers("Tidewell.CTF", length: 60);
        MatchPlayer cheater = match.Players[1];
        Vector3 home = cheater.Position;
        TeamFlag enemyFlag = match.Flags[Teams.Red];
        blue.Take();
        red.Take();

        // Five refused reports span 0.1 s, yet only one correction may go out in that time.
        for (int i = 0; i < 5; i++)
        {
            Report(match, cheater, enemyFlag.Position);
            // Sent straight after the false report: a server that believed the report would now
            // have the character standing at the flag and hand it over.
            m_fixture.Director.Message(1, new PickupFlag { Team = Teams.Red });
            m_fixture.Run(0.02);
        }

        Assert.Null(enemyFlag.Carrier);
        Assert.Equal(home, cheater.Position);
        Assert.DoesNotContain(red.Of<PhysUpdate>(), update => update.ID == cheater.CharacterID);
        (object correction, Channel.Type channel) = Assert.Single(blue.Sent, sent => sent.Message is PhysUpdate);
        // Ordinary samples are relayed unreliably because the next one replaces a lost one. A
        // correction is not repeated at once, so it has to arrive.
        Assert.Equal(Channel.Type.Reliable, channel);
        Assert.Equal(cheater.CharacterID, ((PhysUpdate)correction).ID);
        // Sent coordinates are rounded, hence the tolerance; the server's own position above is
        // compared exactly.
        Assert.True(Vector3.Distance(home, ((PhysUpdate)correction).Position()) < 0.02f);
        Assert.Equal(1, cheater.Movement.Corrections);
        Assert.Contains(m_fixture.Log.Problems, line => line.Message.Contains("corrected"));

        // Back where the server believes it, the client moves on as before.
        Report(match, cheater, home + new Vector3(0.1f, 0f, 0f));
        m_fixture.Run(0.02);
        Assert.Equal(home + new Vector3(0.1f, 0f, 0f), cheater.Position, new Vector3Tolerance());
    }

    [Fact]
    public void ACheaterWhoKeepsTeleporting_IsSentBackAtABoundedRate_AndCounted()
    {
        (RecordingClient blue, _, MatchInstance match) = m_fixture.TwoPlayers("Tidewell.CTF", length: 60);
        MatchPlayer cheater = match.Players[1];
        blue.Take();

        for (int i = 0; i < 100; i++)
        {
            // The offset is taken from the position the server holds, which a refusal leaves
            // alone, so the claims alternate 20 either side of one spot.
            Report(match, cheater, cheater.Position + new Vector3(0f, 0f, i % 2 == 0 ? 20f : -20f));
            m_fixture.Run(0.02);
        }

        int corrections = blue.Of<PhysUpdate>().Count(update => update.ID == cheater.CharacterID);
        // 100 steps of 0.02 s make 2 s. The first correction goes out at once and the rest one per
        // interval, hence the added 1: an interval of 0.5 s would allow 5. At least 2 shows that
        // corrections are repeated.
        Assert.InRange(corrections, 2, (int)(2.0 / MovementCheck.CorrectionInterval.AsSeconds) + 1);
        Assert.Equal(corrections, cheater.Movement.Corrections);
    }

    [Fact]
    public void TheWayWalkedAndReeled_IsCounted_ARefusedTeleportIsNot()
    {
        (_, _, MatchInstance match) = m_fixture.TwoPlayers("Tidewell.CTF", length: 60);
        MatchPlayer player = match.Players[1];
        Vector3 start = player.Position;
        for (int step = 1; step <= 10; step++)
        {
            Report(match, player, start + new Vector3(0.1f * step, 0f, 0f));
            m_fixture.Run(0.02);
        }

        Report(match, player, player.Position + new Vector3(0f, 0f, 30f));
        m_fixture.Run(0.02);
        // Ten accepted steps of 0.1 make 1; had the refused jump counted, this would be about 31.
        Assert.Equal(1f, player.MoveDistance, 0.05f);
        Assert.Equal(0f, player.ReelingDistance);

        // The anchor lies ahead along x, so each step below brings the character closer to it and
        // counts as reeling.
        Vector3 anchor = player.Position + new Vector3(10f, 2f, 0f);
        m_fixture.Director.Message(1, new ShootHook { PlayerID = 1, Target = anchor.ToProto() });
        Vector3 hooked = player.Position;
        for (int step = 1; step <= 10; step++)
        {
            Report(match, player, hooked + new Vector3(0.1f * step, 0f, 0f));
            m_fixture.Run(0.02);
        }

        // Reeled way is walked way too: 1 from before the hook and 1 on it.
        Assert.Equal(2f, player.MoveDistance, 0.05f);
        Assert.InRange(player.ReelingDistance, 0.8f, 1.01f);
    }

    private void Report(MatchInstance match, MatchPlayer player, Vector3 feet) =>
        m_fixture.Director.Message(player.UserID, new PhysUpdate
        {
            ID = player.CharacterID,
            Timestamp = match.MicrosSinceFrameBase(m_fixture.Clock.Now),
            X = feet.X,
            Y = feet.Y,
            Z = feet.Z,
        });

    /// <summary>Equal within the wire's rounding.</summary>
    private sealed class Vector3Tolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.02f;

        /// <summary>
        /// Two vectors within the tolerance can differ in their bits, so only a constant hash keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
