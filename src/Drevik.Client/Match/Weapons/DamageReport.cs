using Drevik.Data.Rows;
using Drevik.Gameplay;
using Drevik.Net;
using Drevik.Protocol.Match;

namespace Drevik.Client.Match.Weapons;

/// <summary>
/// The damage the local player's own shots did, told to the server, which decides and tells everyone. Only the
/// shooter's client reports, so each hit is counted once.
/// </summary>
public static class DamageReport
{
    /// <summary>The health change of a hit: the damage lost, half as much again for a head shot (whole points).</summary>
    public static int Delta(int damage, bool headShot) => -WeaponDamage.Hit(damage, headShot);

    /// <summary>
    /// Whether a shot may hurt the victim: the shooter itself only with a weapon that hurts its user, a team mate
    /// never. Players without a team (free for all, the practice ground) have no team mates.
    /// </summary>
    public static bool MayHurt(int shooter, int shooterTeam, int victim, int victimTeam, bool selfDamage) =>
        victim == shooter ? selfDamage : Teams.AreFoes(shooterTeam, victimTeam);

    /// <summary>The report of a hit by the local player, or none when it may not hurt.</summary>
    public static HealthChange? Build(MatchServices services, WeaponRow weapon, int victim, int damage, bool headShot)
    {
        int shooter = services.Session.ClientID;
        if (damage <= 0 || !MayHurt(shooter, services.TeamOf(shooter), victim, services.TeamOf(victim), weapon.SelfDamage))
            return null;
        return new HealthChange
        {
            TargetPlayer = victim,
            Delta = Delta(damage, headShot),
            SourcePlayer = shooter,
            Weapon = weapon.ID,
            Headshot = headShot ? true : null,
            Timestamp = services.Session.ServerTime.Ticks,
        };
    }

    /// <summary>Reports a hit of the local player's shot, when it may hurt.</summary>
    public static void Send(MatchServices services, WeaponRow weapon, int victim, int damage, bool headShot)
    {
        if (Build(services, weapon, victim, damage, headShot) is { } report)
            services.Session.Send(report, Channel.Type.Reliable);
    }
}
