/*
 * Plays team matches in which player 1 drops out through the director's Left and, in some tests,
 * comes back through Reconnect. In between, the same MatchPlayer object stays in the match with a
 * bot steering it, so its state can be compared before, during and after. Player 2 stays connected
 * as the witness: its messages show whether the character kept moving and whether it was seen to
 * leave or return. Other tests cover a long absence, a match that ends first and a drop while
 * dead.
 */
using Drevik.Gameplay;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Instances;
using Drevik.Server.Match;
using Drevik.Server.Tests.Combat;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// A player who drops out of a running team match leaves its character to a bot, which plays on with everything the
/// character had; back within the match, the player takes it over where the bot left it. The others never see it
/// go or come.
/// </summary>
public sealed class SeatHoldingTests
{
    private const int Blue = 1;
    private const int Red = 2;

    private readonly MatchFixture m_fixture = new();

    [Theory]
    [InlineData("Kilnyard.TDM")]
    [InlineData("Tidewell.CTF")]
    public void ADroppedPlayer_LeavesItsCharacterToABot_AndTakesItBackWhereTheBotLeftIt(string level)
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers(level, length: 120);
        // Kept through the whole test: a handover changes who steers this player, not the object.
        MatchPlayer player = match.Players[Blue];
        // Hurt, a round fired, and in capture-the-flag the enemy flag in hand.
        Shooting.Hit(m_fixture, match, Red, Blue);
        // With a round gone, the ammunition differs from a fresh character's, so a handover that
        // reset it would show.
        Shoot(match, Blue);
        if (match.IsCaptureTheFlag)
        {
            // The character has to stand at the flag for the pickup to be accepted.
            Shooting.MoveTo(m_fixture, match, Blue, match.Flags[Teams.Red].Position);
            m_fixture.Director.Message(Blue, new PickupFlag { Team = Teams.Red });
            Assert.Equal(Blue, match.Flags[Teams.Red].Carrier);
        }

        m_fixture.Run(0.1);
        (Vector3 Feet, float Health, int Ammo, long Score) before = (player.Position, player.Health, AmmoOf(match), player.Score);
        // Clears what came before the drop, so the checks on spawns and despawns below cover only
        // the handovers.
        red.Take();

        m_fixture.Director.Left(Blue, blue, mayReturn: true);

        Assert.True(player.IsHeld, "no bot took the seat");
        Assert.True(player.Alive);
        // No time has run since Left, so the bot has not acted yet and exact equality holds. The
        // seat has to be filled within that call, not on a later tick.
        Assert.Equal((before.Feet, before.Health, before.Ammo, before.Score), (player.Position, player.Health, AmmoOf(match), player.Score));
        if (match.IsCaptureTheFlag)
            Assert.Equal(Blue, match.Flags[Teams.Red].Carrier);
        m_fixture.Run(3);
        Assert.True(Vector3.Distance(before.Feet, player.Position) > 0.5f, "the bot never moved the character");
        // A lone sample is relayed bare and several in a bundle, so both forms are searched.
        Assert.Contains(red.Messages, message => message is PhysUpdate update && update.ID == player.CharacterID
            || message is PhysUpdateBundle bundle && bundle.Updates.Any(u => u.ID == player.CharacterID));

        RecordingClient back = Reconnect(match);

        Assert.False(player.IsHeld);
        Assert.Null(player.Body);
        // Read after the return, so it is the place the bot brought the character to, not where
        // the player dropped out.
        Vector3 leftAt = player.Position;
        SpawnCharacter own = back.Of<SpawnCharacter>().Single(spawn => spawn.PlayerID == Blue);
        Assert.True(Vector3.Distance(leftAt, own.Position.ToEngine()) < 0.05f, $"back at {own.Position.ToEngine()}, the bot left it at {leftAt}");
        Assert.Equal(player.Health, own.Health);
        // The client must get the character the others already know, or its samples would be
        // refused as another's.
        Assert.Equal(player.CharacterID, own.CharacterID);
        // The returning client's own sample from there is taken as it is.
        m_fixture.Run(0.1);
        m_fixture.Director.Message(Blue, new PhysUpdate
        {
            ID = player.CharacterID, Timestamp = match.MicrosSinceFrameBase(m_fixture.Clock.Now), X = leftAt.X, Y = leftAt.Y, Z = leftAt.Z,
        });
        m_fixture.Run(0.5);
        // Half a second on, the position is still exactly the one reported, so no bot is steering
        // any more.
        Assert.Equal(leftAt, player.Position);
        // A sample of its own character sent back to the client would mean that the server had
        // overruled it.
        Assert.DoesNotContain(back.Of<PhysUpdate>(), update => update.ID == player.CharacterID);
        Assert.DoesNotContain(red.Messages, message => message is DespawnCharacter { ID: Blue } || message is SpawnCharacter { PlayerID: Blue });
    }

    [Fact]
    public void TheSeatIsHeld_PastTheUsualReconnectWindow_UntilTheMatchEnds()
    {
        (RecordingClient blue, _, MatchInstance match) = m_fixture.TwoPlayers(length: 120);
        m_fixture.Director.Left(Blue, blue, mayReturn: true);
        // Goes 5 s past the usual hold while the 120 s match is still running, so it is the match
        // that keeps the seat.
        m_fixture.Run(InstanceDirector.ReconnectHold.AsSeconds + 5);

        Reconnect(match);

        Assert.True(match.Players[Blue].Present);
        Assert.False(match.Players[Blue].IsHeld);
    }

    [Fact]
    public void APlayerWhoDoesNotReturnBeforeTheEnd_IsFreeForMatchmakingAfterwards()
    {
        (RecordingClient blue, RecordingClient red, MatchInstance match) = m_fixture.TwoPlayers(length: 5);
        m_fixture.Director.Left(Blue, blue, mayReturn: true);
        Assert.True(m_fixture.RunUntil(() => match.Phase == MatchPhase.End, 20), "the match never ended");

        // Returning after the end leads to the lobby, not back into the match. The player is still
        // in the results red received, and the new client is sent no character.
        RecordingClient back = DirectorFixture.InLobby(m_fixture.Director, Blue);

        Assert.Equal(m_fixture.Director.Lobby, m_fixture.Director.FindMember(Blue)!.Instance);
        Assert.Contains(red.Last<MatchResult>().PlayerResults, result => result.PlayerID == Blue);
        Assert.Empty(back.Of<SpawnCharacter>());
    }

    [Fact]
    public void ADeadPlayersSeat_IsRespawnedByItsBot()
    {
        (RecordingClient blue, _, MatchInstance match) = m_fixture.TwoPlayers(length: 120);
        // Dies before leaving, so the bot takes over a dead character and has to bring it back
        // itself.
        m_fixture.Kill(attacker: Red, victim: Blue, match);
        m_fixture.Director.Left(Blue, blue, mayReturn: true);

        Assert.True(m_fixture.RunUntil(() => match.Players[Blue].Alive, 3), "the held seat never came back to life");
        Assert.True(match.Players[Blue].IsHeld);
    }

    /// <summary>
    /// Greets the director under the same user ID with a new client, as after a lost connection.
    /// The director picks the instance; the assertion makes sure that it is the match left before.
    /// </summary>
    private RecordingClient Reconnect(MatchInstance match)
    {
        var back = new RecordingClient();
        m_fixture.Director.Hello(Blue, $"Player{Blue}", back);
        Assert.Equal(match.ID, m_fixture.Confirm(Blue, back));
        return back;
    }

    private void Shoot(MatchInstance match, int shooter)
    {
        m_fixture.Run(0.2);
        // Weapon 1 is also the one AmmoOf reads; the two must stay the same for the ammunition
        // check to mean anything.
        m_fixture.Director.Message(shooter, Shooting.Shot(match, shooter, Red, weaponID: 1));
    }

    private static int AmmoOf(MatchInstance match) => match.Combat.ArsenalOf(Blue).AmmoOf(1);
}
