/*
 * Drives a two-player match on simulated time and checks how the server judges shots, damage
 * reports, pickups and weapon changes. xUnit builds a new instance for each test, so the
 * constructor brings a fresh match past its countdown with player 1 on blue and player 2 on red. A
 * test then sends client messages through the director, lets time pass with Run where it matters,
 * and compares what both recording clients were told with the match's own state, its refusal
 * counts and the log. Positions come from the arena's data and limits from the game data tables.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Match;
using Drevik.Server.Tests.Instances;
using Drevik.Server.Tests.Match;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Combat;

/// <summary>Weapons and pickups in a running match on the Kilnyard: players 1 (blue) and 2 (red).</summary>
public sealed class MatchCombatTests
{
    /// <summary>
    /// Weapon IDs as the game data tables know them. The tests fire the carbine without picking it
    /// up, so it has to be the starting weapon, GameData.Weapons[0].
    /// </summary>
    private const int Carbine = 1;
    private const int Scatter = 2;
    private const int Arc = 3;
    private const int Ember = 5;

    // The Kilnyard's pickups by their place in its file: 1 based.
    private const int BlueScatterCrate = 5;
    private const int BlueArcCrate = 7;
    private const int BlueEmberCrate = 9;
    private const int BlueHealth = 3;

    private readonly MatchFixture m_fixture = new();
    private readonly RecordingClient m_blue;
    private readonly RecordingClient m_red;
    private readonly MatchInstance m_match;

    public MatchCombatTests()
    {
        m_blue = m_fixture.InLobby(1);
        m_red = m_fixture.InLobby(2);
        m_match = m_fixture.ShortMatch("Kilnyard.TDM", countdown: 1, length: 60);
        m_fixture.Enter(1, m_blue, m_match, Teams.Blue);
        m_fixture.Enter(2, m_red, m_match, Teams.Red);
        // Run takes seconds: 1.1 passes the countdown of 1, and the check below stops a test early
        // if the match is not under way.
        m_fixture.Run(1.1);
        Assert.Equal(MatchPhase.Match, m_match.Phase);
    }

    [Fact]
    public void Spawn_ArmsWithTheStartingWeapon()
    {
        // Read from red's messages, so this checks what the other player is told about blue's
        // hands.
        SpawnCharacter spawn = m_red.Of<SpawnCharacter>().Last(s => s.PlayerID == 1);
        WeaponRow first = GameData.Weapons[0];

        Assert.Equal([first.ID], spawn.Weapons);
        Assert.Equal([first.InitialAmmo], spawn.Ammos);
        Assert.Equal(first.ID, spawn.Weapon);
    }

    [Fact]
    public void Shots_TakenAreRelayedWithTheServersCount_RefusedOnesAreNot()
    {
        // Empties red's record, so that the next Take returns only what the three shots caused.
        m_red.Take();
        m_fixture.Director.Message(1, Shooting.Shot(m_match, 1, 2, Carbine));
        m_fixture.Director.Message(1, Shooting.Shot(m_match, 1, 2, Carbine));   // at once again: too fast
        m_fixture.Director.Message(1, Shooting.Shot(m_match, 1, 2, Scatter));   // not held

        Shoot relayed = Assert.Single(m_red.Take().OfType<Shoot>());
        // Shooting.Shot sends AmmoRemaining as 0, so this number must come from the server's own
        // count after one accepted shot.
        Assert.Equal(GameData.Weapons[0].InitialAmmo - 1, relayed.AmmoRemaining);
        // The shooter gets no echo of its own shot.
        Assert.Empty(m_blue.Messages.OfType<Shoot>());
        Assert.Equal(2, m_fixture.Log.Problems.Count(line => line.Message.StartsWith("Refused shot")));
    }

    [Fact]
    public void Damage_HonestIsAppliedOnce_TheRestIsRefusedAndLogged()
    {
        // Brings blue within 6 units of red, so that the first report has nothing against it but
        // what the test intends.
        Shooting.MoveTo(m_fixture, m_match, 1, m_match.Players[2].Position + new Vector3(-6, 0, 0));
        Shooting.Hit(m_fixture, m_match, 1, 2, delta: -11);
        // The same report again without a new shot: the one shot fired has already been used up by
        // the first hit, hence NoShot below.
        m_fixture.Director.Message(1, Shooting.Report(1, 2, -11, Carbine));

        Assert.Equal(MatchContext.MaxHealth - 11, m_match.Players[2].Health);
        Assert.Single(m_red.Of<HealthChange>(), change => change.TargetPlayer == 2);
        Assert.Contains(m_fixture.Log.Problems, line => line.Message == $"Refused damage -11 to user 2 by weapon {Carbine} from user 1: NoShot");
    }

    [Fact]
    public void Damage_FromAcrossTheArenaSoonerThanTheShotCouldFly_IsRefused()
    {
        float distance = Vector3.Distance(m_match.Players[1].Position, m_match.Players[2].Position);
        // The refusal depends on this distance: covering more than 45 units in the 0.02 s below
        // would take a speed above 2250 units per second.
        Assert.True(distance > 45f, $"the spawns are {distance} apart");
        m_fixture.Director.Message(1, Shooting.Shot(m_match, 1, 2, Carbine));
        m_fixture.Run(0.02);

        m_fixture.Director.Message(1, Shooting.Report(1, 2, -11, Carbine));

        Assert.Equal(MatchContext.MaxHealth, m_match.Players[2].Health);
        // A hit reported too early for its distance is counted as OutOfRange, not as a missing
        // shot.
        Assert.Equal(1, m_match.Combat.Refusals[CombatRefusal.OutOfRange]);
    }

    [Fact]
    public void Pickup_OfANewWeaponHandsItOver_AndComesBackAfterItsTime()
    {
        Vector3 crate = Spot(BlueScatterCrate);
        Shooting.MoveTo(m_fixture, m_match, 1, crate + new Vector3(0.5f, 0, 0));
        m_red.Take();

        m_fixture.Director.Message(1, new PickUpCollectable { ID = BlueScatterCrate });

        List<object> told = m_red.Take();
        CollectableRow row = Row(BlueScatterCrate);
        // Compared by value and in order: the crate goes first, then the weapon is handed over,
        // then its ammo is set, capped at the row's limit. Other messages are filtered out, so
        // they may come in between.
        Assert.Equal(
            [new RemoveCollectable { ID = BlueScatterCrate }, new CollectWeapon { PlayerID = 1, WeaponID = Scatter },
                new ChangeAmmo { PlayerID = 1, WeaponID = Scatter, Ammo = Math.Min(row.Count, row.CountLimit) }],
            told.Where(m => m is RemoveCollectable or CollectWeapon or ChangeAmmo));
        Assert.True(m_match.Combat.ArsenalOf(1).Holds(Scatter));

        // Taken, it is not there for a newcomer, nor for a second try.
        m_fixture.Director.Message(1, new PickUpCollectable { ID = BlueScatterCrate });
        Assert.DoesNotContain(m_match.Pickups.State(m_match.Director.Now).Collectables, c => c.ID == BlueScatterCrate);

        // The two runs enclose the respawn: nothing may appear until 0.1 s before RespawnTime, and
        // the crate must be back 0.1 s after it. The Take in between keeps the two checks apart.
        m_fixture.Run(row.RespawnTime - 0.1);
        Assert.DoesNotContain(m_red.Take(), m => m is SpawnCollectable);
        m_fixture.Run(0.2);
        Assert.Equal(BlueScatterCrate, m_red.Take().OfType<SpawnCollectable>().Single().ID);
    }

    [Fact]
    public void Pickup_FromAfarOrAtFullHealth_IsRefused()
    {
        // Blue still stands at its spawn, so distance refuses this one. The second request is made
        // on the spot, but blue is unhurt, so the health pickup is refused too.
        m_fixture.Director.Message(1, new PickUpCollectable { ID = BlueScatterCrate });
        Shooting.MoveTo(m_fixture, m_match, 1, Spot(BlueHealth));
        m_fixture.Director.Message(1, new PickUpCollectable { ID = BlueHealth });

        Assert.Empty(m_red.Of<RemoveCollectable>());
        Assert.Equal(2, m_fixture.Log.Problems.Count(line => line.Message.StartsWith("Refused pickup")));
        // The asker, whose client hid them at once, is given them back; nobody else hears of it.
        Assert.Equal([BlueScatterCrate, BlueHealth], m_blue.Of<SpawnCollectable>().Select(c => c.ID));
        Assert.Empty(m_red.Of<SpawnCollectable>());
    }

    [Fact]
    public void Pickup_WithEverySlotTaken_NeedsAWeaponGivenUp()
    {
        // No time passes between these moves, so MoveTo's default timestamp would be the same for
        // each; rising ones are given by hand.
        Take(BlueScatterCrate, 1);
        Take(BlueArcCrate, 2);
        // The starting carbine, the scatter and the arc fill the three slots.
        Assert.Equal(3, m_match.Combat.ArsenalOf(1).Count);
        Shooting.MoveTo(m_fixture, m_match, 1, Spot(BlueEmberCrate), 3);

        m_fixture.Director.Message(1, new PickUpCollectable { ID = BlueEmberCrate });
        Assert.DoesNotContain(m_red.Of<CollectWeapon>(), c => c.WeaponID == Ember);

        // The same request succeeds once it names a held weapon to give up, and the others learn
        // of both weapons in one message.
        m_fixture.Director.Message(1, new PickUpCollectable { ID = BlueEmberCrate, ReplaceWeapon = Carbine });
        Assert.Contains(new CollectWeapon { PlayerID = 1, WeaponID = Ember, ReplacedWeaponID = Carbine }, m_red.Messages);
        Assert.False(m_match.Combat.ArsenalOf(1).Holds(Carbine));
        Assert.True(m_match.Combat.ArsenalOf(1).Holds(Ember));
    }

    [Fact]
    public void Newcomers_AreToldWhatLiesInTheArena()
    {
        Take(BlueScatterCrate, 1);
        RecordingClient late = m_fixture.InLobby(3);
        m_fixture.Enter(3, late, m_match, Teams.Blue);

        CollectableState state = late.Last<CollectableState>();
        // One less than the arena places, because the crate taken before the newcomer entered is
        // still away.
        Assert.Equal(m_match.Arena.Collectables.Count - 1, state.Collectables.Count);
        Assert.DoesNotContain(state.Collectables, c => c.ID == BlueScatterCrate);
    }

    [Fact]
    public void Drops_AndChoices_KeepTheServersViewOfTheHands()
    {
        Take(BlueScatterCrate, 1);
        m_fixture.Director.Message(1, new SelectWeapon { PlayerID = 1, WeaponID = Carbine });
        Assert.Equal(Carbine, m_match.Combat.ArsenalOf(1).Selected);
        m_fixture.Director.Message(1, new DropWeapon { PlayerID = 1, WeaponID = Carbine });

        Assert.False(m_match.Combat.ArsenalOf(1).Holds(Carbine));
        Assert.Contains(new DropWeapon { PlayerID = 1, WeaponID = Carbine }, m_red.Messages);
        m_fixture.Run(0.2);
        // The client may still claim a shot with the dropped weapon; the server goes by its own
        // arsenal and counts it as NotHeld.
        m_fixture.Director.Message(1, Shooting.Shot(m_match, 1, 2, Carbine));
        Assert.Equal(1, m_match.Combat.Refusals[CombatRefusal.NotHeld]);
    }

    /// <summary>
    /// Moves player 1 onto the pickup and asks for it. Success is not checked here, and no time
    /// passes, so a test taking several must pass rising timestamps.
    /// </summary>
    private void Take(int pickup, uint timestamp)
    {
        Shooting.MoveTo(m_fixture, m_match, 1, Spot(pickup), timestamp);
        m_fixture.Director.Message(1, new PickUpCollectable { ID = pickup });
    }

    /// <summary>
    /// Pickup IDs count from 1 and the list from 0: BlueHealth, 3, is Collectables[2].
    /// </summary>
    private Vector3 Spot(int pickup) => m_match.Arena.Collectables[pickup - 1].Position;

    /// <summary>
    /// A placed pickup names its table row by TypeId; the row holds its count, limit and respawn
    /// time.
    /// </summary>
    private CollectableRow Row(int pickup) => Array.Find(GameData.Collectables, r => r.ID == m_match.Arena.Collectables[pickup - 1].TypeId)!;
}
