/*
 * Calls the match's armory directly, without a director or a running instance, and checks what it
 * does to arsenals, health and pickups and what it announces. The constructor sets up the same two
 * players for each case; tests then act through Selected, Dropped, Fired, Picked or FireFor and
 * read the messages from the shared Audience, or from a player's own link when only that player is
 * answered. Time passes only as the moment handed to a call, so cooldowns and respawn times are
 * tested by adding seconds to Now.
 */
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Match;
using Drevik.Server.Tests.Combat;
using Drevik.Server.Tests.Instances;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// Weapons and pickups alone on the small field in a running match: blue 1 at the origin holding the carbine and the
/// longwire, red 2 ten metres east; pickup 1 is a small health pack at z = 10, pickup 2 a scattergun crate at z = -10.
/// </summary>
public sealed class MatchArmoryTests
{
    /// <summary>
    /// Weapon ids and pickup ids are separate number ranges: 1 is both the carbine and the health
    /// pack.
    /// </summary>
    private const int Carbine = 1;
    private const int Scatter = 2;
    private const int Longwire = 4;
    private const int HealthPack = 1;
    private const int ScatterCrate = 2;

    private readonly MatchParts m_parts = new();
    private readonly MatchPlayer m_blue;
    private readonly MatchPlayer m_red;

    /// <summary>
    /// xUnit builds a new instance for each case, so no ammunition, health or message carries over
    /// from one to the next.
    /// </summary>
    public MatchArmoryTests()
    {
        m_parts.Begin();
        m_blue = m_parts.Join(1, Teams.Blue, Vector3.Zero);
        m_red = m_parts.Join(2, Teams.Red, new Vector3(10, 0, 0));
        Arsenal arsenal = m_parts.Combat.ArsenalOf(1);
        arsenal.Give(Shooting.Weapon(Carbine), 10);
        arsenal.Give(Shooting.Weapon(Longwire), 3);
        // Selecting explicitly fixes the weapon in hand, whatever the two gifts left there; tests
        // of refused changes expect to find the carbine still selected.
        arsenal.Select(Carbine);
    }

    /// <summary>
    /// The scattergun is a real weapon that blue does not hold, so its rows test possession and not
    /// whether the id is known.
    /// </summary>
    public static TheoryData<string, bool, int, int, bool> Changes => new()
    {
        // what, the sender alive, the player named, the weapon; taken (and relayed to the others)
        { "select", true, 1, Longwire, true },
        { "select", true, 1, Scatter, false },
        { "select", true, 2, Longwire, false },
        { "select", false, 1, Longwire, false },
        { "drop", true, 1, Longwire, true },
        { "drop", true, 1, Scatter, false },
        { "drop", true, 2, Longwire, false },
        { "drop", false, 1, Longwire, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangingWeapons_IsTakenOnlyForAWeaponTheOwnLivingCharacterHolds(string what, bool alive, int named, int weapon, bool taken)
    {
        m_blue.Alive = alive;
        Arsenal arsenal = m_parts.Combat.ArsenalOf(1);

        if (what == "select")
        {
            m_parts.Armory.Selected(m_blue, new SelectWeapon { PlayerID = named, WeaponID = weapon });
            Assert.Equal(taken ? weapon : Carbine, arsenal.Selected);
        }
        else
        {
            m_parts.Armory.Dropped(m_blue, new DropWeapon { PlayerID = named, WeaponID = weapon });
            // Each refused row must leave the longwire held, including the one that names the
            // scattergun.
            Assert.Equal(!taken, arsenal.Holds(Longwire));
        }

        // One message even for a drop: the carbine still has its 10 rounds, so no starting weapon
        // is handed out.
        Assert.Equal(taken ? 1 : 0, m_parts.Audience.Take().Count);
    }

    /// <summary>
    /// Blue drops the carbine holding <paramref name="carbineAmmo"/> rounds (none: fired dry, as its client drops it),
    /// its longwire holding <paramref name="longwireAmmo"/>.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(0, 0, true)]
    [InlineData(5, 0, false)]
    public void DroppingTheLastLoadedWeapon_BringsTheStartingWeaponBackLoaded(int carbineAmmo, int longwireAmmo, bool rearmed)
    {
        // The starting weapon is expected back only when both weapons were dry. With 0 and 3 the
        // longwire can still fire; with 5 and 0 the carbine was dropped loaded, and blue is left
        // holding the empty longwire.
        Arsenal arsenal = m_parts.Combat.ArsenalOf(1);
        arsenal.SetAmmo(Carbine, carbineAmmo);
        arsenal.SetAmmo(Longwire, longwireAmmo);

        m_parts.Armory.Dropped(m_blue, new DropWeapon { PlayerID = 1, WeaponID = Carbine });

        int initial = Shooting.Weapon(Carbine).InitialAmmo;
        object[] expected = rearmed
            ? [new DropWeapon { PlayerID = 1, WeaponID = Carbine }, new CollectWeapon { PlayerID = 1, WeaponID = Carbine },
                new ChangeAmmo { PlayerID = 1, WeaponID = Carbine, Ammo = initial }]
            : [new DropWeapon { PlayerID = 1, WeaponID = Carbine }];
        // The order counts: the drop must precede the new carbine, and its ammunition follows the
        // weapon it belongs to.
        Assert.Equal(expected, m_parts.Audience.Take());
        // A dropped carbine reads as 0 rounds. An empty hand also becomes 0, which matches neither
        // weapon id and so fails.
        Assert.Equal(rearmed ? (Carbine, initial) : (Longwire, 0), (arsenal.Selected ?? 0, arsenal.AmmoOf(Carbine)));
    }

    /// <summary>
    /// Each refused row changes one input of the first: the switch is off, another player is named,
    /// or the amount is negative.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 50, true)]
    [InlineData(false, 1, 50, false)]
    [InlineData(true, 2, 50, false)]
    [InlineData(true, 1, -1, false)]
    public void Ammunition_IsToppedUpOnlyWithTheDebugSwitch_ForTheOwnCharacter(bool debug, int named, int ammo, bool taken)
    {
        // The switch is set at construction, so this test needs parts of its own.
        var parts = new MatchParts(debug: debug);
        parts.Begin();
        MatchPlayer blue = parts.Join(1, Teams.Blue);
        parts.Combat.ArsenalOf(1).Give(Shooting.Weapon(Carbine), 10);

        parts.Armory.AmmoGiven(blue.Member, blue, new ChangeAmmo { PlayerID = named, WeaponID = Carbine, Ammo = ammo });

        Assert.Equal(taken ? ammo : 10, parts.Combat.ArsenalOf(1).AmmoOf(Carbine));
        Assert.Equal(!taken, parts.Log.Problems.Any(line => line.Message == "Refused ChangeAmmo from user 1"));
    }

    [Fact]
    public void AClientsShot_IsRelayedWithTheServersAmmunition_OnlyWhenTheJudgeTakesIt()
    {
        // The client claims 99 rounds left, but the server's count goes from 10 to 9, and 9 is
        // what the others must be told.
        Shoot shot = ShotAt(m_red, Carbine) with { AmmoRemaining = 99 };

        m_parts.Armory.Fired(m_blue, shot, m_parts.Now);
        m_parts.Armory.Fired(m_blue, shot, m_parts.Now); // the same moment again: too soon
        // Red sends a shot in player 1's name, which must not be relayed either.
        m_parts.Armory.Fired(m_red, ShotAt(m_blue, Carbine) with { PlayerID = 1 }, m_parts.Now);

        Assert.Equal([shot with { AmmoRemaining = 9 }], m_parts.Audience.Take());
    }

    [Fact]
    public void AHealthPack_HealsTheOneStandingOnIt_AndIsGone()
    {
        (m_blue.Position, m_blue.Health) = (new Vector3(0, 0, 10), 50f);

        m_parts.Armory.Picked(m_blue, new PickUpCollectable { ID = HealthPack }, m_parts.Now);

        // 50 plus the pack's 25 makes 75. The healing is announced as a HealthChange with blue as
        // both source and target.
        Assert.Equal(75f, m_blue.Health);
        Assert.Equal(
            [new RemoveCollectable { ID = HealthPack }, new HealthChange { TargetPlayer = 1, SourcePlayer = 1, Delta = 25, Timestamp = m_parts.Now.Ticks }],
            m_parts.Audience.Take());
        Assert.DoesNotContain(m_parts.Pickups.State(m_parts.Now).Collectables, lying => lying.ID == HealthPack);
    }

    [Fact]
    public void ACrate_OfANewWeapon_PutsItInHand_WithItsAmmunition()
    {
        m_blue.Position = new Vector3(0, 0, -10);

        m_parts.Armory.Picked(m_blue, new PickUpCollectable { ID = ScatterCrate }, m_parts.Now);

        Arsenal arsenal = m_parts.Combat.ArsenalOf(1);
        // Blue had the carbine in hand before, so this also shows the switch to the new weapon.
        Assert.Equal((Scatter, 8), (arsenal.Selected, arsenal.AmmoOf(Scatter)));
        Assert.Equal(
            [new RemoveCollectable { ID = ScatterCrate }, new CollectWeapon { PlayerID = 1, WeaponID = Scatter },
                new ChangeAmmo { PlayerID = 1, WeaponID = Scatter, Ammo = 8 }],
            m_parts.Audience.Take());
    }

    /// <summary>
    /// The first row is alive but 10 metres from the pack; the second is on the spot but dead.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 0)]
    [InlineData(false, 0, 0, 10)]
    public void ARefusedPickup_AppearsAgainForTheAsker_AndNobodyElseHears(bool alive, float x, float y, float z)
    {
        (m_blue.Alive, m_blue.Position) = (alive, new Vector3(x, y, z));

        m_parts.Armory.Picked(m_blue, new PickUpCollectable { ID = HealthPack }, m_parts.Now);

        Assert.Empty(m_parts.Audience.Take());
        // The answer goes over blue's own link and not through the audience, so only the asker
        // sees the pack lying there again.
        Assert.Equal(HealthPack, Assert.IsType<SpawnCollectable>(Assert.Single(MatchParts.LinkOf(m_blue).Take())).ID);
        Assert.Contains(m_parts.Log.Problems, line => line.Message == "Refused pickup 1 for user 1");
    }

    [Fact]
    public void ABotsShot_IsToldToEveryone_FollowedByTheServer_AndHurtsOnTheTick()
    {
        m_parts.Combat.ArsenalOf(2).Give(Shooting.Weapon(Longwire), 3);
        Vector3 eye = m_red.Position + new Vector3(0, CharacterBody.EyeHeight, 0);
        Vector3 chest = m_blue.Position + new Vector3(0, 1, 0);

        // Firing spends the round and tells everyone at once, while the damage waits for the
        // armory's next tick. The message is therefore checked before Tick and the health after
        // it.
        Assert.True(m_parts.Armory.FireFor(m_red, Shooting.Weapon(Longwire), eye, Vector3.Normalize(chest - eye), m_parts.Now));
        Shoot told = Assert.IsType<Shoot>(Assert.Single(m_parts.Audience.Take()));
        Assert.Equal((2, Longwire, 2), (told.PlayerID, told.WeaponID, told.AmmoRemaining));
        m_parts.Armory.Tick(m_parts.Now);

        Assert.Equal(100f - Shooting.Weapon(Longwire).Damage, m_blue.Health);
        HealthChange hurt = Assert.IsType<HealthChange>(m_parts.Audience.Take().First());
        Assert.Equal((1, 2, Longwire), (hurt.TargetPlayer, hurt.SourcePlayer, hurt.Weapon));
    }

    /// <summary>
    /// The longwire is refused 1.5 s after its own shot and allowed after 1.7 s. A carbine shot
    /// also holds it back, at 0.05 s but no longer at 0.5 s, so switching weapons does not get
    /// round the wait.
    /// </summary>
    public static TheoryData<string, double, bool> BotShots => new()
    {
        // before, seconds later; whether the longwire fires
        { "none", 0, true },
        { "no ammunition", 0, false },
        { "longwire", 1.5, false },
        { "longwire", 1.7, true },
        { "carbine", 0.05, false },
        { "carbine", 0.5, true },
    };

    [Theory]
    [MemberData(nameof(BotShots))]
    public void ABotsShot_WaitsForAmmunitionAndTheCooldowns(string before, double later, bool fires)
    {
        Arsenal arsenal = m_parts.Combat.ArsenalOf(2);
        // Giving the weapon with 0 rounds makes the missing ammunition the only reason for a
        // refusal, since it is still held.
        arsenal.Give(Shooting.Weapon(Longwire), before == "no ammunition" ? 0 : 3);
        arsenal.Give(Shooting.Weapon(Carbine), 10);
        Vector3 eye = m_red.Position + new Vector3(0, CharacterBody.EyeHeight, 0);
        if (before is "longwire" or "carbine")
        {
            // The shot goes along negative Z while blue stands to the west, so it starts the
            // cooldown without hitting anyone.
            Assert.True(m_parts.Armory.FireFor(m_red, Shooting.Weapon(before == "longwire" ? Longwire : Carbine), eye, -Vector3.UnitZ, m_parts.Now));
        }

        Assert.Equal(fires, m_parts.Armory.FireFor(m_red, Shooting.Weapon(Longwire), eye, -Vector3.UnitZ, m_parts.Now + NanoTime.Seconds(later)));
    }

    [Fact]
    public void ATakenPickup_ComesBackAfterItsTime_Announced()
    {
        m_blue.Position = new Vector3(0, 0, -10);
        m_parts.Armory.Picked(m_blue, new PickUpCollectable { ID = ScatterCrate }, m_parts.Now);
        // Empties the audience of the pickup's own announcements, so that the next two reads show
        // only what the ticks send.
        m_parts.Audience.Take();

        // The crate's 18 s count from the moment given to Picked: nothing at 17.9 s, back at
        // exactly 18 s.
        m_parts.Armory.Tick(m_parts.Now + NanoTime.Seconds(17.9));
        Assert.Empty(m_parts.Audience.Take());
        m_parts.Armory.Tick(m_parts.Now + NanoTime.Seconds(18));

        Assert.Equal(ScatterCrate, Assert.IsType<SpawnCollectable>(Assert.Single(m_parts.Audience.Take())).ID);
    }

    /// <summary>
    /// Blue is the shooter whoever the victim is; a test that wants another sender passes a
    /// different player to Fired.
    /// </summary>
    private Shoot ShotAt(MatchPlayer victim, int weapon) => Shooting.Shot(1, m_blue.Position, victim.Position, weapon, m_parts.Now);
}
