/*
 * Checks where, when and with what a character enters the arena, by calling Spawn for one player
 * or RespawnDue for those whose time has come. Players are joined through MatchParts, put in a
 * chosen state, and judged afterwards by their own fields, their arsenal and the SpawnCharacter
 * sent to the audience. Side points lie 18 units west or east of the centre, and positions are
 * compared within the point's small radius because a spawn need not land on its exact middle.
 */
using Drevik.Data;
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Match;
using Drevik.Server.Tests.Combat;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>Spawns alone on the small field: blue spawn points at the north (z = 15) and south (z = -15) of the west side, red at the east.</summary>
public sealed class MatchSpawnsTests
{
    private readonly MatchParts m_parts = new();

    [Fact]
    public void ASpawn_BringsTheCharacterIn_AtFullHealth_Protected_WithTheStartingWeapon()
    {
        // Leaves traces of an earlier life, a last hurt and a respawn time, so the checks below
        // show that spawning wipes them.
        MatchPlayer red = m_parts.Join(2, Teams.Red);
        (red.Alive, red.Health, red.LastHurt, red.RespawnAt) = (false, 0f, (1, m_parts.Now, 1), m_parts.Now);

        m_parts.Spawns.Spawn(red, m_parts.Now);

        Assert.Equal((true, MatchContext.MaxHealth), (red.Alive, red.Health));
        AssertWithinThePoint(new Vector3(18, 0, 0), red.Position);
        Assert.Equal((90f, 0f), (red.Yaw, red.Pitch)); // the arena's 270 as a client's view counts it
        Assert.Null(red.LastHurt);
        Assert.Equal(default, red.RespawnAt);
        Assert.Equal(m_parts.Now + NanoTime.Seconds(1), red.InvulnerableUntil);
        WeaponRow starting = GameData.Weapons[0];
        // Assert.Single also requires that a spawn sends this one message and nothing else.
        SpawnCharacter spawn = Assert.IsType<SpawnCharacter>(Assert.Single(m_parts.Audience.Take()));
        Assert.Equal((2, "Player2", red.CharacterID, MatchContext.MaxHealth, starting.ID), (spawn.PlayerID, spawn.Name, spawn.CharacterID, spawn.Health, spawn.Weapon));
        // Weapons and Ammos are parallel lists: the ammo at an index belongs to the weapon at the
        // same index.
        Assert.Equal([starting.ID], spawn.Weapons);
        Assert.Equal([starting.InitialAmmo], spawn.Ammos);
        Assert.Equal(red.Position, spawn.Position.ToEngine());
        Assert.Equal(red.InvulnerableUntil.Ticks, spawn.InvulnerableUntil);
    }

    /// <summary>
    /// With the enemy at z = 12 the north point is 3 away and the south one 27, so blue gets -15;
    /// the second row mirrors it. In the third, an enemy at (0, 1) is about 22.8 from the north
    /// point and 24.1 from the south, so a small difference already decides.
    /// </summary>
    [Theory]
    [InlineData(-18, 12, -15)]
    [InlineData(-18, -12, 15)]
    [InlineData(0, 1, -15)]
    public void ASpawn_IsAtTheSidesPointFarthestFromTheEnemies(float enemyX, float enemyZ, float spawnZ)
    {
        m_parts.Join(2, Teams.Red, new Vector3(enemyX, 0, enemyZ));
        m_parts.Join(3, Teams.Blue, new Vector3(-18, 0, spawnZ)); // a team mate there keeps nobody away
        MatchPlayer blue = m_parts.Join(1, Teams.Blue);

        m_parts.Spawns.Spawn(blue, m_parts.Now);

        AssertWithinThePoint(new Vector3(-18, 0, spawnZ), blue.Position);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ARespawn_KeepsTheWeaponsHeld_OnlyWhereTheRulesSaySo(bool keep, bool kept)
    {
        MatchRuleRow rules = MatchParts.RulesOf(MatchRuleRow.GameMode.TDM);
        rules.KeepWeapons = keep;
        // Needs its own parts, since the rules are handed over at construction and the shared
        // field is built without them.
        var parts = new MatchParts(rules);
        MatchPlayer blue = parts.Join(1, Teams.Blue);
        parts.Combat.ArsenalOf(1).Give(Shooting.Weapon(4), 3);

        parts.Spawns.Spawn(blue, parts.Now);

        // The two checks are opposites: a kept arsenal still holds weapon 4 and gains no starting
        // weapon, while a reset one loses weapon 4 and holds the starting weapon.
        Assert.Equal(kept, parts.Combat.ArsenalOf(1).Holds(4));
        Assert.Equal(!kept, parts.Combat.ArsenalOf(1).Holds(GameData.Weapons[0].ID));
    }

    /// <summary>
    /// A time equal to now is already due, as is one 5 seconds past, while 0.1 seconds ahead is
    /// not. The last two rows have a due time but fail on presence or on being alive already.
    /// </summary>
    public static TheoryData<bool, bool, double, bool> Respawns => new()
    {
        // present, alive, seconds until the respawn time (null time: none set); spawned now
        { true, false, 0, true },
        { true, false, -5, true },
        { true, false, 0.1, false },
        { false, false, 0, false },
        { true, true, 0, false },
    };

    [Theory]
    [MemberData(nameof(Respawns))]
    public void TheDead_Respawn_OncePresentAndTheirTimeHasCome(bool present, bool alive, double until, bool spawned)
    {
        MatchPlayer blue = m_parts.Join(1, Teams.Blue);
        (blue.Present, blue.Alive, blue.RespawnAt) = (present, alive, m_parts.Now + NanoTime.Seconds(until));

        m_parts.Spawns.RespawnDue(m_parts.Now);

        // Looks for the message rather than at Alive, because the row that begins alive would look
        // spawned either way.
        Assert.Equal(spawned, m_parts.Audience.Take().OfType<SpawnCharacter>().Any());
    }

    [Fact]
    public void TheDead_WithoutARespawnTime_StayOut()
    {
        // A default time is what Spawn leaves behind and means that none is set, so it must not be
        // read as a moment long past.
        MatchPlayer blue = m_parts.Join(1, Teams.Blue);
        (blue.Alive, blue.RespawnAt) = (false, default);

        m_parts.Spawns.RespawnDue(m_parts.Now);

        Assert.False(blue.Alive);
    }

    /// <summary>The field's spawn points have a radius of 0.1.</summary>
    private static void AssertWithinThePoint(Vector3 point, Vector3 feet) =>
        Assert.True(Vector3.Distance(point, feet) <= 0.1f + 1e-4f, $"{feet} is not at the spawn point {point}");
}
