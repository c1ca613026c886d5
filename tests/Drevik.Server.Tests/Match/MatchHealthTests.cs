/*
 * Checks how a match takes health off a player and what a death sets off, on MatchParts' hand-set
 * clock. Damage comes in two ways: Hurt weighs a client's report against its sender, the phase and
 * the shots fired, while Apply and CheckFall are called directly to test the outcome alone. A
 * report needs a shot that has landed, so those tests call FireAt first, which also moves the
 * clock. Results are read from the players and from the messages the audience recorded.
 */
using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol;
using Drevik.Protocol.Match;
using Drevik.Server.Combat;
using Drevik.Server.Match;
using Drevik.Server.Tests.Combat;
using Vector3 = System.Numerics.Vector3;

namespace Drevik.Server.Tests.Match;

/// <summary>
/// Health and deaths alone on the small field in a running match: blue 1 at the origin, red 2 five metres east,
/// blue 3 beside 1; each holds the carbine.
/// </summary>
public sealed class MatchHealthTests
{
    private const int Carbine = 1;

    private readonly MatchParts m_parts;
    private readonly MatchPlayer m_blue;
    private readonly MatchPlayer m_red;
    private readonly MatchPlayer m_mate;

    public MatchHealthTests() : this(new MatchParts())
    {
    }

    /// <summary>
    /// Takes ready-made parts so that a test can build a second match under other rules. It stays
    /// private because xUnit accepts a single public constructor in a test class.
    /// </summary>
    private MatchHealthTests(MatchParts parts)
    {
        // Ties the constant to the shipped weapon table: the rows of Reports are chosen around 11
        // and would test other bounds if the damage changed.
        Assert.Equal(CarbineDamage, Shooting.Weapon(Carbine).Damage);
        m_parts = parts;
        m_parts.Begin();
        m_blue = m_parts.Join(1, Teams.Blue, Vector3.Zero);
        m_red = m_parts.Join(2, Teams.Red, new Vector3(5, 0, 0));
        m_mate = m_parts.Join(3, Teams.Blue, new Vector3(0, 0, 2));
        foreach (int id in new[] { 1, 2, 3 })
        {
            m_parts.Combat.ArsenalOf(id).Give(Shooting.Weapon(Carbine), 10);
        }
    }

    /// <summary>The carbine's damage: 11.</summary>
    private const int CarbineDamage = 11;

    /// <summary>
    /// With damage 11 the limit for one report lies between 16, which is taken (100 - 16 = 84), and
    /// 17, which is dropped whole and not cut down to the limit. Weapon 4 was not fired, and player
    /// 9 never joined.
    /// </summary>
    public static TheoryData<string, int, int, int?, string> Reports => new()
    {
        // why, the target, the damage (a head shot beyond the weapon's own), the weapon; what becomes of red 2's health
        { "a true hit", 2, -10, Carbine, "90" },
        { "a head shot", 2, -16, Carbine, "84" },
        { "more than a head shot", 2, -17, Carbine, "100" },
        { "beyond twice the weapon's damage", 2, -2 * CarbineDamage - 1, Carbine, "100" },
        { "a heal", 2, 10, Carbine, "100" },
        { "no weapon", 2, -10, null, "100" },
        { "another weapon than fired", 2, -10, 4, "100" },
        { "a team mate", 3, -10, Carbine, "100" },
        { "no such player", 9, -10, Carbine, "100" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void AReport_OfTheOwnShot_IsAppliedOnlyAsTheGameAllows(string why, int target, int delta, int? weapon, string health)
    {
        // The same accepted shot precedes each row, so a refusal comes from the report's content
        // and not from a missing shot.
        FireAt(m_red);

        var report = new HealthChange
        {
            SourcePlayer = 1, TargetPlayer = target, Delta = delta, Weapon = weapon, Headshot = delta < -CarbineDamage ? true : null,
        };
        m_parts.Health.Hurt(m_blue, report, m_parts.Now);

        Assert.True(health == $"{m_red.Health:0}", $"{why}: {m_red.Health}");
        Assert.Equal(100f, m_mate.Health);
    }

    /// <summary>
    /// Four reports, each wrong in one way: before a shot, from blue 3 for blue 1's shot, from no
    /// player, and after the end. The shot is fired after the first, so the others fail although a
    /// real shot exists. Only one of the four shows up in the judge's refusal counts.
    /// </summary>
    [Fact]
    public void AReport_WithoutAShot_OrForAnothersShot_OrOutsideTheMatch_IsRefused()
    {
        var report = new HealthChange { SourcePlayer = 1, TargetPlayer = 2, Delta = -10, Weapon = Carbine };
        m_parts.Health.Hurt(m_blue, report, m_parts.Now);
        FireAt(m_red);
        m_parts.Health.Hurt(m_mate, report, m_parts.Now);
        m_parts.Health.Hurt(null, report, m_parts.Now);
        m_parts.Phases.Enter(MatchPhase.End, m_parts.Now);
        m_parts.Health.Hurt(m_blue, report, m_parts.Now);

        Assert.Equal(100f, m_red.Health);
        Assert.Equal(1, m_parts.Combat.Refusals.Values.Sum());
    }

    /// <summary>
    /// The switch is set at construction and MatchParts has it on by default, so each row builds
    /// its own match. The report names no weapon, which Reports shows is otherwise refused.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheSelfKillKey_KillsOnlyWithTheDebugSwitch(bool debug, bool dies)
    {
        var parts = new MatchHealthTests(new MatchParts(debug: debug));

        parts.m_parts.Health.Hurt(parts.m_blue, new HealthChange { SourcePlayer = 1, TargetPlayer = 1, Delta = int.MinValue }, parts.m_parts.Now);

        Assert.Equal(!dies, parts.m_blue.Alive);
    }

    /// <summary>
    /// The damage counted stops at the health that was left: 150 on a full 100 counts as 100.
    /// Damage to oneself counts as 0 but still kills.
    /// </summary>
    public static TheoryData<double, int, bool, string, int> Damage => new()
    {
        // spawn protection left (s), damage, on oneself; red 2 after, what everyone heard, and the damage counted as dealt and taken
        { 0, -30, false, "70, alive", 30 },
        { 0.5, -30, false, "100, alive, negated", 0 },
        { 0, -100, false, "0, killed by 1", 100 },
        { 0, -150, false, "0, killed by 1", 100 },
        { 0, -100, true, "0, killed by nobody", 0 },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damage_ComesOffUnlessProtected_AndAtNothingKills(double protection, int delta, bool self, string expected, int counted)
    {
        // With 0 the protection ends at the very moment of the hit, and the hit lands: the end
        // time itself is no longer protected.
        m_red.InvulnerableUntil = m_parts.Now + NanoTime.Seconds(protection);

        m_parts.Health.Apply(self ? m_red : m_blue, m_red, Shooting.Weapon(Carbine), delta, null, m_parts.Now);

        List<object> heard = m_parts.Audience.Take();
        string death = heard.OfType<KillMessage>().SingleOrDefault() is { } kill ? $", killed by {kill.Perp?.ToString() ?? "nobody"}" : ", alive";
        string negated = heard.OfType<HealthChange>().Single().Negated == true ? ", negated" : "";
        Assert.Equal(expected, $"{m_red.Health:0}{death}{negated}");
        Assert.Equal(!death.StartsWith(", killed"), m_red.Alive);
        Assert.Equal((counted, counted), ((int)(self ? 0 : m_blue.DamageDealt), (int)m_red.DamageTaken));
    }

    /// <summary>
    /// The clock still stands at 1000 s and the delay is 1 s, so RespawnTime is 1001 s in ticks and
    /// TotalDelay just the 1 s. The three death messages must come in this order, right after the
    /// first message heard.
    /// </summary>
    [Fact]
    public void ADeath_IsAnnounced_TimedForTheRespawn_AndScored()
    {
        m_parts.Health.Apply(m_blue, m_red, Shooting.Weapon(Carbine), -100, true, m_parts.Now);

        NanoTime respawn = m_parts.Now + NanoTime.Seconds(m_parts.Rules.RespawnDelay);
        Assert.Equal(respawn, m_red.RespawnAt);
        List<object> heard = m_parts.Audience.Take();
        Assert.Equal(
            [
                new KillMessage { Victim = 2, Perp = 1, Weapon = Carbine },
                new DespawnCharacter { ID = 2, Reason = DespawnCharacter.DespawnReason.Death },
                new RespawnDelay { PlayerID = 2, RespawnTime = respawn.Ticks, TotalDelay = NanoTime.Seconds(m_parts.Rules.RespawnDelay).Ticks },
            ],
            heard.Skip(1).Take(3));
        Assert.Equal((1L, 1L), (m_blue.Kills, m_red.Deaths));
    }

    /// <summary>
    /// The test rules credit a fall to the last attacker for 3 s, hence 2.9 and 3.1 on either side.
    /// The last row shows that a recent hit alone does not kill.
    /// </summary>
    public static TheoryData<float, float, double, string> Falls => new()
    {
        // where red 2 ends (x, y), seconds since blue 1 last hurt it (-1: never); the kill
        { 5, 0, -1, "alive" },
        { 5, -14, -1, "killed by nobody" }, // the kill zone
        { 5, -21, -1, "killed by nobody" }, // below the arena
        { 5, -14, 2.9, "killed by 1" },
        { 5, -14, 3.1, "killed by nobody" },
        { 5, 0, 1, "alive" },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void AFall_Kills_CreditedToWhoeverHurtThePlayerShortlyBefore(float x, float y, double hurtAgo, string expected)
    {
        // The hit leaves 90 health, so a later death comes from the fall. Moving the clock after
        // it makes hurtAgo the gap that CheckFall sees.
        if (hurtAgo >= 0)
        {
            m_parts.Health.Apply(m_blue, m_red, Shooting.Weapon(Carbine), -10, null, m_parts.Now);
            m_parts.Now += NanoTime.Seconds(hurtAgo);
            m_parts.Audience.Take();
        }

        m_red.Position = new Vector3(x, y, 0);
        m_parts.Health.CheckFall(m_red, m_parts.Now);

        KillMessage? kill = m_parts.Audience.Take().OfType<KillMessage>().SingleOrDefault();
        Assert.Equal(expected, kill is null ? "alive" : $"killed by {kill.Perp?.ToString() ?? "nobody"}");
    }

    /// <summary>
    /// Scoring is off during the countdown (see Switches in MatchPhasesTests), so the player dies
    /// but its count stays at 0.
    /// </summary>
    [Fact]
    public void AFallDuringTheCountdown_Kills_ButScoresNothing()
    {
        m_parts.Phases.Enter(MatchPhase.StartCountdown, m_parts.Now);
        m_red.Position = new Vector3(5, -14, 0);

        m_parts.Health.CheckFall(m_red, m_parts.Now);

        Assert.False(m_red.Alive);
        Assert.Equal(0, m_red.Deaths);
    }

    [Fact]
    public void ADyingCarrier_DropsTheFlag()
    {
        m_parts.Flags.Flags[Teams.Blue].TakenBy(2);

        m_parts.Health.Apply(m_blue, m_red, Shooting.Weapon(Carbine), -100, null, m_parts.Now);

        Assert.Equal(TeamFlag.FlagState.Dropped, m_parts.Flags.Flags[Teams.Blue].State);
    }

    /// <summary>
    /// Length 0 makes the rules a practice ground. The same damage scores one kill and one death in
    /// the timed match of ADeath_IsAnnounced_TimedForTheRespawn_AndScored.
    /// </summary>
    [Fact]
    public void OnThePracticeGround_DeathsCountForNobody()
    {
        var practice = new MatchHealthTests(new MatchParts(MatchParts.RulesOf(MatchRuleRow.GameMode.TDM, length: 0)));

        practice.m_parts.Health.Apply(practice.m_blue, practice.m_red, Shooting.Weapon(Carbine), -100, null, practice.m_parts.Now);

        Assert.False(practice.m_red.Alive);
        Assert.Equal((0L, 0L), (practice.m_blue.Kills, practice.m_red.Deaths));
    }

    /// <summary>Blue 1 fires the carbine at the victim's chest; the clock moves on until the shot has got there.</summary>
    private void FireAt(MatchPlayer victim)
    {
        Shoot shot = Shooting.Shot(1, m_blue.Position, victim.Position, Carbine, m_parts.Now);
        // A refused shot would make later reports fail for the wrong reason, so acceptance is
        // asserted here.
        Assert.Equal(CombatRefusal.None, m_parts.Combat.Fire(1, shot, m_parts.Now, m_blue.Position, out _));
        float distance = Vector3.Distance(shot.Position.ToEngine(), victim.Position + new Vector3(0, 1, 0));
        // Flight time is distance over speed plus 0.02 s: 5 m at a speed of 100 would give 0.07 s.
        // Without a velocity only the 0.02 s is added. Callers must read Now again after this
        // call.
        m_parts.Now += NanoTime.Seconds(Shooting.Weapon(Carbine).Velocity is { } speed ? distance / speed + 0.02 : 0.02);
    }
}
